using System.Globalization;
using System.Text;
using System.Text.Json;
using Quirelle.Engine.Core;
using Quirelle.Engine.Drawing;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Rendering.Raylib;
using Quirelle.Engine.UI;

namespace Quirelle.App.Window;

/// <summary>
/// For tests that drive the window as a person does, with real mouse and key events from
/// outside: when <c>QUIRELLE_SCENE_MAP</c> names a file, the window writes there, each time it
/// changes, where on the X screen every control a person can reach is (buttons, toggles, text
/// fields: path from the scene root, label, screen rectangle in pixels) and the texts drawn. A
/// driver then clicks a button where it is drawn, by its label or path, instead of at a pixel
/// guessed beforehand. Off unless the variable is set; the file is replaced whole by a rename.
/// </summary>
public sealed class SceneMapWriter
{
    public const string Variable = "QUIRELLE_SCENE_MAP";

    private readonly EngineRuntime runtime;
    private readonly string path;
    private string last = "";
    private int sequence;

    private SceneMapWriter(EngineRuntime runtime, string path)
    {
        this.runtime = runtime;
        this.path = Path.GetFullPath(path);
    }

    private static readonly Raylib_cs.KeyboardKey[] HeldKeys =
    [
        Raylib_cs.KeyboardKey.Escape, Raylib_cs.KeyboardKey.Enter, Raylib_cs.KeyboardKey.Space, Raylib_cs.KeyboardKey.Tab,
        Raylib_cs.KeyboardKey.Left, Raylib_cs.KeyboardKey.Right, Raylib_cs.KeyboardKey.Up, Raylib_cs.KeyboardKey.Down,
        Raylib_cs.KeyboardKey.Backspace, Raylib_cs.KeyboardKey.Delete, Raylib_cs.KeyboardKey.Home, Raylib_cs.KeyboardKey.End,
    ];

    /// <summary>The writer the environment asks for, or none.</summary>
    public static SceneMapWriter? FromEnvironment(EngineRuntime runtime) =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } file ? new SceneMapWriter(runtime, file) : null;

    /// <summary>After a frame is shown: writes the map when what a person can reach has changed.</summary>
    public void AfterFrame()
    {
        if (runtime.GetSystem<RenderSystem>() is not { } render || runtime.GetSystem<UiEventSystem>() is not { } events) return;
        var body = Describe(render, events);
        if (body == last) return;
        last = body;
        sequence++;
        var tmp = path + ".tmp";
        try
        {
            File.WriteAllText(tmp, $"{{\"seq\":{sequence},{body}}}");
            File.Move(tmp, path, overwrite: true);
        }
        catch (IOException) { } // a map that could not be written this frame is written with the next change
    }

    private string Describe(RenderSystem render, UiEventSystem events)
    {
        var canvas = render.Canvas;
        var view = Letterbox.Fit(canvas.Width, canvas.Height, RaylibWindow.Width, RaylibWindow.Height);
        var origin = Raylib_cs.Raylib.GetWindowPosition();
        // UI units (y up) to X screen pixels (y down).
        var k = view.Height / RectTransform.CanvasSize.Y;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"\"window\":{{\"x\":{origin.X:0},\"y\":{origin.Y:0},\"w\":{RaylibWindow.Width},\"h\":{RaylibWindow.Height}}},");
        // The pointer's button as the engine saw it this frame: a driver holds a click until it shows.
        sb.Append("\"down\":").Append(runtime.GetService<PointerInput>()?.Down == true ? "true," : "false,");
        // The keys held now, likewise: a key pressed and released between two frames is not seen.
        sb.Append("\"keys\":[").Append(string.Join(",", HeldKeys.Where(k => Raylib_cs.Raylib.IsKeyDown(k)).Select(k => $"\"{k}\""))).Append("],");
        sb.Append("\"focused\":").Append(JsonSerializer.Serialize(events.Focused?.Owner.Path));
        sb.Append(",\"controls\":[");
        var first = true;
        foreach (var (selectable, rect) in events.Reachable())
        {
            var x = origin.X + view.X + rect.X * k;
            var y = origin.Y + view.Y + view.Height - rect.YMax * k;
            if (!first) sb.Append(',');
            first = false;
            sb.Append("{\"path\":").Append(JsonSerializer.Serialize(selectable.Owner.Path))
              .Append(",\"kind\":\"").Append(selectable.GetType().Name).Append('"')
              .Append(",\"label\":").Append(JsonSerializer.Serialize(Label(selectable)))
              .Append(",\"on\":").Append(selectable is Toggle { IsOn: true } ? "true" : "false")
              .Append(",\"hit\":").Append(Hits(events, selectable, rect) ? "true" : "false")
              .Append(CultureInfo.InvariantCulture, $",\"x\":{x:0.#},\"y\":{y:0.#},\"w\":{rect.Width * k:0.#},\"h\":{rect.Height * k:0.#}}}");
        }
        sb.Append("],\"texts\":[");
        first = true;
        foreach (var (graphic, _) in render.LastDrawnGraphics)
        {
            if (graphic is not Text { ShownText: { Length: > 0 } shown } || graphic.IsDestroyed) continue;
            if (!first) sb.Append(',');
            first = false;
            sb.Append(JsonSerializer.Serialize(shown));
        }
        sb.Append(']');
        return sb.ToString();
    }

    /// <summary>True when a click on the control's middle reaches it (not scrolled out of its view, nothing in front).</summary>
    private static bool Hits(UiEventSystem events, Selectable selectable, Engine.Mathematics.RectF rect)
    {
        for (var o = events.HitTest(rect.Center)?.Owner; o != null; o = o.Parent)
            if (o == selectable.Owner) return true;
        return false;
    }

    /// <summary>What a person reads on a control: a field's value, else its own or its children's text.</summary>
    private static string Label(Selectable selectable) =>
        selectable is InputField field ? field.Value
            : string.Join(" ", selectable.Owner.GetComponentsInChildren<Text>().Where(t => t.IsActiveAndEnabled).Select(t => t.ShownText).Where(s => s.Length > 0));
}
