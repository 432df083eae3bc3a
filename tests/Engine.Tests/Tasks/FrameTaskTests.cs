using System.Collections;
using Quirelle.Engine.Core;
using Quirelle.Engine.Tasks;

namespace Quirelle.Engine.Tests.Tasks;

public class FrameTaskTests
{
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
        var n = p.ResumedFrames.Count;
        t.Runtime.RunFrames(2);
        Assert.Equal(n, p.ResumedFrames.Count);

        var task = p.StartTask(p.Forever());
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
        t.Runtime.RunFrames(29);
        Assert.Equal(0, p.Invoked);
        t.Runtime.Step();
        Assert.Equal(1, p.Invoked);
    }

    [Fact]
    public void Host_messages_arrive_on_the_next_frame_and_a_missing_target_warns_once()
    {
        using var t = new TestEngine();
        var p = t.Runtime.CreateObject("Receiver").AddComponent<Poller>();
        t.Runtime.Host.PostMessage("Receiver", "Take", "hello");
        Assert.Null(p.LastArg);
        t.Runtime.Step();
        Assert.Equal("hello", p.LastArg);

        t.Runtime.Host.PostMessage("Nobody", "Take", "x");
        t.Runtime.Host.PostMessage("Receiver", "Missing", "x");
        t.Runtime.Step();
        var warns = t.Log.Lines.Where(l => l.Level == Quirelle.Engine.Platform.LogLevel.Warn).ToList();
        Assert.Equal(2, warns.Count);
        Assert.Equal("hello", p.LastArg);
    }
}
