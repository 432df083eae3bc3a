using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quirelle.App.Export;
using Quirelle.Engine.Tests.Rendering;

namespace Quirelle.Host.Tests.Export;

/// <summary>
/// Every theme of both flavours exported by <c>make</c> with the test's own photos and name:
/// eight seconds each, several exports at once. Each video must be 720 × 1280 with sound, show
/// the photos (their colour appears in the pictures), draw the name where the theme has a name
/// slot (read back by OCR) and move all the time: no two pictures half a second apart alike.
/// </summary>
[Collection(nameof(ExportsAlone))]
public sealed class ThemeLibraryExportTests : IDisposable
{
    private const string Name = "Maya";
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-library-export-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static string App => Path.Combine(AppContext.BaseDirectory, "Quirelle.dll");

    private static string Invariant(double d) => d.ToString(CultureInfo.InvariantCulture);

    /// <summary>One picture of the video at <paramref name="at"/> seconds, as RGB bytes at <paramref name="w"/> × <paramref name="h"/>.</summary>
    private static byte[] Picture(string video, double at, int w, int h)
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-ss", Invariant(at), "-i", video, "-frames:v", "1", "-vf", $"scale={w}:{h}", "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var bytes = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(bytes);
        p.WaitForExit();
        return bytes.ToArray();
    }

    /// <summary>The video's pictures half a second apart (two a second, from its start), as RGB bytes at <paramref name="w"/> × <paramref name="h"/>.</summary>
    private static List<byte[]> EveryHalfSecond(string video, int w, int h)
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-i", video, "-vf", $"fps=2,scale={w}:{h}", "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var bytes = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(bytes);
        p.WaitForExit();
        var all = bytes.ToArray();
        var size = w * h * 3;
        return Enumerable.Range(0, all.Length / size).Select(i => all.AsSpan(i * size, size).ToArray()).ToList();
    }

    /// <summary>
    /// Below this mean change of a colour channel (0 to 255) between two pictures half a second
    /// apart, the picture stands still: a photo that does not move, with at most a small
    /// ornament beating beside it, stays under it.
    /// </summary>
    private const double Stillness = 1.0;

    private static double Magenta(byte[] rgb)
    {
        var hits = 0;
        for (var i = 0; i + 2 < rgb.Length; i += 3)
            if (rgb[i] > 200 && rgb[i + 1] < 70 && rgb[i + 2] > 200) hits++;
        return hits / (rgb.Length / 3.0);
    }

    private static double Difference(byte[] a, byte[] b) =>
        a.Length == 0 || a.Length != b.Length ? 0 : a.Zip(b, (x, y) => Math.Abs(x - y)).Average();

    /// <summary>
    /// Whether OCR reads the name in the picture at <paramref name="at"/>: as it is, or grey and
    /// twice the size (a shadow or glow can hide the letters from one reading), or each half of
    /// the picture on its own (a photo of one strong colour filling the other half can throw the
    /// reader's black-and-white threshold for the whole picture).
    /// </summary>
    private bool Reads(string video, double at)
    {
        foreach (var (suffix, filter) in new[] { ("plain", "null"), ("grey", "format=gray,scale=iw*2:ih*2"),
                     ("top", "format=gray,scale=iw*2:ih*2,crop=iw:ih/2:0:0"), ("bottom", "format=gray,scale=iw*2:ih*2,crop=iw:ih/2:0:ih/2") })
        {
            var png = Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(video)}-{Invariant(at)}-{suffix}.png");
            ToolRun.Run(dir, "ffmpeg", "-v", "error", "-y", "-ss", Invariant(at), "-i", video, "-frames:v", "1", "-vf", filter, png);
            if (ToolRun.Run(dir, "tesseract", png, "-", "--psm", "11").Out.Contains(Name, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    private static (bool Photos, bool Texts) Slots(string flavour, string theme)
    {
        if (flavour == "vexa") return (true, true);
        var folder = Path.Combine(ThemeChoice.ThemesDir, theme);
        using var entry = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "catalogue.json")));
        var photos = entry.RootElement.GetProperty("number_of_image").GetRawText().Trim('"') != "0";
        var texts = Directory.GetFiles(folder, "*.json").Any(f => File.ReadAllText(f).Contains("\"YourName_BDay"));
        return (photos, texts);
    }

    [DisplayFact]
    public void Every_theme_exports_a_portrait_video_with_sound_the_photos_the_name_and_motion()
    {
        var portrait = Path.Combine(dir, "magenta-portrait.jpg");
        var panorama = Path.Combine(dir, "magenta-panorama.jpg");
        // Checkered in magenta and a dark purple: the colour tells the photo, the squares show it move.
        const string checks = "geq=r='if(mod(floor(X/60)+floor(Y/60),2),255,110)':g='0':b='if(mod(floor(X/60)+floor(Y/60),2),255,110)'";
        ToolRun.Run(dir, "ffmpeg", "-v", "error", "-f", "lavfi", "-i", "color=c=black:s=900x1200", "-vf", checks, "-frames:v", "1", portrait);
        ToolRun.Run(dir, "ffmpeg", "-v", "error", "-f", "lavfi", "-i", "color=c=black:s=1800x640", "-vf", checks, "-frames:v", "1", panorama);
        var themes = ThemeChoice.Names(Flavour.Standard).Select(n => ("standard", n))
            .Concat(ThemeChoice.Names(Flavour.Vexa).Select(n => ("vexa", n))).ToList();
        Assert.True(themes.Count >= 24, $"only {themes.Count} themes");

        var faults = new ConcurrentBag<string>();
        Parallel.ForEach(themes, new ParallelOptions { MaxDegreeOfParallelism = 4 }, t =>
        {
            var (flavour, theme) = t;
            var video = Path.Combine(dir, $"{flavour}-{theme}.mp4");
            var data = Path.Combine(dir, "data-" + theme);
            var r = ToolRun.Run(data, "dotnet", App, "make", "--flavour", flavour, "--theme", theme, "--photos", portrait, panorama,
                "--text", Name, "--seconds", "8", "--jobs", "1", "--out", video);
            if (r.Code != 0) { faults.Add($"{theme}: make failed: {r.Err.Trim().Split('\n')[^1]}"); return; }
            var streams = ToolRun.Run(dir, "ffprobe", "-v", "error", "-show_entries", "stream=codec_type,width,height", "-of", "csv=p=0", video).Out;
            if (!streams.Contains("video,720,1280")) faults.Add($"{theme}: not a 720 x 1280 video: {streams.Trim()}");
            if (!streams.Contains("audio")) faults.Add($"{theme}: no sound stream");
            else if (DecodedSound.Level(video) < 0.005) faults.Add($"{theme}: the sound is silent");

            var (photos, texts) = Slots(flavour, theme);
            double[] times = [0.8, 1.7, 2.6];
            var pictures = times.Select(at => Picture(video, at, 180, 320)).ToList();
            if (pictures.Zip(pictures.Skip(1), Difference).Max() < 0.5) faults.Add($"{theme}: the pictures do not move");
            // Motion all the time: no half second of the video in which the picture stands still.
            var halves = EveryHalfSecond(video, 180, 320);
            if (halves.Count < 12) faults.Add($"{theme}: only {halves.Count} pictures half a second apart in an 8 s video");
            var still = halves.Zip(halves.Skip(1), Difference).Select((d, i) => (d, i)).Where(x => x.d < Stillness).ToList();
            if (still.Count > 0)
                faults.Add($"{theme}: the picture stands still from {Invariant(still[0].i * 0.5)} s to {Invariant(still[0].i * 0.5 + 0.5)} s (change {still[0].d:0.00})");
            if (photos && pictures.Max(Magenta) < 0.02) faults.Add($"{theme}: the photo's colour does not appear ({pictures.Max(Magenta):P1} of the picture)");
            if (texts && !new[] { 0.8, 1.3, 1.7, 2.2, 2.6, 2.9 }.Any(at => Reads(video, at)))
                faults.Add($"{theme}: the name is not read in the video");
        });
        Assert.True(faults.IsEmpty, string.Join("\n", faults.Order(StringComparer.Ordinal)));
    }
}
