/*
 * Compares exported video pictures with the editor's by PSNR at four picture numbers, only when
 * PARITY_PROBE is set, and writes figures and raw pictures under /tmp/parity without asserting
 * anything.
 */
using Quirelle.App.Export;
namespace Quirelle.Host.Tests.Export;
public class ParityProbe
{
    [Theory]
    [InlineData("Standard", "Slideshow")]
    [InlineData("Standard", "PulsePad")]
    [InlineData("Vexa", "Birthday")]
    public void Probe(string flavour, string theme)
    {
        if (Environment.GetEnvironmentVariable("PARITY_PROBE") == null) return;
        var dir = Directory.CreateTempSubdirectory("parity-probe-").FullName;
        int[] pics = [30, 45, 90, 120];
        var run = EditorAndExport.Make(Enum.Parse<Flavour>(flavour), theme, EditorAndExport.DemoSong, 4.5, pics, dir);
        // Neighbours are fetched too, 30 giving 29, 30 and 31, so a video one picture late scores
        // best at 1 instead of 0.
        var video = run.VideoPictures(pics.SelectMany(n => new[] { n - 1, n, n + 1 }));
        using var w = File.AppendText("/tmp/parity/probe.txt");
        w.WriteLine($"{theme} {run.Width}x{run.Height}");
        foreach (var n in pics)
            w.WriteLine($"  {n}: " + string.Join(" ", new[] { -1, 0, 1 }.Select(d => $"{d}:{EditorAndExport.Psnr(run.EditorPictures[n], video[n + d], run.Width, (x, y) => true):0.0}")));
        File.WriteAllBytes($"/tmp/parity/{theme}-ed-90.rgb", run.EditorPictures[90]);
        File.WriteAllBytes($"/tmp/parity/{theme}-vid-90.rgb", video[90]);
    }
}
