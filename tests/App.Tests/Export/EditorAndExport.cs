using System.Diagnostics;
using System.Globalization;
using Quirelle.App.Export;
using Quirelle.Engine.Core;
using Quirelle.Engine.Drawing;
using Quirelle.Engine.Tasks;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Host.Tests.Export;

/// <summary>
/// One theme played in the editor and exported with the same inputs, in one run of the module's
/// flow: while the editor plays the theme (its texts shown), the pictures it draws at chosen
/// theme pictures are kept; then the export records the theme afresh into an MP4. Theme picture
/// n is the n-th picture since the theme and its song started (the song's position tells it in
/// the editor; the recording's picture n is the video's picture n). The editor's button panels
/// and pickers are put away first, so the editor draws the theme over the whole screen as the
/// recording does, at the same size.
/// </summary>
public sealed class EditorAndExport
{
    public const int Fps = ModuleExport.FrameRate;

    private EditorAndExport(string video, int width, int height, Dictionary<int, byte[]> editor)
    {
        Video = video;
        Width = width;
        Height = height;
        EditorPictures = editor;
    }

    /// <summary>The MP4.</summary>
    public string Video { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The editor's pictures (RGB, rows top to bottom) by theme picture.</summary>
    public IReadOnlyDictionary<int, byte[]> EditorPictures { get; }

    public static IReadOnlyList<string> DemoPhotos => Directory.GetFiles(Path.Combine(ExportProcess.RepositoryRoot, "content", "demo", "photos"), "*.jpg").Order(StringComparer.Ordinal).ToList();

    public static string DemoSong => Path.Combine(ExportProcess.RepositoryRoot, "content", "demo", "songs", "demo-song.mp3");

    // The editing screen's own parts, put away before the editor's pictures are kept.
    private static readonly string[] StandardPanels = ["Canvas/ButtonPanel", "Canvas/PreviewButtonPanel", "Canvas/PlayOverlay", "Canvas/Tabs"];
    private static readonly string[] VexaPanels = ["Canvas/ButtonPanel", "Canvas/Pickers", "Canvas/PlayButton", "Canvas/Tabs"];

    /// <summary>Plays <paramref name="theme"/> in the editor, keeping <paramref name="pictures"/>, then exports <paramref name="seconds"/> of it into <paramref name="folder"/>.</summary>
    public static EditorAndExport Make(Flavour flavour, string theme, string song, double seconds, IReadOnlyList<int> pictures, string folder,
        IReadOnlyList<string>? texts = null)
    {
        var choice = ThemeChoice.Find(flavour, theme);
        var output = Path.Combine(folder, $"{flavour}-{theme}-{Path.GetFileNameWithoutExtension(song)}.mp4");
        var inputs = new ExportInputs(DemoPhotos, song, texts ?? ExportInputs.DefaultTexts, output, seconds, flavour, choice, 0, -1, choice.Recorder);
        var kept = new Dictionary<int, byte[]>();
        int width = 0, height = 0;
        var export = new ModuleExport(inputs, TextWriter.Null)
        {
            InEditor = rt => (width, height) = Watch(rt, flavour, pictures, kept),
        };
        var path = export.Run();
        return new EditorAndExport(path, width, height, kept);
    }

    private static (int, int) Watch(EngineRuntime rt, Flavour flavour, IReadOnlyList<int> pictures, Dictionary<int, byte[]> kept)
    {
        var store = flavour == Flavour.Vexa ? (StateStore)StackManagerVexa.Instance! : StackManager.Instance!;
        // The editor shrinks the theme above its panels; the panels go, the theme takes the whole
        // screen again, and the stage is held there. The editor then plays the theme afresh (its
        // own reload: theme and song start together, as in the recording), so every part of it
        // is made at the size the recording makes it (a pad's rings are placed once, in world
        // space, when they are made).
        PutAway(rt, flavour);
        rt.Step();
        foreach (var scene in rt.Scenes.Loaded)
            foreach (var root in scene.Roots)
                foreach (var stage in root.GetComponentsInChildren<EditorStage>(includeInactive: true)) stage.Enabled = false;
        FrameTask reload = flavour == Flavour.Vexa
            ? UserDataVexa.Instance!.StartTask(UserDataVexa.Instance.LoadBundle(), nameof(UserDataVexa.LoadBundle))!
            : UserData.Instance!.StartTask(UserData.Instance.InstantiateObjectAll(StackManager.Instance!.AnimationURl, StackManager.Instance.PrefabName), nameof(UserData.InstantiateObjectAll))!;
        while (!reload.IsDone) rt.Step();
        PutAway(rt, flavour);
        var song = store.audioSource!;
        var frames = (Quirelle.Engine.Rendering.IFrameSource)rt.GetSystem<RenderSystem>()!;
        var rgba = new byte[frames.Width * frames.Height * 4];
        foreach (var n in pictures.Order())
        {
            if (Picture(song.Time) > n) throw new InvalidOperationException($"the editor had passed picture {n} before it was watched (at {Picture(song.Time)})");
            var guard = 0;
            while (Picture(song.Time) < n)
            {
                rt.Step();
                if (++guard > 100_000) throw new InvalidOperationException("the editor's song does not play");
            }
            frames.ReadFrame(rgba);
            kept[n] = Rgb(rgba);
        }
        return (frames.Width, frames.Height);
    }

    private static void PutAway(EngineRuntime rt, Flavour flavour)
    {
        foreach (var path in flavour == Flavour.Vexa ? VexaPanels : StandardPanels)
            foreach (var scene in rt.Scenes.Loaded)
                foreach (var root in scene.Roots)
                    if (path.StartsWith(root.Name + "/", StringComparison.Ordinal) && root.Find(path[(root.Name.Length + 1)..]) is { } o) o.SetActive(false);
    }

    // The song's position in whole pictures: it reads one picture on in the frame that draws
    // the theme's first picture (that frame's sound is mixed before it is drawn).
    private static int Picture(double songTime) => (int)Math.Round(songTime * Fps) - 1;

    private static byte[] Rgb(byte[] rgba)
    {
        var rgb = new byte[rgba.Length / 4 * 3];
        for (int i = 0, j = 0; i < rgba.Length; i += 4, j += 3)
        {
            rgb[j] = rgba[i];
            rgb[j + 1] = rgba[i + 1];
            rgb[j + 2] = rgba[i + 2];
        }
        return rgb;
    }

    /// <summary>The video's pictures <paramref name="numbers"/> (from 0), decoded to RGB at the video's size.</summary>
    public Dictionary<int, byte[]> VideoPictures(IEnumerable<int> numbers) => Decode(Video, Width, Height, numbers);

    public static Dictionary<int, byte[]> Decode(string video, int width, int height, IEnumerable<int> numbers, string? scale = null)
    {
        var wanted = numbers.Distinct().Order().ToList();
        var select = string.Join('+', wanted.Select(n => $"eq(n\\,{n})"));
        var filter = $"select='{select}'" + (scale != null ? "," + scale : "");
        var frames = ReadRaw(video, filter, width * height * 3);
        if (frames.Count != wanted.Count) throw new InvalidOperationException($"{video}: {frames.Count} of {wanted.Count} pictures decoded");
        return wanted.Zip(frames).ToDictionary(p => p.First, p => p.Second);
    }

    /// <summary>Every picture of the video, grey, at a small size: for measuring motion.</summary>
    public static List<byte[]> AllPicturesGrey(string video, int width, int height) =>
        ReadRaw(video, $"scale={width}:{height}:flags=area", width * height, "gray");

    private static List<byte[]> ReadRaw(string video, string filter, int size, string format = "rgb24")
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-i", video, "-vf", filter, "-fps_mode", "passthrough", "-f", "rawvideo", "-pix_fmt", format, "pipe:1" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var result = new List<byte[]>();
        var stream = p.StandardOutput.BaseStream;
        while (true)
        {
            var frame = new byte[size];
            var read = 0;
            while (read < size && stream.Read(frame, read, size - read) is var r and > 0) read += r;
            if (read < size) break;
            result.Add(frame);
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"ffmpeg failed on {video}: {errors.Result}");
        return result;
    }

    /// <summary>PSNR in dB of two RGB pictures of <paramref name="width"/> pixels a row, over the rows and columns <paramref name="counts"/> says.</summary>
    public static double Psnr(byte[] a, byte[] b, int width, Func<int, int, bool> counts)
    {
        double sum = 0;
        long n = 0;
        var height = a.Length / 3 / width;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                if (!counts(x, y)) continue;
                var i = (y * width + x) * 3;
                for (var c = 0; c < 3; c++)
                {
                    double d = a[i + c] - b[i + c];
                    sum += d * d;
                }
                n += 3;
            }
        var mse = sum / Math.Max(1, n);
        return mse == 0 ? 99 : 10 * Math.Log10(255.0 * 255.0 / mse);
    }

    public static string Invariant(double d) => d.ToString("0.##", CultureInfo.InvariantCulture);
}
