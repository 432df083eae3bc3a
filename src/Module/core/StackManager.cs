using System.Collections;
using Quirelle.Engine.Core;
using Quirelle.Engine.Recording;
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
    [ThreadStatic] public static StackManager? Instance;
    [ThreadStatic] public static string intentextra = "";
    [ThreadStatic] public static bool isAfterPreview;
    [ListedAfter(nameof(Date))] public ScreenRecorder? replay;
    [ListedAfter(nameof(AnimationURl))] public string? ThemeType;
    [ListedAfter(nameof(AudioPath))] public TextData data = new();
    [ListedAfter(nameof(IsWaterMarkAdded))] public bool IsWaterMarkHIde = true;
    [ListedAfter(nameof(audioSource))] public string firstName = "";

    protected override StateStore? Registered { get => Instance; set => Instance = (StackManager?)value; }

    protected override ModuleFlavour Flavour => ModuleFlavour.Standard;

    protected override void LogSongLoad(string? descriptor) => this.Log("LoadSong : " + descriptor);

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
