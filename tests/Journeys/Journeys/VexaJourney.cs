/*
 * Takes the Vexa card from home to a finished video in one walk, then checks both the walk's log
 * and the exported file. The walk types texts, picks a photo, cuts the song and changes the looks
 * before exporting, and each step leaves the editor ready for the next. The facts share that
 * single run as a class fixture: some look up steps by their exact names, others examine the
 * video's pictures, sound, length and texts. The constants feed both the walk and the checks, so
 * what is entered and what is expected stay the same.
 */
using Quirelle.Journeys.Tests.Desk;
using Quirelle.Journeys.Tests.Media;

namespace Quirelle.Journeys.Tests.Journeys;

/// <summary>
/// The Vexa card's journey: from home, the card's texts (two scripts), the user's photo and
/// song cut, another theme, a filter and an overlay, then the export and the finished video.
/// </summary>
public sealed class VexaJourney(VexaJourney.Run run) : IClassFixture<VexaJourney.Run>
{
    public const string TypedName = "Omar Haddad";
    public const string TypedMessage = "عيد ميلاد سعيد";
    /// <summary>
    /// In seconds: a cut of 22 s, from 3 to 25. The walk chooses it, the sound check uses its
    /// start, and the length check passes both ends.
    /// </summary>
    public const double CutStart = 3, CutStop = 25;
    /// <summary>The blue photo.</summary>
    public const int Photo = 2;

    public sealed class Run() : JourneyRun("vexa")
    {
        public double Length;

        protected override void Walk()
        {
            Log.Step("home opens the Vexa card's editor", () =>
            {
                Person.Click("Birthday card (Vexa)", TimeSpan.FromMinutes(3));
                Person.WaitForControl("ButtonPanel/Texts");
                Shot("1-editor");
            });
            Log.Step("the card's texts are typed in two scripts", () =>
            {
                Person.Click("ButtonPanel/Texts");
                Person.TypeInto("TextScreen/Fields/Line0/Field", TypedName);
                Person.TypeInto("TextScreen/Fields/Line1/Field", TypedMessage);
                Person.Click("TextScreen/Done");
                // The photo button's return shows that the text screen has given way to the
                // editor, where the next step clicks it.
                Person.WaitForControl("ButtonPanel/Photo");
            });
            Log.Step("the user's photo is taken", () =>
            {
                Person.Click("ButtonPanel/Photo");
                PickOwnPhotos("2-photo", Photo);
                Person.WaitForControl("ButtonPanel/Music");
            });
            Log.Step("the song's cut is chosen", () => ChooseSongCut(CutStart, CutStop, "3-song"));
            Log.Step("another theme, a filter and an overlay are chosen", () =>
            {
                // The theme is changed after the texts were typed, which is what lets the next
                // step check that they survive.
                Person.Click("toggle_Anniversary");
                // A toggle that is missing from the map gives null, which counts as not chosen, so
                // the wait goes on instead of throwing.
                Person.WaitFor("the Anniversary theme to be chosen", m => m.Find("toggle_Anniversary")?.On == true);
                Person.Click("filter_Rose");
                Person.WaitFor("the Rose filter to be chosen", m => m.Find("filter_Rose")?.On == true);
                Person.Click("Pickers/Overlay");
                Shot("4-looks");
            });
            // Only the card's display is checked here; whether the texts reach the video is
            // checked on the exported file.
            Log.Step("the editor keeps the typed texts after the theme changed", () =>
                Person.WaitFor("the typed name and message in the card", m => m.Shows(TypedName) && m.Shows(TypedMessage), TimeSpan.FromSeconds(10)), needed: false);
            Log.Step("the export makes the video and the finished video's screen names it", () =>
            {
                // Two outcomes count as started: a pressable "Save video", or no control left
                // whose path contains ButtonPanel.
                Person.Click("ButtonPanel/Export");
                // The card may ask as the standard editor does, or start recording at once.
                Person.WaitFor("the export to start", m => m.Find("Save video") is { Hit: true } || !m.Controls.Any(c => c.Path.Contains("ButtonPanel")));
                // With the popup showing, the video must first be saved; without it, recording is
                // already under way and only the wait remains.
                Video = Person.Sees("Save video") ? SaveAndWaitForVideo() : WaitForVideo();
                Length = Video.Lengths().Video;
                Shot("5-finished");
            });
            Log.Step("the finished video plays", () => WatchFinishedVideo(Photo), needed: false);
            Log.Step("home from the finished video", () =>
            {
                Person.Click("Home");
                Person.WaitForControl("Browse the themes");
            });
        }
    }

