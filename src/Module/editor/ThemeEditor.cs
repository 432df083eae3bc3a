using System.Collections;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.HostBridge.Messages;
using Quirelle.Engine.Input;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Rendering;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;

namespace Quirelle.Module.Editor;

/// <summary>
/// What the two editor controllers share: the photo list, the song status, the cached theme
/// template, the popups and the back key, and the ways of reaching the flavour's state store
/// and content builder. Each flavour's controller says how its own theme is loaded.
/// </summary>
public abstract partial class ThemeEditor : Component
{
    /// <summary>The user's photos as sprites, in slot order.</summary>
    public List<Sprite> Card_GetImages = new();
    /// <summary>Song status: "Run" while the song loads, "Done" once it is on the player, or "Error".</summary>
    public string IsAudioDownloaded = "Run";
    public Transform? PopUpParent;
    public Quirelle.Engine.UI.Button? Export;
    public bool IsAnimPlaying;
    /// <summary>The back key is handled only while this is set.</summary>
    public bool IsAlowBack;
    /// <summary>The cached theme template of the current theme (the loaded template, not its clone).</summary>
    public SceneObject? PreviousPreview;
    public SceneObject? Birthday;
    public SceneObject? GuideObject;
    public SceneObject? Confirm;
    public SceneObject? AskExportVideo;
    public SceneObject? AskForHome;
    public string? allPath;
    public string? input;
    public string? toastString;
    public HostActivity? currentActivity;
    public HostActivity? context;
    public AudioSource? audioSource;
    public string[] FullMonth =
        ["January", "February", "March", "April", "May", "June", "July", "August", "September", "October", "November", "December"];

    // ---- the flavour's state store and content builder ----

    /// <summary>The flavour this editor belongs to.</summary>
    protected abstract ModuleFlavour Flavour { get; }

    /// <summary>The flavour's state store, or null when there is none.</summary>
    protected StateStore? Store => Flavour.Store;

    /// <summary>The flavour's content builder, or null when there is none.</summary>
    protected GridContentBuilder? ContentBuilder => Flavour.Builder;

    private StateStore RequiredStore => Store ?? throw new InvalidOperationException("no state store");
    protected bool GoingToChange { get => RequiredStore.GoingToChange; set => RequiredStore.GoingToChange = value; }
    protected bool IsExported { get => RequiredStore.IsExported; set => RequiredStore.IsExported = value; }
    protected bool IsEditText { get => RequiredStore.IsEditText; set => RequiredStore.IsEditText = value; }
    protected string[]? Card_splitPath { get => RequiredStore.Card_splitPath; set => RequiredStore.Card_splitPath = value; }
    protected string? AudioPath { get => RequiredStore.AudioPath; set => RequiredStore.AudioPath = value; }
    protected string? AudioURL => RequiredStore.AudioURL;
    protected string? AudioName => RequiredStore.AudioName;
    /// <summary>The store's song player, which the editor's own becomes on its first frame.</summary>
    protected AudioSource? SongPlayer { get => Store == null ? null : RequiredStore.audioSource; set => RequiredStore.audioSource = value; }
    protected IEnumerator LoadSong() => RequiredStore.LoadSong();
    protected Transform? Parent1 => ContentBuilder?.Parent1;
    protected Transform? Parent2 => ContentBuilder?.Parent2;
    protected SceneObject? ButtonPanel => ContentBuilder?.ButtonPanel;

    /// <summary>Pauses the song and the theme.</summary>
    public abstract void PauseAnimation();

    /// <summary>Resumes the song and the theme.</summary>
    public abstract void ResumeAnimation();

    /// <summary>Loads the store's theme with the current photos and song once the song is ready.</summary>
    public abstract IEnumerator LoadBundle();

    protected void Log(string text) => ComponentRuntime.Log(this, text);

    /// <summary>The engine this editor runs in (or ran in last, for a call after its scene has gone).</summary>
    protected EngineRuntime Engine => ComponentRuntime.Engine(this);

    /// <summary>Becomes the flavour's <c>Instance</c> unless one is registered; false when one was.</summary>
    protected abstract bool Register();

