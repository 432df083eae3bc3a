/*
 * Checks how a theme's text slots become a JSON record and how a record sent back by the host's
 * text editor refills them. Apart from the last test, which only turns a record into JSON and
 * back, each opens an editor through the fixture and then works on the static instances of
 * UserData, StackManager and the theme's filler. Outgoing tests read the slots with ReadData_Type1
 * or EditText; incoming ones hand FromEditeMessageResponce a record and look at what was filled
 * before and after the point where the lines run out.
 */
using HostMessageException = Quirelle.Engine.HostBridge.Messages.HostMessageException;
using Quirelle.Engine.Platform;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Quirelle.Module.Theme;
using static Quirelle.Module.Tests.Editor.EditorFixture;

namespace Quirelle.Module.Tests.Editor;

/// <summary>Texts between the theme's slots, the store's record and the host's text editor, and today's date.</summary>
public class TextTests
{
    [Fact]
    public void On_the_first_of_March_the_date_slots_show_1_and_the_month_slots_March()
    {
        var (t, _) = OpenEditor(Standard, "1", 1);
        using var __ = t;
        var editor = UserData.Instance!;
        // The clock is replaced before the date is put in, so the expected "1" and "March" don't
        // depend on the day of the run.
        editor.Today = () => new DateTime(2027, 3, 1, 9, 30, 0);
        StackManager.Instance!.firstName = "Mia";

        // The slots are filled first because ReadData_Type1 builds its record from them; in the
        // other order the record would miss the date just put in.
        editor.PutCurrentDateAndMonth_Type1();
        var json = editor.ReadData_Type1();

        var filler = VideoImageLoop.instance!;
        Assert.Equal(("1", "March"), (filler.Date_Bday_video[0].Content, filler.Month_Bday_video[0].Content));
        var record = TextData.FromJson(json);
        Assert.Equal(("1", "March"), (record.date, record.month));
        Assert.Equal(new[] { "Mia", "Line 1" }, record.messages);
        Assert.Equal("Mia", filler.YourName_BDay_video[0].Content);
        Assert.Equal(("0", "0", "0"), (record.year, record.time, record.dayofweek)); // the theme has none of these slots
    }

    [Theory]
    [InlineData(NoDate, "0")]          // no date slot: the count of slots
    [InlineData(TwoDates, "date 1")]   // two: the last slot's text
    public void The_date_field_follows_the_slots(string template, string date)
    {
        var (t, _) = OpenEditor(template, "1", 1);
        using var __ = t;
        var editor = UserData.Instance!;
        // Each slot gets its own index as text, so with two slots they read "date 0" and "date 1"
        // and the expected "date 1" can only come from the last. With no slot the loop does
        // nothing and the field reads "0".
        foreach (var slot in VideoImageLoop.instance!.Date_Bday_video) slot.Content = "date " + Array.IndexOf(VideoImageLoop.instance.Date_Bday_video, slot);
        Assert.Equal(date, TextData.FromJson(editor.ReadData_Type1()).date);
    }

    [Fact]
    public void EditText_on_a_theme_with_only_a_month_slot_still_calls_the_host_with_the_record()
    {
        var (t, _) = OpenEditor(MonthOnly, "1", 1);
        using var __ = t;
        // Opening the editor may already have called the host; clearing here lets Assert.Single
        // count only what EditText sends.
        t.Host!.Calls.Clear();
        UserData.Instance!.EditText();
        var call = Assert.Single(t.Host.Calls);
        Assert.StartsWith(".activities.EditTextActivity Call {", call);
        // A theme without message slots gives an empty array, not a null or a missing field.
        Assert.Contains("\"messages\":[]", call);
        Assert.Contains("EditText : has TXt", t.Lines);
        Assert.False(UserData.Instance.IsAlowBack);
        Assert.False(StackManager.Instance!.audioSource!.IsPlaying);
    }

    [Fact]
    public void Edit_answer_with_fewer_lines_than_slots_fills_the_first_in_a_lyric_theme_and_logs()
    {
        var (t, _) = OpenEditor(Standard, "1", 1);
        using var __ = t;
        var editor = UserData.Instance!;
        // One line for a theme with at least two message slots, so the filling runs out of lines
        // at index 1.
        var record = new TextData { date = "7", month = "July", messages = ["Only one"] }.ToJson();

        t.Send(nameof(UserData), nameof(UserData.FromEditeMessageResponce), record + "`" + SongDescriptor);
        RunUntil(t, () => editor.IsAlowBack);

        Assert.Equal("Only one", VideoImageLoop.instance!.YourName_BDay_video[0].Content);
        Assert.Equal("Line 1", VideoImageLoop.instance.YourName_BDay_video[1].Content);
        Assert.Contains(t.Lines, l => l.StartsWith("GetAllLyricalData() : error "));
        Assert.Contains("FromEditeMessageResponce() :after inside if 1", t.Lines);
        Assert.True(StackManager.Instance!.audioSource!.IsPlaying);
        Assert.True(StackManager.Instance.IsEditText);
    }

