/*
 * Plays whole starter themes and checks what their own clips make of a given number of photos.
 * Each test builds a StarterThemeRig from a theme, a layout string and a photo count, then reads
 * the static filler of that theme: VideoImageLoop, VideoImageLoopVexa or CardImageLoop. The rig
 * has to come first, because the fillers and editor singletons are read through static fields.
 * Time moves only when a test asks for it: RunSteps by photo steps of the theme's event driver,
 * RunUntilState up to an animator state, and the runtime by frames or seconds.
 */
using Quirelle.Engine.Platform;
using Quirelle.Engine.UI;
using Quirelle.Module.Editor;
using Quirelle.Module.Theme;
using static Quirelle.Module.Tests.Theme.StarterThemeRig;

namespace Quirelle.Module.Tests.Theme;

/// <summary>The starter themes played through their own clips: their timelines page, fade, finish and end as their data says.</summary>
public class StarterThemeTests
{
    /// <summary>
    /// The theme has three slots, so seven photos make two full pages and a last page with a single
    /// photo. That last page is the case worth guarding, since it must fill one slot and then go to
    /// Fade.
    /// </summary>
    [Fact]
    public void Lyric_theme_with_seven_photos_pages_0_1_2_then_3_4_5_then_6_and_fades()
    {
        using var rig = new StarterThemeRig(Lyric, "1", 7);
        var filler = VideoImageLoop.instance!;
        var driver = rig.Theme.GetComponent<Anim_event>()!;
        string[] Slots() => filler.VideoImg.Select(Shown).ToArray();

        Assert.Equal([rig.PhotoAt(0), rig.PhotoAt(1), rig.PhotoAt(2)], Slots());
        // Seven photos less the three on the first page leave 4; the next full page brings this
        // down to 1.
        Assert.Equal(4, filler.remImage);
        Assert.Equal(rig.PhotoAt(0), Shown(filler.fadeImg));

        rig.RunSteps(driver, 3);
        Assert.Equal([rig.PhotoAt(3), rig.PhotoAt(4), rig.PhotoAt(5)], Slots());
        Assert.Equal(1, filler.remImage);
        Assert.Equal("Page", rig.State);

        rig.RunSteps(driver, 3);
        // One photo is left for this page, so slot 0 takes photo 6 while slots 1 and 2 keep photos
        // 4 and 5 from the page before.
        Assert.Equal([rig.PhotoAt(6), rig.PhotoAt(4), rig.PhotoAt(5)], Slots());
        Assert.True(driver.isAnimationFinish);
        // The fade picture takes over the last photo at the size of slot 0, and the object two
        // levels above it must be active.
        Assert.Equal(rig.PhotoAt(6), Shown(filler.fadeImg));
        Assert.Equal(filler.VideoImg[0].RectTransform!.SizeDelta, filler.fadeImg!.RectTransform!.SizeDelta);
        Assert.True(filler.fadeImg.Owner.Parent!.Parent!.ActiveSelf);

        // This is step 3 + 3 + 1 = 7, one step for each photo, and the theme leaves Page only
        // after it.
        rig.RunSteps(driver, 1);
        rig.RunUntilState("Fade", 1);
        rig.T.Runtime.RunFor(4.5);
        // The end of the theme is seen from outside by its log lines and by the main animator
        // being switched off.
        Assert.Contains("_End() :before  inside if _End called", rig.T.Lines);
        Assert.Contains("PauseTheme  videoImageLoop is Not NUlled", rig.T.Lines);
        Assert.False(filler.MainpreviewAnim!.Enabled);
        Assert.DoesNotContain(rig.T.Log.Lines, l => l.Level == LogLevel.Warn);
    }

    /// <summary>
    /// The rows split on whole pages of three: 6 and 3 photos fill their pages and end in Finish,
    /// while 2 and 4 leave a part-filled page and end in Fade. In each row the step count equals
    /// the photo count.
    /// </summary>
    [Theory]
    [InlineData(6, "Finish", 6)]
    [InlineData(3, "Finish", 3)]
    [InlineData(2, "Fade", 2)]
    [InlineData(4, "Fade", 4)]
    public void Lyric_theme_ends_in_its_fade_or_finish_state_at_the_last_photo_step(int photos, string ending, int steps)
    {
        using var rig = new StarterThemeRig(Lyric, "1", photos);
        var driver = rig.Theme.GetComponent<Anim_event>()!;
        // Stopping one step short and finding the theme still in Page proves that the ending is
        // not reached early.
        rig.RunSteps(driver, steps - 1);
        Assert.Equal("Page", rig.State);
        rig.RunSteps(driver, 1);
        rig.RunUntilState(ending, 1);
    }

    [Fact]
    public void Lyric_theme_quotes_go_to_message_slots_3_then_2_and_the_duplicates_follow_the_page()
    {
        using var rig = new StarterThemeRig(Lyric, "1", 7);
        var filler = VideoImageLoop.instance!;
        var driver = rig.Theme.GetComponent<Anim_event>()!;
        rig.RunUntilState("Page");
        rig.T.Runtime.RunFor(0.5);
        // Quotes count up while message slots count down: quates[1] goes to slot 3 on the first
        // page, then quates[2] to slot 2 on the second.
        Assert.Equal(filler.quates[1], filler.YourName_BDay_video[3].Content);
        rig.RunSteps(driver, 3);
        Assert.Equal(filler.quates[2], filler.YourName_BDay_video[2].Content);
        // After three steps the page holds photos 3, 4 and 5, and the duplicates show the last of
        // them.
        Assert.All(filler.duplicateVideoImg, d => Assert.Equal(rig.PhotoAt(5), Shown(d)));
    }

