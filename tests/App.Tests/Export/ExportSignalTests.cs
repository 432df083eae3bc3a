using Quirelle.Engine.Tests.Rendering;

namespace Quirelle.Host.Tests.Export;

/// <summary>
/// A real export held in the middle of its work once its progress shows (its segment processes
/// stopped), then stopped by a signal sent to the program itself or to the launcher: afterwards
/// no file is left in the output folder, no process of it runs (its encoders, the launcher's
/// display), and what a SIGKILL left is swept by the next start.
/// </summary>
public sealed class ExportSignalTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-signal-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    // The program draws through a display (./run-tests provides one); the launcher starts its own.
    [DisplayTheory]
    [InlineData("program", "INT", 130)]
    [InlineData("program", "TERM", 143)]
    [InlineData("program", "KILL", 137)]
    public void A_signal_to_the_program_during_an_export_leaves_no_file_and_no_process(string target, string signal, int exitCode) =>
        SignalDuringExport(target, signal, exitCode);

    [Theory]
    [InlineData("launcher", "INT", 130)]
    [InlineData("launcher", "KILL", 137)]
    [InlineData("launched program", "KILL", 137)] // the launcher outlives it and ends the display
    [InlineData("terminal", "INT", 130)] // Ctrl-C: the whole group of the launcher, encoders included
    public void A_signal_through_the_launcher_during_an_export_leaves_no_file_and_no_process(string target, string signal, int exitCode) =>
        SignalDuringExport(target, signal, exitCode);

    private void SignalDuringExport(string target, string signal, int exitCode)
    {
        var launcher = target != "program";
        var output = Path.Combine(dir, "out");
        Directory.CreateDirectory(output);
        var data = Path.Combine(dir, "data");
        // Two segment processes: the export is held by stopping them once its progress shows, so it is still at work when the signal comes.
        using var export = new ExportProcess(launcher, data, ["make", "--demo", "--seconds", "4", "--jobs", "2", "--out", Path.Combine(output, "video.mp4")], ownGroup: target == "terminal");
        export.WaitForProgress();
        export.HoldSegments();
        if (target == "terminal") export.SignalGroup(signal);
        else if (target == "launched program") export.SignalProgram(signal);
        else export.Signal(signal);

        Assert.Equal(exitCode, export.WaitForEnd());
        export.Release();
        Assert.Empty(export.Leftovers());
        var errors = export.ErrorLines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();
        if (signal == "KILL" && target != "launcher")
        {
            // Killed outright, the program could not clean up: the next start does.
            Assert.Empty(errors);
            // Its record of what it was writing stays for the next start (the segment processes
            // of a split export may already have removed their own files when they saw it go).
            Assert.NotEmpty(Directory.GetFiles(Engine.Recording.RecordingFiles.LedgerFolder(data)));
            using var next = new ExportProcess(false, data, ["make", "--seconds", "NaN"]);
            Assert.Equal(1, next.WaitForEnd());
        }
        else
        {
            // The launcher's SIGKILL reaches the program as SIGTERM.
            Assert.Equal(launcher && signal == "KILL" ? "error: the export was interrupted (SIGTERM); nothing was written" : $"error: the export was interrupted (SIG{signal}); nothing was written",
                Assert.Single(errors));
        }
        Assert.Empty(Directory.GetFileSystemEntries(output));
        Assert.Empty(Directory.GetFiles(Engine.Recording.RecordingFiles.LedgerFolder(data)));
        // The launcher's display keeps its cookie in a folder of its own, which goes with it.
        if (launcher) Assert.Empty(Directory.GetDirectories(export.TempDir, "quirelle-display.*"));
        // The segments, however they ended, left no runtime pipes; the program's own go with it unless it was killed.
        if (target == "program") Assert.Empty(export.DiagnosticsPipes(except: signal == "KILL" ? export.Id : 0));
        else if (target != "launched program") Assert.Empty(export.DiagnosticsPipes());
    }

    /// <summary>
    /// A signal to one segment process of a split export, and to it alone: the export stops as
    /// when it is signalled itself (the interruption's exit code, one line, nothing published);
    /// a segment killed outright fails the export with one line that says so.
    /// </summary>
    [DisplayTheory]
    [InlineData("INT", 130, "error: the export was interrupted (SIGINT); nothing was written")]
    [InlineData("TERM", 143, "error: the export was interrupted (SIGTERM); nothing was written")]
    [InlineData("KILL", 1, "error: a segment of the video failed: it was killed by SIGKILL")]
    public void A_signal_to_one_segment_stops_the_export_with_one_line_and_nothing_left(string signal, int exitCode, string line)
    {
        var output = Path.Combine(dir, "out");
        Directory.CreateDirectory(output);
        var data = Path.Combine(dir, "data");
        using var export = new ExportProcess(false, data, ["make", "--demo", "--seconds", "6", "--jobs", "3", "--out", Path.Combine(output, "video.mp4")]);
        export.WaitForProgress();
        // Held, no segment can finish first; the signal waits in the one it is sent to until they go on.
        export.HoldSegments();
        export.SignalSegment(signal);
        export.Release();

        var code = export.WaitForEnd();
        Assert.True(code == exitCode, $"exit {code}: {string.Join(" | ", export.ErrorLines.Where(l => !l.StartsWith("recording:", StringComparison.Ordinal)))}");
        Assert.Equal(line, Assert.Single(export.ErrorLines, l => l.StartsWith("error:", StringComparison.Ordinal)));
        Assert.Empty(export.Leftovers());
        Assert.Empty(Directory.GetFileSystemEntries(output));
        Assert.Empty(Directory.GetFiles(Engine.Recording.RecordingFiles.LedgerFolder(data)));
        Assert.Empty(export.DiagnosticsPipes(except: export.Id));
    }
}
