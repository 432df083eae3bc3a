using Quirelle.Engine.Core;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Catalogue;

/// <summary>
/// What both flavours' main-menu content builders share: the theme's descriptor fields, the
/// scene's containers, emptying them and the way back to the host's home screen; each
/// registers itself as its own class's <c>Instance</c>.
/// </summary>
public abstract class GridContentBuilder : Component
{
    public string AnimationURL = "";
    public string PrefabName = "";
    public string VideoType = "";
    public string AnimationSoundFile = "";
    public string AnimationSoundFileName = "";
    public string NoOfImage = "";
    public string ImageWidth = "";
    public string ImageHight = "";
    /// <summary>The theme grid's content container; theme cells are its children.</summary>
    public Transform? Parent;
    /// <summary>The preview area: the loaded theme and a tab tap's loading indicator.</summary>
    public Transform? Parent1;
    /// <summary>The category tab row; also a parent for the loading indicator.</summary>
    public Transform? Parent2;
    public SceneObject? SplashScreen;
    public SceneObject? ButtonPanel;

    /// <summary>Becomes the flavour's <c>Instance</c> unless one is registered.</summary>
    protected abstract void Register();

    /// <summary>The flavour's editor controller (its <c>Instance</c>).</summary>
    protected abstract ThemeEditor? Editor { get; }

    /// <summary>The containers <see cref="ResetData"/> empties.</summary>
    protected abstract Transform?[] Holders { get; }

    /// <summary>Stops the song of the flavour's state store.</summary>
    protected abstract void StopStoreSong();

    /// <summary>Hides the button panels before the home call.</summary>
    protected virtual void HidePanels() => ButtonPanel?.SetActive(false);

    protected override void OnCreated() => Register();

    /// <summary>Empties the holders and makes the editor forget its cached template (the object itself stays).</summary>
    public void ResetData()
    {
        foreach (var parent in Holders)
            if (parent?.Owner is { } holder)
                foreach (var child in holder.Children.ToArray()) LastRuntime?.Destroy(child);
        if (Singleton.Alive(Editor) is { } editor)
        {
            editor.PreviousPreview = null;
            editor.IsAnimPlaying = false;
        }
    }

    /// <summary>Back to the host's home screen; any failure is dropped.</summary>
    public void CallHomeFromAndroid()
    {
        try
        {
            StopStoreSong();
            HidePanels();
            ResetData();
            Intermediate.Instance?.CallToAndroid();
        }
        catch (Exception) { /* the home call is best effort */ }
    }
}
