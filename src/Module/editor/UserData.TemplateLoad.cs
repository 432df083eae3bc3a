using System.Collections;
using Quirelle.Engine.Core;
using Quirelle.Module.Core;

namespace Quirelle.Module.Editor;

/// <summary>The template loads: photos, song, the theme template (cached or fetched), its clone, texts and playback.</summary>
public partial class UserData
{
    /// <summary>Which texts a load puts into the new clone.</summary>
    private enum TextFill
    {
        /// <summary>Today's date, then the slots read back into the record (first show of a theme).</summary>
        FirstShow,
        /// <summary>The record written back into the slots (lyric themes: the message lines only).</summary>
        Refill,
    }

    /// <summary>How one of the template loads differs from the others.</summary>
    private sealed record TemplateLoad(string Task, bool PhotosFirst, bool ReusesCache, TextFill Texts, bool SetsWatermark, bool HidesPlayOverlay);

    private static readonly TemplateLoad First = new(nameof(InstantiateObject), PhotosFirst: true, ReusesCache: true, TextFill.FirstShow, SetsWatermark: true, HidesPlayOverlay: false);
    private static readonly TemplateLoad All = new(nameof(InstantiateObjectAll), PhotosFirst: false, ReusesCache: true, TextFill.Refill, SetsWatermark: true, HidesPlayOverlay: true);
    private static readonly TemplateLoad ReArrange = new(nameof(InstantiateObjectReArrange), PhotosFirst: true, ReusesCache: true, TextFill.Refill, SetsWatermark: true, HidesPlayOverlay: true);
    private static readonly TemplateLoad Preview = new(nameof(InstantiatePreviewObject), PhotosFirst: false, ReusesCache: false, TextFill.FirstShow, SetsWatermark: false, HidesPlayOverlay: true);
    private static readonly TemplateLoad ReStart = new(nameof(InstantiateReStartPlayer), PhotosFirst: false, ReusesCache: false, TextFill.Refill, SetsWatermark: false, HidesPlayOverlay: true);
    private static readonly TemplateLoad Reload = new(nameof(LoadBundle), PhotosFirst: false, ReusesCache: false, TextFill.Refill, SetsWatermark: true, HidesPlayOverlay: true);

    public IEnumerator InstantiateObject(string? URL, string? Name) => Load(First, URL, Name);

    public IEnumerator InstantiateObjectAll(string? URL, string? Name) => Load(All, URL, Name);

    public IEnumerator InstantiateObjectReArrange(string? URL, string? Name) => Load(ReArrange, URL, Name);

    public IEnumerator InstantiatePreviewObject(string? URL, string? Name) => Load(Preview, URL, Name);

    public IEnumerator InstantiateReStartPlayer(string? URL, string? Name) => Load(ReStart, URL, Name);

    /// <summary>The store's theme with the photos already loaded and the current song, fetched anew.</summary>
    public override IEnumerator LoadBundle() => Load(Reload, S.AnimationURl, S.PrefabName);

    private IEnumerator Load(TemplateLoad load, string? url, string? name)
    {
        // The back key waits for the end of the load.
        IsAlowBack = false;
        if (load.PhotosFirst) yield return AsyncImageLoad();
        yield return LoadSong();
        if (load == First) Log("LogMY: after load img ");

        if (!(load.ReusesCache && PreviousPreview != null))
        {
            SceneObject? template = null;
            yield return ThemeBundles.FetchTemplate(Engine, url, name, t => template = t);
            if (template == null)
            {
                // Nothing was cloned: the back key comes back so the user is not stuck on what shows.
                IsAlowBack = true;
                yield break;
            }
            PreviousPreview = template;
        }

        PopAndDestroy();
        ClearParent();
        if (load == ReStart) Log(" parent1  " + (Parent1?.Owner.ChildCount ?? 0));
        Store?.DestoyLoading();
        Engine.Instantiate(PreviousPreview!, Parent1?.Owner, keepWorldPlacement: false);
        ThemeClock.Start(Engine);

        if (load.Texts == TextFill.FirstShow) ShowFirstTexts();
        else RefillTexts();
        if (load.SetsWatermark) Builder?.watermark?.SetActive(!S.IsWaterMarkHIde);
        ButtonPanel?.SetActive(true);
        if (load.HidesPlayOverlay) imgPlay?.SetActive(false);
        SongPlayer?.Play();
        IsAlowBack = true;
    }

    /// <summary>
    /// Whether the theme's date slots show the record's date: a first show puts today's date in
    /// and reads it into the record, and every refill writes the record's date back (a lyric
    /// theme's too). The recording shows what the editor showed.
    /// </summary>
    internal bool ShowsRecordDate { get; private set; }

    private void ShowFirstTexts()
    {
        ShowsRecordDate = true;
        if (S.ThemeType == "1")
        {
            PutCurrentDateAndMonth_Type1();
            S.EditedTextResponce = ReadData_Type1();
        }
        else
        {
            PutCurrentDateAndMonth_Type2();
            S.EditedTextResponce = ReadData_Type2();
        }
    }

    private void RefillTexts()
    {
        ShowsRecordDate = true;
        if (IsLyricTheme) GetAllLyricalData();
        else GetAllData();
    }
}
