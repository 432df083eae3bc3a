/*
 * Registers in its own per-thread Instance, so it does not compete with RotateObject for one.
 */
using Quirelle.Module.Core;

namespace Quirelle.Module.Theme;

public class RotateObjectVexa : ConstantSpinner
{
    [ThreadStatic] public static RotateObjectVexa? Instance;

    protected override void Register() => Singleton.Register(ref Instance, this);
}
