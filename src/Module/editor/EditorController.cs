using Quirelle.Engine.Core;
using Quirelle.Module.Core;

namespace Quirelle.Module.Editor;

/// <summary>What both flavours' editor controllers share; each registers itself as its own class's <c>Instance</c>.</summary>
public abstract class EditorController : Component
{
    /// <summary>Song status: "Run" while the song loads, "Done" once it is on the player, or "Error".</summary>
    public string IsAudioDownloaded = "Run";
    /// <summary>The cached theme template of the current theme (the loaded template, not its clone).</summary>
    public SceneObject? PreviousPreview;

    /// <summary>Becomes the flavour's <c>Instance</c> unless one is registered.</summary>
    protected abstract void Register();

    protected override void OnFirstFrame() => Register();

    /// <summary>Loads the theme again once the song is ready; the theme load is not in the editor yet, so for now this does nothing.</summary>
    public void LoadingBundle() { }
}
