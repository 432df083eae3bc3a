using ICU4N;
using ICU4N.Globalization;
using D = ICU4N.Globalization.UCharacterDirection;

namespace Quirelle.Engine.UI;

/// <summary>
/// The Unicode bidirectional algorithm for one paragraph of plain text, with the character
/// classes and paired brackets from ICU's data: the paragraph level from its first strong
/// letter (P2–P3), weak types (W1–W7), paired brackets (N0), the other neutrals (N1–N2) and the
/// implicit levels (I1–I2); <see cref="Reorder"/> turns a line's runs into display order (L2).
/// Explicit embedding, override and isolate controls are not applied (user texts carry none;
/// they are removed as rule X9 says and draw nothing).
/// </summary>
public static class Bidi
{
    /// <summary>0 when the first strong letter is left-to-right (or there is none), 1 when right-to-left.</summary>
    public static byte ParagraphLevel(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var cp = CodePointAt(text, i, out var units);
            switch (UChar.GetDirection(cp))
            {
                case D.LeftToRight: return 0;
                case D.RightToLeft or D.RightToLeftArabic: return 1;
            }
            i += units - 1;
        }
        return 0;
    }

    /// <summary>Resolves the embedding level of every UTF-16 unit of a paragraph into <paramref name="levels"/>.</summary>
    public static void ResolveLevels(ReadOnlySpan<char> text, byte paragraphLevel, Span<byte> levels)
    {
        var n = text.Length;
        var types = new D[n];
        for (var i = 0; i < n; i++)
        {
            var cp = CodePointAt(text, i, out var units);
            var t = UChar.GetDirection(cp);
            // Explicit controls are removed (X9): they take the part of boundary neutrals.
            if (t is D.LeftToRightEmbedding or D.RightToLeftEmbedding or D.LeftToRightOverride or D.RightToLeftOverride
                or D.PopDirectionalFormat or D.LeftToRightIsolate or D.RightToLeftIsolate or D.FirstStrongIsolate or D.PopDirectionalIsolate)
                t = D.BoundaryNeutral;
            for (var u = 0; u < units; u++) types[i + u] = t;
            i += units - 1;
        }
        var e = paragraphLevel % 2 == 0 ? D.LeftToRight : D.RightToLeft;
        var original = (D[])types.Clone();

        // W1: a mark takes the type of what it follows; boundary neutrals do the same (X9's removal).
        var prev = e;
        for (var i = 0; i < n; i++)
        {
            if (types[i] is D.DirNonSpacingMark or D.BoundaryNeutral) types[i] = prev;
            prev = types[i];
        }
        // W2: European digits after Arabic letters are Arabic digits. W3: Arabic letters are R.
        var strong = e;
        for (var i = 0; i < n; i++)
        {
            var t = types[i];
            if (t is D.LeftToRight or D.RightToLeft or D.RightToLeftArabic) strong = t;
            else if (t == D.EuropeanNumber && strong == D.RightToLeftArabic) types[i] = D.ArabicNumber;
        }
        for (var i = 0; i < n; i++) if (types[i] == D.RightToLeftArabic) types[i] = D.RightToLeft;
        // W4: one separator between two numbers of a kind joins them.
        for (var i = 1; i + 1 < n; i++)
        {
            var t = types[i];
            if (t == D.EuropeanNumberSeparator && types[i - 1] == D.EuropeanNumber && types[i + 1] == D.EuropeanNumber) types[i] = D.EuropeanNumber;
            else if (t == D.CommonNumberSeparator && types[i - 1] == types[i + 1] && types[i - 1] is D.EuropeanNumber or D.ArabicNumber) types[i] = types[i - 1];
        }
        // W5: terminators next to European digits are European digits.
        for (var i = 0; i < n; i++)
        {
            if (types[i] != D.EuropeanNumberTerminator) continue;
            var end = i;
            while (end < n && types[end] == D.EuropeanNumberTerminator) end++;
            if ((i > 0 && types[i - 1] == D.EuropeanNumber) || (end < n && types[end] == D.EuropeanNumber))
                for (var k = i; k < end; k++) types[k] = D.EuropeanNumber;
            i = end - 1;
        }
        // W6: the other separators and terminators are neutral. W7: European digits after L are L.
        for (var i = 0; i < n; i++)
            if (types[i] is D.EuropeanNumberSeparator or D.EuropeanNumberTerminator or D.CommonNumberSeparator) types[i] = D.OtherNeutral;
        strong = e;
        for (var i = 0; i < n; i++)
        {
            if (types[i] is D.LeftToRight or D.RightToLeft) strong = types[i];
            else if (types[i] == D.EuropeanNumber && strong == D.LeftToRight) types[i] = D.LeftToRight;
        }

        ResolveBrackets(text, types, original, e);

        // N1: neutrals between letters of one direction take it (digits count as R). N2: the rest take the paragraph's.
        for (var i = 0; i < n; i++)
        {
            if (!IsNeutral(types[i])) continue;
            var end = i;
            while (end < n && IsNeutral(types[end])) end++;
            var before = i == 0 ? e : StrongOf(types[i - 1]);
            var after = end == n ? e : StrongOf(types[end]);
            var dir = before == after ? before : e;
            for (var k = i; k < end; k++) types[k] = dir;
            i = end - 1;
        }
        // I1–I2.
        for (var i = 0; i < n; i++)
        {
            var t = types[i];
            var level = paragraphLevel;
            if (level % 2 == 0) level += t == D.RightToLeft ? (byte)1 : t is D.ArabicNumber or D.EuropeanNumber ? (byte)2 : (byte)0;
            else level += t is D.LeftToRight or D.EuropeanNumber or D.ArabicNumber ? (byte)1 : (byte)0;
            levels[i] = level;
        }
    }

    /// <summary>
    /// The display order of a line's runs (L2): from the highest level down to the lowest odd one,
    /// every stretch of runs at that level or above is reversed. <paramref name="order"/> receives run indices, leftmost first.
    /// </summary>
    public static void Reorder(ReadOnlySpan<byte> runLevels, Span<int> order)
    {
        byte highest = 0, lowestOdd = byte.MaxValue;
        for (var i = 0; i < runLevels.Length; i++)
        {
            order[i] = i;
            highest = Math.Max(highest, runLevels[i]);
            if (runLevels[i] % 2 == 1) lowestOdd = Math.Min(lowestOdd, runLevels[i]);
        }
        for (int level = highest; level >= lowestOdd && level > 0; level--)
        {
            for (var i = 0; i < runLevels.Length; i++)
            {
                if (runLevels[order[i]] < level) continue;
                var end = i;
                while (end < runLevels.Length && runLevels[order[end]] >= level) end++;
                order[i..end].Reverse();
                i = end;
            }
        }
    }

    /// <summary>N0: a pair of brackets takes the direction of the strong text inside it, as the rule says for the embedding and its context.</summary>
    private static void ResolveBrackets(ReadOnlySpan<char> text, D[] types, D[] original, D e)
    {
        var pairs = new List<(int Open, int Close)>();
        var stack = new Stack<(int Cp, int Index)>();
        for (var i = 0; i < text.Length; i++)
        {
            var cp = CodePointAt(text, i, out var units);
            if (original[i] != D.OtherNeutral) { i += units - 1; continue; }
            var kind = UChar.GetIntPropertyValue(cp, UProperty.Bidi_Paired_Bracket_Type);
            if (kind == 1)
            {
                if (stack.Count == 63) break;
                stack.Push((UChar.GetBidiPairedBracket(cp), i));
            }
            else if (kind == 2)
            {
                // A closing bracket matches the nearest open one of its kind; those above it are dropped.
                foreach (var (open, at) in stack)
                {
                    if (open != cp && !(cp == 0x232A && open == 0x3009) && !(cp == 0x3009 && open == 0x232A)) continue;
                    while (stack.Peek().Index != at) stack.Pop();
                    stack.Pop();
                    pairs.Add((at, i));
                    break;
                }
            }
            i += units - 1;
        }
        pairs.Sort((a, b) => a.Open.CompareTo(b.Open));
        foreach (var (open, close) in pairs)
        {
            D? inside = null;
            var opposite = false;
            for (var k = open + 1; k < close; k++)
            {
                var s = StrongOrNull(types[k]);
                if (s == e) { inside = e; break; }
                if (s != null) opposite = true;
            }
            if (inside == null && opposite)
            {
                // Only the other direction inside: the context before the opening bracket decides.
                var before = e;
                for (var k = open - 1; k >= 0; k--)
                    if (StrongOrNull(types[k]) is { } s) { before = s; break; }
                inside = before != e ? before : e;
            }
            if (inside is not { } dir) continue;
            types[open] = types[close] = dir;
            // Marks that followed a bracket take its new direction.
            for (var k = open + 1; k < types.Length && original[k] == D.DirNonSpacingMark; k++) types[k] = dir;
            for (var k = close + 1; k < types.Length && original[k] == D.DirNonSpacingMark; k++) types[k] = dir;
        }
    }

    private static bool IsNeutral(D t) =>
        t is D.OtherNeutral or D.WhiteSpaceNeutral or D.SegmentSeparator or D.BlockSeparator or D.BoundaryNeutral;

    private static D StrongOf(D t) => t is D.LeftToRight ? D.LeftToRight : D.RightToLeft;

    private static D? StrongOrNull(D t) => t switch
    {
        D.LeftToRight => D.LeftToRight,
        D.RightToLeft or D.EuropeanNumber or D.ArabicNumber => D.RightToLeft,
        _ => null,
    };

    private static int CodePointAt(ReadOnlySpan<char> s, int i, out int units)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(s[i], s[i + 1]);
        }
        units = 1;
        return s[i];
    }
}
