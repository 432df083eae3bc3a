using Quirelle.Engine.Core;

namespace Quirelle.Module.Catalogue;

/// <summary>
/// What both flavours' main-menu content builders share: the theme's descriptor fields and the
/// scene's containers; each registers itself as its own class's <c>Instance</c>.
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

    protected override void OnCreated() => Register();
}
