using System.Collections;
using Quirelle.Engine.Core;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Core;

/// <summary>The state store of the Vexa flavour, with the built-in theme's name and the one user photo.</summary>
public class StackManagerVexa : StateStore
{
    [ThreadStatic] public static StackManagerVexa? Instance;
    [ThreadStatic] public static string intentextra = "";
    [ListedAfter(nameof(AudioPath))] public TextDataVexa data = new();
    public string Theamname = "";
    public string? UserImagePath;
    public string? muteVideoPath;

    protected override StateStore? Registered { get => Instance; set => Instance = (StackManagerVexa?)value; }

    protected override ModuleFlavour Flavour => ModuleFlavour.Vexa;

    public override IEnumerator LoadYourAsyncScene(string path)
    {
        // Created before the load begins, so the indicator exists during the wait; with Parent1
        // null or its scene gone, it sits at the scene root.
        CreateLoading(ContentCreaterVexa.Instance?.Parent1, LoadingIndicator.PreviewScreenLoading);
        var runtime = this.Engine();
        var load = SceneLoads.Begin(runtime, SceneNames.Intermediate);
        runtime.CollectGarbage();
        yield return SceneLoads.Poll(load);
        // Runs only after polling ends, so "Intermediate" is loaded before the host receives the
        // path.
        HostCalls.TryCall(runtime, HostClasses.MagicalPreviewActivity, "Call", path);
    }

    public override IEnumerator LoadYourAsyncSceneIntermediate()
    {
        yield return SceneLoads.LoadAndWait(this.Engine(), SceneNames.Intermediate);
        // Passes no path, unlike the return above.
        HostCalls.TryCall(this.Engine(), HostClasses.TarvelOnlineThemeListActivity, "Call");
    }
}
