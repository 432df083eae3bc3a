using System.Text.Json;
using Quirelle.Host.Tests.Export;

namespace Quirelle.Host.Tests.Desktop;

/// <summary>
/// The whole program with the window's own host screens (<c>--host screens</c>) on the fixed-step
/// clock, driven by a scenario script's clicks and keys through the engine's input, with a fresh
/// data folder; its printed lines and dumps read back.
/// </summary>
public sealed class WindowScript
{
    public int Code { get; }
    public IReadOnlyList<string> Lines { get; }

    private WindowScript(int code, IReadOnlyList<string> lines)
    {
        Code = code;
        Lines = lines;
    }

    /// <summary>A fresh start asks for consent first: the user agrees (Enter).</summary>
    public const string Agree = """
        step 3
        wait 1
        key enter
        step 3

        """;

    /// <summary>Runs <paramref name="script"/> after agreeing to the consent a fresh start asks for.</summary>
    public static WindowScript Run(string script) => Run(Agree + script, dataDir: null);

    /// <summary>Runs <paramref name="script"/> as it stands, in <paramref name="dataDir"/> (a fresh one when null).</summary>
    public static WindowScript Run(string script, string? dataDir)
    {
        var work = Directory.CreateTempSubdirectory("quirelle-window-script-").FullName;
        try
        {
            var file = Path.Combine(work, "run.script");
            File.WriteAllText(file, script);
            var (code, output, error) = ToolRun.Run(dataDir ?? Path.Combine(work, "data"), Path.Combine(ExportProcess.RepositoryRoot, "quirelle"),
                "script", "--host", "screens", file);
            var lines = (output + "\n" + error).Split('\n');
            return new WindowScript(code, lines);
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>The dumps of the object at <paramref name="path"/> (as the dump prints it), in the order they were made.</summary>
    public List<JsonElement> Dumps(string path) =>
        Lines.Where(l => l.StartsWith("dump: ", StringComparison.Ordinal))
            .Select(l => JsonDocument.Parse(l["dump: ".Length..]).RootElement)
            .Where(d => d.GetProperty("path").GetString() == path)
            .ToList();

    /// <summary>The printed lines up to the first one containing <paramref name="marker"/> (all lines when none does).</summary>
    public IEnumerable<string> Before(string marker) => Lines.TakeWhile(l => !l.Contains(marker, StringComparison.Ordinal));

    public static List<string> Children(JsonElement dump) => dump.GetProperty("children").EnumerateArray().Select(c => c.GetString()!).ToList();

    public static bool Active(JsonElement dump) => dump.GetProperty("active").GetBoolean();

    /// <summary>A public field or property of the dumped object's component of that type.</summary>
    public static JsonElement Field(JsonElement dump, string type, string field) =>
        dump.GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == type).GetProperty(field);

    public string Text => string.Join('\n', Lines);
}
