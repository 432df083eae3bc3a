using Quirelle.Engine.HostBridge.Messages;
using Quirelle.Engine.UI;
using Quirelle.Module.Core;
using Quirelle.Module.Theme;

namespace Quirelle.Module.Editor;

/// <summary>Texts between the theme's slots, the store's record and the host's text editor; today's date.</summary>
public partial class UserData
{
    public void PutCurrentDateAndMonth_Type1()
    {
        if (Singleton.Alive(VideoImageLoop.instance) is { } filler) PutDate(filler.Date_Bday_video, filler.Month_Bday_video);
    }

    /// <summary>Today's date into the second layout's slots (a card's too).</summary>
    public void PutCurrentDateAndMonth_Type2()
    {
        if (TextSlots.SecondLayout() is { } slots) PutDate(slots.Dates, slots.Months);
    }

    /// <summary>The slots of the standard filler into the store's record, with the preview's name in slot 0; its JSON, or "" on any failure.</summary>
    public string ReadData_Type1()
    {
        try
        {
            var filler = VideoImageLoop.instance!;
            var data = S.data;
            ReadNamesWithFirstName(filler.YourName_BDay_video);
            filler.load_multipleInstanceOfText();
            data.date = FieldRule(filler.Date_Bday_video);
            data.month = FieldRule(filler.Month_Bday_video);
            data.year = FieldRule(filler.Year_Bday_video);
            data.time = FieldRule(filler.Time_Bday_video);
            data.dayofweek = FieldRule(filler.Dayofweek_Bday_video);
            return data.ToJson();
        }
        catch (Exception) { return ""; }
    }

    /// <summary>As <see cref="ReadData_Type1"/> on the second layout's slots (the Vexa filler's or a card's), which have only date and month slots.</summary>
    public string ReadData_Type2()
    {
        try
        {
            var slots = TextSlots.SecondLayout()!;
            var data = S.data;
            ReadNamesWithFirstName(slots.Names, keepWithoutName: Singleton.Alive(VideoImageLoop.instance)?.YourName_BDay_video == slots.Names);
            slots.CopyToInstances();
            data.date = FieldRule(slots.Dates);
            data.month = FieldRule(slots.Months);
            return data.ToJson();
        }
        catch (Exception) { return ""; }
    }

    /// <summary>
    /// The name slots into the record, the preview's name in slot 0. With
    /// <paramref name="keepWithoutName"/> (a slideshow started without its preview, so without a
    /// theme type) an empty name leaves slot 0's own text: writing it in would empty the title.
    /// </summary>
    private void ReadNamesWithFirstName(Engine.UI.Text[] slots, bool keepWithoutName = false)
    {
        var firstName = S.firstName ?? "";
        Log(firstName);
        var messages = new string[slots.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            if (i == 0 && !(keepWithoutName && firstName.Length == 0))
            {
                messages[0] = firstName;
                slots[0].Content = firstName;
            }
            else messages[i] = slots[i].Content;
        }
        S.data.messages = messages;
    }

    /// <summary>
    /// Sends the theme's current texts to the host's text editor, read from whichever slots the
    /// theme has (a theme of the second layout or a card has no standard filler, and its texts
    /// could not be edited at all when only that filler was read).
    /// </summary>
    public void EditText()
    {
        try
        {
            Log("EditText : is CallToAndroid to call() ");
            IsAlowBack = false;
            var filler = TextSlots.OfStandardTheme() ?? throw new InvalidOperationException("the theme has no text slot filler");
            string text;
            try
            {
                var data = S.data;
                data.messages = filler.Names.Select(t => t.Content).ToArray();
                data.date = FieldRule(filler.Dates);
                data.month = FieldRule(filler.Months);
                data.year = FieldRule(filler.Years);
                data.time = FieldRule(filler.Times);
                data.dayofweek = FieldRule(filler.Weekdays);
                text = data.ToJson();
            }
            catch (Exception) { text = ""; }
            if (filler.Any)
            {
                try
                {
                    Log("EditText : has TXt");
                    PauseSong();
                    CreateLoading(Parent2);
                    HostCalls.Call(Engine, HostClasses.EditTextActivity, "Call", text);
                }
                catch (Exception e) { Log("EditText : Exception 2 " + e.Message); }
            }
            else
            {
                Log("EditText : No Txt ");
                showToastOnUiThread(NoMessageToast);
            }
        }
        catch (Exception e) { Log("EditText : Exception 1 " + e.Message); }
    }

