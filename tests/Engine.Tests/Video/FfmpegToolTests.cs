using Quirelle.Engine.Video;

namespace Quirelle.Engine.Tests.Video;

/// <summary>A tool that failed is told by its last words, or, when it had none, by how it ended.</summary>
public class FfmpegToolTests
{
    [Theory]
    [InlineData("KILL", "it was killed by SIGKILL")]
    [InlineData("SEGV", "it was killed by SIGSEGV")]
    public void An_encoder_killed_by_a_signal_is_named_with_the_signal_not_as_no_error_text(string signal, string reason)
    {
        // An encoder waiting for pictures on its standard input, as a recording's is.
        using var p = FfmpegTool.Start(FfmpegTool.Ffmpeg, ["-v", "error", "-nostdin", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", "4x4", "-i", "pipe:0", "-f", "null", "-"], redirectInput: true);
        var errors = p.StandardError.ReadToEndAsync();
        using (var kill = System.Diagnostics.Process.Start("kill", ["-s", signal, p.Id.ToString()])) kill.WaitForExit();
        Assert.True(p.WaitForExit(10_000));
        Assert.Equal(reason, FfmpegTool.LastLine(errors.Result, FfmpegTool.ExitCodeOf(p)));
    }

    [Theory]
    [InlineData("", null, "no error text")]
    [InlineData("", 1, "it ended with exit code 1 and no error text")]
    [InlineData("first\nNo such file\n", 137, "No such file")]
    public void The_reason_is_the_last_line_when_there_is_one(string text, int? exitCode, string reason) =>
        Assert.Equal(reason, FfmpegTool.LastLine(text, exitCode));
}
