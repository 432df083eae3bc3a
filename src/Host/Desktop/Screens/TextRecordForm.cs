using System.Text.Json.Nodes;
using System.Text.Json;
using Quirelle.Engine.HostBridge.Messages;

namespace Quirelle.Host.Desktop.Screens;

/// <summary>
/// The text record (JSON with the message lines <c>messages</c>, the day <c>date</c> and the
/// month name <c>month</c>, and for the standard flavour <c>year</c>, <c>time</c> and
/// <c>dayofweek</c>) as the text screen reads and writes it: the screen changes the lines, the
/// day and the month; every other field goes back as it came. It is written as the module writes
/// records (letters of every script as they are), except that a backquote is written as an
/// escape, so text typed into a message cannot split the host message that carries the record.
/// </summary>
public static class TextRecordForm
{
    private static readonly JsonSerializerOptions Writing = new()
    {
        Encoder = Engine.Platform.ReadableJsonEncoder.Instance,
    };

    /// <summary>The record's message lines (none when it holds none or does not read as a record).</summary>
    public static IReadOnlyList<string> Messages(string record) =>
        Read(record)?["messages"] is JsonArray lines ? lines.Select(l => l is JsonValue v && v.TryGetValue<string>(out var s) ? s : "").ToList() : [];

    /// <summary>The record with its lines, day and month replaced.</summary>
    public static string With(string record, IReadOnlyList<string> messages, string day, string month)
    {
        var o = Read(record) ?? new JsonObject();
        var lines = new JsonArray();
        foreach (var m in messages) lines.Add(m);
        o["messages"] = lines;
        o["date"] = day;
        o["month"] = month;
        // JSON has no backquote outside its strings, so this touches the texts only.
        return TextAnswer.Escaped(o.ToJsonString(Writing));
    }

    private static JsonObject? Read(string record)
    {
        try { return JsonNode.Parse(record) as JsonObject; }
        catch (JsonException) { return null; }
    }
}
