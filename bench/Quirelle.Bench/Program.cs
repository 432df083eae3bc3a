using System.Reflection;
using Quirelle.Bench;

// Runs every benchmark (or those whose name contains an argument) and prints one line each:
// name, figure, goal and whether it was met. Display benchmarks are skipped without DISPLAY.
var filters = args.Where(a => !a.StartsWith("--")).ToArray();
var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
var benches = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .Where(b => filters.Length == 0 || filters.Any(f => b.Name.Contains(f, StringComparison.OrdinalIgnoreCase)))
    .OrderBy(b => b.Name)
    .ToList();
var failed = 0;
foreach (var b in benches)
{
    if (b.NeedsDisplay && !hasDisplay)
    {
        Console.WriteLine($"{b.Name}: skipped (needs a display; run under xvfb-run)");
        continue;
    }
    var r = b.Run();
    if (!r.GoalMet) failed++;
    Console.WriteLine($"{b.Name}: {r.Figure} (goal {b.Goal}) {(r.GoalMet ? "met" : "MISSED")}");
}
return failed == 0 ? 0 : 1;
