using Quirelle.Engine.Core;
using Quirelle.Module.Core;

namespace Quirelle.Module.Editor;

/// <summary>The Vexa editor scene's controller.</summary>
public class UserDataVexa : Component
{
    public static UserDataVexa? Instance;
    public SceneObject? PreviousPreview;

    protected override void OnFirstFrame()
    {
        if (!Singleton.IsMissing(Instance)) return;
        Instance = this;
    }
}
