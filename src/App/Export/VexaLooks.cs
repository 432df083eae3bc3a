namespace Quirelle.App.Export;

/// <summary>The Vexa card's looks by name, in the order of the editor's pickers.</summary>
public static class VexaLooks
{
    public static readonly IReadOnlyList<string> Filters = ["warm", "cool", "mono", "rose", "original"];
    public static readonly IReadOnlyList<string> Overlays = ["none", "hearts", "sparkles", "frame"];

    public const int OriginalFilter = 4;

    /// <summary>The index of <paramref name="name"/> among <paramref name="names"/> (any case); throws a usage error otherwise.</summary>
    public static int Index(IReadOnlyList<string> names, string name, string option)
    {
        for (var i = 0; i < names.Count; i++)
            if (string.Equals(names[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        throw new ExportException($"{option} must be one of {string.Join(", ", names)}");
    }
}
