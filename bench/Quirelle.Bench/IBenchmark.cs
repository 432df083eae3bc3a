namespace Quirelle.Bench;

/// <summary>
/// One benchmark: a name, the goal it is held to, and a run that reports its figure.
/// Each lives in its own file under the folder of its area; the runner finds them all.
/// </summary>
public interface IBenchmark
{
    string Name { get; }

    /// <summary>The goal in words, e.g. "median ≤ 8 ms".</summary>
    string Goal { get; }

    /// <summary>True when the benchmark needs a display (runs under xvfb-run).</summary>
    bool NeedsDisplay => false;

    BenchResult Run();
}

/// <summary>The measured figure, in words and numbers, and whether the goal was met.</summary>
public sealed record BenchResult(string Figure, bool GoalMet);
