/*
 * Checks the timing of frame tasks, delayed invokes and host messages, frame by frame. The fixed
 * clock of TestEngine makes every step 1/60 second, so waits in seconds turn into exact frame
 * numbers. Small components record the frames or calls they see, a test steps the runtime a known
 * number of frames, and the record is compared with the expected one.
 */
using System.Collections;
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Tasks;

namespace Quirelle.Engine.Tests.Tasks;

public class FrameTaskTests
{
    /// <summary>
    /// Forever, Ping and Take are reached through strings in the tests, so renaming one here also
    /// means changing those strings.
    /// </summary>
    private sealed class Poller : Component
    {
        public readonly List<long> ResumedFrames = new();
        public int Invoked;
        public string? LastArg;

        public IEnumerator Poll()
        {
            for (var i = 0; i < 3; i++)
            {
                ResumedFrames.Add(Runtime!.Time.FrameCount);
                yield return Wait.Seconds(0.1);
            }
        }

        public IEnumerator Forever()
        {
            while (true) { ResumedFrames.Add(Runtime!.Time.FrameCount); yield return null; }
        }

        public void Ping() => Invoked++;
        public void Take(string s) => LastArg = s;
    }

    /// <summary>
    /// 0.1 s is 6 frames at 60 fps, so the routine runs at frames 1, 7 and 13. The last wait ends
    /// at 19 and logs nothing; the run goes on to frame 21, so a fourth entry would be noticed.
    /// </summary>
    [Fact]
    public void A_tenth_of_a_second_poll_resumes_every_sixth_frame_at_60_fps()
    {
        using var t = new TestEngine();
        var p = t.Runtime.CreateObject("P").AddComponent<Poller>();
        t.Runtime.Step(); // frame 1
        p.StartTask(p.Poll());
        t.Runtime.RunFrames(20);
        Assert.Equal(new long[] { 1, 7, 13 }, p.ResumedFrames);
    }

    [Fact]
    public void Named_tasks_stop_by_name_and_end_with_their_component()
    {
        using var t = new TestEngine();
        var p = t.Runtime.CreateObject("P").AddComponent<Poller>();
        p.StartTask("Forever");
        t.Runtime.RunFrames(2);
        p.StopTask("Forever");
        // Taken after the stop, so that any later resume would make the count differ.
        var n = p.ResumedFrames.Count;
        t.Runtime.RunFrames(2);
        Assert.Equal(n, p.ResumedFrames.Count);

        var task = p.StartTask(p.Forever());
        // Forever never returns by itself, so IsDone can become true only because the owner was
        // destroyed.
        t.Runtime.Destroy(p.Owner);
        t.Runtime.RunFrames(2);
        Assert.True(task!.IsDone);
    }

    [Fact]
    public void Timed_invoke_calls_by_name_after_engine_seconds()
    {
        using var t = new TestEngine();
        var p = t.Runtime.CreateObject("P").AddComponent<Poller>();
        t.Runtime.Step();
        p.Invoke("Ping", 0.5);
        // 0.5 s is 30 frames: after 29 the call must still be waiting, and the next step makes it.
        t.Runtime.RunFrames(29);
        Assert.Equal(0, p.Invoked);
        t.Runtime.Step();
        Assert.Equal(1, p.Invoked);
    }

    /// <summary>Starts its routine in its first frame (frame 1) and notes when it resumes and when late frames run.</summary>
    public sealed class Waiter : Component
    {
        /// <summary>
        /// Set this before the first step, because the routine calls it in the first frame. It is
        /// given the Waiter so that a wait can use that component's own clock, operation or tasks.
        /// </summary>
        public Func<Waiter, object?> MakeWait = _ => null;
        public readonly List<string> Events = new();
        public readonly AsyncOperation Operation = new();
        public int CompleteOperationInFrame;

        private long Frame => Runtime!.Time.FrameCount;

        protected internal override void OnFirstFrame() => StartTask(Routine());
        /// <summary>
        /// Frames count from 1, so the default of 0 never completes the operation.
        /// </summary>
        protected internal override void OnFrame() { if (Frame == CompleteOperationInFrame) Operation.Complete(); }
        protected internal override void OnLateFrame() => Events.Add($"late {Frame}");

        private IEnumerator Routine()
        {
            Events.Add($"begin {Frame}");
            yield return MakeWait(this);
            Events.Add($"resume {Frame}");
        }

        public IEnumerator TwoFrames()
        {
            yield return null;
            yield return null;
        }
    }

