/*
 * Pins the JSON form of TextData and its smaller Vexa variant: exact text and key order when
 * written, and tolerance of missing or null keys when read.
 */
using System.Text.Json;
using Quirelle.Module.Core;

namespace Quirelle.Module.Tests.Core;

public class TextDataTests
{
    [Fact]
    public void Json_has_the_fields_in_declaration_order_and_reads_back()
    {
        var data = new TextData { date = "7", month = "March", year = "2025", time = "10:30", dayofweek = "Friday", messages = new[] { "Anna", "Happy day" } };
        var json = data.ToJson();
        Assert.Equal("{\"date\":\"7\",\"month\":\"March\",\"year\":\"2025\",\"time\":\"10:30\",\"dayofweek\":\"Friday\",\"messages\":[\"Anna\",\"Happy day\"]}", json);
        var back = TextData.FromJson(json);
        Assert.Equal(json, back.ToJson());
        // The variant writes just these three keys; unset fields become empty strings and an empty
        // array, not null.
        Assert.Equal("{\"date\":\"\",\"month\":\"\",\"messages\":[]}", new TextDataVexa().ToJson());
    }

    [Fact]
    public void Missing_or_null_keys_leave_fields_empty_and_other_text_is_refused()
    {
        var read = TextData.FromJson("{\"month\":\"May\",\"time\":null,\"messages\":[\"a\",null]}");
        Assert.Equal(("", "May", "", "", ""), (read.date, read.month, read.year, read.time, read.dayofweek));
        // A null message turns into an empty string and is not dropped, so later messages keep
        // their index.
        Assert.Equal(new[] { "a", "" }, read.messages);
        Assert.Empty(TextDataVexa.FromJson("{}").messages);
        Assert.ThrowsAny<JsonException>(() => TextData.FromJson("not json"));
    }
}
