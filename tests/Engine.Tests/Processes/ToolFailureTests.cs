using Quirelle.Engine.Processes;

namespace Quirelle.Engine.Tests.Processes;

/// <summary>
/// A tool's failure is typed: a full disk names the folder that filled, a tool that failed is
/// told by its last words (or, when it had none, by how it ended), an interruption by its signal.
/// </summary>
public class ToolFailureTests
{
    public static TheoryData<string, string, int?, ToolFailureKind, string> ToolErrors => new()
    {
        // What the tool wrote, how it ended, and what the user is told.
        { "[mp4 @ 0x1] Error writing trailer: No space left on device\n", "/videos", 1, ToolFailureKind.DiskFull, "no space left on /videos" },
        { "av_interleaved_write_frame(): NO SPACE LEFT ON DEVICE\nConversion failed!\n", "/videos", 1, ToolFailureKind.DiskFull, "no space left on /videos" },
        { "first\nNo such file\n", "/videos", 137, ToolFailureKind.ToolFailed, "joining the video failed: No such file" },
        { "", "/videos", 1, ToolFailureKind.ToolFailed, "joining the video failed: it ended with exit code 1 and no error text" },
        { "", "/videos", 128 + 9, ToolFailureKind.ToolFailed, "joining the video failed: it was killed by SIGKILL" },
        { "", "/videos", null, ToolFailureKind.ToolFailed, "joining the video failed: no error text" },
    };

    [Theory]
    [MemberData(nameof(ToolErrors))]
    public void A_tool_s_error_text_becomes_one_typed_failure(string errors, string folder, int? exitCode, ToolFailureKind kind, string message)
    {
        var failure = ToolFailure.FromToolErrors("joining the video failed", errors, exitCode, folder);
        Assert.Equal(kind, failure.Kind);
        Assert.Equal(message, failure.Message);
        Assert.Equal(kind == ToolFailureKind.DiskFull ? folder : null, failure.Folder);
        Assert.Equal(kind == ToolFailureKind.ToolFailed ? message["joining the video failed: ".Length..] : null, failure.LastLine);
    }

    [Theory]
    [InlineData(2, "the export was interrupted (SIGINT); nothing was written")]
    [InlineData(15, "the export was interrupted (SIGTERM); nothing was written")]
    [InlineData(1, "the export was interrupted (SIGHUP); nothing was written")]
    public void An_interruption_carries_its_signal(int signal, string message)
    {
        var failure = ToolFailure.Interrupted(signal);
        Assert.Equal((ToolFailureKind.Interrupted, signal, message), (failure.Kind, failure.Signal, failure.Message));
    }

    public static TheoryData<Exception, string> Writes => new()
    {
        { new IOException("write failed", 28), "no space left on /videos" }, // ENOSPC as the runtime reports it
        { new IOException("Not enough space because the disk was full."), "no space left on /videos" },
        { ToolFailure.DiskFull("/elsewhere"), "no space left on /elsewhere" }, // a failure already typed keeps its folder
        { new IOException("Permission denied"), "Permission denied" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_failed_write_is_said_as_a_full_disk_only_when_the_disk_was_full(Exception e, string message) =>
        Assert.Equal(message, ToolFailure.Describe(e, "/videos").Message);

    [Theory]
    [InlineData("KILL", "it was killed by SIGKILL")]
    [InlineData("SEGV", "it was killed by SIGSEGV")]
    public void An_encoder_killed_by_a_signal_is_named_with_the_signal_not_as_no_error_text(string signal, string reason)
    {
        // An encoder waiting for pictures on its standard input, as a recording's is.
        using var p = ToolProcess.Start(Engine.Video.FfmpegTool.Ffmpeg, ["-v", "error", "-nostdin", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", "4x4", "-i", "pipe:0", "-f", "null", "-"], new ToolStart(RedirectInput: true));
        using (var kill = System.Diagnostics.Process.Start("kill", ["-s", signal, p.Process.Id.ToString()])) kill.WaitForExit();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(10)));
        Assert.Equal(reason, p.LastLine());
        Assert.Equal($"video encoding failed: {reason}", p.Failure("video encoding failed", "/videos").Message);
    }
}
