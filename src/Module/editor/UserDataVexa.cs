using Quirelle.Module.Core;

namespace Quirelle.Module.Editor;

/// <summary>The Vexa editor scene's controller.</summary>
public class UserDataVexa : EditorController
{
    [ThreadStatic] public static UserDataVexa? Instance;

    protected override void Register() => Singleton.Register(ref Instance, this);
}
