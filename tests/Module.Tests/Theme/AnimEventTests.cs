/*
 * Calls the theme driver's animation event methods directly and checks the photos, quotes, log
 * lines and animator parameters that result. Pass bundles one editor scene, photo list and cloned
 * standard theme; the Vexa tests and the single-duplicate test build the same from SlotRig. The
 * photo list has to be set before the theme is cloned, because the filler fills its slots during
 * cloning. The clock is not stepped after that, so progress comes from the tests' own calls.
 */
using Quirelle.Engine.Animation;
using Quirelle.Engine.Core;
using Quirelle.Module.Theme;
using static Quirelle.Module.Tests.Theme.SlotRig;

namespace Quirelle.Module.Tests.Theme;

public class AnimEventTests
{
    /// <summary>
    /// Owns the rig, so disposing a Pass also shuts down its engine; tests hold it with using.
    /// </summary>
    private sealed class Pass : IDisposable
    {
        public Pass(int photos, int slots, string[]? quotes = null)
        {
            Rig = new SlotRig();
            Rig.SetPhotos(photos);
            Theme = Rig.Clone(Template<VideoImageLoop, Anim_event>(slots, quotes: quotes));
            // The filler is reached through its static instance, which belongs to this theme only
            // once Clone has run.
            Filler = VideoImageLoop.instance!;
            Driver = Theme.GetComponent<Anim_event>()!;
            Animator = Theme.GetComponent<Animator>()!;
        }

        public SlotRig Rig { get; }
        public SceneObject Theme { get; }
        public VideoImageLoop Filler { get; }
        public Anim_event Driver { get; }
        public Animator Animator { get; }

        public string[] Slots => Shown(Filler.VideoImg!);

