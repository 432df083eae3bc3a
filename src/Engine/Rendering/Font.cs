using Quirelle.Engine.Assets;

namespace Quirelle.Engine.Rendering;

/// <summary>
/// A TrueType font family: a regular face and, where shipped, bold, italic and bold-italic
/// faces (a missing face falls back to the regular one). The default family is the DejaVu Sans
/// set shipped in <c>fonts/</c> beside the program, with its licence.
/// </summary>
public sealed class Font : IAsset
{
    public const string DefaultFolderName = "fonts";
    private static Font? defaultFont;
    private readonly byte[]?[] faces = new byte[]?[4];
    private readonly Dictionary<(IRenderBackend, int), IGpuFont> loaded = new();

    public Font(string name, byte[] regular, byte[]? bold = null, byte[]? italic = null, byte[]? boldItalic = null)
    {
        if (regular == null || regular.Length == 0) throw new InvalidDataException($"font '{name}' is empty");
        Name = name;
        faces[0] = regular;
        faces[1] = bold;
        faces[2] = italic;
        faces[3] = boldItalic;
    }

    public string Name { get; }

    /// <summary>The shipped DejaVu Sans family.</summary>
    public static Font Default => defaultFont ??= LoadDefault();

    /// <summary>The device font for a style, loaded once per backend.</summary>
    internal IGpuFont Resolve(IRenderBackend backend, bool bold, bool italic)
    {
        var index = (bold ? 1 : 0) + (italic ? 2 : 0);
        if (faces[index] == null) index = bold && faces[1] != null ? 1 : italic && faces[2] != null ? 2 : 0;
        if (loaded.TryGetValue((backend, index), out var f) && !f.IsReleased) return f;
        f = backend.LoadFont(faces[index]!);
        loaded[(backend, index)] = f;
        return f;
    }

    private static Font LoadDefault()
    {
        var dir = FindFontFolder() ?? throw new FileNotFoundException($"the '{DefaultFolderName}' folder with the shipped fonts is missing");
        byte[]? Read(string file) => File.Exists(Path.Combine(dir, file)) ? File.ReadAllBytes(Path.Combine(dir, file)) : null;
        return new Font("DejaVuSans", Read("DejaVuSans.ttf") ?? throw new FileNotFoundException("DejaVuSans.ttf missing"),
            Read("DejaVuSans-Bold.ttf"), Read("DejaVuSans-Oblique.ttf"), Read("DejaVuSans-BoldOblique.ttf"));
    }

    private static string? FindFontFolder()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, DefaultFolderName);
        if (File.Exists(Path.Combine(beside, "DejaVuSans.ttf"))) return beside;
        // Running from the source tree (tools, tests started elsewhere): walk up to content/fonts.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content", DefaultFolderName);
            if (File.Exists(Path.Combine(c, "DejaVuSans.ttf"))) return c;
        }
        return null;
    }

    public override string ToString() => Name;
}