    public const string NoMessageToast = "There is no message for edit available for this theme.";

    /// <summary>Host message: the edited record as JSON and the song descriptor, separated by a backquote; reloads the theme.</summary>
    public void FromEditeMessageResponce(string Data)
    {
        Log("FromEditeMessageResponce() :  " + Data);
        var (record, song) = TextAnswer.Parse(Data);
        S.IsEditText = true;
        S.GoingToChange = true;
        S.EditedTextResponce = record;
        S.AudioPath = song;
        StopSong();
        if (IsLyricTheme)
        {
            Log("FromEditeMessageResponce() : inside if " + S.EditedTextResponce);
            TextData? parsed = null;
            try { parsed = TextData.FromJson(record); }
            catch (Exception e) { LastRuntime?.Log.Error("FromEditeMessageResponce() : the record is not readable: " + e.Message); }
            if (parsed != null) S.data = parsed;
            Log(parsed == null
                ? "FromEditeMessageResponce() :after inside if StackManager.Instance.data.messages is Empty"
                : "FromEditeMessageResponce() :after inside if " + S.data.messages.Length);
        }
        StartTask(InstantiateObjectAll(S.AnimationURl, S.PrefabName), nameof(InstantiateObjectAll));
    }

    /// <summary>
    /// Lyric themes: the record's message lines into the name slots, then its date fields into
    /// the date slots. The fresh clone shows the template's own date ("1 January"); the record
    /// holds today's date from the first show, or the one the user typed, so that goes in. A
    /// type "4" theme carries the second component set, so its slots are that filler's: the
    /// standard filler alone would leave such a theme with the template's lines. A failure is
    /// logged and keeps what was set.
    /// </summary>
    public void GetAllLyricalData()
    {
        try
        {
            var filler = TextSlots.OfStandardTheme() ?? throw new InvalidOperationException("the theme has no text slots");
            var slots = filler.Names;
            for (var i = 0; i < slots.Length; i++) slots[i].Content = S.data.messages[i];
            filler.CopyToInstances();
            PutRecordDate(filler.Dates, S.data.date);
            PutRecordDate(filler.Months, S.data.month);
            PutRecordDate(filler.Years, S.data.year);
            PutRecordDate(filler.Times, S.data.time);
            PutRecordDate(filler.Weekdays, S.data.dayofweek);
        }
        catch (Exception e) { Log("GetAllLyricalData() : error " + e.Message); }
    }

    /// <summary>A record's date field into its slots; an empty field leaves them as they are.</summary>
    private static void PutRecordDate(Text[]? slots, string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        foreach (var t in slots ?? []) if (t != null) t.Content = value;
    }

    /// <summary>
    /// All texts of the stored record JSON into the second layout's slots (the Vexa filler's or
    /// a card's). A theme with neither keeps its own texts. Unguarded otherwise: a record that
    /// does not read, or has fewer lines than the slots, ends the template load that called it.
    /// </summary>
    public void GetAllData()
    {
        if (TextSlots.SecondLayout() is not { } filler) return;
        S.data = TextData.FromJson(S.EditedTextResponce ?? "");
        var slots = filler.Names;
        for (var i = 0; i < slots.Length; i++) slots[i].Content = S.data.messages[i];
        filler.CopyToInstances();
        foreach (var t in filler.Dates) t.Content = S.data.date;
        foreach (var t in filler.Months) t.Content = S.data.month;
    }
}
