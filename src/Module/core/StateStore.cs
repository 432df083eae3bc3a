using System.Collections;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Core;

/// <summary>
/// What the two flavours' state stores share: surviving every scene change, the popup stack,
/// the loading indicator, the home call, the answer to the host's sound merge, the returns
/// to "Intermediate" and the song (in SongLoading). Each flavour's store declares its own settings; this base declares none,
/// so their order stays the store's own.
/// </summary>
public abstract partial class StateStore : Component
{
    protected abstract Stack<SceneObject> Popups { get; }

    protected abstract SceneObject? CurrentLoading { get; set; }

    /// <summary>The flavour's registered store (its static <c>Instance</c>).</summary>
    protected abstract StateStore? Registered { get; set; }

    protected abstract void MarkHomeOpened();

    /// <summary>Shows a progress value of the sound merge on the flavour's progress indicator.</summary>
    protected abstract void ShowMergeProgress(string value);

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

    public void Push(SceneObject obj) => Popups.Push(obj);

    /// <summary>The top popup, removed; callers destroy what they pop.</summary>
    public SceneObject? Pop()
    {
        if (Popups.Count != 0) return Popups.Pop();
        this.Log("Stack Is Empty");
        return null;
    }

    public SceneObject? Peek()
    {
        if (Popups.Count != 0) return Popups.Peek();
        this.Log("Stack Is Empty");
        return null;
    }

    /// <summary>Shows the loading indicator <paramref name="Name"/> under <paramref name="Parent"/>; only the last one is tracked.</summary>
    public void CreateLoading(Transform? Parent, string Name)
    {
        if (LoadingIndicator.Create(this.Engine(), Parent, Name) is { } clone) CurrentLoading = clone;
    }

    /// <summary>Destroys the indicator; the field keeps the stale reference.</summary>
    public void DestoyLoading()
    {
        if (CurrentLoading != null) this.Engine().Destroy(CurrentLoading);
    }

    public void videoCreate() => HostCalls.TryCall(this.Engine(), HostClasses.HomeActivity, "Call");

    public void GoToHome(string path) => StartTask(LoadYourAsyncScene(path), nameof(LoadYourAsyncScene));

    public void BackFromMagicThemes(string s) =>
        StartTask(LoadYourAsyncSceneIntermediate(), nameof(LoadYourAsyncSceneIntermediate));

    /// <summary>The host's answer to the sound merge: a progress value, or "NiceAudio?" and the video path.</summary>
    public void SoundAdded(string Status)
    {
        if (SoundAddedAnswer.Read(this.Engine().Log, Status) is not { } answer) return;
        if (!answer.IsDone)
        {
            ShowMergeProgress(answer.Word);
            return;
        }
        BeforeReturnFromRecording();
        MarkHomeOpened();
        StartTask(LoadYourAsyncScene(answer.VideoPath), nameof(LoadYourAsyncScene));
    }

    /// <summary>
    /// Returns to "Intermediate" and hands the video to the host's preview. It runs after the
    /// editor or recording scene is gone, so what it touches of that scene may no longer exist.
    /// </summary>
    public abstract IEnumerator LoadYourAsyncScene(string path);

    public abstract IEnumerator LoadYourAsyncSceneIntermediate();
}
