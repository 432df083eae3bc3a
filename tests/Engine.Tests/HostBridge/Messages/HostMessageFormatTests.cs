/*
 * Checks the text layouts exchanged with the host: song descriptors, start messages, answers and
 * theme numbers. Backticks part the fields of a message, while question marks part the pieces
 * inside a field, such as photos or a song's address and times. Most layouts are tried three ways:
 * good text is read, bad text must give null or an error that says what is missing, and a value
 * that is written must read back as the same.
 */
using Quirelle.Engine.HostBridge.Messages;

namespace Quirelle.Engine.Tests.HostBridge.Messages;

/// <summary>The host messages' layouts: what reads, what does not and why, and that what is written reads back.</summary>
public class HostMessageFormatTests
{
    public static TheoryData<string, string?, double, double> SongDescriptors() => new()
    {
        // text, address (null: does not read), start, stop
        { "file:///songs/a.mp3?10?40", "file:///songs/a.mp3", 10, 40 },
        { "a.mp3?0?-1", "a.mp3", 0, -1 },
        { "a.mp3?3?-1.0", "a.mp3", 3, -1 },                       // any text that reads as -1 is the whole song
        { "a.mp3?0.5?2.25", "a.mp3", 0.5, 2.25 },
        { "http://x/s.mp3?token=1?0?30", "http://x/s.mp3?token=1", 0, 30 }, // "?" inside the address
        { "/tmp/why?.mp3?1?2", "/tmp/why?.mp3", 1, 2 },
        { "", null, 0, 0 },
        { "a.mp3", null, 0, 0 },                                  // a bare address is not a descriptor
        { "a.mp3?0", null, 0, 0 },                                // missing stop
        { "?0?-1", null, 0, 0 },                                  // empty address
        { "a.mp3??-1", null, 0, 0 },                              // empty start
        { "a.mp3?0?", null, 0, 0 },                               // empty stop
        { "a.mp3?start?10", null, 0, 0 },
        { "a.mp3?0?end", null, 0, 0 },
        { "a.mp3?NaN?10", null, 0, 0 },
        { "a.mp3?0?Infinity", null, 0, 0 },
        { "a.mp3?-2?10", null, 0, 0 },                            // negative start
        { "a.mp3?5?3", null, 0, 0 },                              // stop before start
        { "a.mp3?5?5", null, 0, 0 },                              // a cut of no length
        { "a.mp3?0?-5", null, 0, 0 },                             // negative stop other than -1
        { "a.mp3?1,5?10", null, 0, 0 },                           // a comma is not the decimal point
    };

    [Theory]
    [MemberData(nameof(SongDescriptors))]
    public void A_song_descriptor_reads_as_address_start_and_stop_or_says_why_not(string text, string? address, double start, double stop)
    {
        if (address == null)
        {
            // TryParse and Parse must agree on what is bad: one says so quietly, the other with a
            // reason.
            Assert.False(SongDescriptor.TryParse(text, out _));
            var e = Assert.Throws<HostMessageException>(() => SongDescriptor.Parse(text));
            Assert.StartsWith("the song", e.Message);
            return;
        }
        var song = SongDescriptor.Parse(text);
        Assert.Equal((address, start, stop), (song.Address, song.Start, song.Stop));
        // The stop alone decides this: "a.mp3?3?-1.0" counts as the whole song even though it
        // starts at 3.
        Assert.Equal(stop == -1, song.IsWholeSong);
        Assert.Equal(song, SongDescriptor.Parse(song.Format()));
    }

    /// <summary>
    /// A bare address gets the defaults 0 and -1. Text with a question mark is no longer bare, so
    /// "a?b" must be a full descriptor, and as it is not, the result is null.
    /// </summary>
    [Theory]
    [InlineData("a.mp3", "a.mp3?0?-1")]
    [InlineData("a.mp3?2?4", "a.mp3?2?4")]
    [InlineData("a?b", null)]
    [InlineData("", null)]
    public void A_song_message_may_name_a_bare_address_for_the_whole_song(string text, string? descriptor) =>
        Assert.Equal(descriptor, SongDescriptor.ParseOrBareAddress(text)?.Format());

    [Fact]
    public void A_very_long_descriptor_reads_and_its_problem_stays_short()
    {
        var address = "file:///" + new string('x', 1_000_000) + ".mp3";
        Assert.Equal(address, SongDescriptor.Parse(address + "?1?2").Address);
        // The address has a million characters and the faulty stop 401, so the message can stay
        // under 200 only by shortening what it quotes.
        var e = Assert.Throws<HostMessageException>(() => SongDescriptor.Parse(address + "?1?" + new string('9', 400) + "x"));
        Assert.True(e.Message.Length < 200);
    }

