using Quirelle.Engine.Animation;
using Quirelle.Engine.Core;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Timing;
using Quirelle.Engine.UI;

namespace Quirelle.Bench.Animation;

/// <summary>
/// One animator frame of 2 000 curves on 500 objects: on each, an image's fill amount (a float
/// property) and colour alpha (a part of a colour property), and a component's float field
/// and a part of its colour field. The figure is the animator's frame (curves evaluated and
/// written); the bytes allocated per frame are counted on the side and must be none.
/// </summary>
public sealed class CurveBenchmark : IBenchmark
{
    private const int Objects = 500;
    private const int FramesPerRun = 200;

    public sealed class Glow : Component
    {
        public float Intensity;
        public Color Tint = Color.White;
    }

    public string Name => "animation: 2 000 curves a frame";
    public string Goal => "median ≤ 0.1 ms a frame, no allocation";

    public BenchResult Run()
    {
        using var runtime = EngineFactory.Create(new EngineOptions { Clock = new FixedStepClock(60), DataDir = Path.Combine(Path.GetTempPath(), "quirelle-bench") });
        var root = runtime.CreateObject("Theme", rectTransform: true);
        var clip = new AnimationClip("pulse") { Loop = true }; // no length given: it comes from the keys
        for (var i = 0; i < Objects; i++)
        {
            var name = "Slot" + i;
            var slot = runtime.CreateObject(name, root, rectTransform: true);
            slot.AddComponent<Image>();
            slot.AddComponent<Glow>();
            var phase = i / (float)Objects;
            clip.AddCurve(name, "Image", "FillAmount", AnimationCurve.EaseInOut(0, 0, 2, 1));
            clip.AddCurve(name, "Image", "Color.a", new AnimationCurve(new Keyframe(0, 1), new Keyframe(1 + phase * 0.5f, 0), new Keyframe(2, 1)));
            clip.AddCurve(name, "Glow", "Intensity", AnimationCurve.Linear(0, 0, 2, 4));
            clip.AddCurve(name, "Glow", "Tint.r", AnimationCurve.EaseInOut(0, 1, 2, phase));
        }
        var controller = new AnimatorController("c");
        controller.AddState("Main", clip, 1, true);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;

        void Frames()
        {
            for (var f = 0; f < FramesPerRun; f++) animator.Advance(1 / 60.0);
        }
        // Past tiered compilation: the animator runs every frame for minutes.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(1)) Frames();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)FramesPerRun;
        var seconds = Measure.Median(Frames, runs: 21, warmup: 3) / FramesPerRun;
        return new BenchResult($"{Measure.Format(seconds)} a frame, {bytesPerFrame:0.#} bytes allocated a frame", seconds <= 100e-6 && bytesPerFrame == 0);
    }
}
