/*
 * Walks the catalogue once from home to an exported video and home again, then checks both the
 * walk and the video. The base constructor runs Walk, whose steps depend on their order: a failed
 * step stops the later ones unless it is marked needed: false. Most tests look up one step's
 * outcome in the log by its exact name, so a step and its test must be renamed together. The last
 * tests examine the MP4 itself, using the photos, song and cut that the run kept.
 */
using Quirelle.Journeys.Tests.Desk;
using Quirelle.Journeys.Tests.Media;

namespace Quirelle.Journeys.Tests.Journeys;

/// <summary>
/// The catalogue's journey, as a person makes it: a tab, a theme, their own folder of photos,
/// texts in two scripts, another song and its cut, the photos rearranged, the video watched
/// again, exported, the finished video playing, and home.
/// </summary>
public sealed class CatalogueJourney(CatalogueJourney.Run run) : IClassFixture<CatalogueJourney.Run>
{
    public const string TypedName = "Lina Noor";
    public const string TypedMessage = "مرحبا يا صديقي";
    /// <summary>
    /// A whole second as the start keeps the sound check simple: it expects the song's seconds 5,
    /// 6, 7 and so on, one for each second of video.
    /// </summary>
    public const double CutStart = 5, CutStop = 28;

    public sealed class Run() : JourneyRun("catalogue")
    {
        /// <summary>
        /// Set during the export step, so it stays 0 when the journey stops before a video exists.
        /// </summary>
        public double Length;

        protected override void Walk()
        {
            Log.Step("home offers the catalogue", () => { Person.WaitForControl("Browse the themes", TimeSpan.FromMinutes(3)); Shot("0-home"); });
            Log.Step("the catalogue opens on its Travel tab", () =>
            {
                Person.Click("Browse the themes");
                Person.Click("Travel");
                Person.WaitForControl("Preview1/Buttons/Choose");
                Shot("1-grid");
            });
            // Use theme starts the theme's load; the click is made within one long frame of the window, as on a busy machine.
            Log.Step("Use theme asks for photos", () =>
            {
                Person.ClickWithinOneFrame("Preview1/Buttons/Choose");
                Person.WaitForControl("PhotoScreen/Folder/Field");
            });
            Log.Step("the user's own folder of photos is added and picked", () =>
            {
                // The numbers count within the added folder, after any photos the grid already
                // had. The call also sets PhotosAsked, which the length test needs later.
                PickOwnPhotos("2-photos", 0, 1, 2, 3);
                Person.WaitForControl("ButtonPanel/Texts");
                Shot("3-editor");
            });
            Log.Step("texts typed in two scripts are kept by the text screen", () =>
            {
                // As soon as the editor offers it, while its theme still loads: within one long frame.
                Person.ClickWithinOneFrame("ButtonPanel/Texts");
                Person.TypeInto("TextScreen/Fields/Line0/Field", TypedName);
                Person.TypeInto("TextScreen/Fields/Line1/Field", TypedMessage);
                Shot("4-texts");
                Person.Click("TextScreen/Done");
                // Waits for the editor to be back, so that the next steps look at its theme and
                // not at the text screen.
                Person.WaitForControl("ButtonPanel/Texts");
            });
            // Not needed by the rest: when the texts fail to show here, the export still runs and
            // the video's own text test can still judge it.
            Log.Step("the editor's theme shows the typed texts", () => Person.WaitFor("the typed name in the theme", m => m.Shows(TypedName) && m.Shows(TypedMessage), TimeSpan.FromSeconds(20)), needed: false);
            // The day must be a whole text of its own, so on the 3rd a text "13" does not count;
            // the month is looked for separately.
            Log.Step("the editor's theme shows today's date", () =>
                Person.WaitFor($"today's date ({Today}) in the theme", m => m.Texts.Contains(DateTime.Now.Day.ToString()) && m.Shows(DateTime.Now.ToString("MMMM", System.Globalization.CultureInfo.InvariantCulture)), TimeSpan.FromSeconds(20)), needed: false);
            Log.Step("another song and its cut are chosen", () => ChooseSongCut(CutStart, CutStop, "5-song"));
            Log.Step("the photos are rearranged: the last one first", () =>
            {
                Person.Click("ButtonPanel/Photos");
                Person.Click("ArrangeScreen/Photos/Grid/Photo3");
                // Each press moves the chosen photo one place: 0 1 2 3 becomes 0 1 3 2, then 0 3 1
                // 2, then 3 0 1 2.
                for (var i = 0; i < 3; i++) Person.Click("ArrangeScreen/Move/Earlier");
                Shot("6-rearranged");
                Person.Click("ArrangeScreen/Buttons/Done");
                Person.WaitForControl("ButtonPanel/Replay");
            });
            Log.Step("the video is watched again", () =>
            {
                Person.Click("ButtonPanel/Replay");
                Person.WaitForControl("ButtonPanel/Export");
                Shot("7-again");
            });
            Log.Step("the export makes the video and the finished video's screen names it", () =>
            {
                Person.Click("ButtonPanel/Export");
                Person.WaitForControl("Save video");
                Shot("8-save");
                // Video is set only once the finished screen names a file that exists; until then
                // Exported throws with the journey's summary.
                Video = SaveAndWaitForVideo();
                Length = Video.Lengths().Video;
                Shot("9-finished");
            });
            // Passes as soon as one of the four photos' colours fills more than 3% of the window.
            // A failure does not keep the journey from going home.
            Log.Step("the finished video plays", () => WatchFinishedVideo(0, 1, 2, 3), needed: false);
            Log.Step("home from the finished video", () =>
            {
                Person.Click("Home");
                Person.WaitForControl("Browse the themes");
            });
        }
    }

