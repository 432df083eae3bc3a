namespace Quirelle.Engine.Documents;

/// <summary>
/// A document that cannot be loaded. The message names the document, the object path and the
/// setting, e.g. <c>MainMenu.json: Canvas/Theme: UserData.Parent: no object at path 'Canvas/Them'</c>.
/// </summary>
public sealed class DocumentException : Exception
{
    public DocumentException(string document, string? objectPath, string? setting, string problem, Exception? inner = null)
        : base(Compose(document, objectPath, setting, problem), inner)
    {
        Document = document;
        ObjectPath = objectPath;
        Setting = setting;
        Problem = problem;
    }

    public string Document { get; }
    public string? ObjectPath { get; }
    public string? Setting { get; }
    public string Problem { get; }

    private static string Compose(string document, string? path, string? setting, string problem)
    {
        var parts = new List<string> { document };
        if (!string.IsNullOrEmpty(path)) parts.Add(path);
        if (!string.IsNullOrEmpty(setting)) parts.Add(setting);
        parts.Add(problem);
        return Platform.Printable.OneLine(string.Join(": ", parts));
    }
}
