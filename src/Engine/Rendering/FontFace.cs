using System.Buffers.Binary;
using System.Runtime.InteropServices;
using HarfBuzzSharp;
using SkiaSharp;

namespace Quirelle.Engine.Rendering;

/// <summary>
/// One face of a font file: HarfBuzz shapes text with it (at a scale of its units per em, so
/// shaped advances are font units and scale linearly to any size) and Skia rasterises its glyphs,
/// outlines and colour bitmaps alike. Shaped runs are kept, so a text laid out again (another
/// size, another box) is not shaped again.
/// </summary>
public sealed class FontFace : IDisposable
{
    private readonly HarfBuzzSharp.Font font;
    private readonly Face face;
    private readonly Blob blob;
    private readonly HarfBuzzSharp.Buffer buffer = new();
    private readonly Dictionary<(string, int, int, bool), ShapedRun> shaped = new();
    private readonly Dictionary<int, bool> covers = new();
    private static readonly List<WeakReference<FontFace>> All = new();

    private const int MaxShapedRuns = 4096;

    private FontFace(string name, Blob blob, int index, SKTypeface typeface)
    {
        Name = name;
        this.blob = blob;
        face = new Face(blob, index);
        font = new HarfBuzzSharp.Font(face);
        UnitsPerEm = face.UnitsPerEm > 0 ? face.UnitsPerEm : 1000;
        font.SetScale(UnitsPerEm, UnitsPerEm);
        Typeface = typeface;
        var hhea = typeface.GetTableData(Tag('h', 'h', 'e', 'a'));
        if (hhea is { Length: >= 8 })
        {
            Ascent = BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(4));
            Descent = BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(6));
        }
        if (Ascent - Descent <= 0) { Ascent = UnitsPerEm * 4 / 5; Descent = -UnitsPerEm / 5; }
        IsColor = HasTable(typeface, "CBDT") || HasTable(typeface, "COLR") || HasTable(typeface, "sbix");
        lock (All) All.Add(new WeakReference<FontFace>(this));
    }

    public string Name { get; }

    public int UnitsPerEm { get; }

    /// <summary>Ascent and descent of the horizontal header, in font units (descent below zero).</summary>
    public int Ascent { get; }

    public int Descent { get; }

    /// <summary>True for a face whose glyphs carry their own colours (emoji): drawn untinted.</summary>
    public bool IsColor { get; }

    internal SKTypeface Typeface { get; }

    /// <summary>Reads a face from font file bytes; null when they are not a font.</summary>
    public static FontFace? FromBytes(string name, byte[] data, int index = 0)
    {
        if (data.Length == 0) return null;
        var skData = SKData.CreateCopy(data);
        var typeface = SKTypeface.FromData(skData, index);
        if (typeface == null) { skData.Dispose(); return null; }
        // HarfBuzz reads the bytes in place: a native copy that lives as long as the blob.
        var native = Marshal.AllocHGlobal(data.Length);
        Marshal.Copy(data, 0, native, data.Length);
        var blob = new Blob(native, data.Length, MemoryMode.ReadOnly, () => Marshal.FreeHGlobal(native));
        skData.Dispose();
        return new FontFace(name, blob, index, typeface);
    }

    /// <summary>Reads a face from a font file (a collection's face by index); null when it is missing or unreadable.</summary>
    public static FontFace? FromFile(string path, int index = 0)
    {
        if (!File.Exists(path)) return null;
        var typeface = SKTypeface.FromFile(path, index);
        if (typeface == null) return null;
        return new FontFace(Path.GetFileNameWithoutExtension(path), Blob.FromFile(path), index, typeface);
    }

    /// <summary>Whether the face has a glyph for a code point.</summary>
    public bool Covers(int codepoint)
    {
        lock (covers)
        {
            if (covers.TryGetValue(codepoint, out var has)) return has;
            has = font.TryGetGlyph((uint)codepoint, out var glyph) && glyph != 0;
            covers[codepoint] = has;
            return has;
        }
    }

    /// <summary>
    /// Shapes a run of one direction and script, in font units. <paramref name="context"/> is the
    /// whole paragraph and the run its [start, end) range, so letters join across style changes;
    /// clusters are indices into the paragraph.
    /// </summary>
    internal ShapedRun Shape(string context, int start, int end, bool rightToLeft)
    {
        // Faces are shared by every runtime of the process, whatever thread it lays out on.
        lock (shaped) return ShapeLocked(context, start, end, rightToLeft);
    }

    private ShapedRun ShapeLocked(string context, int start, int end, bool rightToLeft)
    {
        var key = (context, start, end, rightToLeft);
        if (shaped.TryGetValue(key, out var run)) return run;
        buffer.ClearContents();
        buffer.AddUtf16(context.AsSpan(), start, end - start);
        buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.GuessSegmentProperties();
        buffer.ClusterLevel = ClusterLevel.MonotoneCharacters;
        font.Shape(buffer);
        var infos = buffer.GlyphInfos;
        var positions = buffer.GlyphPositions;
        var glyphs = new ShapedGlyph[infos.Length];
        for (var i = 0; i < infos.Length; i++)
            glyphs[i] = new ShapedGlyph((ushort)infos[i].Codepoint, (int)infos[i].Cluster, positions[i].XAdvance,
                positions[i].XOffset, positions[i].YOffset);
        run = new ShapedRun(glyphs);
        // Texts that change every frame (a clock, a counter) must not grow the cache without end.
        if (shaped.Count >= MaxShapedRuns) shaped.Clear();
        shaped[key] = run;
        return run;
    }

    /// <summary>Forgets every face's shaped runs (the first layout's cost can then be measured again).</summary>
    public static void ClearShapingCaches()
    {
        lock (All)
            foreach (var w in All)
                if (w.TryGetTarget(out var f))
                    lock (f.shaped) f.shaped.Clear();
    }

    private static uint Tag(char a, char b, char c, char d) => (uint)(a << 24 | b << 16 | c << 8 | d);

    private static bool HasTable(SKTypeface typeface, string tag)
    {
        var t = Tag(tag[0], tag[1], tag[2], tag[3]);
        return typeface.TryGetTableData(t, out var data) && data.Length > 0;
    }

    public void Dispose()
    {
        buffer.Dispose();
        font.Dispose();
        face.Dispose();
        blob.Dispose();
        Typeface.Dispose();
    }

    public override string ToString() => Name;
}

/// <summary>One shaped glyph in font units: its id, the run-relative character index it came from, advance and offsets.</summary>
internal readonly record struct ShapedGlyph(ushort Id, int Cluster, int Advance, int OffsetX, int OffsetY);

/// <summary>A shaped run's glyphs in visual order (right to left runs come reversed, as HarfBuzz gives them).</summary>
internal sealed record ShapedRun(ShapedGlyph[] Glyphs);
