using System.Collections;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Core;

/// <summary>
/// The module's resting point, for both flavours: opens the host's home screen once per run
/// and, on the host's start message, loads the editor scene of the flavour it names.
/// </summary>
public class Intermediate : Component
{
    [ThreadStatic] public static Intermediate? Instance;

    protected override void OnFirstFrame()
    {
        if (Singleton.IsMissing(Instance)) Instance = this;
        this.Log("Intermediate : is Start () ");
        var store = Singleton.Alive(StackManager.Instance);
        if (store == null) this.Log("Intermediate : stack nulled ");
        else this.Log("Intermediate : stack  " + (store.IsFrom ? "True" : "False"));

        // After the first visit the task that brought us back makes its own host call.
        if (store is { IsFrom: true }) return;
        if (store != null) store.IsFrom = true;
        CallToAndroid();
        this.Log("LoadYourAsyncScene : is CallToAndroid to call() ");
    }

    /// <summary>Opens the host's home screen; also used from the editor after this scene is gone.</summary>
    public void CallToAndroid() => HostCalls.TryCall(this.Engine(), HostClasses.HomeActivity, "Call");

    /// <summary>Start with the user's arranged photos.</summary>
    public void LoadMainMenu(string s)
    {
        StackManager.intentextra = s;
        StackManager.isAfterPreview = true;
        StartTask(LoadYourAsyncSceneMainMenu(), nameof(LoadYourAsyncSceneMainMenu));
    }

    /// <summary>Start from a theme preview.</summary>
    public void LoadMainMenuPreview(string s)
    {
        StackManager.intentextra = s;
        StackManager.isAfterPreview = false;
        this.Log("Intermediate : is LoadMainMenuPreview () ");
        this.Log("Intermediate : isStackManager.intentextra  " + s);
        StartTask(LoadYourAsyncSceneMainMenu(), nameof(LoadYourAsyncSceneMainMenu));
    }

    public void LoadMainMenuVexa(string s)
    {
        StackManagerVexa.intentextra = s;
        StartTask(LoadYourAsyncSceneMainMenuVexa(), nameof(LoadYourAsyncSceneMainMenuVexa));
    }

    public IEnumerator LoadYourAsyncSceneMainMenu()
    {
        this.Log("Intermediate : is LoadYourAsyncSceneMainMenu () ");
        yield return SceneLoads.LoadAndWait(this.Engine(), SceneNames.MainMenu);
    }

    public IEnumerator LoadYourAsyncSceneMainMenuVexa()
    {
        yield return SceneLoads.LoadAndWait(this.Engine(), SceneNames.MainMenuVexa);
    }
}
