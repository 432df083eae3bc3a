using System.Runtime.CompilerServices;
using Quirelle.Engine.Core;

namespace Quirelle.Bench.Core;

/// <summary>
/// A by-name call after the first (the lookup is cached): the path host messages, animation
/// events, timed invokes and named tasks share, with a text argument converted to an int.
/// </summary>
public sealed class ByNameCallBench : IBenchmark
{
    private const int Calls = 200_000;

    private sealed class Receiver : Component
    {
        public int Sum;
        public void SetLevel(int level) => Sum += level;
    }

    public string Name => "core: by-name call after the first";
    public string Goal => "≤ 200 ns";

    // Optimised from the start: the timed loop itself must not run as half-tiered code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CallMany(MethodDispatcher dispatcher, Receiver target)
    {
        for (var i = 0; i < Calls; i++) dispatcher.Invoke(target, "SetLevel", "3", out _);
    }

    public BenchResult Run()
    {
        var target = new Receiver();
        var dispatcher = MethodDispatcher.Shared;
        dispatcher.Invoke(target, "SetLevel", "3", out _);
        var seconds = Measure.Median(() => CallMany(dispatcher, target), runs: 21, warmup: 3);
        var perCall = seconds / Calls;
        return new BenchResult(Measure.Format(perCall), perCall <= 200e-9);
    }
}
