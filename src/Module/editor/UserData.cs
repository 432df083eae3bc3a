using Quirelle.Engine.Core;
using Quirelle.Engine.Rendering;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Theme;

namespace Quirelle.Module.Editor;

/// <summary>The editor scene's controller; it keeps the loaded theme template for the recording scene.</summary>
public class UserData : Component
{
    /// <summary>The user's photos as sprites, in slot order; the theme's slot filler reads it when the clone is created.</summary>
    public List<Sprite> Card_GetImages = new();
    /// <summary>Song status: "Run" while the song loads, "Done" once it is on the player, or "Error".</summary>
    public string IsAudioDownloaded = "Run";
    [ThreadStatic] public static UserData? Instance;
    /// <summary>The cached theme template of the current theme (the loaded template, not its clone).</summary>
    public SceneObject? PreviousPreview;
    /// <summary>The current theme was started from a preview: its picture slots keep the template's own pictures.</summary>
    [ThreadStatic] public static bool isPreView;
    /// <summary>The play overlay shown while the theme is paused.</summary>
    public SceneObject? imgPlay;

    protected override void OnFirstFrame()
    {
        if (!Singleton.IsMissing(Instance)) return;
        Instance = this;
    }

    /// <summary>Plays the store's song player.</summary>
    public void PlayTheme() => Singleton.Alive(StackManager.Instance)?.audioSource?.Play();

    /// <summary>The end of the theme: its animation, particles and rotations stop, the play overlay shows and the song stops.</summary>
    public void PauseTheme()
    {
        var filler = Singleton.Alive(ContentCreater.Instance)?.Parent1?.Owner.GetComponentInChildren<VideoImageLoop>(includeInactive: true);
        if (filler == null)
        {
            this.Log("PauseTheme  videoImageLoop is nulled");
            return;
        }
        this.Log("PauseTheme  videoImageLoop is Not NUlled");
        filler.PauseAnimCard();
        filler.PauseParticle();
        filler.PauseRotation();
        if (!Singleton.Exists(imgPlay)) this.Log("PauseTheme  imgPlay is nulled");
        else
        {
            this.Log("PauseTheme  imgPlay is Not NUlled");
            imgPlay!.SetActive(true);
        }
        Singleton.Alive(StackManager.Instance)?.audioSource?.Stop();
    }

    /// <summary>Loads the theme again once the song is ready; the theme load is not in the editor yet, so for now this does nothing.</summary>
    public void LoadingBundle() { }
}
