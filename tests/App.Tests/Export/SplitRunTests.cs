using Quirelle.App.Export;
using Quirelle.App.Export.Split;
using Quirelle.Engine.Processes;

namespace Quirelle.Host.Tests.Export;

/// <summary>The stages of a split export end on the first failure, an interruption wins over it, and nothing starts once the export has stopped.</summary>
public sealed class SplitRunTests
{
    [Theory]
    [InlineData(false, "coding the sound failed: first", 0)]
    [InlineData(true, "the export was interrupted (SIGINT); nothing was written", 0)]
    public void The_first_failure_is_the_export_s_unless_it_was_interrupted(bool interrupt, string message, int signal)
    {
        var run = new SplitRun("ffmpeg");
        run.Fail(ToolFailure.ToolFailed("coding the sound failed", "first"));
        run.Fail(ToolFailure.ToolFailed("joining the video failed", "second"));
        if (interrupt) run.Interrupt(ToolFailure.Interrupted(2).Message);
        var e = Assert.Throws<ExportException>(run.ThrowIfStopped);
        Assert.Equal((message, signal), (e.Message, e.Signal));
        Assert.True(run.Ended);
    }

    [Fact]
    public void A_segment_signalled_alone_ends_the_export_with_its_signal()
    {
        var run = new SplitRun("ffmpeg");
        run.Fail(ToolFailure.Interrupted(15));
        Assert.Equal(15, Assert.Throws<ExportException>(run.ThrowIfStopped).Signal);
    }

    [Fact]
    public void Once_stopped_no_program_starts_and_a_running_one_is_ended()
    {
        var run = new SplitRun("ffmpeg");
        using var sleeper = run.Tools.Start("sleep", ["30"])!;
        run.End();
        Assert.True(sleeper.WaitForExit(TimeSpan.FromSeconds(10)));
        Assert.Null(run.Tools.Start("sleep", ["30"]));
        // An ffmpeg asked for after the end is not started, and that is no failure.
        run.RunFfmpeg(["-version"], Path.GetTempPath(), "probing");
        run.ThrowIfStopped();
    }
}
