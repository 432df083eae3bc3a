/*
 * Checks how an animator moves between states and keeps its time. Most tests run at 10 fps, where
 * a frame is 0.1 s, so the expected normalized times can be worked out by counting frames.
 * Normalized time is the time played divided by the clip's length, and its whole part counts
 * passes.
 */
using Quirelle.Engine.Animation;

namespace Quirelle.Engine.Tests.Animation;

public class AnimatorStateTests
{
    /// <summary>
    /// Intro (2 s) leads to Outro (4 s) once isFinish is true. A null exitTime allows the switch at
    /// once; otherwise it is a point in normalized time, so 1 means the end of a pass.
    /// </summary>
    private static AnimatorController Theme(float? exitTime, bool introLoops = false)
    {
        var c = new AnimatorController("theme");
        c.Parameters["isFinish"] = false;
        c.AddState("Intro", new AnimationClip("intro", 2f), loop: introLoops);
        c.AddState("Outro", new AnimationClip("outro", 4f));
        c.Transitions.Add(new AnimatorTransition("Intro", "Outro", new Dictionary<string, bool> { ["isFinish"] = true }, exitTime));
        return c;
    }

    [Fact]
    public void A_bool_without_exit_time_switches_at_once()
    {
        using var rig = new AnimatorRig(fps: 10);
        rig.Animator.Controller = Theme(exitTime: null);
        rig.Frames(5);
        Assert.Equal("Intro", rig.Animator.GetCurrentStateInfo().Name);
        Assert.False(rig.Animator.GetBool("isFinish"));

        rig.Animator.SetBool("isFinish", true);
        Assert.True(rig.Animator.GetBool("isFinish"));
        rig.Frames(1);
        var info = rig.Animator.GetCurrentStateInfo();
        Assert.Equal("Outro", info.Name);
        Assert.Equal(4f, info.ClipLength);
        // The frame that switches leaves Outro at its very start; it does not also advance it by
        // 0.1 s, which would give 0.025.
        Assert.Equal(0f, info.NormalizedTime);
    }

    [Fact]
    public void A_bool_with_exit_time_waits_for_it_on_every_pass_of_a_loop()
    {
        using var rig = new AnimatorRig(fps: 10);
        rig.Animator.Controller = Theme(exitTime: 1f, introLoops: true);
        rig.Frames(25); // 2.5 s: normalized 1.25
        // Exit point 1.0 has already gone by at 1.25, so the switch has to wait for the end of the
        // second pass instead of happening now.
        rig.Animator.SetBool("isFinish", true);
        rig.Frames(7); // normalized 1.6: exit point 2.0 not reached
        Assert.Equal("Intro", rig.Animator.GetCurrentStateInfo().Name);
        rig.Frames(9); // 4.1 s, normalized 2.05: past the exit point of the second pass
        Assert.Equal("Outro", rig.Animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Unknown_parameters_are_refused_with_a_warning()
    {
        using var rig = new AnimatorRig();
        rig.Animator.Controller = Theme(null);
        rig.Animator.SetBool("isFade", true);
        // The refused write must not create the parameter: reading it still gives false.
        Assert.False(rig.Animator.GetBool("isFade"));
        Assert.Contains(rig.Engine.Log.Texts, l => l.Contains("isFade"));
    }

    [Fact]
    public void Normalized_time_counts_passes_at_the_state_speed_and_keeps_counting_after_the_end()
    {
        using var rig = new AnimatorRig(fps: 10);
        // At speed 2, five frames play 1 s of the 2 s clip, giving 0.5. Fifteen frames give 1.5
        // although the state does not loop. Length is the clip's length over the speed, 2 / 2 = 1.
        rig.Animator.Controller = AnimatorRig.Single(new AnimationClip("c", 2f), speed: 2);
        rig.Frames(5);
        Assert.Equal(0.5f, rig.Animator.GetCurrentStateInfo().NormalizedTime, 4);
        rig.Frames(10);
        Assert.Equal(1.5f, rig.Animator.GetCurrentStateInfo().NormalizedTime, 4);
        Assert.Equal(1f, rig.Animator.GetCurrentStateInfo().Length, 4);
    }

    [Fact]
    public void Disabling_freezes_where_it_stands_and_enabling_goes_on_from_there()
    {
        using var rig = new AnimatorRig(fps: 10);
        var clip = new AnimationClip("c", 2f);
        clip.AddCurve("", "RectTransform", "AnchoredPosition.x", AnimationCurve.Linear(0, 0, 2, 200));
        clip.AddEvent(new AnimationEvent(1.2f, "Ping"));
        rig.Animator.Controller = AnimatorRig.Single(clip);
        // One second in, the clip stands at 0.5 and X at 100, with the event at 1.2 s still ahead.
        rig.Frames(10);
        rig.Animator.Enabled = false;
        // Two more seconds would reach the end and fire the event if the disabled animator still
        // counted them.
        rig.Frames(20);
        Assert.Equal(0.5f, rig.Animator.GetCurrentStateInfo().NormalizedTime, 4);
        Assert.Equal(100f, rig.Object.RectTransform!.AnchoredPosition.X, 2);
        Assert.Empty(rig.Recorder.Calls);

        rig.Animator.Enabled = true;
        // Play resumes from 1 s and reaches 1.3 s: 1.3 / 2 = 0.65, X is 130, and the event at 1.2
        // s is crossed once.
        rig.Frames(3);
        Assert.Equal(0.65f, rig.Animator.GetCurrentStateInfo().NormalizedTime, 4);
        Assert.Equal(130f, rig.Object.RectTransform!.AnchoredPosition.X, 2);
        Assert.Equal(new[] { "ping" }, rig.Recorder.Calls);
    }

    [Fact]
    public void The_clip_list_holds_each_clip_once_in_state_order()
    {
        // States A and C use this same clip object, which must appear once, at the place of its
        // first use.
        var shared = new AnimationClip("shared", 1f);
        var c = new AnimatorController("c");
        c.AddState("A", shared);
        c.AddState("B", new AnimationClip("b", 1f));
        c.AddState("C", shared);
        Assert.Equal(new[] { "shared", "b" }, c.AnimationClips.Select(x => x.Name));
    }
}
