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
    private static int warming;

    /// <summary>
    /// Reads the line-breaking rules and dictionaries on a worker, once per process: they take
    /// about 0.3 s, which would otherwise fall on the first frame that shows a text.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref warming, 1) == 1) return;
        Task.Run(() => Find("ภาษาไทย 中文 日本語 text", new List<int>()));
    }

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
