using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quirelle.Journeys.Tests.Desk;

/// <summary>A control a person can reach, where it is on the X screen (pixels, y down).</summary>
public sealed record Control(string Path, string Kind, string Label, bool On, bool Hit, double X, double Y, double W, double H)
{
    public (int X, int Y) Middle => ((int)Math.Round(X + W / 2), (int)Math.Round(Y + H / 2));

    public override string ToString() => $"{Kind} {Path} \"{Label}\"{(Hit ? "" : " (covered or out of view)")}";
}

public sealed record WindowPlace(int X, int Y, int W, int H);

/// <summary>What the window wrote it shows (its scene map): the controls by scene path and label, and the texts drawn.</summary>
public sealed record SceneMap(int Seq, WindowPlace Window, bool Down, int Clicks, IReadOnlyList<string> Keys, string? Focused, IReadOnlyList<Control> Controls, IReadOnlyList<string> Texts)
{
    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };

    public static SceneMap? Read(string file)
    {
        try { return JsonSerializer.Deserialize<SceneMap>(File.ReadAllText(file), Options); }
        catch (Exception e) when (e is IOException or JsonException) { return null; }
    }

    /// <summary>The control whose path ends with <paramref name="key"/> (after a slash) or whose label is it, clickable ones first.</summary>
    public Control? Find(string key) =>
        Controls.Where(c => Matches(c, key)).OrderByDescending(c => c.Hit).FirstOrDefault();

    public static bool Matches(Control c, string key) =>
        c.Label == key || c.Path == key || c.Path.EndsWith("/" + key, StringComparison.Ordinal);

    public bool Shows(string text) => Texts.Any(t => t.Contains(text, StringComparison.Ordinal));

    public string Describe() =>
        "controls: " + string.Join("; ", Controls.Select(c => c.ToString())) + "\ntexts: " + string.Join(" | ", Texts.Select(t => t.ReplaceLineEndings(" ")));
}
