using System.Reflection;
using System.Text.Json;
using Quirelle.Engine.Platform;
using System.Text.Json.Serialization.Metadata;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Core;

/// <summary>
/// The JSON form of plain records: one object whose keys are the public fields in listing
/// order (declaration order, base class first, <see cref="ListedAfterAttribute"/> honoured).
/// Reading accepts the same form; a missing key (or a null) leaves that field empty.
/// </summary>
public static class FieldJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Encoder = ReadableJsonEncoder.Instance,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { InListingOrder } },
    };

    /// <summary>Writes the record as its own type (a twin's fields included, whatever the declared type).</summary>
    public static string Write(object record) => JsonSerializer.Serialize(record, record.GetType(), Options);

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

    private static void InListingOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var chain = new List<Type>();
        for (var t = info.Type; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        var declared = chain.SelectMany(t => t.GetMembers(flags).Where(m => m is FieldInfo or PropertyInfo).OrderBy(m => m.MetadataToken)).ToList();
        var order = ListingOrder.Apply(declared).Select(m => m.Name).ToList();
        foreach (var p in info.Properties)
            if (p.AttributeProvider is MemberInfo m) p.Order = order.IndexOf(m.Name);
    }
}
