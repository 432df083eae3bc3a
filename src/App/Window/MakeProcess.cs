using System.Diagnostics;
using System.Globalization;
using Quirelle.App.Export.Split;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Processes;
using Quirelle.Engine.Recording;
using Quirelle.Host.Desktop.Export;

namespace Quirelle.App.Window;

/// <summary>
/// One <c>quirelle make</c> run as a child of the window, with the window's inputs: its
/// progress lines become <see cref="Progress"/>, its last line the finished file, its error line
/// the failure. Cancel sends it SIGTERM, on which it ends its segments and removes its files
/// (a child that does not end within a limit is killed and its work swept); a file it published
/// just before is removed too. It dies with the window (SIGTERM on the window's death).
/// </summary>
public sealed class MakeProcess : IVideoJob
{
    private static readonly TimeSpan EndLimit = TimeSpan.FromSeconds(20);

    private readonly ToolProcess child;
    private readonly TaskCompletionSource<string> finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<string> errors = new();
    private readonly Action<string> log;
    private string? lastLine, speed;
    private volatile bool cancelled;

    public MakeProcess(IReadOnlyList<string> makeArguments, Action<string> log, Action<string>? made = null)
    {
        this.log = log;
        var self = SplitExport.SelfCommand();
        // In a session of its own: a Ctrl-C at the window's terminal reaches the window, whose end ends it.
        var psi = ToolProcess.StartInfo(self[0], [.. self.Skip(1), .. makeArguments], new ToolStart(RedirectInput: true, RedirectOutput: true, OwnSession: true));
        // Its parent is the window: it takes SIGTERM when the window dies, however it dies.
        psi.Environment[LauncherWatch.Variable] = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            child = ToolProcess.Start(psi, line =>
            {
                if (line.Length == 0) return;
                if (line.StartsWith("speed: ", StringComparison.Ordinal)) speed = line;
                else lastLine = line;
            }, Heard);
        }
        catch (IOException) { throw new VideoJobFailed("the export could not be started"); }
        Task.Run(() => Wait(made));
    }

    public event Action<double>? Progress;

    public Task<string> Finished => finished.Task;

    /// <summary>The command line's own speed line ("speed: 2.1× real time (…)") of the finished run.</summary>
    public string? Speed => speed;

    public void Cancel()
    {
        if (cancelled || finished.Task.IsCompleted) return;
        cancelled = true;
        child.Signal(SigTerm);
    }

    private void Heard(string line)
    {
        if (line.StartsWith("recording: ", StringComparison.Ordinal) && line.EndsWith('%')
            && int.TryParse(line.AsSpan(11, line.Length - 12), NumberStyles.None, CultureInfo.InvariantCulture, out var percent))
        {
            Progress?.Invoke(percent / 100.0);
            return;
        }
        lock (errors) errors.Add(line);
        if (line.StartsWith("warning: ", StringComparison.Ordinal)) log("Window export: " + line);
    }

    private void Wait(Action<string>? made)
    {
        var ended = false;
        while (!ended)
        {
            // Once cancelled, the child has its limit to clean up, then it is killed.
            ended = cancelled ? child.WaitForExit(EndLimit) : child.WaitForExit(TimeSpan.FromMilliseconds(500));
            if (!ended && cancelled)
            {
                child.Kill();
                child.WaitForExit();
                ended = true;
            }
        }
        child.WaitForExit(); // the output's last lines are read
        var code = child.Process.ExitCode;
        child.Dispose();
        if (cancelled)
        {
            SweepWhatWasLeft();
            // A cancel that came as the file took its name: the user asked for no file.
            if (code == 0 && lastLine is { } published && File.Exists(published)) RecordingFiles.TryDelete(published);
            finished.TrySetCanceled();
            return;
        }
        if (code == 0 && lastLine is { } path && File.Exists(path))
        {
            if (speed != null) log("Window export: " + speed);
            made?.Invoke(path);
            finished.TrySetResult(path);
            return;
        }
        string reason;
        lock (errors) reason = errors.LastOrDefault(l => l.StartsWith("error: ", StringComparison.Ordinal))?["error: ".Length..]
            ?? errors.LastOrDefault() ?? $"the export ended with code {code}";
        log("Window export: failed: " + reason);
        finished.TrySetException(new VideoJobFailed(reason));
    }

    /// <summary>
    /// The segments the child ended may still be going, or gone with their work folders listed in
    /// progress: once they have gone (for a few seconds at most) what they left is swept.
    /// </summary>
    private static void SweepWhatWasLeft()
    {
        var ledger = RecordingFiles.LedgerFolder(DataPaths.DataDir);
        var clock = Stopwatch.StartNew();
        do
        {
            try
            {
                RecordingFiles.SweepAbandoned(DataPaths.DataDir);
                if (!Directory.Exists(ledger) || !Directory.EnumerateFiles(ledger).Any()) return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
            Thread.Sleep(200);
        }
        while (clock.Elapsed < TimeSpan.FromSeconds(10));
    }

    private const int SigTerm = 15;
}
