using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Module.Core;
using Quirelle.Module.Theme;

namespace Quirelle.Module.Recording;

/// <summary>The recording scene's controller; it saves the screen size it replaces for the state store to restore.</summary>
public class RecordVideo : Component
{
    [ThreadStatic] public static RecordVideo? Instance;
    /// <summary>Parent of the theme clone.</summary>
    public Transform? Parent;
    /// <summary>The song player of the recording.</summary>
    public AudioSource? microphoneSource;
    /// <summary>Screen size in pixels before the recording size was forced; 0 when none is saved.</summary>
    [ThreadStatic] public static int width;
    [ThreadStatic] public static int height;

    protected override void OnFirstFrame()
    {
        if (Singleton.IsMissing(Instance)) Instance = this;
    }

    /// <summary>Starts the song again (a theme that loops its slideshow during an export).</summary>
    public void PlayTheme() => microphoneSource?.Play();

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
