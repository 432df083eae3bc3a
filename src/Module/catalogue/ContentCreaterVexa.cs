using Quirelle.Engine.Core;
using Quirelle.Module.Core;

namespace Quirelle.Module.Catalogue;

/// <summary>The Vexa main menu's content builder: the same containers without watermark and preview panel.</summary>
public class ContentCreaterVexa : Component
{
    public string AnimationURL = "";
    public string PrefabName = "";
    public string VideoType = "";
    public string AnimationSoundFile = "";
    public string AnimationSoundFileName = "";
    public string NoOfImage = "";
    public string ImageWidth = "";
    public string ImageHight = "";
    [ThreadStatic] public static ContentCreaterVexa? Instance;
    public Transform? Parent;
    public Transform? Parent1;
    public Transform? Parent2;
    public SceneObject? SplashScreen;
    public SceneObject? ButtonPanel;

    protected override void OnCreated()
    {
        if (Singleton.IsMissing(Instance)) Instance = this;
    }
}
