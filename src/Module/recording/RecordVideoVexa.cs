using System.Collections;
using System.Globalization;
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge.Messages;
using Quirelle.Engine.Tasks;
using Quirelle.Engine.UI;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Quirelle.Module.Theme;

namespace Quirelle.Module.Recording;

/// <summary>
/// The Vexa recording scene's controller: the built-in theme with the user's one photo, the
/// song, the texts and the user's frame and overlay. It records nothing itself; the scene ends
/// with the sound-merge answer once the song has played.
/// </summary>
public class RecordVideoVexa : RecordingController
{
    [ThreadStatic] public static RecordVideoVexa? Instance;
    [ListedAfter(nameof(loadingcanvas))] public Transform? watermark;
    /// <summary>Parent of the theme clone.</summary>
    [ListedAfter(nameof(watermark))] public Transform? ThemeParent;
    /// <summary>The alternative picture frames; the user's choice is shown.</summary>
    [ListedAfter(nameof(ThemeParent))] public Image[] VideoImg = [];
    /// <summary>The alternative overlays; the user's choice is shown.</summary>
    [ListedAfter(nameof(VideoImg))] public SceneObject[] mask = [];
    [ThreadStatic] public static bool IsRecording;
    [ThreadStatic] public static int width;
    [ThreadStatic] public static int height;
    /// <summary>The song was cut to a sub-clip.</summary>
    public bool iscut;

    protected override ModuleFlavour Flavour => ModuleFlavour.Vexa;

    private StackManagerVexa S => StackManagerVexa.Instance!;

    protected override void SaveScreenSize(int w, int h)
    {
        width = w;
        height = h;
    }

    protected override void MarkRecording() => IsRecording = true;

    protected override void MarkSongDone()
    {
        if (UserDataVexa.Instance is { } editor) editor.IsAudioDownloaded = "Done";
    }

    protected override void Begin()
    {
        this.Engine().Screen.SleepTimeout = Engine.Platform.Screen.NeverSleep;
        if (Singleton.IsMissing(Instance)) Instance = this;
        this.Log("Recording Video Start");
        S.CreateLoading(Parent, LoadingIndicator.ScreenLoading);
        StartTask(InstantiateObject(S.AnimationURl, null), nameof(InstantiateObject));
    }

    protected override SongLoad SongLoadFor(string? descriptor)
    {
        this.Log("Lodd Song : " + descriptor);
        iscut = SongDescriptor.ParseOrNull(descriptor) is { IsWholeSong: false };
        return new SongLoad(this.Engine(), descriptor, () => microphoneSource, MarkSongDone)
        {
            ReleasesUnusedAssets = false,
            FetchFailed = error => this.Log("Error in song load " + descriptor + "errror = " + error),
            BeforeClip = () => this.Log("Lod Song Else " + descriptor),
        };
    }

    /// <summary>Frame task: the song, the photo, the built-in theme, then playback, the end timer, the texts and the user's choices.</summary>
    public IEnumerator InstantiateObject(string? URL, string? Name)
    {
        yield return LoadSong();
        this.Log("after Load Song ");
        loadImage1();
        this.Log("afterimage Load ");
        var runtime = this.Engine();
        if (EngineResources.LoadTemplate(runtime, UserDataVexa.BuiltInThemes + S.Theamname) is { } template)
            runtime.Instantiate(template, ThemeParent?.Owner, keepWorldPlacement: false);
        ThemeClock.Start(runtime);
        this.Log("after theme load ");
        PlaySong();
        StartTask(waitAudio(), nameof(waitAudio));
        this.Log("clip length " + (microphoneSource?.Clip?.LengthSeconds ?? 0));
        StartRecording();
        GetAllData();
        S.DestoyLoading();
        loadingcanvas?.Owner.SetActive(true);
        watermark?.Owner.SetActive(true);
        ShowOnly(VideoImg.Select(i => i?.Owner).ToArray(), FrameChoice);
        ShowOnly(mask, OverlayChoice);
    }

    /// <summary>The user's frame and overlay choices, as the editor's pickers left them.</summary>
    private static int FrameChoice => ToggleSelectionFilterVexa.finalPosition;
    private static int OverlayChoice => ChangeOverlayVexa.finalPosition;

    private static void ShowOnly(SceneObject?[] objects, int index)
    {
        foreach (var o in objects) o?.SetActive(false);
        if (index >= 0 && index < objects.Length) objects[index]?.SetActive(true);
    }

    /// <summary>Every alternative frame shows the user's photo.</summary>
    public void loadImage1()
    {
        foreach (var image in VideoImg) if (image != null) image.Sprite = S.User_GetImages;
    }

    /// <summary>The edited texts, dates and months into the card or the slideshow of the built-in theme; texts that cannot be filled end this step only.</summary>
    public void GetAllData()
    {
        try { FillTexts(); }
        catch (Exception e) { this.Log("GetAllData() : error " + e.Message); }
    }

    private void FillTexts()
    {
        S.data = TextDataVexa.FromJson(S.EditedTextResponce ?? "");
        var data = S.data;
        if (S.VideoType == "3D")
        {
            var card = CardImageLoopVexa.instance!;
            FillInOrder(card.YourName_BDay, data.messages);
            FillAll(card.Date_Bday, data.date);
            FillAll(card.Month_Bday, data.month);
            return;
        }
        var filler = VideoImageLoopVexa.instance!;
        FillInOrder(filler.YourName_BDay_video, data.messages);
        FillAll(filler.Name_BDay_video, data.messages[0]);
        FillAll(filler.Date_Bday_video, data.date);
        FillAll(filler.Month_Bday_video, data.month);
    }

    /// <summary>
    /// The song's length (half of it for a cut song, whose clip is twice the cut), then the
    /// sound-merge answer on this flavour's store, whose return hands the video to the Vexa
    /// preview (".MagicalPreviewActivity") and whose progress is the Vexa scene's. The standard
    /// store answers only when there is no Vexa store.
    /// </summary>
    public IEnumerator waitAudio()
    {
        // Without a song there is no length to wait for: the task ends, and the scene with it never does.
        if (microphoneSource?.Clip is not { } clip) yield break;
        var length = clip.LengthSeconds;
        yield return Wait.Seconds(iscut ? length * 0.5 : length);
        (Flavour.Store ?? ModuleFlavour.Standard.Store)?.SoundAdded(SoundAnswer.Finished("").Format());
    }
}
