using System.Collections;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.Recording;
using Quirelle.Engine.Rendering;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Editor;
using Quirelle.Module.Recording;

namespace Quirelle.Module.Core;

/// <summary>
/// The state store of the standard flavour: the only holder of the user's choices between
/// scenes (theme, song, photos, texts, export flags, remote addresses).
/// </summary>
public class StackManager : StateStore
{
    public string CategoryURL = "";
    public string HomeActivity = "";
    public string PreviewURL = "";
    public string TheamURL = "";
    public Stack<SceneObject> stack = new();
    public string SDCardorDefalt = "0";
    [ThreadStatic] public static StackManager? Instance;
    public string[]? Card_splitPath;
    public new string? Name;
    public int Date;
    public ScreenRecorder? replay;
    public int Month;
    public string? AnimationURl;
    public string? ThemeType;
    public string? PrefabName;
    public string? ImageWidth;
    public string? ImageHight;
    public string? VideoType;
    public string? NoOfImage;
    public string? AudioPath;
    public TextData data = new();
    public string? EditedTextResponce;
    public string? AudioURL;
    public string? AudioName;
    public bool GoingToChange;
    public bool IsEditText;
    public bool IsExported;
    public bool IsWaterMarkAdded;
    public bool IsWaterMarkHIde = true;
    public bool IsWaterMarkPlayed;
    public bool IsFrom;
    public AudioClip? audioClip;
    public SceneObject? Loading;
    public AudioSource? audioSource;
    [ThreadStatic] public static string intentextra = "";
    [ThreadStatic] public static bool isAfterPreview;
    public string firstName = "";
    public Sprite? User_GetImages;

    protected override Stack<SceneObject> Popups => stack;

    protected override SceneObject? CurrentLoading { get => Loading; set => Loading = value; }

    protected override StateStore? Registered { get => Instance; set => Instance = (StackManager?)value; }

    protected override void MarkHomeOpened() => IsFrom = true;

    protected override void ShowMergeProgress(string value) => Singleton.Alive(ProgresManager.Instance)?.StoredValue(value);

    protected override string? SongDescriptor { get => AudioPath; set => AudioPath = value; }

    protected override AudioSource? SongPlayer => audioSource;

    protected override AudioClip? DefaultSong => audioClip;

    protected override void MarkSongFromHost() => SDCardorDefalt = "1";

    protected override void MarkSongChanging() => GoingToChange = true;

    protected override void MarkSongDone()
    {
        if (Singleton.Alive(UserData.Instance) is { } editor) editor.IsAudioDownloaded = "Done";
    }

    public override void WaitForLoading() => Singleton.Alive(UserData.Instance)?.LoadingBundle();

    /// <summary>Frame task: the song of <see cref="AudioPath"/> onto <see cref="audioSource"/>, not played.</summary>
    public IEnumerator LoadSong() => LoadSongOntoPlayer();

    protected override void LogSongLoad(string? descriptor) => this.Log("LoadSong : " + descriptor);

    public void AudioData(string URL, string name)
    {
        AudioURL = URL;
        AudioName = name;
    }

    public void SaveImportantData(string width, string hight, string type, string count)
    {
        ImageWidth = width;
        ImageHight = hight;
        VideoType = type;
        NoOfImage = count;
    }

    /// <summary>Gives the screen back the size it had before the recording scene forced its own.</summary>
    protected override void BeforeReturnFromRecording()
    {
        this.Log("RecordVideo.width " + RecordVideo.width + "   RecordVideo.height: " + RecordVideo.height);
        // A saved size of 0 x 0 (nothing saved) leaves the screen as it is.
        this.Engine().Screen.SetResolution(RecordVideo.width, RecordVideo.height, true);
        RecordVideo.width = 0;
        RecordVideo.height = 0;
    }

    public override IEnumerator LoadYourAsyncScene(string path)
    {
        var runtime = this.Engine();
        yield return SceneLoads.LoadAndWait(runtime, SceneNames.Intermediate);

        if (UserData.Instance is { } editor)
        {
            if (editor.PreviousPreview != null) runtime.Destroy(editor.PreviousPreview);
            editor.PreviousPreview = null;
        }
        runtime.ReleaseUnusedAssets();
        runtime.CollectGarbage();

        CreateLoading(ContentCreater.Instance?.Parent2, LoadingIndicator.ScreenLoading);
        HostCalls.TryCall(runtime, HostClasses.PreviewActivity, "Call", path);
    }

    public override IEnumerator LoadYourAsyncSceneIntermediate()
    {
        yield return SceneLoads.LoadAndWait(this.Engine(), SceneNames.Intermediate);
        this.Log("LoadYourAsyncSceneIntermediate : called ");
        HostCalls.TryCall(this.Engine(), HostClasses.CreateSongActivity, "Call");
    }
}
