namespace Quirelle.Module.Core;

/// <summary>Shows the percentage the host reports while it adds the song to a recorded video.</summary>
public class ProgresManager : ProgressIndicator
{
    [ThreadStatic] public static ProgresManager? Instance;

    protected override void Register() => Singleton.Register(ref Instance, this);
}
