using Quirelle.Module.Core;

namespace Quirelle.Module.Editor;

/// <summary>The editor scene's controller; it keeps the loaded theme template for the recording scene.</summary>
public class UserData : EditorController
{
    [ThreadStatic] public static UserData? Instance;

    protected override void Register() => Singleton.Register(ref Instance, this);
}
