using Quirelle.Engine.Core;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Timing;

namespace Quirelle.Bench.Core;

/// <summary>
/// The engine's cost per component per frame: 10 000 objects, each with one component whose
/// each-frame method is empty, stepped on the fixed clock. The figure is a whole frame's time
/// divided by the component count, so it includes everything else the frame does.
/// </summary>
public sealed class ComponentOverheadBench : IBenchmark
{
    private const int Components = 10_000;
    private const int FramesPerRun = 100;

    private sealed class Idle : Component
    {
        protected internal override void OnFrame() { }
    }

    public string Name => "core: overhead per component per frame (10 000 components, empty each-frame)";
    public string Goal => "≤ 50 ns";

    public BenchResult Run()
    {
        using var runtime = EngineFactory.Create(new EngineOptions { Clock = new FixedStepClock(60), DataDir = Path.Combine(Path.GetTempPath(), "quirelle-bench") });
        for (var i = 0; i < Components; i++) runtime.CreateObject("o" + i).AddComponent<Idle>();
        runtime.Step(); // first frames: components join the frame list
        var seconds = Measure.Median(() => runtime.RunFrames(FramesPerRun), runs: 21, warmup: 3);
        var perComponent = seconds / FramesPerRun / Components;
        return new BenchResult(Measure.Format(perComponent), perComponent <= 50e-9);
    }
}
