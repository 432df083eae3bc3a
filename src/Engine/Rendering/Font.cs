using System.Text;
using ICU4N.Globalization;
using Quirelle.Engine.Assets;

namespace Quirelle.Engine.Rendering;

/// <summary>
/// A TrueType font family: a regular face and, where shipped, bold, italic and bold-italic
/// faces (a missing face falls back to the regular one). The default family is the DejaVu Sans
/// set shipped in <c>fonts/</c> beside the program, with its licence. Characters a family lacks
/// come from the fallback faces (<see cref="FontFallback"/>), picked per grapheme cluster.
/// </summary>
public sealed class Font : IAsset
{
    public const string DefaultFolderName = "fonts";
    private static Font? defaultFont;
    private readonly byte[]?[] files = new byte[]?[4];
    private readonly FontFace?[] faces = new FontFace?[4];
    private readonly object gate = new();

    public Font(string name, byte[] regular, byte[]? bold = null, byte[]? italic = null, byte[]? boldItalic = null)
    {
        if (regular == null || regular.Length == 0) throw new InvalidDataException($"font '{name}' is empty");
        Name = name;
        files[0] = regular;
        files[1] = bold;
        files[2] = italic;
        files[3] = boldItalic;
        faces[0] = FontFace.FromBytes(name, regular) ?? throw new InvalidDataException($"font '{name}' is not a readable TrueType font");
    }

    public string Name { get; }

    /// <summary>The shipped DejaVu Sans family.</summary>
    public static Font Default => defaultFont ??= LoadDefault();

    /// <summary>The regular face, whose vertical metrics set the size of every face drawn with this family.</summary>
    public FontFace Regular => faces[0]!;

    /// <summary>The family's face for a style (the nearest shipped one).</summary>
    public FontFace Face(bool bold, bool italic)
    {
        var index = (bold ? 1 : 0) + (italic ? 2 : 0);
        if (files[index] == null) index = bold && files[1] != null ? 1 : italic && files[2] != null ? 2 : 0;
        lock (gate)
            return faces[index] ??= FontFace.FromBytes(Name, files[index]!) ?? faces[0]!;
    }

    /// <summary>
    /// The face that draws one grapheme cluster: the colour emoji face for an emoji, the script's
    /// preferred face for scripts this family is not made for, the face of the text before it for
    /// spaces, digits and punctuation in such a script, else the first face that has every one of
    /// its characters (this family, the default one, the general fallbacks, the system's match).
    /// A cluster no face has is drawn with this family's missing-glyph box.
    /// </summary>
    internal FontFace Pick(ReadOnlySpan<char> cluster, int script, bool emoji, bool bold, bool italic, FontFace? previous)
    {
        var own = Face(bold, italic);
        if (emoji && FontFallback.Emoji is { } colour && CoversAll(colour, cluster)) return colour;
        var neutral = script is UScript.Common or UScript.Inherited;
        // Spaces after an emoji take the text's own width, not the emoji face's picture-wide one.
        if (neutral && previous is { IsColor: false } && CoversAll(previous, cluster)) return previous;
        if (!IsLatinLike(script) && FontFallback.ForScript(script, bold) is { } preferred && CoversAll(preferred, cluster)) return preferred;
        if (CoversAll(own, cluster)) return own;
        if (own != Regular && CoversAll(Regular, cluster)) return Regular;
        if (this != Default && CoversAll(Default.Face(bold, italic), cluster)) return Default.Face(bold, italic);
        foreach (var face in FontFallback.General(bold))
            if (CoversAll(face, cluster)) return face;
        var first = Rune.DecodeFromUtf16(cluster, out var rune, out _) == System.Buffers.OperationStatus.Done ? rune.Value : '?';
        return FontFallback.Match(first) ?? own;
    }

    /// <summary>Scripts the family's own faces are meant for (and text of no particular script).</summary>
    private static bool IsLatinLike(int script) =>
        script is UScript.Latin or UScript.Greek or UScript.Cyrillic or UScript.Common or UScript.Inherited;

    /// <summary>Whether a face has every character of a cluster that draws (joiners and selectors left out).</summary>
    internal static bool CoversAll(FontFace face, ReadOnlySpan<char> cluster)
    {
        foreach (var rune in cluster.EnumerateRunes())
            if (!IsInvisibleControl(rune.Value) && !face.Covers(rune.Value)) return false;
        return true;
    }

    /// <summary>Joiners, variation selectors and tag characters, which the shaper handles without a glyph of their own.</summary>
    internal static bool IsInvisibleControl(int cp) =>
        cp is 0x200C or 0x200D or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0020 and <= 0xE007F) or (>= 0xE0100 and <= 0xE01EF)
            or (>= 0x200E and <= 0x200F) or (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069);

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
