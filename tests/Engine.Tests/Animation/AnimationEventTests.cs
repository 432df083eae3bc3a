/*
 * Checks when an animator calls the events of a clip, and on which components. Each test puts a
 * clip into a one-state controller on an AnimatorRig, runs a number of frames and compares the
 * strings its EventRecorder logged with the expected order.
 */
using Quirelle.Engine.Animation;

namespace Quirelle.Engine.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// Events are added out of time order, and two share 0.5 s, so the expected lists show both the
    /// sorting by time and that equal times keep the order of adding.
    /// </summary>
    private static AnimationClip MarkedClip()
    {
        var clip = new AnimationClip("marks", 1f);
        clip.AddEvent(new AnimationEvent(0f, "Mark", "start"));
        clip.AddEvent(new AnimationEvent(0.5f, "Mark", "half"));
        clip.AddEvent(new AnimationEvent(0.25f, "Mark", "quarter"));
        clip.AddEvent(new AnimationEvent(0.5f, "Count", 2));
        clip.AddEvent(new AnimationEvent(1f, "Mark", "end"));
        return clip;
    }

    [Theory]
    [InlineData(4, 3)]   // frames end exactly on the events' times
    [InlineData(60, 45)]
    [InlineData(1, 1)]   // one frame spans every event
    public void Events_fire_once_each_in_time_order_even_on_frame_boundaries(double fps, int framesToThreeQuarters)
    {
        // The first run ends at 0.75 s (3 frames of 0.25 s, or 45 of 1/60 s), before the "end"
        // event. At 1 fps the first frame already covers the whole clip, so the middle check is
        // skipped.
        using var rig = new AnimatorRig(fps);
        rig.Animator.Controller = AnimatorRig.Single(MarkedClip());
        rig.Frames(framesToThreeQuarters);
        if (fps > 1) Assert.Equal(new[] { "start", "quarter", "half", "count 2" }, rig.Recorder.Calls);
        // Three more seconds run far past the end; a clip that does not loop must not repeat an
        // event.
        rig.Frames((int)fps * 3);
        Assert.Equal(new[] { "start", "quarter", "half", "count 2", "end" }, rig.Recorder.Calls);
    }

    [Fact]
    public void A_looping_clip_calls_its_events_again_on_every_pass()
    {
        using var rig = new AnimatorRig(fps: 2); // each frame covers half a pass
        var clip = new AnimationClip("loop", 1f);
        clip.AddEvent(new AnimationEvent(0.1f, "Ping"));
        clip.AddEvent(new AnimationEvent(0.6f, "Mark", "b"));
        rig.Animator.Controller = AnimatorRig.Single(clip, loop: true);
        rig.Frames(6); // 3 s
        Assert.Equal(new[] { "ping", "b", "ping", "b", "ping", "b" }, rig.Recorder.Calls);
        Assert.Equal(3f, rig.Animator.GetCurrentStateInfo().NormalizedTime, 4);

        rig.Engine.Runtime.Time.TimeScale = 5; // one frame now spans two and a half passes
        rig.Frames(1);
        // The frame runs from 3 s to 5.5 s: pings at 3.1, 4.1 and 5.1 and marks at 3.6 and 4.6 add
        // five calls to the six before.
        Assert.Equal(11, rig.Recorder.Calls.Count);
    }

    [Fact]
    public void Every_component_with_the_method_receives_the_event()
    {
        using var rig = new AnimatorRig();
        var second = rig.Object.AddComponent<EventRecorder>();
        var clip = new AnimationClip("one", 1f);
        clip.AddEvent(new AnimationEvent(0.1f, "Ping"));
        // Neither recorder has a method of this name, so the event must leave a log line and no
        // call.
        clip.AddEvent(new AnimationEvent(0.2f, "Nobody"));
        rig.Animator.Controller = AnimatorRig.Single(clip);
        rig.Frames(30);
        Assert.Equal(new[] { "ping" }, rig.Recorder.Calls);
        Assert.Equal(new[] { "ping" }, second.Calls);
        Assert.Contains(rig.Engine.Log.Texts, l => l.Contains("Nobody"));
    }
}
