/*
 * Registers itself as the thread's RotateObject singleton; everything else is inherited from
 * ConstantSpinner.
 */
using Quirelle.Module.Core;

namespace Quirelle.Module.Theme;

public class RotateObject : ConstantSpinner
{
    [ThreadStatic] public static RotateObject? Instance;

    protected override void Register() => Singleton.Register(ref Instance, this);
}
