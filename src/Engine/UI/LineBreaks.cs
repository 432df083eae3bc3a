using System.Globalization;
using ICU4N.Text;

namespace Quirelle.Engine.UI;

/// <summary>
/// Where a paragraph may wrap, as Unicode line breaking says (ICU's rules and dictionaries: after
/// spaces, between ideographs, inside Thai words at their syllable boundaries, never before
/// closing punctuation).
/// </summary>
internal static class LineBreaks
{
    [ThreadStatic] private static BreakIterator? iterator;

    /// <summary>Adds to <paramref name="into"/> each offset of <paramref name="paragraph"/> where a line may start (its start left out, its end included).</summary>
    public static void Find(string paragraph, List<int> into)
    {
        if (paragraph.Length == 0) return;
        var it = iterator ??= BreakIterator.GetLineInstance(CultureInfo.InvariantCulture);
        it.SetText(paragraph);
        it.First();
        for (var b = it.Next(); b != BreakIterator.Done; b = it.Next()) into.Add(b);
    }
}
