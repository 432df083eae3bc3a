namespace Quirelle.Module.Core;

/// <summary>Shows the percentage the host reports while it adds the song to a recorded video.</summary>
public class ProgresManager : MergeProgress
{
    [ThreadStatic] public static ProgresManager? Instance;

    protected override MergeProgress? Registered { get => Instance; set => Instance = (ProgresManager?)value; }
}
