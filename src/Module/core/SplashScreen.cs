using System.Collections;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Core;

/// <summary>Start-up in the first scene: asks the host for consent, reports the screen size, then goes to "Intermediate".</summary>
public class SplashScreen : Component
{
    /// <summary>The consent answer; stored only.</summary>
    [ThreadStatic] public static bool isEUads;

    protected override void OnFirstFrame()
    {
        this.Log("SplashScreen : is Start() ");
        var runtime = this.Engine();
        // Not guarded: without a host the start-up stops here.
        HostCalls.Call(runtime, HostClasses.HomeActivity, "CallConsent");
        var screen = runtime.Screen;
        HostCalls.CallWithoutActivity(runtime, HostClasses.HomeActivity, "setHight", screen.Height);
        HostCalls.CallWithoutActivity(runtime, HostClasses.HomeActivity, "setWidth", screen.Width);
    }

    /// <summary>The host's consent answer: "1" when given.</summary>
    public void DoneConsentSDK(string s)
    {
        isEUads = s == "1";
        this.Log("LoadYourAsyncScene : is DoneConsentSDK() ");
        StartTask(LoadYourAsyncScene(), nameof(LoadYourAsyncScene));
    }

    public IEnumerator LoadYourAsyncScene()
    {
        this.Log("LoadYourAsyncScene : is Intermediate() ");
        yield return SceneLoads.LoadAndWait(this.Engine(), SceneNames.Intermediate);
    }

    public void videoCreate() => HostCalls.TryCall(this.Engine(), HostClasses.HomeActivity, "Call");
}
