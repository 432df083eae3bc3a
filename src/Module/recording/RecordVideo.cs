using System.Collections;
using Quirelle.Engine.Core;
using Quirelle.Engine.UI;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Quirelle.Module.Theme;

namespace Quirelle.Module.Recording;

/// <summary>
/// The standard recording scene's controller: it rebuilds the theme the editor prepared, loads
/// the song, starts the screen recorder, fills the texts, shows the progress and pauses the theme
/// at its end. The recorder's stop (the theme's end handler) finishes the file.
/// </summary>
public class RecordVideo : RecordingController
{
    /// <summary>The object whose screen recorder records the scene.</summary>
    public const string RecorderObjectName = "ScreenRecorder";

    [ThreadStatic] public static RecordVideo? Instance;
    [ListedAfter(nameof(loadingcanvas))] public SceneObject? watermark;
    [ThreadStatic] public static bool IsRecording;
    /// <summary>Screen size in pixels before the recording size was forced; 0 when none is saved.</summary>
    [ThreadStatic] public static int width;
    [ThreadStatic] public static int height;
    /// <summary>The recording progress, a whole percentage and " %".</summary>
    public Text? progress;
    /// <summary>The recorder that captures the scene, found on the first frame.</summary>
    public ReplayRecorder? repCamera;

    protected override ModuleFlavour Flavour => ModuleFlavour.Standard;

    private StackManager S => StackManager.Instance!;

    protected override void SaveScreenSize(int w, int h)
    {
        width = w;
        height = h;
    }

    protected override void MarkRecording() => IsRecording = true;

    protected override void MarkSongDone()
    {
        if (UserData.Instance is { } editor) editor.IsAudioDownloaded = "Done";
    }

    protected override void Begin()
    {
        var runtime = this.Engine();
        runtime.CollectGarbage();
        runtime.ReleaseUnusedAssets();
        runtime.Screen.SleepTimeout = Engine.Platform.Screen.NeverSleep;
        if (Singleton.IsMissing(Instance)) Instance = this;
        this.Log("Recording Video Start");
        S.CreateLoading(Parent, LoadingIndicator.ScreenLoading);
        repCamera = runtime.Find(RecorderObjectName)?.GetComponent<ReplayRecorder>();
        StartTask(InstantiateObject(S.AnimationURl, null), nameof(InstantiateObject));
    }

    /// <summary>Frame task: the song, then the theme, the recording, the texts and the song's start.</summary>
    public IEnumerator InstantiateObject(string? URL, string? Name)
    {
        this.Log("Going To Load Song");
        yield return LoadSong();
        this.Log("Going To Load Theme");
        if (UserData.Instance?.PreviousPreview is { } template)
            this.Engine().Instantiate(template, Parent?.Owner, keepWorldPlacement: false);
        ThemeClock.Start(this.Engine());
        StartRecording();
        if (S.ThemeType is "1" or "4") GetAllLyricalData();
        else GetAllData();
        S.DestoyLoading();
        watermark?.SetActive(!S.IsWaterMarkHIde);
        loadingcanvas?.Owner.SetActive(true);
        PlaySong();
    }

    public override void StartRecording()
    {
        base.StartRecording();
        repCamera?.StartRecording();
    }

    /// <summary>
    /// The edited texts of a lyric theme, from the record the store holds. Where the editor
    /// showed the record's date (its first show of the theme put today's date in), the record's
    /// date fields go into the theme's date slots too: the template cloned here still shows its
    /// own placeholders, and a first export would otherwise show the template's date.
    /// </summary>
    public void GetAllLyricalData()
    {
        try
        {
            // A type "4" theme carries the second component set: its slots are that filler's.
            var filler = TextSlots.OfStandardTheme()!;
            FillInOrder(filler.Names, S.data.messages);
            filler.CopyToInstances();
            if (UserData.Instance?.ShowsRecordDate != true) return;
            FillDate(filler.Dates, S.data.date);
            FillDate(filler.Months, S.data.month);
            FillDate(filler.Years, S.data.year);
            FillDate(filler.Times, S.data.time);
            FillDate(filler.Weekdays, S.data.dayofweek);
        }
        catch (Exception e)
        {
            this.Log("GetAllLyricalData() : error " + e.Message);
        }
    }

    /// <summary>
    /// The edited texts, dates and months of a theme that carries the Vexa component set, or of
    /// a card (whose slots the editor fills the same way). Texts that cannot be filled (no
    /// record, too few messages, no such filler) end this step only: the recording goes on with
    /// its song rather than stalling under the loading indicator.
    /// </summary>
    public void GetAllData()
    {
        try
        {
            S.data = TextData.FromJson(S.EditedTextResponce ?? "");
            var filler = TextSlots.SecondLayout()!;
            FillInOrder(filler.Names, S.data.messages);
            filler.CopyToInstances();
            FillAll(filler.Dates, S.data.date);
            FillAll(filler.Months, S.data.month);
        }
        catch (Exception e)
        {
            this.Log("GetAllData() : error " + e.Message);
        }
    }

    protected override void OnFrame() => ShowProgress();

    private static void FillDate(Text[]? labels, string value)
    {
        if (!string.IsNullOrEmpty(value)) FillAll(labels, value);
    }

    /// <summary>The share of the first clip's length that the playing clip has reached, truncated to a whole percentage.</summary>
    private void ShowProgress()
    {
        if (progress == null) return;
        if (Singleton.Alive(VideoImageLoop.instance)?.MainpreviewAnim is not { } anim)
        {
            progress.Owner.SetActive(false);
            return;
        }
        var clips = anim.Controller?.AnimationClips;
        var state = anim.GetCurrentStateInfo(0);
        if (clips is not { Count: > 0 }) return;
        progress.Owner.SetActive(true);
        var p = ProgressPercent(clips[0].Length, state.ClipLength, state.NormalizedTime);
        if (p <= 100) progress.Content = p + " %";
    }

    /// <summary>C × t ÷ T × 100 in single precision, truncated toward zero.</summary>
    public static int ProgressPercent(float firstClipLength, float currentClipLength, float normalizedTime) =>
        (int)(currentClipLength * normalizedTime / firstClipLength * 100f);

    /// <summary>The end of the theme: its animation, particles and rotations stop and the song stops.</summary>
    public void PauseTheme()
    {
        var filler = Parent?.Owner.GetComponentInChildren<VideoImageLoop>(includeInactive: true);
        if (filler == null)
        {
            this.Log("PauseTheme  videoImageLoop is nulled");
            return;
        }
        this.Log("PauseTheme  videoImageLoop is Not NUlled");
        filler.PauseAnimCard();
        filler.PauseParticle();
        filler.PauseRotation();
        microphoneSource?.Stop();
    }
}
