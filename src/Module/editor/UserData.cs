using Quirelle.Engine.Core;
using Quirelle.Module.Core;

namespace Quirelle.Module.Editor;

/// <summary>The editor scene's controller; it keeps the loaded theme template for the recording scene.</summary>
public class UserData : Component
{
    public static UserData? Instance;
    /// <summary>The cached theme template of the current theme (the loaded template, not its clone).</summary>
    public SceneObject? PreviousPreview;

    protected override void OnFirstFrame()
    {
        if (!Singleton.IsMissing(Instance)) return;
        Instance = this;
    }
}
