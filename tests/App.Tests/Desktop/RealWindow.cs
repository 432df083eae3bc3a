using System.Diagnostics;
using System.Text.Json;
using Quirelle.Host.Tests.Export;

namespace Quirelle.Host.Tests.Desktop;

/// <summary>
/// The program's real window on a virtual display of its own (Xvfb), with a fresh data folder,
/// driven by X input events from xdotool as a person's keyboard and mouse would; its log read back.
/// </summary>
public sealed class RealWindow : IDisposable
{
    private readonly Process display;
    private readonly Process program;
    private readonly List<string> lines = new();
    private readonly string data = Directory.CreateTempSubdirectory("quirelle-real-window-").FullName;
    private readonly string name;
    private (int X, int Y, int Width, int Height) geometry;

    public RealWindow()
    {
        // -displayfd: the server picks a free display and says which.
        display = Start("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x1400x24", "-nolisten", "tcp"], env: null, redirect: true, errors: false);
        var number = display.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb gave no display");
        name = ":" + number.Trim();
        program = Start(Path.Combine(ExportProcess.RepositoryRoot, "quirelle"), [], new() { ["DISPLAY"] = name, ["QUIRELLE_DATA_DIR"] = data }, redirect: true);
        program.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        program.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        program.BeginOutputReadLine();
        program.BeginErrorReadLine();
    }

    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToList(); } }

    public string Text => string.Join('\n', Lines);

    /// <summary>Waits (generously: the launcher may build first) for a log line containing <paramref name="text"/>.</summary>
    public void WaitFor(string text, int seconds = 180)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!Lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
        {
            if (program.HasExited || DateTime.UtcNow > until)
                throw new TimeoutException($"no line containing '{text}' (the program {(program.HasExited ? "ended" : "runs on")}):\n{Text}");
            Thread.Sleep(100);
        }
    }

    /// <summary>Finds the program's window and puts the pointer over it (with no window manager, keys go to the window under the pointer).</summary>
    public void Focus()
    {
        var id = Xdo("search", "--sync", "--onlyvisible", "--name", "^Quirelle$").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        var shell = Xdo("getwindowgeometry", "--shell", id).Split('\n').Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1]));
        geometry = (shell["X"], shell["Y"], shell["WIDTH"], shell["HEIGHT"]);
        Xdo("mousemove", (geometry.X + geometry.Width / 2).ToString(), (geometry.Y + geometry.Height / 2).ToString());
    }

    /// <summary>A key tap as xdotool types it (down and up at once).</summary>
    public void Key(string key) => Xdo("key", key);

    public void Type(string text) => Xdo("type", "--delay", "40", text);

    /// <summary>
    /// A click at a point of the 720 × 1280 canvas (x right, y up), letterboxed into the window as
    /// it is drawn; the button is held for a moment, as a hand holds it.
    /// </summary>
    public void Click(float canvasX, float canvasY)
    {
        var scale = Math.Min(geometry.Width / 720f, geometry.Height / 1280f);
        var left = geometry.X + (geometry.Width - 720 * scale) / 2;
        var top = geometry.Y + (geometry.Height - 1280 * scale) / 2;
        Xdo("mousemove", ((int)(left + canvasX * scale)).ToString(), ((int)(top + (1280 - canvasY) * scale)).ToString());
        Thread.Sleep(200);
        Xdo("mousedown", "1");
        Thread.Sleep(150);
        Xdo("mouseup", "1");
    }

    /// <summary>
    /// The canvas centre of a button in a scene document of the content folder, from its rectangle
    /// and its parent's (both anchored in their parents' rectangles).
    /// </summary>
    public static (float X, float Y) ButtonCentre(string scene, string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ExportProcess.RepositoryRoot, "content", "scenes", scene + ".json")));
        var names = path.Split('/');
        var node = doc.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == names[0]);
        (float X, float Y, float W, float H) rect = (0, 0, 720, 1280);
        foreach (var n in names.Skip(1))
        {
            node = node.GetProperty("children").EnumerateArray().First(o => o.GetProperty("name").GetString() == n);
            rect = Place(node.TryGetProperty("rect", out var r) ? r : default, rect);
        }
        return (rect.X + rect.W / 2, rect.Y + rect.H / 2);
    }

    private static (float X, float Y, float W, float H) Place(JsonElement r, (float X, float Y, float W, float H) parent)
    {
        float[] Get(string key, float[] fallback) =>
            r.ValueKind == JsonValueKind.Object && r.TryGetProperty(key, out var v) ? v.EnumerateArray().Select(e => e.GetSingle()).ToArray() : fallback;
        var min = Get("anchorMin", [0.5f, 0.5f]);
        var max = Get("anchorMax", [0.5f, 0.5f]);
        var pivot = Get("pivot", [0.5f, 0.5f]);
        var pos = Get("anchoredPosition", [0, 0]);
        var size = Get("sizeDelta", [100, 100]);
        var w = parent.W * (max[0] - min[0]) + size[0];
        var h = parent.H * (max[1] - min[1]) + size[1];
        // The pivot sits at the anchors' reference point (between the anchors, by the pivot) plus the position.
        var px = parent.X + parent.W * (min[0] + (max[0] - min[0]) * pivot[0]) + pos[0];
        var py = parent.Y + parent.H * (min[1] + (max[1] - min[1]) * pivot[1]) + pos[1];
        return (px - w * pivot[0], py - h * pivot[1], w, h);
    }

    private string Xdo(params string[] args)
    {
        using var p = Start("xdotool", args, new() { ["DISPLAY"] = name }, redirect: true);
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    private static Process Start(string file, string[] args, Dictionary<string, string>? env, bool redirect, bool errors = true)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = redirect, RedirectStandardError = redirect && errors };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? []) psi.Environment[k] = v;
        return Process.Start(psi)!;
    }

    public void Dispose()
    {
        try { if (!program.HasExited) { program.Kill(entireProcessTree: true); program.WaitForExit(10_000); } } catch (InvalidOperationException) { }
        try { if (!display.HasExited) { display.Kill(); display.WaitForExit(5_000); } } catch (InvalidOperationException) { }
        program.Dispose();
        display.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
