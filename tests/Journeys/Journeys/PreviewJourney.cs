using Quirelle.Journeys.Tests.Desk;
using Quirelle.Journeys.Tests.Media;

namespace Quirelle.Journeys.Tests.Journeys;

/// <summary>
/// A theme started from its preview in the catalogue: the preview plays in its cell, "That was
/// your video" (a card) or the cell's Use theme (a video theme, whose preview ends in its cell)
/// leads on to the export, and on the way to the finished video the person gives
/// whatever the window asks for (their own photos, their texts) before saving.
/// </summary>
public abstract class PreviewJourney<TRun>(TRun run) : IClassFixture<TRun> where TRun : PreviewJourney<TRun>.Run
{
    public const string TypedName = "Ines Walker";
    public const string TypedMessage = "شكرا على كل شيء";

    /// <param name="asks">Whether the theme's preview ends with "That was your video" (a card does); a video theme's ends in its cell, which offers it again beside its Use theme.</param>
    public abstract class Run(string name, string tab, string theme, bool asks) : JourneyRun(name)
    {
        public string Theme => theme;
        public bool TypedTexts { get; private set; }
        public bool PickedPhotos { get; private set; }

        protected override void Walk()
        {
            Log.Step("the theme's preview plays in its cell", () =>
            {
                Person.Click("Browse the themes", TimeSpan.FromMinutes(3));
                Person.Click(tab);
                Person.Click("Preview1/Buttons/See");
                Thread.Sleep(2000);
                Shot("1-preview");
            });
            Log.Step("the theme's preview offers the export", () =>
            {
                if (asks) Person.WaitForControl("PopupAskPreview/Content/buttonsbg/Export", TimeSpan.FromSeconds(90));
                else
                {
                    Person.WaitFor("the preview to play (its cell's Preview hidden)", m => m.Find("Preview1/Buttons/See") is not { Hit: true }, TimeSpan.FromSeconds(60));
                    Person.WaitFor("the preview's end: its cell offers Preview and Use theme again", m => m.Find("Preview1/Buttons/See") is { Hit: true } && m.Find("Preview1/Buttons/Choose") is { Hit: true }, TimeSpan.FromSeconds(90));
                }
                Shot(asks ? "2-that-was-your-video" : "2-preview-ended");
            }, needed: false);
            Log.Step("the export makes the video and the finished video's screen names it", () =>
            {
                // From the question the preview ended with, or else from the cell's Use theme.
                Person.Click(Person.Sees("PopupAskPreview/Content/buttonsbg/Export") ? "PopupAskPreview/Content/buttonsbg/Export" : "Preview1/Buttons/Choose");
                Video = GiveWhatIsAskedAndSave();
                Shot("4-finished");
            });
            Log.Step("the finished video plays", () => WatchFinishedVideo(0, 1, 2, 3), needed: false);
            Log.Step("home from the finished video", () =>
            {
                Person.Click("Home");
                Person.WaitForControl("Browse the themes");
            });
        }

