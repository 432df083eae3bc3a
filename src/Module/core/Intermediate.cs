using System.Collections;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Core;

/// <summary>
/// The module's resting point, for both flavours: opens the host's home screen once per run
/// and, on the host's start message, loads the editor scene of the flavour it names.
/// </summary>
public class Intermediate : Component
{
    public static Intermediate? Instance;

    protected override void OnFirstFrame()
    {
        if (Singleton.IsMissing(Instance)) Instance = this;
        ModuleRuntime.Log("Intermediate : is Start () ");
        var store = Singleton.Alive(StackManager.Instance);
        if (store == null) ModuleRuntime.Log("Intermediate : stack nulled ");
        else ModuleRuntime.Log("Intermediate : stack  " + (store.IsFrom ? "True" : "False"));

        // After the first visit the task that brought us back makes its own host call.
        if (store is { IsFrom: true }) return;
        if (store != null) store.IsFrom = true;
        CallToAndroid();
        ModuleRuntime.Log("LoadYourAsyncScene : is CallToAndroid to call() ");
    }

    /// <summary>Opens the host's home screen; also used from the editor after this scene is gone.</summary>
    public void CallToAndroid() => HostCalls.TryCall(HostClasses.HomeActivity, "Call");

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
        ModuleRuntime.Log("Intermediate : is LoadMainMenuPreview () ");
        ModuleRuntime.Log("Intermediate : isStackManager.intentextra  " + s);
        StartTask(LoadYourAsyncSceneMainMenu(), nameof(LoadYourAsyncSceneMainMenu));
    }

    public void LoadMainMenuVexa(string s)
    {
        StackManagerVexa.intentextra = s;
        StartTask(LoadYourAsyncSceneMainMenuVexa(), nameof(LoadYourAsyncSceneMainMenuVexa));
    }

    public IEnumerator LoadYourAsyncSceneMainMenu()
    {
        ModuleRuntime.Log("Intermediate : is LoadYourAsyncSceneMainMenu () ");
        yield return SceneLoads.LoadAndWait(SceneNames.MainMenu);
    }

    public IEnumerator LoadYourAsyncSceneMainMenuVexa()
    {
        yield return SceneLoads.LoadAndWait(SceneNames.MainMenuVexa);
    }
}
