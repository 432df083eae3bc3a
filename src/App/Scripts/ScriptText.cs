namespace Quirelle.App.Scripts;

/// <summary>How a script's own text is quoted in an error line: short, and printable whatever the file held.</summary>
public static class ScriptText
{
    public const int ExcerptLength = 40;

    /// <summary>
    /// At most <see cref="ExcerptLength"/> characters of <paramref name="text"/>, control and
    /// unprintable characters shown as <c>\xNN</c> (or <c>\uNNNN</c>), with "…" when cut.
    /// </summary>
    public static string Excerpt(string text, int max = ExcerptLength) => Engine.Platform.Printable.Excerpt(text, max);
}
