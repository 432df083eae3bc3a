using Quirelle.Engine.Core;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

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

    /// <summary>Empties the theme holder, the grid and the tab row, and makes the editor forget its cached template.</summary>
    public void ResetData()
    {
        foreach (var parent in new[] { Parent1, Parent, Parent2 })
            if (parent?.Owner is { } holder)
                foreach (var child in holder.Children.ToArray()) LastRuntime?.Destroy(child);
        if (Singleton.Alive(UserDataVexa.Instance) is { } editor)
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
            Singleton.Alive(StackManagerVexa.Instance)?.GetComponent<Engine.Audio.AudioSource>()?.Stop();
            ButtonPanel?.SetActive(false);
            ResetData();
            Intermediate.Instance?.CallToAndroid();
        }
        catch (Exception) { /* the home call is best effort */ }
    }
}