    [Fact]
    public void Edit_answer_in_a_lyric_theme_puts_the_records_date_over_the_templates()
    {
        var (t, _) = OpenEditor(Standard, "1", 1);
        using var __ = t;
        var editor = UserData.Instance!;
        // One line per slot makes the lengths match, so the filling ends without the logged error
        // and the dates are reached.
        var lines = Enumerable.Range(0, VideoImageLoop.instance!.YourName_BDay_video.Length).Select(i => "Line " + i).ToArray();
        var record = new TextData { date = "7", month = "July", messages = lines }.ToJson();

        t.Send(nameof(UserData), nameof(UserData.FromEditeMessageResponce), record + "`" + SongDescriptor);
        RunUntil(t, () => editor.IsAlowBack);

        var filler = VideoImageLoop.instance!;
        Assert.All(filler.Date_Bday_video, d => Assert.Equal("7", d.Content));
        Assert.All(filler.Month_Bday_video, m => Assert.Equal("July", m.Content));
        Assert.DoesNotContain(t.Lines, l => l.StartsWith("GetAllLyricalData() : error "));
    }

    [Fact]
    public void Edit_answer_with_fewer_lines_than_slots_stops_the_reload_of_another_theme_before_the_song()
    {
        // The Second theme is filled by VideoImageLoopVexa although the editor is still UserData,
        // hence the different filler below.
        var (t, _) = OpenEditor(Second, "2", 1);
        using var __ = t;
        var editor = UserData.Instance!;
        var record = new TextData { date = "7", month = "July", messages = ["Only one"] }.ToJson();

        t.Send(nameof(UserData), nameof(UserData.FromEditeMessageResponce), record + "`" + SongDescriptor);
        // The wait is for the logged error because IsAlowBack stays false on this path, so waiting
        // for it as the other tests do would not end.
        RunUntil(t, () => t.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Text.Contains("InstantiateObjectAll")));

        var filler = VideoImageLoopVexa.instance!;
        Assert.Equal("Only one", filler.YourName_BDay_video[0].Content);
        // The first message is in but the date is not: the failure at the second message stops the
        // work before the date slots and the song.
        Assert.NotEqual("7", filler.Date_Bday_video[0].Content);
        Assert.False(StackManager.Instance!.audioSource!.IsPlaying);
        Assert.False(editor.IsAlowBack);
    }

    [Fact]
    public void Edit_answer_without_the_song_field_fails_before_any_change()
    {
        var (t, _) = OpenEditor(Standard, "1", 1);
        using var __ = t;
        var store = StackManager.Instance!;
        var before = (store.EditedTextResponce, store.IsEditText);
        // The method is called directly, not posted through the host, so the exception reaches the
        // assertion. The text has no backtick and so no second field.
        Assert.Throws<HostMessageException>(() => UserData.Instance!.FromEditeMessageResponce("{\"messages\":[]}"));
        Assert.Equal(before, (store.EditedTextResponce, store.IsEditText));
    }

    [Fact]
    public void The_record_reads_as_written_letters_quotes_and_emoji_stay_readable()
    {
        var record = new TextData { date = "1", month = "März", messages = ["Zoë \"Zo\" 🎉", "Ünïcödé \\ ✓", "line\nbreak", "שלום"] };
        var json = record.ToJson();
        Assert.Contains("März", json);
        Assert.Contains("Zoë \\\"Zo\\\" 🎉", json);
        Assert.Contains("שלום", json);
        Assert.Contains("line\\nbreak", json);
        // Rules out Unicode escapes anywhere in the text, so letters and emoji must be written as
        // themselves; only quotes, backslashes and line breaks are escaped.
        Assert.DoesNotContain("\\u", json);
        Assert.Equal(record.messages, TextData.FromJson(json).messages);
        // A second, independent parser reads the same lines, which shows that the text is valid
        // JSON and not merely something FromJson accepts.
        Assert.Equal(record.messages, System.Text.Json.JsonDocument.Parse(json).RootElement.GetProperty("messages").EnumerateArray().Select(e => e.GetString()));
    }
}
