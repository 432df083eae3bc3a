using Quirelle.Engine.Core;
using Quirelle.Module.Core;

namespace Quirelle.Module.Editor;

/// <summary>The editor scene's controller; it keeps the loaded theme template for the recording scene.</summary>
public class UserData : Component
{
    /// <summary>Song status: "Run" while the song loads, "Done" once it is on the player, or "Error".</summary>
    public string IsAudioDownloaded = "Run";
    [ThreadStatic] public static UserData? Instance;
    /// <summary>The cached theme template of the current theme (the loaded template, not its clone).</summary>
    public SceneObject? PreviousPreview;

    protected override void OnFirstFrame()
    {
        if (!Singleton.IsMissing(Instance)) return;
        Instance = this;
    }

    /// <summary>Loads the theme again once the song is ready; the theme load is not in the editor yet, so for now this does nothing.</summary>
    public void LoadingBundle() { }
}
