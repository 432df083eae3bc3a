using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Quirelle.Engine.Imaging;
using Quirelle.Host.Tests.Export;

namespace Quirelle.Host.Tests.Window;

/// <summary>
/// The program's real window on a virtual display of its own (Xvfb through xvfb-run), with a
/// fresh data folder and home, driven by real X input events (xdotool): clicks at a button's
/// place, worked out from the screen or scene document that holds it and the window's size, keys
/// and typing. Screenshots come from the display itself (FFmpeg's X11 grab); the program's log
/// is its standard output.
/// </summary>
public sealed class RealWindow : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly Process xvfb;
    private readonly string display;
    private readonly (int X, int Y, int W, int H) window;

    public string DataDir { get; }
    public string Home { get; }

    /// <summary>Where the window writes what a person can reach (its scene map): every control's scene path and place on the screen.</summary>
    public string SceneMap { get; }
    public string VideoFolder => Path.Combine(Home, "Videos", "Quirelle");

    public RealWindow(string root, IReadOnlyDictionary<string, string>? environment = null)
    {
        DataDir = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        Home = Directory.CreateDirectory(Path.Combine(root, "home")).FullName;
        SceneMap = Path.Combine(root, "scene-map.json");
        // A display of its own (no other window can take its clicks), which picks a free number and says it.
        xvfb = Process.Start(new ProcessStartInfo("Xvfb") { ArgumentList = { "-displayfd", "1", "-screen", "0", "900x1000x24", "-nolisten", "tcp" }, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var number = xvfb.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || number.Result is not { Length: > 0 } n) throw new InvalidOperationException("the virtual display did not start");
        display = ":" + n.Trim();
        // The program as a person starts it: the launcher (which builds it when its sources changed).
        var psi = new ProcessStartInfo(Path.Combine(ExportProcess.RepositoryRoot, "quirelle")) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = ExportProcess.RepositoryRoot };
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("XAUTHORITY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["QUIRELLE_DATA_DIR"] = DataDir;
        psi.Environment["HOME"] = Home;
        psi.Environment["QUIRELLE_SCENE_MAP"] = SceneMap;
        psi.Environment.Remove("XDG_VIDEOS_DIR");
        psi.Environment.Remove("XDG_CONFIG_HOME");
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // The window is up once the home screen asked for has been shown (its document read and drawn).
        Until(() => Log.Any(l => l.Contains("is CallToAndroid to call()")) && WindowId() != null, TimeSpan.FromSeconds(240), "the window did not open (the launcher builds it first when its sources changed)");
        var geometry = Xdo("getwindowgeometry", "--shell", WindowId()!).Split('\n').Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1]));
        window = (geometry["X"], geometry["Y"], geometry["WIDTH"], geometry["HEIGHT"]);
        Thread.Sleep(1000);
    }

    public IReadOnlyList<string> Log { get { lock (lines) return lines.ToList(); } }

    public bool IsRunning => !process.HasExited;

    private string? WindowId()
    {
        var found = Run("xdotool", ["search", "--name", "^Quirelle$"], allowFailure: true).Trim();
        return found.Length == 0 ? null : found.Split('\n')[0];
    }

    /// <summary>Clicks the button at <paramref name="path"/> of the document <paramref name="document"/> (under content/), as a person would: move, press, release.</summary>
    public void Click(string document, string path)
    {
        var p = ToScreen(DocumentLayout.Centre(Path.Combine(ExportProcess.RepositoryRoot, "content", document), path));
        Press(p.X, p.Y);
    }

    /// <summary>
    /// Clicks the control whose scene path ends with <paramref name="pathEnd"/> where the window
    /// says it is drawn (its scene map), once a click on its middle reaches it; for controls a
    /// document cannot place (a catalogue cell's buttons, laid out from the feed).
    /// </summary>
    public void ClickControl(string pathEnd, TimeSpan limit)
    {
        (double X, double Y)? middle = null;
        Until(() => (middle = MappedMiddle(pathEnd)) != null, limit, $"the window never offered {pathEnd} to click");
        Press((int)Math.Round(middle!.Value.X), (int)Math.Round(middle.Value.Y));
    }

    private (double X, double Y)? MappedMiddle(string pathEnd)
    {
        try
        {
            using var map = JsonDocument.Parse(File.ReadAllText(SceneMap));
            foreach (var c in map.RootElement.GetProperty("controls").EnumerateArray())
            {
                if (!c.GetProperty("hit").GetBoolean() || c.GetProperty("path").GetString() is not { } path || !path.EndsWith("/" + pathEnd, StringComparison.Ordinal)) continue;
                return (c.GetProperty("x").GetDouble() + c.GetProperty("w").GetDouble() / 2, c.GetProperty("y").GetDouble() + c.GetProperty("h").GetDouble() / 2);
            }
        }
        catch (Exception e) when (e is IOException or JsonException) { }
        return null;
    }

    private void Press(int x, int y)
    {
        Xdo("mousemove", x.ToString(), y.ToString());
        Thread.Sleep(250);
        Xdo("mousedown", "1");
        Thread.Sleep(150);
        Xdo("mouseup", "1");
        // The release is taken on a frame with the pointer still over the button; then out of the
        // way, so no hover tints what is read back next.
        Thread.Sleep(250);
        Xdo("mousemove", (window.X + 2).ToString(), (window.Y + 2).ToString());
        Thread.Sleep(300);
    }

    /// <summary>Types <paramref name="text"/> key by key.</summary>
    public void Type(string text) => Xdo("type", "--delay", "60", text);

    public void Key(string key)
    {
        Xdo("keydown", key);
        Thread.Sleep(120);
        Xdo("keyup", key);
        Thread.Sleep(300);
    }

    /// <summary>The screen's colour inside a document's object (near its left edge, clear of a centred label), read back from the display.</summary>
    public Vector3 ColourAt(string document, string path)
    {
        var p = ToScreen(DocumentLayout.NearLeft(Path.Combine(ExportProcess.RepositoryRoot, "content", document), path));
        var shot = Screenshot();
        var i = ((p.Y - window.Y) * shot.Width + (p.X - window.X)) * 4;
        return new Vector3(shot.Rgba[i], shot.Rgba[i + 1], shot.Rgba[i + 2]);
    }

    /// <summary>A PNG of the window now, and its pixels.</summary>
    public DecodedImage Screenshot(string? keepAs = null)
    {
        var file = keepAs ?? Path.Combine(DataDir, "shot.png");
        Run("ffmpeg", ["-v", "error", "-y", "-f", "x11grab", "-video_size", $"{window.W}x{window.H}", "-i", $"{display}+{window.X},{window.Y}", "-frames:v", "1", file]);
        return ImageDecoder.Decode(File.ReadAllBytes(file));
    }

    /// <summary>The words on the window now (OCR), in lower case.</summary>
    public string Words()
    {
        var file = Path.Combine(DataDir, "words.png");
        Screenshot(file);
        return Run("tesseract", [file, "-", "--psm", "11"], allowFailure: true).ToLowerInvariant();
    }

    /// <summary>Waits until the window shows <paramref name="words"/> (OCR, any case).</summary>
    public void UntilWords(string words, TimeSpan limit) => Until(() => Words().Contains(words, StringComparison.Ordinal), limit, $"the window never showed \"{words}\"");

    /// <summary>Waits, looking again and again, until <paramref name="done"/>; fails with <paramref name="otherwise"/> after <paramref name="limit"/>.</summary>
    public void Until(Func<bool> done, TimeSpan limit, string otherwise)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > limit)
            {
                // What the window showed then, for whoever reads the failure.
                var shot = Path.Combine(Path.GetTempPath(), $"quirelle-window-failure-{DateTime.Now:HHmmss-fff}.png");
                try { Screenshot(shot); } catch (InvalidOperationException) { }
                throw new Xunit.Sdk.XunitException($"{otherwise} (after {limit.TotalSeconds:0} s; the window: {shot}); the program said:\n{string.Join('\n', Log.TakeLast(40))}");
            }
            if (process.HasExited && clock.Elapsed > TimeSpan.FromSeconds(1)) throw new Xunit.Sdk.XunitException($"{otherwise}: the program ended; it said:\n{string.Join('\n', Log.TakeLast(40))}");
            Thread.Sleep(250);
        }
    }

    /// <summary>Waits until the colour at the object's centre is near <paramref name="rgb"/> (0–255 each).</summary>
    public void UntilColour(string document, string path, Vector3 rgb, TimeSpan limit, string otherwise) =>
        Until(() => Vector3.Distance(ColourAt(document, path), rgb) < 40, limit, otherwise);

    private (int X, int Y) ToScreen(Vector2 canvas)
    {
        // The 720 × 1280 canvas fills the window, letterboxed.
        var scale = Math.Min(window.W / 720f, window.H / 1280f);
        var (ox, oy) = ((window.W - 720 * scale) / 2, (window.H - 1280 * scale) / 2);
        return (window.X + (int)(ox + canvas.X * scale), window.Y + (int)(oy + (1280 - canvas.Y) * scale));
    }

    private string Xdo(params string[] args) => Run("xdotool", args);

    private string Run(string tool, string[] args, bool allowFailure = false)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("XAUTHORITY");
        // tesseract on one thread: spread over every core of a busy machine, its threads wait on one another for minutes a picture.
        psi.Environment["OMP_THREAD_LIMIT"] = "1";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0 && !allowFailure) throw new InvalidOperationException($"{tool} {string.Join(' ', args)}: {errors}");
        return output.Result;
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(true); } catch (InvalidOperationException) { }
        process.WaitForExit(10000);
        process.Dispose();
        try { if (!xvfb.HasExited) xvfb.Kill(); } catch (InvalidOperationException) { }
        xvfb.WaitForExit(10000);
        xvfb.Dispose();
    }
}

