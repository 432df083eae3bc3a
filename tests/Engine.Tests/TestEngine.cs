using Quirelle.Engine.Core;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Timing;

namespace Quirelle.Engine.Tests;

/// <summary>A fixed-clock runtime with a captured log and a throw-away data folder.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(double fps = 60)
    {
        DataDir = Directory.CreateTempSubdirectory("quirelle-test-").FullName;
        Runtime = EngineFactory.Create(new EngineOptions
        {
            Clock = new FixedStepClock(fps),
            DataDir = DataDir,
            RemoteConfigPath = Path.Combine(DataDir, "remote-config.json"),
            LogSinks = new[] { Log },
        });
    }

    public EngineRuntime Runtime { get; }
    public CaptureLogSink Log { get; } = new();
    public string DataDir { get; }

    public void Dispose()
    {
        Runtime.Dispose();
        // Workers still running (the bundle cache prepares its folder on one) would make the folder again.
        SpinWait.SpinUntil(() => Runtime.Background.Pending == 0, TimeSpan.FromSeconds(30));
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
