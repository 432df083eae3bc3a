using Quirelle.Engine.Graphics;
using Quirelle.Engine.HostBridge.Messages;
using Quirelle.Engine.Recording;
using Quirelle.Module.Core;

namespace Quirelle.Module.Recording;

/// <summary>
/// The recording scene's screen recorder: the main camera's picture and its song player's sound
/// into an MP4 (720 × 1280, 30 pictures a second, 2 954 880 bit/s, a key frame every 3 seconds).
/// It registers itself as the store's <c>replay</c>, which the theme's end handler stops; the
/// finished file goes to the store's <c>SoundAdded</c> as "NiceAudio?" and its path.
/// </summary>
public class ReplayRecorder : ScreenRecorder
{
    /// <summary>The camera whose picture is recorded (scene data); its target texture, or the screen it draws on.</summary>
    public Camera? MainCamera;

    protected override void OnCreated()
    {
        base.OnCreated();
        Completed += OnSaved;
    }

    /// <summary>The first recorder to become active is the store's, until its scene goes.</summary>
    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (Singleton.Alive(StackManager.Instance) is { } store && Singleton.IsMissing(store.replay)) store.replay = this;
    }

    public override bool StartRecording(string? path = null)
    {
        if (MainCamera?.TargetTexture is { } target) Frames = target;
        return base.StartRecording(path);
    }

    /// <summary>Stops the song with the recording and gives the screen back the size it had before the recording scene.</summary>
    public override void StopRecording()
    {
        if (!IsRecording) return;
        base.StopRecording();
        this.Engine().Screen.SetResolution(RecordVideo.width, RecordVideo.height, true);
    }

    private void OnSaved(string path)
    {
        this.Log("Saved recording to: " + path);
        Singleton.Alive(StackManager.Instance)?.SoundAdded(SoundAnswer.Finished(path).Format());
    }
}
