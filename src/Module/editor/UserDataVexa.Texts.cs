using System.Collections;
using Quirelle.Module.Core;
using Quirelle.Module.Theme;

namespace Quirelle.Module.Editor;

/// <summary>The Vexa editor's texts: today's date, the record and the host's text editor.</summary>
public partial class UserDataVexa
{
    public void PutCurrentDateAndMonth()
    {
        if (Singleton.Alive(VideoImageLoopVexa.instance) is { } filler) PutDate(filler.Date_Bday_video, filler.Month_Bday_video);
    }

    /// <summary>The slots' texts into the store's record; its JSON, or "" on any failure.</summary>
    public string ReadData()
    {
        try
        {
            ReadRecord(VideoImageLoopVexa.instance!);
            return S.data.ToJson();
        }
        catch (Exception) { return ""; }
    }

    private void ReadRecord(VideoImageLoopVexa filler)
    {
        var data = S.data;
        data.messages = filler.YourName_BDay_video.Select(t => t.Content).ToArray();
        data.date = FieldRule(filler.Date_Bday_video);
        data.month = FieldRule(filler.Month_Bday_video);
    }

    public const string NoMessageToast = "There is no message for edit available for this theme.";

    /// <summary>Sends the theme's texts to the host's text editor; failures are swallowed.</summary>
    public void EditText()
    {
        try
        {
            IsAlowBack = false;
            var filler = VideoImageLoopVexa.instance ?? throw new InvalidOperationException("the theme has no VideoImageLoopVexa");
            string text;
            try
            {
                ReadRecord(filler);
                text = S.data.ToJson();
            }
            catch (Exception) { text = ""; }
            if (filler.YourName_BDay_video.Length > 0 || filler.Date_Bday_video.Length > 0 || filler.Month_Bday_video.Length > 0)
            {
                PauseSong();
                HostCalls.Call(Engine, HostClasses.FabloEdittextActivity, "Call", text);
            }
            else showToastOnUiThread(NoMessageToast);
        }
        catch (Exception) { /* the host may lack the text editor */ }
    }

    /// <summary>Host message: the edited record as JSON; the song and the theme clone stay.</summary>
    public void FromEditeMessageResponce(string Data)
    {
        S.IsEditText = true;
        textsTyped = true;
        S.GoingToChange = true;
        S.EditedTextResponce = Data;
        StartTask(InstantiateObjectEditTxt(), nameof(InstantiateObjectEditTxt));
    }

    public IEnumerator InstantiateObjectEditTxt()
    {
        IsAlowBack = false;
        ClearParent();
        Store?.DestoyLoading();
        GetAllData();
        ButtonPanel?.SetActive(true);
        IsAlowBack = true;
        yield return null;
    }

    /// <summary>
    /// The stored record JSON into the slots; name slots of the second kind all show the first
    /// line. A theme without the video filler (a card) keeps its own texts. Unguarded otherwise: a
    /// record that does not read, or has fewer lines than the slots, ends the caller.
    /// </summary>
    public void GetAllData()
    {
        if (Singleton.Alive(VideoImageLoopVexa.instance) is not { } filler) return;
        S.data = TextDataVexa.FromJson(S.EditedTextResponce ?? "");
        var slots = filler.YourName_BDay_video;
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i].Content = S.data.messages[i];
            if (i == 0) foreach (var name in filler.Name_BDay_video) name.Content = S.data.messages[0];
        }
        foreach (var t in filler.Date_Bday_video) t.Content = S.data.date;
        foreach (var t in filler.Month_Bday_video) t.Content = S.data.month;
    }
}
