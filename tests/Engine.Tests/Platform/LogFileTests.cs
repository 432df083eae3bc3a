using System.Runtime.CompilerServices;
using Quirelle.Engine.Core;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Timing;

namespace Quirelle.Engine.Tests.Platform;

/// <summary>A component that fails in a frame is logged in one line, and its stack trace is kept in the log file.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-log-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private sealed class Faulty : Component
    {
        protected internal override void OnFrame() => Deeper();

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static void Deeper() => throw new InvalidOperationException("the slot is gone");
    }

    [Fact]
    public void A_frame_s_exception_keeps_its_stack_trace_in_the_log_file_and_one_line_elsewhere()
    {
        var lines = new CaptureLogSink();
        var file = Path.Combine(dir, "logs", "quirelle.log"); // its folder is made when it is first written
        using (var runtime = new EngineRuntime(new EngineOptions { Clock = new FixedStepClock(), DataDir = dir, LogSinks = [lines], LogFile = file }))
        {
            runtime.CreateObject("Broken").AddComponent<Faulty>();
            runtime.Step();
            runtime.Step();
        }

        var line = lines.Texts.First(t => t.Contains("the slot is gone"));
        Assert.Equal("Faulty.frame on 'Broken': InvalidOperationException: the slot is gone", line);
        var text = File.ReadAllText(file);
        Assert.Contains($"error: {line}", text);
        // The trace: the method that threw and the frame call it came from.
        Assert.Contains($"at {typeof(Faulty).FullName!.Replace('+', '.')}.Deeper()", text);
        Assert.Contains(".OnFrame()", text);
        Assert.DoesNotContain(lines.Texts, t => t.Contains(" at "));
    }
}