    [Fact]
    public void Lyric_theme_in_preview_mode_plays_its_own_pictures()
    {
        // No photos are set, so the three names below can only come from the theme, whose pictures
        // become the editor's photo list.
        using var rig = new StarterThemeRig(Lyric, "1", 0, preview: true);
        var filler = VideoImageLoop.instance!;
        Assert.True(UserData.isPreView);
        Assert.Equal(["sample-sunset.png", "sample-sea.png", "sample-bloom.png"], UserData.Instance!.Card_GetImages.Select(s => s.Name));
        Assert.Equal(["sample-sunset.png", "sample-sea.png", "sample-bloom.png"], filler.VideoImg.Select(Shown));
        Assert.All(filler.duplicateVideoImg, d => Assert.Equal("sample-sunset.png", Shown(d)));
    }

    [Fact]
    public void Lyric_theme_rotations_pause_and_resume_at_110()
    {
        using var rig = new StarterThemeRig(Lyric, "1", 3);
        var filler = VideoImageLoop.instance!;
        Assert.Equal(3, filler.rotateImageList!.Length);
        // At least one picture must start at another speed, otherwise the last check could not
        // tell a resume to a fixed 110 from a return to the old speed.
        Assert.Contains(filler.rotateImageList, r => r.rotateSpeed != 110);
        filler.PauseRotation();
        var angles = filler.rotateImageList.Select(r => r.Transform.LocalEulerAngles.Z).ToArray();
        rig.T.Runtime.RunFor(1);
        Assert.Equal(angles, filler.rotateImageList.Select(r => r.Transform.LocalEulerAngles.Z));
        filler.ResumeRotation();
        Assert.All(filler.rotateImageList, r => Assert.Equal(110, r.rotateSpeed));
    }

    /// <summary>
    /// Too few photos wrap round, so 2 photos give 0, 1, 0, 1; with 6 only the first four are used.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0, 1, 0, 1 })]
    [InlineData(6, new[] { 0, 1, 2, 3 })]
    public void Card_theme_fills_its_four_pictures(int photos, int[] expected)
    {
        using var rig = new StarterThemeRig(Card, "2", photos, videoType: "3D");
        rig.T.Runtime.Step();
        var card = CardImageLoop.instance!;
        var want = expected.Select(rig.PhotoAt).ToArray();
        Assert.Equal(want, card.CardImgs.Select(Shown));
        Assert.Equal(want[3], Shown(card.CardImgs[3].Owner.Children[0].GetComponent<Image>()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Card_theme_end_asks_the_editor_to_confirm_unless_exporting(bool exporting)
    {
        using var rig = new StarterThemeRig(Card, "2", 4, videoType: "3D");
        var store = Quirelle.Module.Core.StackManager.Instance!;
        // The flag is set before the theme reaches Rest, so it is in place when the theme's end is
        // handled.
        store.IsExported = exporting;
        // Without this check the row that expects silence would also pass with a song that had
        // never started.
        Assert.True(store.audioSource!.IsPlaying);
        rig.RunUntilState("Rest", 20);
        // The confirmation stops the song before it opens its popup; an export leaves the song to the recording.
        Assert.Equal(exporting, store.audioSource.IsPlaying);
    }

    [Fact]
    public void Second_layout_theme_shows_the_first_photo_and_pages_its_gallery_with_the_editors_photos()
    {
        using var rig = new StarterThemeRig(Second, "2", 4);
        var filler = VideoImageLoopVexa.instance!;
        Assert.All(filler.VideoImg, s => Assert.Equal(rig.PhotoAt(0), Shown(s)));
        var driver = rig.Theme.GetComponent<Anim_eventVexa>()!;
        rig.RunSteps(driver, 1);
        rig.T.Runtime.RunFor(0.3);
        Assert.Equal(rig.PhotoAt(1), Shown(filler.duplicateVideoImg[0]));
        Assert.Equal(rig.PhotoAt(1), Shown(filler.bgImage));
        rig.RunUntilState("Finish", 15);
        rig.T.Runtime.RunFor(3.2);
        // This theme is filled by VideoImageLoopVexa, and its pause logs the nulled line where the
        // lyric theme logs the other one.
        Assert.Contains("PauseTheme  videoImageLoop is nulled", rig.T.Lines);
    }

    [Fact]
    public void Slideshow_crossfades_each_photo_step_and_ends_after_the_last_photo()
    {
        using var rig = new StarterThemeRig(Slideshow, "1", 4);
        var filler = VideoImageLoop.instance!;
        var driver = rig.Theme.GetComponent<Anim_event>()!;
        rig.RunUntilState("Photo");
        rig.T.Runtime.Step();
        // The picture shown so far covers the next one and fades away.
        Assert.Equal(rig.PhotoAt(0), Shown(filler.bgImage));
        Assert.Equal(rig.PhotoAt(1), Shown(filler.VideoImg[0]));
        // Photo 1 is already up, so two more steps reach photo 3, the last of the four.
        rig.RunSteps(driver, 2);
        Assert.Equal(rig.PhotoAt(3), Shown(filler.VideoImg[0]));
        rig.RunUntilState("Ending", 5);
        rig.T.Runtime.RunFor(3.2);
        Assert.Contains("_End() :before  inside if _End called", rig.T.Lines);
    }

}