    [Fact]
    public void Home_offers_the_catalogue() => run.Log.AssertPassed("home offers the catalogue");

    [Fact]
    public void The_users_own_photos_are_taken() => run.Log.AssertPassed("the user's own folder of photos is added and picked");

    [Fact]
    public void Texts_typed_in_two_scripts_are_kept() => run.Log.AssertPassed("texts typed in two scripts are kept by the text screen");

    [Fact]
    public void The_theme_shows_the_typed_texts() => run.Log.AssertPassed("the editor's theme shows the typed texts");

    [Fact]
    public void The_theme_shows_todays_date() => run.Log.AssertPassed("the editor's theme shows today's date");

    [Fact]
    public void Every_letter_typed_arrives() => Assert.True(run.Person.TypingFaults.Count == 0, string.Join("\n", run.Person.TypingFaults));

    /// <summary>
    /// A photo whose first click did not count is clicked again and noted in ClickFaults, so the
    /// picking step can pass while this test fails.
    /// </summary>
    [Fact]
    public void Every_click_does_what_it_says() => Assert.True(run.Person.ClickFaults.Count == 0, string.Join("\n", run.Person.ClickFaults));

    [Fact]
    public void Another_song_and_cut_are_chosen() => run.Log.AssertPassed("another song and its cut are chosen");

    [Fact]
    public void The_photos_are_rearranged() => run.Log.AssertPassed("the photos are rearranged: the last one first");

    [Fact]
    public void The_video_is_watched_again() => run.Log.AssertPassed("the video is watched again");

    [Fact]
    public void The_export_makes_the_video() => run.Log.AssertPassed("the export makes the video and the finished video's screen names it");

    [Fact]
    public void The_finished_video_plays() => run.Log.AssertPassed("the finished video plays");

    [Fact]
    public void Home_follows_the_finished_video() => run.Log.AssertPassed("home from the finished video");

    [Fact]
    public void The_window_lives_to_the_end() => run.Log.AssertPassed("the window is still alive at the end");

    [Fact]
    public void The_video_shows_the_photos_in_their_new_order()
    {
        // PhotoOrder looks at two pictures a second and lists each colour once, at its first
        // showing, so photos repeated later in the video do not change the result.
        var video = Exported();
        // Yellow was moved first; the rest keep the folder's order.
        Assert.Equal([3, 0, 1, 2], JourneyRun.PhotoOrder(video));
    }

    [Fact]
    public void The_videos_sound_is_the_chosen_cut() => run.AssertSoundIsTheCut(CutStart);

    [Fact]
    public void The_videos_length_is_the_themes()
    {
        // The photos as the theme got them: the four picked, repeated in order to the number it asked for, then the fourth moved first.
        var files = Directory.GetFiles(run.Photos).Order().ToArray();
        // With four files and six photos asked for, the indices are 0 1 2 3 0 1.
        var photos = Enumerable.Range(0, run.PhotosAsked).Select(i => files[i % files.Length]).ToList();
        // Needs at least four photos in the list. The example becomes 3 0 1 2 3 0 1.
        photos.Insert(0, photos[3]);
        // The insert pushed the moved photo's old place from 3 to 4; removing it leaves 3 0 1 2 0
        // 1, the same moves as on the arrange screen.
        photos.RemoveAt(4);
        // The theme named here has to be the one Walk picks in the catalogue, and the texts follow
        // the order of its text lines, or the two lengths would come from different videos. They
        // may differ by less than 0.1 s.
        run.AssertLengthIsMakes(["--theme", "Slideshow", "--photos", .. photos, "--song", run.Song,
            "--start", ToneSong.Seconds(CutStart), "--stop", ToneSong.Seconds(CutStop), "--text", TypedName, "--text", TypedMessage]);
    }

    /// <summary>
    /// The whole name must be read, but one word of the Arabic message is enough. The English
    /// reading is kept per video, so the date test reuses it.
    /// </summary>
    [Fact]
    public void The_video_shows_the_typed_texts() => run.AssertTextsAndDate(TypedName, TypedMessage, texts: true, date: false);

    [Fact]
    public void The_video_shows_todays_date() => run.AssertTextsAndDate(TypedName, TypedMessage, texts: false, date: true);

    private VideoFile Exported() => run.Exported();
}