/// <summary>Where an object of a screen or scene document stands on the 720 × 1280 canvas (y up), from its rectangles' anchors, pivots, positions and sizes.</summary>
public static class DocumentLayout
{
    public static Vector2 Centre(string file, string path)
    {
        var (min, max) = Rect(file, path);
        return (min + max) / 2;
    }

    /// <summary>A point inside the object a tenth of its width from its left edge, at half its height.</summary>
    public static Vector2 NearLeft(string file, string path)
    {
        var (min, max) = Rect(file, path);
        return new Vector2(min.X + (max.X - min.X) * 0.1f, (min.Y + max.Y) / 2);
    }

    public static (Vector2 Min, Vector2 Max) Rect(string file, string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var names = path.Split('/');
        var level = doc.RootElement.GetProperty("objects");
        (Vector2 Min, Vector2 Max) rect = (Vector2.Zero, new Vector2(720, 1280));
        foreach (var name in names)
        {
            var o = level.EnumerateArray().First(e => e.GetProperty("name").GetString() == name);
            if (o.TryGetProperty("rect", out var r)) rect = Place(rect, r);
            level = o.TryGetProperty("children", out var c) ? c : default;
        }
        return rect;
    }

    private static (Vector2, Vector2) Place((Vector2 Min, Vector2 Max) parent, JsonElement r)
    {
        Vector2 V(string n, Vector2 d) => r.TryGetProperty(n, out var a) ? new Vector2(a[0].GetSingle(), a[1].GetSingle()) : d;
        var size = parent.Max - parent.Min;
        var aMin = parent.Min + V("anchorMin", new(0.5f)) * size;
        var aMax = parent.Min + V("anchorMax", new(0.5f)) * size;
        var pivot = V("pivot", new(0.5f));
        var own = aMax - aMin + V("sizeDelta", new(100));
        var at = aMin + (aMax - aMin) * pivot + V("anchoredPosition", Vector2.Zero);
        var min = at - pivot * own;
        return (min, min + own);
    }
}
