using System.Collections;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Core;

/// <summary>Start-up in the first scene: asks the host for consent, reports the screen size, then goes to "Intermediate".</summary>
public class SplashScreen : Component
{
    /// <summary>The consent answer; stored only.</summary>
    public static bool isEUads;

    protected override void OnFirstFrame()
    {
        ModuleRuntime.Log("SplashScreen : is Start() ");
        // Not guarded: without a host the start-up stops here.
        HostCalls.Call(HostClasses.HomeActivity, "CallConsent");
        var screen = ModuleRuntime.Runtime.Screen;
        HostCalls.CallWithoutActivity(HostClasses.HomeActivity, "setHight", screen.Height);
        HostCalls.CallWithoutActivity(HostClasses.HomeActivity, "setWidth", screen.Width);
    }

    /// <summary>The host's consent answer: "1" when given.</summary>
    public void DoneConsentSDK(string s)
    {
        isEUads = s == "1";
        ModuleRuntime.Log("LoadYourAsyncScene : is DoneConsentSDK() ");
        StartTask(LoadYourAsyncScene(), nameof(LoadYourAsyncScene));
    }

    public IEnumerator LoadYourAsyncScene()
    {
        ModuleRuntime.Log("LoadYourAsyncScene : is Intermediate() ");
        yield return SceneLoads.LoadAndWait(SceneNames.Intermediate);
    }

    public void videoCreate() => HostCalls.TryCall(HostClasses.HomeActivity, "Call");
}
