using Quirelle.Engine.Processes;

namespace Quirelle.App.Export.Split;

/// <summary>
/// What the stages of one split export share: the outside programs, stopped together, and the
/// export's end: the first failure of any stage (from any thread), an interruption (which wins
/// over a failure, since the failure then came of it), or the export simply ending. Once any of
/// these is set every program of the export is ended and none starts any more.
/// </summary>
internal sealed class SplitRun(string ffmpeg)
{
    private Exception? failure;
    private string? interrupted;
    private volatile bool ended;

    public ToolGroup Tools { get; } = new();

    /// <summary>Whether the export has stopped, failed or ended: no stage should start more work.</summary>
    public bool Ended => ended || Volatile.Read(ref failure) != null || Volatile.Read(ref interrupted) != null;

    public bool Interrupted => Volatile.Read(ref interrupted) != null;

    public void Interrupt(string reason)
    {
        Interlocked.CompareExchange(ref interrupted, reason, null);
        Tools.StopAll();
    }

    /// <summary>Records the export's first failure and ends every program; the stage that runs the export throws it at its next <see cref="ThrowIfStopped"/>.</summary>
    public void Fail(Exception reason)
    {
        Interlocked.CompareExchange(ref failure, reason, null);
        Tools.StopAll();
    }

    public void Fail(string reason) => Fail(new ExportException(reason));

    /// <summary><see cref="Fail(Exception)"/>, then throws it.</summary>
    public void FailNow(Exception reason)
    {
        Fail(reason);
        ThrowIfStopped();
    }

    /// <summary>The export is over (finished or not): the programs end, no stage starts more.</summary>
    public void End()
    {
        ended = true;
        Tools.StopAll();
    }

    public void ThrowIfStopped()
    {
        if (Volatile.Read(ref interrupted) is { } reason) throw new ExportException(reason);
        if (Volatile.Read(ref failure) is { } f) throw new ExportException(f);
    }

    /// <summary>
    /// Runs FFmpeg in a session of its own, ended with the export; its failure is the export's.
    /// Once <paramref name="wanted"/> says its file is no longer needed, it is ended, not waited for.
    /// </summary>
    public void RunFfmpeg(IReadOnlyList<string> args, string folder, string task, Func<bool>? wanted = null)
    {
        ThrowIfStopped();
        var p = Tools.Start(ffmpeg, args, new ToolStart(OwnSession: true));
        if (p == null)
        {
            ThrowIfStopped();
            return; // the export has ended
        }
        if (wanted != null)
        {
            while (!p.WaitForExit(TimeSpan.FromMilliseconds(20)))
            {
                if (wanted()) continue;
                p.Kill();
                p.WaitForExit();
                return;
            }
            if (!wanted()) return;
        }
        p.WaitForExit();
        ThrowIfStopped();
        if (p.ExitCode != 0) FailNow(p.Failure(task, folder));
    }
}
