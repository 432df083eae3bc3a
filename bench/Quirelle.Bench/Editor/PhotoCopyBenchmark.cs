using System.Diagnostics;
using System.Globalization;
using Quirelle.Engine.Rendering;
using Quirelle.Module.Editor;

namespace Quirelle.Bench.Editor;

/// <summary>
/// The editor's photo copy spread over frames: the work of one frame (100 000 pixels) of a
/// 2 048 × 1 536 photo, the largest the decoder hands on. A frame at 60 per second has 16.7 ms,
/// so the copy must leave nearly all of it to the theme.
/// </summary>
public sealed class PhotoCopyBenchmark : IBenchmark
{
    private const double GoalSeconds = 1e-3;

    public string Name => "editor-photo-copy-per-frame";
    public string Goal => "median ≤ 1 ms a frame";

    public BenchResult Run()
    {
        var source = new Texture2D(2048, 1536) { Name = "photo.jpg" };
        var editor = new UserData();
        var steps = new List<double>();
        for (var run = 0; run < 5; run++)
        {
            editor.Card_GetImages.Clear();
            var routine = editor.copyTextureAsync(source, false, null);
            var clock = Stopwatch.StartNew();
            while (routine.MoveNext())
            {
                if (run > 0) steps.Add(clock.Elapsed.TotalSeconds); // the first run warms up
                clock.Restart();
            }
        }
        steps.Sort();
        var median = steps[steps.Count / 2];
        var figure = string.Format(CultureInfo.InvariantCulture, "median {0}, slowest {1}, {2} frames a photo",
            Measure.Format(median), Measure.Format(steps[^1]), 2048 * 1536 / ThemeEditor.PixelsPerFrame);
        return new BenchResult(figure, median <= GoalSeconds);
    }
}
