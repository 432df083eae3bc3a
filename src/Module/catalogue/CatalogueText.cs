using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quirelle.Module.Catalogue;

/// <summary>
/// Catalogue texts as the module reads them: values of a record as text (a string's characters,
/// a number's decimal text), and the relative addresses of fetched records made absolute.
/// </summary>
public static class CatalogueText
{
    /// <summary>
    /// The value under <paramref name="key"/> as text. A missing key, a null and any other kind
    /// of value throw, so a record is never half understood.
    /// </summary>
    public static string Get(JsonElement record, string key)
    {
        if (record.ValueKind != JsonValueKind.Object) throw new JsonException($"a record is not a JSON object: {Engine.Platform.Printable.Echo(record.GetRawText())}");
        if (!record.TryGetProperty(key, out var v)) throw new KeyNotFoundException($"the record has no \"{key}\"");
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString()!,
            JsonValueKind.Number => v.GetRawText(),
            JsonValueKind.Null => throw new JsonException($"\"{key}\" is null"),
            _ => throw new JsonException($"\"{key}\" is not a string or a number: {Engine.Platform.Printable.Echo(v.GetRawText())}"),
        };
    }

    /// <summary>
    /// The records of <paramref name="json"/> (an array of objects) with the string values of
    /// <paramref name="keys"/> passed through <paramref name="resolve"/>. Text that is not such an
    /// array comes back as it is, for the reader to refuse.
    /// </summary>
    public static string ResolveAddresses(string json, Func<string, string> resolve, params string[] keys)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(json); }
        catch (JsonException) { return json; }
        if (root is not JsonArray array) return json;
        var changed = false;
        foreach (var item in array)
        {
            if (item is not JsonObject record) continue;
            foreach (var key in keys)
            {
                if (record[key] is not JsonValue value || !value.TryGetValue<string>(out var text)) continue;
                var resolved = resolve(text);
                if (resolved == text) continue;
                record[key] = resolved;
                changed = true;
            }
        }
        return changed ? root.ToJsonString() : json;
    }
}
