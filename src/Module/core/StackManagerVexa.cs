using System.Collections;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.Rendering;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Core;

/// <summary>The state store of the Vexa flavour, with the built-in theme's name and the one user photo.</summary>
public class StackManagerVexa : StateStore
{
    public string CategoryURL = "";
    public string HomeActivity = "";
    public string PreviewURL = "";
    public string TheamURL = "";
    public Stack<SceneObject> stack = new();
    public string SDCardorDefalt = "0";
    [ThreadStatic] public static StackManagerVexa? Instance;
    public string[]? Card_splitPath;
    public new string? Name;
    public int Date;
    public int Month;
    public string? AnimationURl;
    public string? PrefabName;
    public string? ImageWidth;
    public string? ImageHight;
    public string? VideoType;
    public string? NoOfImage;
    public string? AudioPath;
    public TextDataVexa data = new();
    public string? EditedTextResponce;
    public string? AudioURL;
    public string? AudioName;
    public bool GoingToChange;
    public bool IsEditText;
    public bool IsExported;
    public bool IsWaterMarkAdded;
    public bool IsWaterMarkPlayed;
    public bool IsFrom;
    public AudioClip? audioClip;
    public SceneObject? Loading;
    public AudioSource? audioSource;
    [ThreadStatic] public static string intentextra = "";
    public Sprite? User_GetImages;
    public string Theamname = "";
    public string? UserImagePath;
    public string? muteVideoPath;

    protected override Stack<SceneObject> Popups => stack;

    protected override SceneObject? CurrentLoading { get => Loading; set => Loading = value; }

    protected override StateStore? Registered { get => Instance; set => Instance = (StackManagerVexa?)value; }

    protected override void MarkHomeOpened() => IsFrom = true;

    protected override void ShowMergeProgress(string value) => Singleton.Alive(ProgresManagerVexa.Instance)?.StoredValue(value);

    protected override string? SongDescriptor { get => AudioPath; set => AudioPath = value; }

    protected override AudioSource? SongPlayer => audioSource;

    protected override AudioClip? DefaultSong => audioClip;

    protected override void MarkSongFromHost() => SDCardorDefalt = "1";

    protected override void MarkSongChanging() => GoingToChange = true;

    protected override void MarkSongDone()
    {
        if (Singleton.Alive(UserDataVexa.Instance) is { } editor) editor.IsAudioDownloaded = "Done";
    }

    public override void WaitForLoading() => Singleton.Alive(UserDataVexa.Instance)?.LoadingBundle();

    /// <summary>Frame task: the song of <see cref="AudioPath"/> onto <see cref="audioSource"/>, not played.</summary>
    public IEnumerator LoadSong() => LoadSongOntoPlayer();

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

    public override IEnumerator LoadYourAsyncScene(string path)
    {
        CreateLoading(ContentCreaterVexa.Instance?.Parent1, LoadingIndicator.PreviewScreenLoading);
        var runtime = this.Engine();
        var load = SceneLoads.Begin(runtime, SceneNames.Intermediate);
        runtime.CollectGarbage();
        yield return SceneLoads.Poll(load);
        HostCalls.TryCall(runtime, HostClasses.MagicalPreviewActivity, "Call", path);
    }

    public override IEnumerator LoadYourAsyncSceneIntermediate()
    {
        yield return SceneLoads.LoadAndWait(this.Engine(), SceneNames.Intermediate);
        HostCalls.TryCall(this.Engine(), HostClasses.TarvelOnlineThemeListActivity, "Call");
    }
}