    /// <summary>
    /// The routine begins in frame 1, so 0.05 s, or 3 frames, resumes in 4. The operation completes
    /// in OnFrame of frame 4 and its waiter still resumes in that frame. TwoFrames ends in frame 3
    /// either way: as a nested routine the outer one goes on at once, but as a separate task its
    /// end is noticed a frame later, in 4.
    /// </summary>
    public static TheoryData<string, Func<Waiter, object?>, string> Waits => new()
    {
        { "next frame", _ => null, "resume 2" },
        { "two frames", _ => Wait.Frames(2), "resume 3" },
        { "engine seconds", _ => Wait.Seconds(0.05), "resume 4" },
        { "until a condition", w => Wait.Until(() => w.Runtime!.Time.FrameCount >= 5), "resume 5" },
        { "while a condition", w => Wait.While(() => w.Runtime!.Time.FrameCount < 3), "resume 3" },
        { "an operation", w => { w.CompleteOperationInFrame = 4; return w.Operation; }, "resume 4" },
        { "another task", w => w.StartTask(w.TwoFrames()), "resume 4" },
        { "a nested routine", w => w.TwoFrames(), "resume 3" },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_on_the_frame_it_should(string _, Func<Waiter, object?> wait, string resumed)
    {
        using var t = new TestEngine();
        var w = t.Runtime.CreateObject("W").AddComponent<Waiter>();
        w.MakeWait = wait;
        // Six frames reach past the latest expected resume, in frame 5. Exactly one resume entry
        // is allowed, so a wait that fires twice fails too.
        t.Runtime.RunFrames(6);
        Assert.Equal("begin 1", w.Events[0]);
        Assert.Single(w.Events, e => e.StartsWith("resume"));
        Assert.Contains(resumed, w.Events);
    }

    /// <summary>
    /// The order of the entries is the point: "late 1" must come before "resume 1", and both before
    /// frame 2.
    /// </summary>
    [Fact]
    public void End_of_frame_wait_resumes_in_the_same_frame_after_the_late_frame_calls()
    {
        using var t = new TestEngine();
        var w = t.Runtime.CreateObject("W").AddComponent<Waiter>();
        w.MakeWait = _ => Wait.EndOfFrame;
        t.Runtime.RunFrames(2);
        Assert.Equal(new[] { "begin 1", "late 1", "resume 1", "late 2" }, w.Events);
    }

    [Fact]
    public void Cancelling_an_invoke_that_is_due_in_the_same_frame_stops_it()
    {
        using var t = new TestEngine();
        var p = t.Runtime.CreateObject("P").AddComponent<Poller>();
        var canceller = t.Runtime.CreateObject("C").AddComponent<Canceller>();
        canceller.Victim = p;
        t.Runtime.Step();
        // Both calls get the same delay from the same frame, so they fall due together. The
        // cancelling one has to run first and take back a call that is already due.
        canceller.Invoke("CancelVictim", 0.1);
        p.Invoke("Ping", 0.1);
        t.Runtime.RunFrames(10);
        Assert.Equal(0, p.Invoked);
        Assert.False(p.IsInvoking("Ping"));
    }

    private sealed class Canceller : Component
    {
        public Poller? Victim;
        public void CancelVictim() => Victim!.CancelInvoke("Ping");
    }

    [Fact]
    public void Host_messages_posted_from_another_thread_arrive_at_the_start_of_the_next_frame()
    {
        using var t = new TestEngine();
        var p = t.Runtime.CreateObject("Receiver").AddComponent<Poller>();
        // Waiting for the worker makes sure that the message is posted before the null check, so
        // that check shows that delivery waits for the step.
        Task.Run(() => t.Runtime.Host.PostMessage("Receiver", "Take", "hello")).Wait();
        Assert.Null(p.LastArg);
        t.Runtime.Step();
        Assert.Equal("hello", p.LastArg);
        Assert.Empty(t.Log.Lines);
    }

    [Theory]
    [InlineData("Nobody", "Take", "no scene object 'Nobody'")]
    [InlineData("Receiver", "Missing", "'Receiver' has no method 'Missing'")]
    public void A_host_message_to_a_missing_object_or_method_gives_one_warning_and_changes_nothing(string target, string method, string warning)
    {
        using var t = new TestEngine();
        var p = t.Runtime.CreateObject("Receiver").AddComponent<Poller>();
        t.Runtime.Host.PostMessage(target, method, "x");
        t.Runtime.Step();
        var line = Assert.Single(t.Log.Lines);
        Assert.Equal(Quirelle.Engine.Platform.LogLevel.Warn, line.Level);
        Assert.Contains(warning, line.Text);
        Assert.Null(p.LastArg);
        Assert.Equal(0, p.Invoked);
        // An undeliverable message is dropped, not kept for another try in a later frame.
        Assert.Equal(0, t.Runtime.Host.PendingMessages);
    }
}
