/*
 * Turns the bytes of a bundle's manifest into a checked name and a map from object names to
 * document paths. Parse is the way in: it either returns a complete manifest or throws, with the
 * caller's bundle label starting each BundleException message. The strings are copied out of the
 * JSON document, so the result outlives its disposal.
 */
using System.Text.Json;

namespace Quirelle.Engine.Bundles;

/// <summary>
/// The archive's "manifest.json": <c>{ "format": 1, "name": "Birthday", "objects": { "Birthday": "Birthday.json" } }</c>,
/// the named objects (templates) the bundle offers and the document of each.
/// </summary>
public sealed class BundleManifest
{
    public const string EntryName = "manifest.json";

    public string Name { get; private init; } = "";

    public IReadOnlyDictionary<string, string> Objects { get; private init; } = new Dictionary<string, string>();

    public static BundleManifest Parse(byte[] json, string bundle)
    {
        // Only JsonException is wrapped below; the BundleExceptions thrown inside pass through
        // with their own message.
        try
        {
            if (!System.Text.Unicode.Utf8.IsValid(json)) throw new BundleException($"{bundle}: the manifest is not valid JSON: the text is not UTF-8");
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new BundleException($"{bundle}: the manifest is not a JSON object");
            // A missing format is accepted, but one that is present must be the integer 1: 2, 1.5
            // and the string "1" are all refused.
            if (root.TryGetProperty("format", out var f) && !(f.ValueKind == JsonValueKind.Number && f.TryGetInt32(out var n) && n == 1))
                throw new BundleException($"{bundle}: unsupported manifest format {f.GetRawText()}");
            // The name is optional: absent or not a string, it becomes empty rather than an error.
            var name = root.TryGetProperty("name", out var nm) && nm.ValueKind == JsonValueKind.String ? nm.GetString()! : "";
            var objects = new Dictionary<string, string>(StringComparer.Ordinal);
            if (!root.TryGetProperty("objects", out var objs) || objs.ValueKind != JsonValueKind.Object)
                throw new BundleException($"{bundle}: the manifest has no 'objects' map of names to documents");
            foreach (var p in objs.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                    throw new BundleException($"{bundle}: manifest object '{p.Name}' must name a document path");
                var path = p.Value.GetString()!;
                // One refused path rejects the whole manifest, even if that object would never be
                // loaded.
                if (ArchivePath.Problem(path) is { } problem)
                    throw new BundleException($"{bundle}: manifest object '{p.Name}' refused: {problem} ('{path}')");
                // A repeated name keeps its last path; names differing only in case stay separate.
                objects[p.Name] = path;
            }
            return new BundleManifest { Name = name, Objects = objects };
        }
        catch (JsonException e) { throw new BundleException($"{bundle}: the manifest is not valid JSON: {e.Message}", e); }
    }
}
