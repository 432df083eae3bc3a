using Quirelle.Engine.Core;
using Quirelle.Engine.UI;

namespace Quirelle.Host.Desktop.Screens;

/// <summary>
/// *Save as* (<c>host/SaveAsScreen</c>): the finished video's path in a field, to be changed to
/// another name or folder. Save moves the video there and answers with its new path; a name
/// without ".mp4" gets it, a folder that does not exist or a file already there is refused on
/// the screen (nothing is replaced). Escape or Back answers with the path as it was.
/// </summary>
public sealed class SaveAsScreen : AnsweringScreen
{
    public const string Document = "SaveAsScreen";

    private readonly string path;
    private readonly InputField field;
    private readonly Text problem;

    private SaveAsScreen(HostScreenDeck deck, SceneObject screen, string path, Action<string> answer) : base(deck, screen, answer)
    {
        this.path = path;
        field = screen.Find("Field")!.GetComponent<InputField>()!;
        problem = screen.Find("Problem")!.GetComponent<Text>()!;
    }

    public static SaveAsScreen? Show(HostScreenDeck deck, string path, Action<string> answer)
    {
        var self = Open(deck, Document, path, answer, screen => new SaveAsScreen(deck, screen, path, answer));
        if (self == null) return null;
        self.field.Value = path;
        deck.OnClick("Buttons/Save", self.Done);
        deck.OnClick("Buttons/Back", self.Cancel);
        self.field.TakeKeyboard();
        return self;
    }

    protected override void Done()
    {
        if (Move(path, field.Value, out var moved) is { } why)
        {
            problem.Content = why;
            return;
        }
        Finish(moved);
    }

    protected override void Cancel() => Finish(path);

    /// <summary>Moves <paramref name="from"/> to the path typed; returns why it cannot, or null with the new path in <paramref name="moved"/>.</summary>
    public static string? Move(string from, string typed, out string moved)
    {
        moved = from;
        var name = typed.Trim();
        if (name.StartsWith("~/", StringComparison.Ordinal))
            name = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), name[2..]);
        if (name.Length == 0 || name.EndsWith(Path.DirectorySeparatorChar)) return "Type a file name for the video.";
        if (!Path.IsPathRooted(name)) name = Path.Combine(Path.GetDirectoryName(from)!, name);
        if (Directory.Exists(name)) return $"{Path.GetFullPath(name)} is a folder: add a file name.";
        if (!name.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase)) name += ".mp4";
        var target = Path.GetFullPath(name);
        if (target == Path.GetFullPath(from)) return null;
        var folder = Path.GetDirectoryName(target)!;
        if (Directory.Exists(target)) return $"{target} is a folder: add a file name.";
        if (!Directory.Exists(folder)) return $"The folder {folder} does not exist.";
        if (File.Exists(target)) return $"There is a file {Path.GetFileName(target)} there already.";
        try { File.Move(from, target, overwrite: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The video cannot be saved there: {e.Message}";
        }
        moved = target;
        return null;
    }
}
