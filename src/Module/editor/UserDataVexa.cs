using Quirelle.Engine.Core;
using Quirelle.Engine.Rendering;
using Quirelle.Module.Core;

namespace Quirelle.Module.Editor;

/// <summary>The Vexa editor scene's controller.</summary>
public class UserDataVexa : Component
{
    /// <summary>The Vexa editor's photo list, in slot order (the Vexa card filler reads it).</summary>
    public List<Sprite> Card_GetImages = new();
    /// <summary>Song status: "Run" while the song loads, "Done" once it is on the player, or "Error".</summary>
    public string IsAudioDownloaded = "Run";
    [ThreadStatic] public static UserDataVexa? Instance;
    public SceneObject? PreviousPreview;

    protected override void OnFirstFrame()
    {
        if (!Singleton.IsMissing(Instance)) return;
        Instance = this;
    }

    /// <summary>Loads the theme again once the song is ready; the theme load is not in the editor yet, so for now this does nothing.</summary>
    public void LoadingBundle() { }
}
