using Quirelle.App.Export;
using Quirelle.Engine.Processes;

namespace Quirelle.Host.Tests.Export;

/// <summary>However an export fails, make says it in one error line, and an interruption ends it with the signal's exit code.</summary>
public sealed class ExportFailureLineTests
{
    public static TheoryData<Exception, int, string, int> Failures => new()
    {
        // The failure, the signal make itself took (0: none), its error line and exit code.
        { new ExportException(ToolFailure.DiskFull("/videos")), 0, "error: no space left on /videos", 1 },
        { new ExportException(ToolFailure.ToolFailed("joining the video failed", "Invalid data found when processing input")), 0, "error: joining the video failed: Invalid data found when processing input", 1 },
        { new ExportException(ToolFailure.Interrupted(15)), 0, "error: the export was interrupted (SIGTERM); nothing was written", 143 },
        { ToolFailure.Interrupted(1), 0, "error: the export was interrupted (SIGHUP); nothing was written", 129 },
        { new ExportException("a segment of the video failed: it was killed by SIGKILL"), 0, "error: a segment of the video failed: it was killed by SIGKILL", 1 },
        // A Ctrl-C reaches the whole group: what failed then failed because of it.
        { new ExportException(ToolFailure.ToolFailed("video encoding failed", "it was killed by SIGINT")), 2, "error: the export was interrupted (SIGINT); nothing was written", 130 },
        { new IOException("a tool said\nNo such file"), 0, "error: a tool said\\x0ANo such file", 1 }, // still one line
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_becomes_one_error_line_and_its_exit_code(Exception failure, int stoppedBy, string line, int exitCode) =>
        Assert.Equal((line, exitCode), MakeCommand.Failed(failure, stoppedBy));

    [Fact]
    public void The_tool_s_failure_travels_typed_inside_the_export_s()
    {
        var disk = ToolFailure.DiskFull("/videos");
        var carried = new ExportException(new ExportException(disk));
        Assert.Same(disk, carried.ToolFailure);
        Assert.Equal("/videos", carried.ToolFailure!.Folder);
    }
}