        /// <summary>Answers the screens that come until the finished video's: photos, texts, the editor, the save popup.</summary>
        private VideoFile GiveWhatIsAskedAndSave()
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var answered = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromMinutes(4))
            {
                if (!Window.Running) throw new JourneyFault("the program ended on the way to the video:\n" + Window.LogTail());
                var map = Window.Map;
                if (map == null) { Thread.Sleep(200); continue; }
                if (map.Controls.Any(c => c.Hit)) answered.Restart();
                // A recording of a theme takes about its length; a screen with nothing to press for longer is stuck.
                else if (answered.Elapsed > StuckAfter)
                    throw new JourneyFault($"nothing on the screen could be pressed for {StuckAfter.TotalSeconds:0} s after Export; the screen showed\n{map.Describe()}\nlog:\n{Window.LogTail()}");
                if (map.Texts.Any(t => t.Trim().EndsWith(".mp4", StringComparison.OrdinalIgnoreCase))) return WaitForVideo();
                if (!PickedPhotos && map.Find("PhotoScreen/Folder/Field") is { Hit: true })
                {
                    PickOwnPhotos("3-photos", 0, 1, 2, 3);
                    PickedPhotos = true;
                }
                else if (!TypedTexts && map.Find("TextScreen/Fields/Line0/Field") is { Hit: true })
                {
                    Person.TypeInto("TextScreen/Fields/Line0/Field", TypedName);
                    if (map.Find("TextScreen/Fields/Line1/Field") != null) Person.TypeInto("TextScreen/Fields/Line1/Field", TypedMessage);
                    Person.Click("TextScreen/Done");
                    TypedTexts = true;
                }
                else if (!TypedTexts && map.Find("ButtonPanel/Texts") is { Hit: true }) Person.Click("ButtonPanel/Texts");
                else if (map.Find("Save video") is { Hit: true }) Person.Click("Save video");
                else if (map.Find("ButtonPanel/Export") is { Hit: true }) Person.Click("ButtonPanel/Export");
                Thread.Sleep(300);
            }
            throw new JourneyFault($"no finished video within 4 minutes of Export; the screen showed\n{Window.Map?.Describe()}\nlog:\n{Window.LogTail()}");
        }
    }

    protected TRun Journey => run;

    public virtual void The_preview_offers_the_export() => Assert.All(["the theme's preview plays in its cell", "the theme's preview offers the export"], run.Log.AssertPassed);

    public virtual void The_export_makes_the_video() => run.Log.AssertPassed("the export makes the video and the finished video's screen names it");

    public virtual void The_finished_video_plays_and_home_follows() => Assert.All(["the finished video plays", "home from the finished video", "the window is still alive at the end"], run.Log.AssertPassed);

    public virtual void The_video_shows_the_users_photos()
    {
        Assert.True(run.PickedPhotos, "the way from the preview to the video never asked for the user's photos");
        var pictures = run.Exported().Pictures(1);
        var shown = Enumerable.Range(0, TestPhotos.Set.Length).Where(i => pictures.Any(p => VideoFile.Share(p, TestPhotos.Set[i].Colour) > 0.02)).ToList();
        Assert.True(shown.Count == TestPhotos.Set.Length, $"the video shows the photos [{string.Join(", ", shown)}] of the four");
    }

    public virtual void The_video_shows_the_typed_texts()
    {
        Assert.True(run.TypedTexts, "the way from the preview to the video never offered the texts");
        run.AssertTextsAndDate(TypedName, TypedMessage, texts: true, date: false);
    }

    public virtual void The_video_shows_todays_date() => run.AssertTextsAndDate(TypedName, TypedMessage, texts: false, date: true);

    public virtual void The_videos_length_is_the_themes_and_it_has_the_song()
    {
        var video = run.Exported();
        // The photos as the theme got them: the ones picked, repeated in order to the number the photo screen asked for.
        var files = Directory.GetFiles(run.Photos).Order().ToArray();
        var photos = run.PickedPhotos ? Enumerable.Range(0, run.PhotosAsked).Select(i => files[i % files.Length]).ToArray() : files;
        var reference = run.MakeReference(["--demo", "--theme", run.Theme, "--photos", .. photos, "--text", TypedName, "--text", TypedMessage]);
        var (length, sound) = video.Lengths();
        var (made, _) = reference.Lengths();
        Assert.True(Math.Abs(length - made) < 0.1, $"the window's video lasts {length:0.00} s, make's of {run.Theme} {made:0.00} s");
        Assert.True(Math.Abs(sound - length) < 0.1, $"sound {sound:0.00} s against pictures {length:0.00} s");
        var samples = video.Sound();
        var rms = Math.Sqrt(samples.Average(s => (double)s * s));
        Assert.True(rms > 0.01, $"the video's sound is silent (RMS {rms:0.0000})");
    }
}

/// <summary>The anniversary card (BlushCard, the Love tab's first cell) from its preview.</summary>
public sealed class CardPreviewJourney(CardPreviewJourney.CardRun run) : PreviewJourney<CardPreviewJourney.CardRun>(run)
{
    public sealed class CardRun() : Run("preview-card", "Love", "BlushCard", asks: true);

    /// <summary>
    /// "That was your video" → Export goes straight to the video, as the editor's dialog does: the
    /// way asks for neither photos nor texts, so the video is the card as its preview showed it.
    /// </summary>
    private const string AsPreviewed = "the card from its preview is exported as previewed, with the theme's own photos and texts";

    [Fact] public override void The_preview_offers_the_export() => base.The_preview_offers_the_export();
    [Fact] public override void The_export_makes_the_video() => base.The_export_makes_the_video();
    [Fact] public override void The_finished_video_plays_and_home_follows() => base.The_finished_video_plays_and_home_follows();
    [Fact]
    public void The_way_from_the_preview_asks_nothing()
    {
        Assert.False(Journey.PickedPhotos, "the way from the card's preview asked for photos; " + AsPreviewed);
        Assert.False(Journey.TypedTexts, "the way from the card's preview offered the texts; " + AsPreviewed);
        Journey.AssertTextsAndDate("Forever starts today", "", texts: true, date: false);
    }

    [Fact] public override void The_video_shows_todays_date() => base.The_video_shows_todays_date();
    [Fact] public override void The_videos_length_is_the_themes_and_it_has_the_song() => base.The_videos_length_is_the_themes_and_it_has_the_song();
}

/// <summary>The lyric theme (GoldenHour, the Friends tab's first cell) from its preview.</summary>
public sealed class LyricPreviewJourney(LyricPreviewJourney.LyricRun run) : PreviewJourney<LyricPreviewJourney.LyricRun>(run)
{
    public sealed class LyricRun() : Run("preview-lyric", "Friends", "GoldenHour", asks: false);

    [Fact] public override void The_preview_offers_the_export() => base.The_preview_offers_the_export();
    [Fact] public override void The_export_makes_the_video() => base.The_export_makes_the_video();
    [Fact] public override void The_finished_video_plays_and_home_follows() => base.The_finished_video_plays_and_home_follows();
    [Fact] public override void The_video_shows_the_users_photos() => base.The_video_shows_the_users_photos();
    [Fact] public override void The_video_shows_the_typed_texts() => base.The_video_shows_the_typed_texts();
    [Fact] public override void The_video_shows_todays_date() => base.The_video_shows_todays_date();
    [Fact] public override void The_videos_length_is_the_themes_and_it_has_the_song() => base.The_videos_length_is_the_themes_and_it_has_the_song();
}