        /// <summary>"isFade", "isFinish" or "-" after one more photo step; the parameters are cleared again for the next step.</summary>
        public string Step()
        {
            Driver.CheckImageCount();
            // isFinish is read first, so a step that set both parameters would report only
            // isFinish.
            var set = Animator.GetBool("isFinish") ? "isFinish" : Animator.GetBool("isFade") ? "isFade" : "-";
            // Without this reset a parameter set by one step would be reported again by the steps
            // after it.
            Animator.SetBool("isFinish", false);
            Animator.SetBool("isFade", false);
            return set;
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Pages turn on the third and sixth steps, when the slots' three photos have had one step
    /// apiece. The seventh photo makes a short last page, which ends by the fade instead of by
    /// isFinish.
    /// </summary>
    [Fact]
    public void Seven_photos_in_three_slots_page_0_1_2_then_3_4_5_then_6_and_fade()
    {
        using var pass = new Pass(7, 3);
        Assert.Equal(["p0", "p1", "p2"], pass.Slots);
        // Seven photos less the three placed during cloning leave four.
        Assert.Equal(4, pass.Filler.remImage);

        Assert.Equal("-", pass.Step());
        Assert.Equal("-", pass.Step());
        Assert.Equal(["p0", "p1", "p2"], pass.Slots);
        Assert.Equal("-", pass.Step());
        Assert.Equal(["p3", "p4", "p5"], pass.Slots);
        // Children and grandchildren of a slot follow its photo; slot 1 therefore carries p4
        // throughout its family.
        Assert.All(Descendants(pass.Filler.VideoImg![1]).Family, name => Assert.Equal("p4", name));
        // Both duplicates take the last photo of the new page, p5, and the page lowers remImage
        // from 4 to 1.
        Assert.Equal(["p5", "p5"], Shown(pass.Filler.duplicateVideoImg!));
        Assert.Equal(1, pass.Filler.remImage);

        Assert.Equal("-", pass.Step());
        Assert.Equal("-", pass.Step());
        Assert.Equal("-", pass.Step());
        // With one photo left only slot 0 changes, and the other two keep p4 and p5. remImage
        // stays at 1 here, so isAnimationFinish is what marks the last page.
        Assert.Equal(["p6", "p4", "p5"], pass.Slots);
        Assert.True(pass.Driver.isAnimationFinish);
        Assert.Equal(1, pass.Filler.remImage);
        var fade = pass.Filler.fadeImg!;
        Assert.Equal("p6", Shown(fade));
        // The template makes the fade 10 by 10 and adds a sibling after it, so equal sizes and the
        // last child position prove that the page change resized and moved it.
        Assert.Equal(pass.Filler.VideoImg![0].RectTransform!.SizeDelta, fade.RectTransform!.SizeDelta);
        Assert.Equal(fade.Owner, fade.Owner.Parent!.Children[^1]);

        Assert.Equal("isFade", pass.Step());
    }

    /// <summary>
    /// Full last pages end with isFinish on the step of their last photo: step 6 for six photos,
    /// step 3 for three. Two photos in three slots end with isFade at step 2, and the spare slot
    /// wraps round to p0.
    /// </summary>
    [Theory]
    [InlineData(6, 3, 6, "isFinish")]
    [InlineData(3, 3, 3, "isFinish")]
    [InlineData(2, 3, 2, "isFade")]
    public void The_end_parameter_comes_at_the_step_that_completes_the_last_page(int photos, int slots, int endStep, string expected)
    {
        using var pass = new Pass(photos, slots);
        // ToArray runs the steps here, once and in order, so the slots checked below are those
        // after the final step.
        var steps = Enumerable.Range(1, endStep).Select(_ => pass.Step()).ToArray();
        Assert.All(steps[..^1], s => Assert.Equal("-", s));
        Assert.Equal(expected, steps[^1]);
        if (photos == 6) Assert.Equal(["p3", "p4", "p5"], pass.Slots);
        else Assert.Equal(photos < slots ? ["p0", "p1", "p0"] : ["p0", "p1", "p2"], pass.Slots);
    }

    [Fact]
    public void After_falseValue_a_new_pass_starts_with_the_page_counter_kept()
    {
        using var pass = new Pass(7, 3);
        for (var i = 0; i < 7; i++) pass.Step();
        // A value set by hand makes it visible that falseValue resets totalImage to 1 but leaves
        // this counter alone.
        pass.Driver.cntImageCount = 2;
        pass.Filler.MainpreviewAnim!.SetBool("isLoop", true);

        pass.Driver.falseValue();

        Assert.Equal(1, pass.Driver.totalImage);
        Assert.False(pass.Driver.isAnimationFinish);
        Assert.Equal(2, pass.Driver.cntImageCount);
        Assert.False(pass.Filler.MainpreviewAnim.GetBool("isLoop"));
        Assert.Equal("p0", Shown(pass.Filler.bgImage));
        Assert.Equal(new Engine.Mathematics.Color(50 / 255f, 50 / 255f, 50 / 255f, 1), pass.Filler.bgImage!.Color);
        // C goes on from 2: the second step of the new pass reaches 3 and turns the page at T = 2.
        pass.Filler.remImage = 4;
        pass.Step();
        Assert.Equal(["p6", "p4", "p5"], pass.Slots);
        pass.Step();
        Assert.Equal(["p2", "p3", "p4"], pass.Slots);
    }

    /// <summary>
    /// Writing starts with the second quote in the last message slot and moves down one slot per
    /// call. "zero" is not written by these calls, and once "two" is placed further calls change
    /// nothing.
    /// </summary>
    [Fact]
    public void ChangeQuote_with_three_quotes_writes_slot_3_then_slot_2_then_nothing()
    {
        using var pass = new Pass(3, 3, quotes: ["zero", "one", "two"]);
        var messages = pass.Filler.YourName_BDay_video!;
        pass.Driver.ChangeQuote();
        Assert.Equal(["", "", "", "one"], messages.Select(t => t.Content));
        pass.Driver.ChangeQuote();
        Assert.Equal(["", "", "two", "one"], messages.Select(t => t.Content));
        pass.Driver.ChangeQuote();
        pass.Driver.ChangeQuote();
        Assert.Equal(["", "", "two", "one"], messages.Select(t => t.Content));
    }

    /// <summary>
    /// Slots run from 0 to 3. Starting one place higher sends the first write, "b", past the end;
    /// the call still uses up that quote, so the second call puts "c" in slot 3.
    /// </summary>
    [Fact]
    public void ChangeQuote_into_a_missing_message_slot_is_ignored()
    {
        using var pass = new Pass(3, 3, quotes: ["a", "b", "c"]);
        pass.Driver.quoteStartAfter = 3;
        pass.Driver.ChangeQuote();
        pass.Driver.ChangeQuote();
        Assert.Equal("c", pass.Filler.YourName_BDay_video![3].Content);
    }

    [Fact]
    public void Duplicates_show_a_chosen_photo_and_all_but_the_last_can_be_cleared()
    {
        using var pass = new Pass(4, 2);
        var dups = pass.Filler.duplicateVideoImg!;
        // Hidden first, so that the check below proves loadDuplicateImage1 switches the holder on
        // again.
        dups[0].Owner.Parent!.SetActive(false);
        pass.Driver.loadDuplicateImage1(3);
        Assert.Equal(["p3", "p3"], Shown(dups));
        Assert.True(dups[0].Owner.Parent!.ActiveSelf);

        pass.Driver.loadDuplicateImageNone();
        // Clearing removes the sprite and hides the holder of the first duplicate; the last keeps
        // both.
        Assert.Equal(["-", "p3"], Shown(dups));
        Assert.False(dups[0].Owner.Parent!.ActiveSelf);
        Assert.True(dups[1].Owner.Parent!.ActiveSelf);
    }

    /// <summary>
    /// A single duplicate is also the last one, so it is spared and keeps p0 from the initial fill.
    /// </summary>
    [Fact]
    public void loadDuplicateImageNone_with_one_duplicate_changes_nothing()
    {
        using var rig = new SlotRig();
        rig.SetPhotos(2);
        var theme = rig.Clone(Template<VideoImageLoop, Anim_event>(2, duplicates: 1));
        theme.GetComponent<Anim_event>()!.loadDuplicateImageNone();
        Assert.Equal("p0", Shown(VideoImageLoop.instance!.duplicateVideoImg![0]));
        Assert.True(VideoImageLoop.instance!.duplicateVideoImg![0].Owner.Parent!.ActiveSelf);
    }

    /// <summary>
    /// The photo index is totalImage less one: 1 gives p0 and 3 gives p2. With three photos a count
    /// of 4 is past the list, and the background is empty.
    /// </summary>
    [Theory]
    [InlineData(1, "p0")]
    [InlineData(3, "p2")]
    [InlineData(4, "-")]
    public void BGChange_shows_the_current_photo_while_the_count_is_within_the_list(int total, string expected)
    {
        using var pass = new Pass(3, 3);
        pass.Driver.totalImage = total;
        pass.Driver.BGChange();
        Assert.Equal(expected, Shown(pass.Filler.bgImage));
        // The template builds this layer inactive, so it must have been switched on by now, even
        // in the case that leaves the background empty.
        Assert.True(pass.Filler.fadeImg!.Owner.Parent!.Parent!.ActiveSelf);
        Assert.Contains("BGChange() :before  inside if 3  " + total, pass.Rig.Lines);
    }

    [Fact]
    public void Vexa_BGChange_always_shows_the_current_photo_and_does_not_log()
    {
        using var rig = new SlotRig();
        rig.SetPhotos(3);
        var theme = rig.Clone(Template<VideoImageLoopVexa, Anim_eventVexa>(2));
        var driver = theme.GetComponent<Anim_eventVexa>()!;
        driver.totalImage = 3;
        driver.BGChange();
        Assert.Equal("p2", Shown(VideoImageLoopVexa.instance!.bgImage));
        Assert.DoesNotContain(rig.Lines, l => l.StartsWith("BGChange", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both slots still show p0 although the list holds five photos. The second step reaches the
    /// page change for two slots, which sets isAnimationFinish and leaves the slots and the empty
    /// fade as they were.
    /// </summary>
    [Fact]
    public void Vexa_page_change_with_nothing_left_finishes_without_touching_slots_or_fade()
    {
        using var rig = new SlotRig();
        rig.SetPhotos(5);
        var theme = rig.Clone(Template<VideoImageLoopVexa, Anim_eventVexa>(2));
        var driver = theme.GetComponent<Anim_eventVexa>()!;
        driver.CheckImageCount();
        driver.CheckImageCount();
        Assert.True(driver.isAnimationFinish);
        Assert.Equal(["p0", "p0"], Shown(VideoImageLoopVexa.instance!.VideoImg!));
        Assert.Equal("-", Shown(VideoImageLoopVexa.instance!.fadeImg));
    }

    [Fact]
    public void End_logs_and_pauses_the_editors_theme()
    {
        using var pass = new Pass(3, 3);
        pass.Driver._End();
        Assert.Contains("_End() :before  inside if _End called", pass.Rig.Lines);
        Assert.Contains("PauseTheme  videoImageLoop is Not NUlled", pass.Rig.Lines);
        // Pausing works by disabling the preview animator, which the template places on the
        // theme's root.
        Assert.False(pass.Filler.MainpreviewAnim!.Enabled);
    }

    [Fact]
    public void Vexa_End_during_an_export_answers_NiceAudio_and_pauses_nothing()
    {
        using var rig = new SlotRig();
        rig.SetPhotos(3);
        var theme = rig.Clone(Template<VideoImageLoopVexa, Anim_eventVexa>(2));
        // The flag has to be set before _End runs; the animator then stays enabled and no
        // PauseTheme line is logged.
        Quirelle.Module.Core.StackManager.Instance!.IsExported = true;
        theme.GetComponent<Anim_eventVexa>()!._End();
        Assert.True(VideoImageLoopVexa.instance!.MainpreviewAnim!.Enabled);
        Assert.DoesNotContain(rig.Lines, l => l.StartsWith("PauseTheme", StringComparison.Ordinal));
    }
}
