using ICU4N.Globalization;
using SkiaSharp;

namespace Quirelle.Engine.Rendering;

/// <summary>
/// The faces that draw what a text's own font lacks, from the system's Noto families (installed
/// by <c>scripts/ensure-deps</c>): a preferred face per script (Arabic, Hebrew, Devanagari, Thai,
/// Chinese, Japanese, Korean), the colour emoji face, Noto Sans for the rest of Latin, Greek and
/// Cyrillic, and last the system's own font matching for anything else. Faces load on first use
/// and are shared by every text; a face whose file is missing is simply left out.
/// </summary>
internal static class FontFallback
{
    private const string Noto = "/usr/share/fonts/truetype/noto/";
    private const string NotoCjk = "/usr/share/fonts/opentype/noto/";
    // The CJK collection's faces: 0 Japanese, 1 Korean, 2 simplified Chinese.
    private const int CjkJapanese = 0, CjkKorean = 1, CjkChinese = 2;

    private static readonly object Gate = new();
    private static readonly Dictionary<(string, int), FontFace?> Loaded = new();
    private static readonly Dictionary<int, FontFace?> Matched = new();
    private static readonly Dictionary<string, FontFace?> MatchedFamilies = new();

    /// <summary>The colour emoji face, or null when it is not installed.</summary>
    public static FontFace? Emoji => Load(Noto + "NotoColorEmoji.ttf");

    /// <summary>The preferred face for a script (ICU script code), bold where asked and shipped; null for scripts the text's own font serves.</summary>
    public static FontFace? ForScript(int script, bool bold)
    {
        string? Pick(string family) => Noto + family + (bold ? "-Bold.ttf" : "-Regular.ttf");
        var cjk = NotoCjk + (bold ? "NotoSansCJK-Bold.ttc" : "NotoSansCJK-Regular.ttc");
        return script switch
        {
            UScript.Arabic => Load(Pick("NotoSansArabic")!),
            UScript.Hebrew => Load(Pick("NotoSansHebrew")!),
            UScript.Devanagari => Load(Pick("NotoSansDevanagari")!),
            UScript.Thai => Load(Pick("NotoSansThai")!),
            UScript.Han => Load(cjk, CjkChinese),
            UScript.Hiragana or UScript.Katakana => Load(cjk, CjkJapanese),
            UScript.Hangul => Load(cjk, CjkKorean),
            _ => null,
        };
    }

    /// <summary>Faces tried in order after the text's own family, for any script.</summary>
    public static IEnumerable<FontFace> General(bool bold)
    {
        if (Load(Noto + (bold ? "NotoSans-Bold.ttf" : "NotoSans-Regular.ttf")) is { } sans) yield return sans;
        if (Load(Noto + "NotoSansSymbols-Regular.ttf") is { } symbols) yield return symbols;
        if (Load(Noto + "NotoSansSymbols2-Regular.ttf") is { } symbols2) yield return symbols2;
        if (Load(NotoCjk + "NotoSansCJK-Regular.ttc", CjkChinese) is { } cjk) yield return cjk;
        if (Emoji is { } emoji) yield return emoji;
    }

    /// <summary>The system's own choice of face for a code point (its font matching), or null.</summary>
    public static FontFace? Match(int codepoint)
    {
        lock (Gate)
        {
            if (Matched.TryGetValue(codepoint, out var face)) return face;
            using var typeface = SKFontManager.Default.MatchCharacter(codepoint);
            face = null;
            if (typeface != null && !MatchedFamilies.TryGetValue(typeface.FamilyName, out face))
            {
                using var stream = typeface.OpenStream(out var index);
                if (stream != null)
                {
                    var bytes = new byte[stream.Length];
                    if (stream.Read(bytes, bytes.Length) == bytes.Length) face = FontFace.FromBytes(typeface.FamilyName, bytes, index);
                }
                MatchedFamilies[typeface.FamilyName] = face;
            }
            if (face != null && !face.Covers(codepoint)) face = null;
            Matched[codepoint] = face;
            return face;
        }
    }

    private static FontFace? Load(string path, int index = 0)
    {
        lock (Gate)
        {
            if (Loaded.TryGetValue((path, index), out var face)) return face;
            face = FontFace.FromFile(path, index);
            Loaded[(path, index)] = face;
            return face;
        }
    }
}
