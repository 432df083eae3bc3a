using System.Text;
using System.Text.RegularExpressions;

namespace Quirelle.Engine.Tests.Layers;

/// <summary>
/// Which engine folders a source file names: every <c>Quirelle.Engine.FOLDER</c> in its code (using
/// lines of every kind, fully qualified names) and every <c>FOLDER.Type</c> where Type is a type of
/// that folder (the short form that code inside the engine's namespaces may write). Comments and
/// the text of string literals are not code; the holes of interpolated strings are.
/// </summary>
public static partial class FolderReferences
{
    public const string Root = "Quirelle.Engine";

    /// <summary>A file's reference to another folder: the folder and the text that names it.</summary>
    public readonly record struct Reference(string Folder, string Text);

    /// <summary>The folder a namespace belongs to (<c>Quirelle.Engine.UI.Sub</c> is UI's), or null outside the engine.</summary>
    public static string? FolderOf(string ns) =>
        ns.StartsWith(Root + ".", StringComparison.Ordinal) ? ns[(Root.Length + 1)..].Split('.')[0] : null;

    public static string? NamespaceOf(string source) => NamespaceLine().Match(Code(source)) is { Success: true } m ? m.Groups[1].Value : null;

    /// <summary>The names of the types a file declares (nested ones too).</summary>
    public static IEnumerable<string> DeclaredTypes(string source) =>
        TypeDeclaration().Matches(Code(source)).Select(m => m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value);

    /// <summary>
    /// The folders <paramref name="source"/> names, other than its own. <paramref name="typesByFolder"/>
    /// holds each folder's type names, for short qualified names.
    /// </summary>
    public static IEnumerable<Reference> Of(string source, IReadOnlyDictionary<string, HashSet<string>> typesByFolder)
    {
        var code = Code(source);
        var own = NamespaceLine().Match(code) is { Success: true } n ? FolderOf(n.Groups[1].Value) : null;
        foreach (Match m in FullName().Matches(code))
        {
            var folder = m.Groups[1].Value;
            if (folder != own) yield return new(folder, m.Value);
        }
        foreach (Match m in ShortName().Matches(code))
        {
            var (folder, type) = (m.Groups[1].Value, m.Groups[2].Value);
            if (folder == own || !typesByFolder.TryGetValue(folder, out var types) || !types.Contains(type)) continue;
            // A type of the file's own folder by that name would be what the short name means.
            if (own != null && typesByFolder.TryGetValue(own, out var ownTypes) && ownTypes.Contains(folder)) continue;
            yield return new(folder, m.Value);
        }
    }

    /// <summary>The source with comments removed and the text of string and character literals blanked.</summary>
    public static string Code(string source)
    {
        var sb = new StringBuilder(source.Length);
        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            var next = i + 1 < source.Length ? source[i + 1] : '\0';
            if (c == '/' && next == '/') { while (i < source.Length && source[i] != '\n') i++; continue; }
            if (c == '/' && next == '*')
            {
                var end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? source.Length : end + 2;
                sb.Append(' ');
                continue;
            }
            if (c == '\'' ) { i = SkipQuoted(source, i + 1, '\''); sb.Append("' '"); continue; }
            if (c is '"' or '$' or '@' && StringStart(source, i) is { } start)
            {
                i = SkipString(source, start, sb);
                continue;
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }

    private readonly record struct Start(int Quote, bool Interpolated, bool Verbatim, int RawQuotes, int Dollars);

    private static Start? StringStart(string s, int i)
    {
        var j = i;
        var dollars = 0;
        var verbatim = false;
        while (j < s.Length && (s[j] == '$' || s[j] == '@'))
        {
            if (s[j] == '$') dollars++; else verbatim = true;
            j++;
        }
        if (j >= s.Length || s[j] != '"') return null;
        // An identifier character before '$' or '@' would make this something else; C# has none such.
        var quotes = 0;
        while (j + quotes < s.Length && s[j + quotes] == '"') quotes++;
        var raw = quotes >= 3 ? quotes : 0;
        return new Start(j, dollars > 0, verbatim, raw, Math.Max(dollars, 1));
    }

    /// <summary>Skips a string literal; copies the code of interpolation holes. Returns the index after it.</summary>
    private static int SkipString(string s, Start st, StringBuilder code)
    {
        code.Append("\"\"");
        var i = st.Quote + (st.RawQuotes > 0 ? st.RawQuotes : 1);
        var braces = st.RawQuotes > 0 ? st.Dollars : 1;
        while (i < s.Length)
        {
            var c = s[i];
            if (st.RawQuotes > 0)
            {
                if (c == '"' && Run(s, i, '"') >= st.RawQuotes) return i + st.RawQuotes;
            }
            else if (st.Verbatim)
            {
                if (c == '"') { if (i + 1 < s.Length && s[i + 1] == '"') { i += 2; continue; } return i + 1; }
            }
            else
            {
                if (c == '\\') { i += 2; continue; }
                if (c == '"' || c == '\n') return i + 1;
            }
            if (st.Interpolated && c == '{')
            {
                var run = Run(s, i, '{');
                if (st.RawQuotes == 0 && run >= 2) { i += 2; continue; }
                if (run >= braces)
                {
                    i = CopyHole(s, i + run, code);
                    continue;
                }
            }
            i++;
        }
        return i;
    }

    /// <summary>Copies an interpolation hole's code up to its closing brace (strings inside it blanked).</summary>
    private static int CopyHole(string s, int i, StringBuilder code)
    {
        code.Append(' ');
        var depth = 0;
        while (i < s.Length)
        {
            var c = s[i];
            if (c is '"' or '$' or '@' && StringStart(s, i) is { } inner) { i = SkipString(s, inner, code); continue; }
            if (c == '\'') { i = SkipQuoted(s, i + 1, '\''); continue; }
            if (c == '{') depth++;
            if (c == '}' && depth-- == 0) { code.Append(' '); return i + 1; }
            code.Append(c);
            i++;
        }
        return i;
    }

    private static int SkipQuoted(string s, int i, char quote)
    {
        while (i < s.Length && s[i] != quote && s[i] != '\n') i += s[i] == '\\' ? 2 : 1;
        return Math.Min(i + 1, s.Length);
    }

    private static int Run(string s, int i, char c)
    {
        var n = 0;
        while (i + n < s.Length && s[i + n] == c) n++;
        return n;
    }

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record|record\s+struct|record\s+class)\s+(\w+)|\bdelegate\s+[\w<>\[\]?,.\s]+?\s+(\w+)\s*[<(]")]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"\bQuirelle\s*\.\s*Engine\s*\.\s*(\w+)")]
    private static partial Regex FullName();

    [GeneratedRegex(@"(?<!\.\s*)\b(\w+)\s*\.\s*(\w+)")]
    private static partial Regex ShortName();
}