    [Fact]
    public void Home_opens_the_card() => run.Log.AssertPassed("home opens the Vexa card's editor");

    /// <summary>
    /// Three steps are checked together, and Assert.All reports every one that failed rather than
    /// stopping at the first.
    /// </summary>
    [Fact]
    public void Texts_photo_and_song_are_taken() => Assert.All(["the card's texts are typed in two scripts", "the user's photo is taken", "the song's cut is chosen"], run.Log.AssertPassed);

    [Fact]
    public void Theme_filter_and_overlay_are_chosen() => run.Log.AssertPassed("another theme, a filter and an overlay are chosen");

    [Fact]
    public void The_texts_survive_a_change_of_theme() => run.Log.AssertPassed("the editor keeps the typed texts after the theme changed");

    [Fact]
    public void The_export_makes_the_video() => run.Log.AssertPassed("the export makes the video and the finished video's screen names it");

    [Fact]
    public void The_finished_video_plays_and_home_follows() => Assert.All(["the finished video plays", "home from the finished video"], run.Log.AssertPassed);

    [Fact]
    public void The_window_lives_to_the_end() => run.Log.AssertPassed("the window is still alive at the end");

    [Fact]
    public void The_video_shows_the_photo_through_the_filter()
    {
        var pictures = Exported().Pictures(1);
        var colour = TestPhotos.Set[Photo].Colour;
        // The highest share over the sampled pictures is used, so the photo need not fill every
        // picture: one above 5% is enough.
        var seen = pictures.Max(p => VideoFile.DominantShare(p, colour));
        Assert.True(seen > 0.05, $"the blue photo fills at most {seen:P1} of a picture");
        // The Rose filter tints the photo itself, not only its corner tile: its plain colour is (nearly) gone.
        var plain = pictures.Max(p => VideoFile.Share(p, colour, tolerance: 20));
        // The first check shows that the photo is there, this one that it is tinted. If it was
        // seen at 20%, its plain blue must stay below 5%. The two maxima may come from different
        // pictures.
        Assert.True(plain < seen / 4, $"the photo's unfiltered blue still covers {plain:P1} of a picture (the photo seen: {seen:P1})");
    }

    /// <summary>
    /// Only the start is compared here; the stop enters through the length check's arguments.
    /// </summary>
    [Fact]
    public void The_videos_sound_is_the_chosen_cut() => run.AssertSoundIsTheCut(CutStart);

    /// <summary>
    /// The arguments repeat the walk's choices, so a change of theme, photo, song, cut or texts
    /// there must be made here too. The photo is found by its zero-based place in the sorted file
    /// list, the third file for index 2, so the file names must sort in the order of the photo set.
    /// The filter and overlay are not passed.
    /// </summary>
    [Fact]
    public void The_videos_length_is_the_themes() =>
        run.AssertLengthIsMakes("--flavour", "vexa", "--theme", "Anniversary", "--photos", Directory.GetFiles(run.Photos).Order().ElementAt(Photo), "--song", run.Song,
            "--start", ToneSong.Seconds(CutStart), "--stop", ToneSong.Seconds(CutStop), "--text", TypedName, "--text", TypedMessage);

    /// <summary>
    /// The texts and the date are checked by the same helper in separate facts, so a failure in one
    /// does not hide the other.
    /// </summary>
    [Fact]
    public void The_video_shows_the_typed_texts() => run.AssertTextsAndDate(TypedName, TypedMessage, texts: true, date: false);

    [Fact]
    public void The_video_shows_todays_date() => run.AssertTextsAndDate(TypedName, TypedMessage, texts: false, date: true);

    private VideoFile Exported() => run.Exported();
}
