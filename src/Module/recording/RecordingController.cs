using System.Collections;
using System.Numerics;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Module.Core;
using Quirelle.Module.Visualizer;

namespace Quirelle.Module.Recording;

/// <summary>
/// What the recording scene's two controllers share: the 720 × 1280 screen forced when the
/// scene is made (the size it replaces kept for the return), the song loaded onto the scene's
/// song player and cut as its descriptor says, and the end animation and watermark clones.
/// </summary>
public abstract class RecordingController : Component
{
    /// <summary>The size every recording is made at.</summary>
    public const int RecordingWidth = 720, RecordingHeight = 1280;

    /// <summary>Parent of the theme clone, the loading indicator, the end animation and the watermark clone.</summary>
    public Transform? Parent;
    /// <summary>Overlay switched on once the theme runs.</summary>
    public Transform? loadingcanvas;
    /// <summary>The song player of the recording.</summary>
    public AudioSource? microphoneSource;
    /// <summary>Decoration that the watermark animation replaces.</summary>
    public SceneObject? Birthday;
    /// <summary>The end animation clone.</summary>
    public SceneObject? LogoAnimation;
    /// <summary>The watermark clone.</summary>
    public SceneObject? WaterMarkObj;

    /// <summary>The flavour this controller records for.</summary>
    protected abstract ModuleFlavour Flavour { get; }

    /// <summary>The flavour's state store.</summary>
    protected StateStore? Store => Flavour.Store;

    /// <summary>Keeps the screen size the scene replaces in the flavour's statics.</summary>
    protected abstract void SaveScreenSize(int width, int height);

    /// <summary>Sets the flavour's recording flag.</summary>
    protected abstract void MarkRecording();

    /// <summary>The flavour's first-frame steps.</summary>
    protected abstract void Begin();

    protected override void OnCreated()
    {
        var screen = this.Engine().Screen;
        SaveScreenSize(screen.Width, screen.Height);
        screen.SetResolution(RecordingWidth, RecordingHeight, true);
    }

    protected override void OnFirstFrame()
    {
        // The theme's visualizers ask their flavour's sampler for the song: here the song plays
        // on this scene's player, so the samplers that sit on it answer for the scene's length.
        foreach (var sampler in microphoneSource?.Owner.GetComponents<AudioSamplerCore>() ?? []) sampler.Serve();
        Begin();
    }

    /// <summary>Sets the recording flag; the standard controller also starts its screen recorder.</summary>
    public virtual void StartRecording() => MarkRecording();

    /// <summary>Frame task: the store's song descriptor onto <see cref="microphoneSource"/>, cut when it names a stop, not played.</summary>
    public IEnumerator LoadSong() => SongLoadFor(Store?.AudioPath).Run();

    /// <summary>The song load of this controller; a twin adds its log lines.</summary>
    protected virtual SongLoad SongLoadFor(string? descriptor) =>
        new(this.Engine(), descriptor, () => microphoneSource, MarkSongDone) { ReleasesUnusedAssets = false };

    /// <summary>Sets the flavour's editor song status to "Done".</summary>
    protected abstract void MarkSongDone();

    /// <summary>A new clip of seconds [start, stop) of the song, named after it with "-sub".</summary>
    public AudioClip MakeSubclip(AudioClip clip, double start, double stop) => SubclipMaker.MakeSubclip(clip, start, stop);

    /// <summary>Starts the song again (a theme that loops its slideshow during an export).</summary>
    public void PlayTheme() => PlaySong();

    /// <summary>Plays the song player's song; a player left without one (its fetch failed) stays silent.</summary>
    protected void PlaySong()
    {
        if (microphoneSource is { Clip: not null } player) player.Play();
    }

    /// <summary>The end animation above everything else under <see cref="Parent"/>.</summary>
    public void CreateAnimation()
    {
        LogoAnimation = CloneResource(LoadingIndicator.ScreenLoading);
        LogoAnimation?.MoveToLast();
    }

    public void DestroyLogoAnim()
    {
        if (LogoAnimation != null) this.Engine().Destroy(LogoAnimation);
    }

    /// <summary>The decoration gives way to the watermark animation.</summary>
    public void PlayWaterMark()
    {
        if (Birthday != null) this.Engine().Destroy(Birthday);
        WaterMarkObj = CloneResource(WaterMarkResource);
    }

    /// <summary>The engine resource of the watermark animation.</summary>
    public const string WaterMarkResource = "WaterMark";

    private SceneObject? CloneResource(string name)
    {
        var runtime = this.Engine();
        if (EngineResources.LoadTemplate(runtime, name) is not { } template) return null;
        var clone = runtime.Instantiate(template, Parent?.Owner, keepWorldPlacement: false);
        clone.Transform.LocalPosition = Vector3.Zero;
        clone.Transform.LocalRotation = Quaternion.Identity;
        return clone;
    }

    /// <summary>Gives the labels the texts in order, as far as both go.</summary>
    protected static void FillInOrder(Engine.UI.Text[]? labels, string[] texts)
    {
        if (labels == null) return;
        for (var i = 0; i < labels.Length; i++)
            if (labels[i] != null) labels[i].Content = texts[i];
    }

    protected static void FillAll(Engine.UI.Text[]? labels, string text)
    {
        foreach (var label in labels ?? []) if (label != null) label.Content = text;
    }
}
