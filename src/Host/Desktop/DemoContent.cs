using System.Text.Json;
using Quirelle.Engine.HostBridge.Messages;

namespace Quirelle.Host.Desktop;

/// <summary>
/// The demo content the desktop host offers as the user's defaults: photos in their order,
/// a song, and a theme bundle with its template name. Read from <c>demo.json</c> in the demo
/// folder when present (<c>{"photos": [...], "collection": [...], "song": "...", "songStart": 0,
/// "songStop": -1, "bundle": "...", "template": "..."}</c>, paths relative to the folder; the
/// collection is every demo photo, of which the screens start with the first few in "photos",
/// and an export of the demo uses all); otherwise the folder
/// is searched: image files in name order, the first song file, the first bundle archive
/// (whose template is named after the file).
/// </summary>
public sealed class DemoContent
{
    private static readonly string[] SongExtensions = [".mp3", ".ogg", ".wav"];
    private static readonly string[] BundleExtensions = [".zip", ".bundle"];

    public IReadOnlyList<string> Photos { get; private init; } = [];

    /// <summary>Every demo photo in order (the photos when the manifest names no collection).</summary>
    public IReadOnlyList<string> Collection => collection ?? Photos;
    private IReadOnlyList<string>? collection;
    public string? Song { get; private init; }
    public double SongStart { get; private init; }
    public double SongStop { get; private init; } = -1;
    public string? Bundle { get; private init; }
    public string? Template { get; private init; }

    /// <summary>What the folder lacks, in words (empty when complete).</summary>
    public IReadOnlyList<string> Missing
    {
        get
        {
            var m = new List<string>();
            if (Photos.Count == 0) m.Add("photos");
            if (Song == null) m.Add("a song");
            if (Bundle == null) m.Add("a theme bundle");
            if (Template == null) m.Add("a template name");
            return m;
        }
    }

    /// <summary>
    /// The editor start string: photo paths joined by "?", the song descriptor
    /// (address?start?stop), the bundle address and the template name, separated by backquotes.
    /// </summary>
    public string EditorStartString() => new EditorStart(Photos, SongDescriptor(), Bundle ?? "", Template ?? "").Format();

    public string SongDescriptor() => Song == null ? "" : new Engine.HostBridge.Messages.SongDescriptor(Song, SongStart, SongStop).Format();

    /// <summary>Content given outright (an export's photos, song and its cut, and theme).</summary>
    public static DemoContent Of(IReadOnlyList<string> photos, string? song, double songStart, double songStop, string? bundle, string? template) =>
        new() { Photos = photos, Song = song, SongStart = songStart, SongStop = songStop, Bundle = bundle, Template = template };

    public static DemoContent Load(string folder)
    {
        folder = Path.GetFullPath(folder);
        if (!Directory.Exists(folder)) return new DemoContent();
        var manifest = Path.Combine(folder, "demo.json");
        return File.Exists(manifest) ? FromManifest(folder, manifest) : Discover(folder);
    }

    private static DemoContent FromManifest(string folder, string manifest)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(manifest));
        var r = doc.RootElement;
        string? Text(string key) => r.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        double Number(string key, double d) => r.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : d;
        List<string>? Files(string key) => r.TryGetProperty(key, out var p) && p.ValueKind == JsonValueKind.Array
            ? p.EnumerateArray().Select(e => Within(folder, e.GetString() ?? "")).ToList()
            : null;
        return new DemoContent
        {
            Photos = Files("photos") ?? [],
            collection = Files("collection"),
            Song = Text("song") is { } s ? Within(folder, s) : null,
            SongStart = Number("songStart", 0),
            SongStop = Number("songStop", -1),
            Bundle = Text("bundle") is { } b ? Within(folder, b) : null,
            Template = Text("template"),
        };
    }

    private static DemoContent Discover(string folder)
    {
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        bool Is(string f, string[] exts) => exts.Contains(Path.GetExtension(f).ToLowerInvariant());
        var bundle = files.FirstOrDefault(f => Is(f, BundleExtensions));
        return new DemoContent
        {
            Photos = files.Where(Quirelle.Engine.Imaging.ImageDecoder.IsPictureFile).ToList(),
            Song = files.FirstOrDefault(f => Is(f, SongExtensions)),
            Bundle = bundle,
            Template = bundle == null ? null : Path.GetFileNameWithoutExtension(bundle),
        };
    }

    // The manifest names files of the demo folder only; a path leading out of it is refused.
    private static string Within(string folder, string relative)
    {
        var full = Path.GetFullPath(Path.Combine(folder, relative));
        if (!full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidDataException($"demo.json: '{relative}' is outside the demo folder");
        return full;
    }
}
