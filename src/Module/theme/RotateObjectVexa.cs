using Quirelle.Module.Core;

namespace Quirelle.Module.Theme;

public class RotateObjectVexa : ConstantSpinner
{
    [ThreadStatic] public static RotateObjectVexa? Instance;

    protected override void Register()
    {
        if (Singleton.IsMissing(Instance)) Instance = this;
    }
}
