namespace Quirelle.Engine.Rendering;

/// <summary>
/// The characters a font is loaded with: Latin with its supplements and extensions, general
/// punctuation (typographic quotes and dashes) and a few signs. Anything else is drawn and
/// measured as '?', in the window and headless alike.
/// </summary>
internal static class GlyphSet
{
    public static readonly int[] Codepoints = Build();

    private static readonly HashSet<int> Known = [.. Codepoints];

    public static bool Contains(int codepoint) => Known.Contains(codepoint);

    private static int[] Build()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 0x250; c++) list.Add(c);
        for (var c = 0x2010; c < 0x2040; c++) list.Add(c);
        list.AddRange([0x20AC, 0x2122, 0x2190, 0x2192, 0x2665, 0x2764]);
        return list.ToArray();
    }
}
