using System.Reflection;
using System.Text.Json;

namespace Quirelle.Module.Core;

/// <summary>
/// The JSON form of plain records: one object whose keys are the public fields in declaration
/// order. Reading accepts the same form; a missing key (or a null) leaves that field empty.
/// </summary>
public static class FieldJson
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, Encoder = ReadableJsonEncoder.Instance };

    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>Reads a record; throws <see cref="JsonException"/> on text that is not such an object.</summary>
    public static T Read<T>(string json) where T : new()
    {
        var record = JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("not a JSON object");
        FillEmpty(record);
        return record;
    }

    /// <summary>Strings and string arrays are never null: empty text, empty array, empty items.</summary>
    public static void FillEmpty(object record)
    {
        foreach (var f in record.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.FieldType == typeof(string) && f.GetValue(record) == null) f.SetValue(record, "");
            else if (f.FieldType == typeof(string[]))
            {
                var items = (string?[]?)f.GetValue(record);
                if (items == null) f.SetValue(record, Array.Empty<string>());
                else for (var i = 0; i < items.Length; i++) items[i] ??= "";
            }
        }
    }
}
