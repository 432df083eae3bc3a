using System.Collections;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge.Messages;
using Quirelle.Engine.Rendering;

namespace Quirelle.Module.Core;

/// <summary>
/// What the two flavours' state stores share: the settings both hold, surviving every scene
/// change, the popup stack, the loading indicator, the home call, the answer to the host's
/// sound merge, the returns to "Intermediate" and the song (in SongLoading). A store's own
/// settings sit between these in its dumps where it marks them <see cref="ListedAfterAttribute"/>.
/// </summary>
public abstract partial class StateStore : Component
{
    public string CategoryURL = "";
    public string HomeActivity = "";
    public string PreviewURL = "";
    public string TheamURL = "";
    public Stack<SceneObject> stack = new();
    public string SDCardorDefalt = "0";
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
    public Sprite? User_GetImages;

    /// <summary>The flavour's registered store (its static <c>Instance</c>).</summary>
    protected abstract StateStore? Registered { get; set; }

    /// <summary>The flavour this store holds the state of.</summary>
    protected abstract ModuleFlavour Flavour { get; }

    /// <summary>The flavour's merge progress indicator, which shows the sound merge's progress values.</summary>
    protected MergeProgress? Progress => Flavour.Progress;

    /// <summary>The flavour's editor controller.</summary>
    protected Editor.ThemeEditor? Editor => Flavour.Editor;

    /// <summary>Runs before the return once the merged video is ready.</summary>
    protected virtual void BeforeReturnFromRecording() { }

    protected override void OnCreated()
    {
        // A store in a scene loaded later is a duplicate: the first one keeps the state, and
        // the duplicate's object goes so that host messages reach the first.
        if (!Singleton.IsMissing(Registered) && Registered != this)
        {
            Runtime!.Destroy(Owner);
            return;
        }
        Registered = this;
        Runtime!.KeepAcrossLoads(Owner);
    }

    public void Push(SceneObject obj) => stack.Push(obj);

    /// <summary>The top popup, removed; callers destroy what they pop.</summary>
    public SceneObject? Pop()
    {
        if (stack.Count != 0) return stack.Pop();
        this.Log("Stack Is Empty");
        return null;
    }

    public SceneObject? Peek()
    {
        if (stack.Count != 0) return stack.Peek();
        this.Log("Stack Is Empty");
        return null;
    }

    /// <summary>Shows the loading indicator <paramref name="Name"/> under <paramref name="Parent"/>; only the last one is tracked.</summary>
    public void CreateLoading(Transform? Parent, string Name)
    {
        if (LoadingIndicator.Create(this.Engine(), Parent, Name) is { } clone) Loading = clone;
    }

    /// <summary>Destroys the indicator; the field keeps the stale reference.</summary>
    public void DestoyLoading()
    {
        if (Loading != null) this.Engine().Destroy(Loading);
    }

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

    public void videoCreate() => HostCalls.TryCall(this.Engine(), HostClasses.HomeActivity, "Call");

    public void GoToHome(string path) => StartTask(LoadYourAsyncScene(path), nameof(LoadYourAsyncScene));

    public void BackFromMagicThemes(string s) =>
        StartTask(LoadYourAsyncSceneIntermediate(), nameof(LoadYourAsyncSceneIntermediate));

    /// <summary>The host's answer to the sound merge: a progress value, or "NiceAudio?" and the video path.</summary>
    public void SoundAdded(string Status)
    {
        var log = this.Engine().Log;
        log.Info("Status : " + Status);
        if (SoundAnswer.ParseOrNull(Status) is not { } answer) return;
        log.Info("Videopath : " + answer.VideoPath);
        if (!answer.IsDone)
        {
            Singleton.Alive(Progress)?.StoredValue(answer.Word);
            return;
        }
        BeforeReturnFromRecording();
        IsFrom = true;
        StartTask(LoadYourAsyncScene(answer.VideoPath), nameof(LoadYourAsyncScene));
    }

    /// <summary>
    /// Returns to "Intermediate" and hands the video to the host's preview. It runs after the
    /// editor or recording scene is gone, so what it touches of that scene may no longer exist.
    /// </summary>
    public abstract IEnumerator LoadYourAsyncScene(string path);

    public abstract IEnumerator LoadYourAsyncSceneIntermediate();
}
