using Quirelle.Engine.Core;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Timing;

namespace Quirelle.Host.Tests;

/// <summary>A fixed-clock runtime with a captured log and a throw-away data folder.</summary>
public sealed class TestRuntime : IDisposable
{
    public TestRuntime()
    {
        DataDir = Directory.CreateTempSubdirectory("quirelle-host-test-").FullName;
        Runtime = EngineFactory.Create(new EngineOptions
        {
            Clock = new FixedStepClock(60),
            DataDir = DataDir,
            RemoteConfigPath = Path.Combine(DataDir, "remote-config.json"),
            LogSinks = [Log],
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
