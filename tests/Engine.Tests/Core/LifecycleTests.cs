/*
 * Pins down when components receive their lifecycle calls, how many fixed steps a stretch of
 * engine time yields, and how the object hierarchy is ordered and searched. `Recorder` appends a
 * tagged line to a shared static list for its callbacks, so one list shows the order across
 * several objects. Tests replace that list and set the next tag before they add a recorder, then
 * step the runtime and compare the whole sequence.
 */
using Quirelle.Engine.Core;

namespace Quirelle.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so recorders on different objects write into one sequence; a test must assign a
        /// fresh list first or it would see calls left by an earlier one.
        /// </summary>
        public static List<string> Calls = new();
        public static string NextTag = "";
        /// <summary>
        /// Read once, while the component is constructed, so `NextTag` has to be set before
        /// `AddComponent`; later changes do not rename an existing recorder.
        /// </summary>
        public string Tag = NextTag;
        public Action<Recorder>? OnFrameAction;
        protected internal override void OnCreated() => Calls.Add(Tag + ":created");
        protected internal override void OnEnabled() => Calls.Add(Tag + ":enabled");
        protected internal override void OnFirstFrame() => Calls.Add(Tag + ":first");
        /// <summary>
        /// Records before running the action, so whatever the action creates is listed after this
        /// frame call.
        /// </summary>
        protected internal override void OnFrame() { Calls.Add(Tag + ":frame"); OnFrameAction?.Invoke(this); }
        protected internal override void OnLateFrame() => Calls.Add(Tag + ":late");
        protected internal override void OnDisabled() => Calls.Add(Tag + ":disabled");
        protected internal override void OnDestroyed() => Calls.Add(Tag + ":destroyed");
    }

    [Fact]
    public void Calls_follow_the_documented_order_including_objects_made_and_destroyed_mid_frame()
    {
        using var t = new TestEngine();
        var calls = Recorder.Calls = new();
        Recorder.NextTag = "a";
        var a = t.Runtime.CreateObject("A").AddComponent<Recorder>();
        Assert.Equal(new[] { "a:created", "a:enabled" }, calls);

        Recorder? b = null;
        a.OnFrameAction = self =>
        {
            // Makes the action work only once, so no second B could appear if it ran again.
            if (b != null) return;
            Recorder.NextTag = "b";
            b = t.Runtime.CreateObject("B").AddComponent<Recorder>();
            t.Runtime.Destroy(self.Owner);
            Assert.False(self.IsDestroyed); // takes effect at the end of the frame
        };
        t.Runtime.Step();
        // b is made during a's frame call: created at once, first frame on the next frame.
        Assert.Equal(new[] { "a:created", "a:enabled", "a:first", "a:frame", "b:created", "b:enabled", "a:late", "a:disabled", "a:destroyed" }, calls);
        calls.Clear();
        t.Runtime.Step();
        Assert.Equal(new[] { "b:first", "b:frame", "b:late" }, calls);
        Assert.True(a.IsDestroyed);
        Assert.Null(t.Runtime.Find("A"));
    }

    [Fact]
    public void Inactive_objects_get_no_calls_until_activated_and_disabling_stops_frames()
    {
        using var t = new TestEngine();
        var calls = Recorder.Calls = new();
        var parent = t.Runtime.CreateObject("P");
        // Deactivated before the child and its component exist, so even the created call is held
        // back until the parent becomes active.
        parent.SetActive(false);
        var child = t.Runtime.CreateObject("C", parent);
        Recorder.NextTag = "c";
        var r = child.AddComponent<Recorder>();
        t.Runtime.Step();
        Assert.Empty(calls);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        t.Runtime.Step();
        Assert.Equal(new[] { "c:created", "c:enabled", "c:first", "c:frame", "c:late" }, calls);
        calls.Clear();
        // Disabling records its call without waiting for a frame phase to run, and the following
        // step adds nothing.
        r.Enabled = false;
        t.Runtime.Step();
        Assert.Equal(new[] { "c:disabled" }, calls);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps;
        protected internal override void OnFixedStep() => Steps++;
    }

    [Fact]
    public void Fixed_steps_run_as_often_as_engine_time_owes()
    {
        using var t = new TestEngine(fps: 30);
        var c = t.Runtime.CreateObject("F").AddComponent<FixedCounter>();
        // The first frame adds no time, so 31 frames give 30 intervals of 1/30 s, or 1.0 s. The 50
        // steps expected below correspond to 0.02 s per fixed step.
        t.Runtime.RunFrames(31); // engine time 1.0 s after 31 frames at 30 fps
        Assert.Equal(1.0, t.Runtime.Time.Time, 6);
        Assert.Equal(50, c.Steps);
    }

    [Fact]
    public void Hierarchy_move_to_last_find_by_path_and_components_in_children()
    {
        var root = new SceneObject("Root");
        var a = new SceneObject("A"); a.SetParent(root);
        var b = new SceneObject("B"); b.SetParent(root);
        var c = new SceneObject("C"); c.SetParent(b);
        // Moves A from index 0 to 1 among its siblings, giving B, A.
        a.MoveToLast();
        Assert.Equal(new[] { "B", "A" }, root.Children.Select(x => x.Name));
        Assert.Equal(1, a.SiblingIndex);
        Assert.Same(c, root.Find("B/C"));
        // C hangs under B, so the path lookup must follow the named parent and not search the
        // whole tree.
        Assert.Null(root.Find("A/C"));
        var rec = c.AddComponent<FixedCounter>();
        // Inactive objects are skipped by the default component search, but the explicit flag
        // still finds them.
        c.SetActive(false);
        Assert.Null(root.GetComponentInChildren<FixedCounter>());
        Assert.Same(rec, root.GetComponentInChildren<FixedCounter>(includeInactive: true));
        Assert.Equal("Root/B/C", c.Path);
    }
}
