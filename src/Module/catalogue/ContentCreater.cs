using Quirelle.Engine.Core;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Catalogue;

/// <summary>The main menu's content builder; owns the scene's containers, reached through <see cref="Instance"/>.</summary>
public class ContentCreater : Component
{
    public string AnimationURL = "";
    public string PrefabName = "";
    public string VideoType = "";
    public string AnimationSoundFile = "";
    public string AnimationSoundFileName = "";
    public string NoOfImage = "";
    public string ImageWidth = "";
    public string ImageHight = "";
    [ThreadStatic] public static ContentCreater? Instance;
    /// <summary>The theme grid's content container; theme cells are its children.</summary>
    public Transform? Parent;
    public SceneObject? watermark;
    /// <summary>The preview area: the loaded theme and a tab tap's loading indicator.</summary>
    public Transform? Parent1;
    /// <summary>The category tab row; also a parent for the loading indicator.</summary>
    public Transform? Parent2;
    public SceneObject? SplashScreen;
    public SceneObject? ButtonPanel;
    public SceneObject? PreviewButtonPanel;

    protected override void OnCreated()
    {
        if (Singleton.IsMissing(Instance)) Instance = this;
    }

    /// <summary>Empties the theme holder and makes the editor forget its cached template (the object itself stays).</summary>
    public void ResetData()
    {
        if (Parent1?.Owner is { } holder)
            foreach (var child in holder.Children.ToArray()) LastRuntime?.Destroy(child);
        if (Singleton.Alive(UserData.Instance) is { } editor)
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
            Singleton.Alive(StackManager.Instance)?.audioSource?.Stop();
            ButtonPanel?.SetActive(false);
            PreviewButtonPanel?.SetActive(false);
            ResetData();
            Intermediate.Instance?.CallToAndroid();
        }
        catch (Exception) { /* the home call is best effort */ }
    }
}
