using Quirelle.Engine.Platform;

namespace Quirelle.Engine.Tests.Core;

/// <summary>A disposed engine leaves nothing behind: its workers are done and no new ones start.</summary>
public class EngineDisposalTests
{
    [Fact]
    public void Dispose_waits_for_running_work_and_then_refuses_new_work()
    {
        var t = new TestEngine();
        var written = Path.Combine(t.DataDir, "written-late");
        var handedBack = false;
        // The work holds until the engine shuts down, then writes: the write must be over when Dispose returns.
        t.Runtime.Background.Run(() =>
        {
            t.Runtime.Background.Stopping.WaitHandle.WaitOne();
            Directory.CreateDirectory(written);
            return true;
        }, _ => handedBack = true, _ => handedBack = true);

        t.Runtime.Dispose();
        Assert.True(Directory.Exists(written));
        Assert.Equal(0, t.Runtime.Background.Pending);

        var ran = false;
        t.Runtime.Background.Run(() => ran = true, _ => { }, _ => { });
        Assert.Equal(0, t.Runtime.Background.Pending);
        Assert.False(ran);
        Assert.False(handedBack); // results of a gone engine are not handed back
        t.Dispose();
        Assert.False(Directory.Exists(t.DataDir));
    }

    [Fact]
    public void Work_that_outlasts_the_limit_is_left_with_a_warning()
    {
        using var release = new ManualResetEventSlim();
        var t = new TestEngine();
        t.Runtime.Background.ShutdownWaitLimit = TimeSpan.FromMilliseconds(50);
        t.Runtime.Background.Run(() => release.Wait(TimeSpan.FromSeconds(30)), _ => { }, _ => { });

        t.Runtime.Dispose();
        Assert.Contains(t.Log.Lines, l => l.Level == LogLevel.Warn && l.Text.Contains("background tasks still ran"));
        release.Set();
        t.Dispose();
    }

    [Fact]
    public void A_web_fetch_in_flight_ends_when_the_engine_shuts_down()
    {
        // A listener that accepts and never answers: only the shutdown can end the read.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var t = new TestEngine();
            var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
            t.Runtime.Web.Get($"http://127.0.0.1:{port}/never");
            t.Runtime.Dispose();
            // Over within the shutdown's limit: cancelled, not waited out.
            Assert.Equal(0, t.Runtime.Background.Pending);
            Assert.DoesNotContain(t.Log.Lines, l => l.Text.Contains("background tasks still ran"));
            t.Dispose();
        }
        finally { listener.Stop(); }
    }
}