    [Fact]
    public void Times_are_written_with_a_point_and_read_back_exactly()
    {
        // German number format writes a decimal comma, which would break the layout if formatting
        // followed the thread's culture. The old culture is put back in finally because other
        // tests may run on the same thread.
        var previous = Thread.CurrentThread.CurrentCulture;
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var song = new SongDescriptor("a.mp3", 12.345678, 100.1);
            Assert.Equal("a.mp3?12.345678?100.1", song.Format());
            Assert.Equal(song, SongDescriptor.Parse(song.Format()));
        }
        finally { Thread.CurrentThread.CurrentCulture = previous; }
    }

    /// <summary>
    /// The text is split at backticks first, so the question marks of the song stay apart from
    /// those of the photo list. In "a.jpg??c.jpg```" the empty middle photo is counted, which makes
    /// three, and the three fields after it are empty but present. The expected text is the summary
    /// the test builds from the parsed start.
    /// </summary>
    public static TheoryData<string, string?> Starts() => new()
    {
        // text, what reads (null: too few fields)
        { "a.jpg?b.jpg`s.mp3?0?-1`t.bundle`Slides", "2 photos, s.mp3?0?-1, t.bundle, Slides" },
        { "`s.mp3?0?-1`t.bundle`Slides", "0 photos, s.mp3?0?-1, t.bundle, Slides" },    // empty photo list: no photos
        { "a.jpg??c.jpg```", "3 photos, , , " },                                    // empty fields stay in their places
        { "a.jpg`s`t`Slides`extra", "1 photos, s, t, Slides" },                    // extra fields are left for later readers
        { "a.jpg`s.mp3?0?-1`t.bundle", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_editor_start_needs_its_four_fields(string text, string? read)
    {
        if (read == null)
        {
            // Too few fields give null here, while Parse reports how many are needed.
            Assert.Null(EditorStart.ParseOrNull(text));
            Assert.Contains("needs 4 fields", Assert.Throws<HostMessageException>(() => EditorStart.Parse(text)).Message);
            return;
        }
        var start = EditorStart.Parse(text);
        Assert.Equal(read, $"{start.Photos.Count} photos, {start.Song}, {start.Bundle}, {start.Template}");
        Assert.Equal(start.Photos, EditorStart.Parse(start.Format()).Photos);
    }

    [Theory]
    [InlineData(5, "s`b`t`1`Maya", "Maya")]
    [InlineData(5, "s`b`t`1", null)]
    [InlineData(3, "p.jpg`s`Birthday", "Birthday")]
    [InlineData(3, "p.jpg`s", null)]
    [InlineData(2, "{\"messages\":[\"a\"]}`s?0?-1", "s?0?-1")]
    [InlineData(2, "{\"messages\":[]}", null)]
    [InlineData(2, "s.mp3`One?Two", "One|Two")]
    [InlineData(2, "s.mp3", null)]
    public void Every_start_and_answer_reads_its_last_field_or_names_the_fields_it_needs(int fields, string text, string? last)
    {
        // The field count picks the parser. Two layouts have two fields, so the test tells them
        // apart by the opening brace of the JSON record. Each parser returns its last field, which
        // would come out wrong if the fields were shifted; lines are joined with "|" to compare
        // them as one text.
        Func<string, string> read = fields switch
        {
            5 => t => PreviewStart.Parse(t).FirstName,
            3 => t => VexaStart.Parse(t).Theme,
            _ when text.StartsWith('{') => t => TextAnswer.Parse(t).Song,
            _ => t => string.Join('|', SongChange.Parse(t).Lines),
        };
        if (last == null) Assert.Contains($"needs {fields} fields", Assert.Throws<HostMessageException>(() => read(text)).Message);
        else Assert.Equal(last, read(text));
    }

    [Fact]
    public void Written_starts_and_answers_read_back_as_they_were()
    {
        var preview = new PreviewStart("s?0?-1", "b", "t", "1", "Maya");
        Assert.Equal(preview, PreviewStart.Parse(preview.Format()));
        var card = new VexaStart("p.jpg", "s?0?-1", "Birthday");
        Assert.Equal(card, VexaStart.Parse(card.Format()));
        // The record contains a backtick, which would otherwise end its field too early, so it has
        // to be escaped before it goes into the message.
        var record = TextAnswer.Escaped("{\"messages\":[\"it`s\"]}");
        Assert.Equal(new TextAnswer(record, "s?0?-1"), TextAnswer.Parse(new TextAnswer(record, "s?0?-1").Format()));
        Assert.Equal(["One", "Two"], SongChange.Parse(new SongChange("s?0?-1", ["One", "Two"]).Format()).Lines);
    }

    /// <summary>
    /// The first question mark ends the word and the rest is the path, which may be empty or hold
    /// more question marks. Without any there is no answer at all. "50?" reads well but is not
    /// done, so being done depends on the word and not on the path.
    /// </summary>
    [Theory]
    [InlineData("NiceAudio?/v/a.mp4", "NiceAudio", "/v/a.mp4", true)]
    [InlineData("NiceAudio?", "NiceAudio", "", true)]
    [InlineData("NiceAudio?/v/what?.mp4", "NiceAudio", "/v/what?.mp4", true)] // "?" in the path stays
    [InlineData("50?", "50", "", false)]
    [InlineData("NiceAudio", null, null, false)]
    [InlineData("", null, null, false)]
    public void The_sound_answer_is_a_word_and_the_rest_a_path(string text, string? word, string? path, bool done)
    {
        var answer = SoundAnswer.ParseOrNull(text);
        // A null answer turns into two nulls and false, which lets one comparison cover readable
        // and unreadable rows.
        Assert.Equal((word, path, done), (answer?.Word, answer?.VideoPath, answer?.IsDone ?? false));
        if (answer is { } a) Assert.Equal(text, a.Format());
    }

    /// <summary>
    /// An underscore is required, but nothing has to follow it: "1_" reads as category 1 with an
    /// empty theme, while "512" does not read.
    /// </summary>
    [Theory]
    [InlineData("5_12", "5", "12")]
    [InlineData("5_golden_hour", "5", "golden_hour")] // the category ends at the first "_"
    [InlineData("1_", "1", "")]
    [InlineData("512", null, null)]
    public void A_theme_number_is_its_category_and_the_rest(string text, string? category, string? theme)
    {
        var read = ThemeNumber.ParseOrNull(text);
        Assert.Equal((category, theme), (read?.Category, read?.Theme));
        if (read is { } r) Assert.Equal(text, r.Format());
    }
}
