/*
 * Checks the text handling behind the song and text screens without opening either. SongCut turns
 * typed start and stop times into a song descriptor or a reason for refusing them, and
 * TextRecordForm reads the JSON record and rebuilds it from edited fields. The tests share no
 * changing state, so they can run in any order.
 */
using System.Text.Json;
using Quirelle.Host.Desktop.Screens;

namespace Quirelle.Host.Tests.Desktop;

public class SongAndTextScreenTests
{
    /// <summary>
    /// A row holds start, stop, song length in seconds, expected descriptor and expected reason,
    /// and one of the last two is null. For 95 to 120 the reason must name the start as past the
    /// end, although a stop cut back to 92 would also break the order.
    /// </summary>
    public static TheoryData<string, string, double, string?, string?> Cuts => new()
    {
        { "12.5", "42.5", 92, "s.mp3?12.5?42.5", null },
        { "1,5", "3", 92, "s.mp3?1.5?3", null },
        // Empty fields are the start and the end; the whole song is no cut at all.
        { "", "", 92, "s.mp3?0?-1", null },
        { "0", "92", 92, "s.mp3?0?-1", null },
        // A stop past the end is the end.
        { "10", "200", 92, "s.mp3?10?92", null },
        // A song whose length is unknown (from the catalogue) is checked for order only.
        { "0", "", double.NaN, "s.mp3?0?-1", null },
        { "4", "9", double.NaN, "s.mp3?4?9", null },
        { "4", "", double.NaN, null, "Type the stop too" },
        { "40", "30", 92, null, "The stop must come after the start." },
        { "30", "30", 92, null, "The stop must come after the start." },
        { "95", "120", 92, null, "The start is past the end of the song (1:32)." },
        { "abc", "3", 92, null, "The start must be a number of seconds." },
        { "1", "-", 92, null, "The stop must be a number of seconds." },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_cut_becomes_a_song_descriptor_or_a_reason(string start, string stop, double length, string? descriptor, string? problem)
    {
        var (d, why) = SongCut.Describe("s.mp3", start, stop, length);
        Assert.Equal(descriptor, d);
        // The reason is matched as a part of the message, so a row may give just some of its
        // words.
        if (problem == null) Assert.Null(why);
        else Assert.Contains(problem, why);
    }

    /// <summary>
    /// Seconds are rounded to the nearest whole before they are split: 185.4 becomes 185, which is
    /// 3 × 60 + 5, and 3.99 becomes 4.
    /// </summary>
    [Theory]
    [InlineData(12.0, "0:12")]
    [InlineData(185.4, "3:05")]
    [InlineData(3.99, "0:04")]
    [InlineData(0, "0:00")]
    public void Seconds_read_as_a_clock(double seconds, string clock) => Assert.Equal(clock, SongCut.Clock(seconds));

    [Fact]
    public void The_record_keeps_its_other_fields_and_a_typed_backquote_cannot_split_the_message()
    {
        const string record = """{"date":"1","month":"January","year":"2026","time":"","dayofweek":"","messages":["A","B"]}""";
        Assert.Equal(["A", "B"], TextRecordForm.Messages(record));

        var edited = TextRecordForm.With(record, ["Ana & Bo `x`", "Été 🎂 \"quoted\""], "24", "December");
        // A single piece means that no raw backquote is left. It has to be written as a JSON
        // escape, since parsing the record below gives the backquotes back.
        Assert.Single(edited.Split('`'));
        Assert.Contains("Été 🎂", edited);
        using var doc = JsonDocument.Parse(edited);
        var r = doc.RootElement;
        Assert.Equal(["date", "month", "year", "time", "dayofweek", "messages"], r.EnumerateObject().Select(p => p.Name));
        Assert.Equal(("24", "December", "2026"), (r.GetProperty("date").GetString(), r.GetProperty("month").GetString(), r.GetProperty("year").GetString()));
        Assert.Equal(["Ana & Bo `x`", "Été 🎂 \"quoted\""], r.GetProperty("messages").EnumerateArray().Select(m => m.GetString()));
    }

    [Fact]
    public void An_unreadable_record_is_built_anew_from_the_fields()
    {
        // Empty text and broken JSON both give an empty list, not an exception.
        Assert.Empty(TextRecordForm.Messages(""));
        Assert.Empty(TextRecordForm.Messages("{not json"));
        using var doc = JsonDocument.Parse(TextRecordForm.With("", ["Mia"], "3", "March"));
        Assert.Equal("Mia", doc.RootElement.GetProperty("messages")[0].GetString());
        Assert.Equal("3", doc.RootElement.GetProperty("date").GetString());
    }
}
