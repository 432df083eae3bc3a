/*
 * Checks the traffic between the runtime and its host: tasks posted to the UI thread, static calls
 * out to the host and messages coming in for named objects. None of the posted work is complete
 * when the posting call returns. UI tasks run on another thread, so tests drain it before looking
 * at results, and messages wait for the next Step.
 */
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;

namespace Quirelle.Engine.Tests.HostBridge;

public class HostBridgeTests
{
    [Fact]
    public void A_post_to_the_ui_thread_runs_on_another_thread_in_order()
    {
        using var t = new TestEngine();
        var main = Environment.CurrentManagedThreadId;
        var seen = new List<(int Thread, int Index)>();
        for (var i = 0; i < 3; i++)
        {
            // The loop variable is shared by all three closures, so each needs its own copy;
            // otherwise a late task could record 3.
            var index = i;
            t.Runtime.Host.RunOnUiThread(() => { lock (seen) seen.Add((Environment.CurrentManagedThreadId, index)); });
        }
        // Returns once the posted tasks have run, so the list can then be read without the lock.
        t.Runtime.Host.DrainUiThread();
        Assert.Equal(new[] { 0, 1, 2 }, seen.Select(s => s.Index));
        Assert.All(seen, s => Assert.NotEqual(main, s.Thread));
    }

    [Fact]
    public void A_failing_ui_task_is_logged_and_later_ones_still_run()
    {
        using var t = new TestEngine();
        var ran = false;
        t.Runtime.Host.RunOnUiThread(() => throw new InvalidOperationException("toast failed"));
        t.Runtime.Host.RunOnUiThread(() => ran = true);
        t.Runtime.Host.DrainUiThread();
        Assert.True(ran);
        Assert.Contains(t.Log.Texts, l => l.Contains("toast failed"));
    }

    [Fact]
    public void A_host_call_without_a_host_fails_as_a_missing_class_and_is_still_announced()
    {
        using var t = new TestEngine();
        var announced = new List<HostCall>();
        t.Runtime.Host.CallMade += announced.Add;
        // The leading dot marks a class name relative to app.quirelle, as the message below shows.
        // The listener hears of the call although it throws.
        var e = Assert.Throws<HostCallException>(() => t.Runtime.Host.CallStatic(".HomeActivity", "Call", t.Runtime.Host.CurrentActivity));
        Assert.Contains("ClassNotFoundException: app.quirelle.HomeActivity", e.Message);
        Assert.Equal(".HomeActivity", Assert.Single(announced).Suffix);
    }

    [Theory]
    [InlineData("Receiver", "Take", true)]
    [InlineData("Nobody", "Take", false)]
    [InlineData("Receiver", "Missing", false)]
    public void Each_delivered_message_tells_whether_a_receiver_took_it(string target, string method, bool taken)
    {
        using var t = new TestEngine();
        t.Runtime.CreateObject("Receiver").AddComponent<Taker>();
        var told = new List<(string, string, bool)>();
        t.Runtime.Host.MessageDelivered += (o, m, took) => told.Add((o, m, took));
        t.Runtime.Host.PostMessage(target, method, "x");
        // Posting only queues the message; delivery, and the report of it, happens in Step.
        Assert.Empty(told);
        t.Runtime.Step();
        Assert.Equal([(target, method, taken)], told);
    }

    private sealed class Taker : Component
    {
        /// <summary>
        /// Found by its name alone, so an empty body is enough for the message to count as taken.
        /// </summary>
        public void Take(string text) { }
    }
}