    /// <summary>The flavour's start, once this editor is the registered one: it reads the store's start string.</summary>
    protected abstract void StartEditing();

    protected override void OnFirstFrame()
    {
        IsAlowBack = false;
        Engine.Screen.SleepTimeout = Screen.NeverSleep;
        if (!Register()) return;
        TakeActivity();
        StartEditing();
    }

    /// <summary>
    /// Puts a start string of photo paths, song descriptor, bundle address and template name
    /// (backquote-separated) into the store: export and text edits cleared, the theme changing.
    /// </summary>
    protected EditorStart StoreStartString(string imgPath2)
    {
        BeginStart();
        return StoreStartString(EditorStart.Parse(imgPath2));
    }

    /// <summary>A start string already read: its fields into the store, export and text edits cleared, the theme changing.</summary>
    protected EditorStart StoreStartString(EditorStart start)
    {
        var store = RequiredStore;
        BeginStart();
        store.Card_splitPath = start.Photos.ToArray();
        store.AnimationURl = start.Bundle;
        store.AudioPath = start.Song;
        store.PrefabName = start.Template;
        return start;
    }

    /// <summary>
    /// What every start string does first, before its fields are read: export and text edits
    /// cleared, the theme marked as changing.
    /// </summary>
    protected void BeginStart()
    {
        var store = RequiredStore;
        store.IsExported = false;
        store.IsEditText = false;
        store.GoingToChange = true;
    }

    protected override void OnFrame()
    {
        BeforeBackKey();
        if (IsAlowBack && Runtime?.GetSystem<InputState>() is { BackKeyDown: true }) BackButtonPress();
    }

    /// <summary>Per-frame work that comes before the back key (the Vexa play button).</summary>
    protected virtual void BeforeBackKey() { }

    /// <summary>Keeps handles to the host's current activity and its application context.</summary>
    protected void TakeActivity()
    {
        if (Runtime?.Host.Host == null) return;
        currentActivity = Runtime.Host.CurrentActivity;
        context = currentActivity;
    }

    // ---- song status ----

    /// <summary>Host message: a song status ("Error", "Run", "Done") or a song path.</summary>
    public void IsAudioResponce(string Status)
    {
        if (Status is "Error" or "Run" or "Done") IsAudioDownloaded = Status;
        else AudioPath = Status;
    }

    /// <summary>Waits while the song status is "Run", then loads the theme ("Done") or asks the host for the song ("Error").</summary>
    public void LoadingBundle()
    {
        if (Birthday != null && !GoingToChange) return;
        StartTask(WaitForSongStatus(), nameof(LoadingBundle));
    }

    private IEnumerator WaitForSongStatus()
    {
        while (IsAudioDownloaded == "Run") yield return null;
        switch (IsAudioDownloaded)
        {
            case "Done":
                ClearParent();
                GoingToChange = false;
                StartTask(LoadBundle(), nameof(LoadBundle));
                break;
            case "Error":
                AudioDownload();
                break;
        }
    }

    public void AudioDownload() =>
        HostCalls.TryCall(Engine, HostClasses.Unnamed, "downloadAudio", AudioURL, AudioName);

    /// <summary>Destroys every child of the theme holder except the loading indicator.</summary>
    public virtual void ClearParent() => DestroyChildren(Parent1, keep: LoadingIndicator.ObjectName);

    protected void DestroyChildren(Transform? parent, string? keep)
    {
        if (parent?.Owner is not { } holder) return;
        foreach (var child in holder.Children.ToArray())
            if (child.Name != keep) Engine.Destroy(child);
    }

    /// <summary>Destroys every child of the popup parent except the loading indicator.</summary>
    public void ClearPopupParent() => DestroyChildren(PopUpParent, keep: LoadingIndicator.ObjectName);

    protected void CreateLoading(Transform? parent, string name = LoadingIndicator.ScreenLoading) => Store?.CreateLoading(parent, name);

    /// <summary>Pops the top popup of the store's stack and destroys it.</summary>
    protected void PopAndDestroy()
    {
        if (Store?.Pop() is { } top) Engine.Destroy(top);
    }

    protected void PauseSong() => SongPlayer?.Pause();

    protected void StopSong() => SongPlayer?.Stop();
}
