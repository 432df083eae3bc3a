using Quirelle.Engine.Core;

namespace Quirelle.Engine.Recording;

/// <summary>Lets recording screen recorders take their pictures at the end of each frame, after drawing.</summary>
public sealed class ScreenRecorderSystem : EngineSystem
{
    private readonly List<ScreenRecorder> recorders = new();

    internal void Add(ScreenRecorder r) { if (!recorders.Contains(r)) recorders.Add(r); }

    internal void Remove(ScreenRecorder r) => recorders.Remove(r);

    public override void EndFrame()
    {
        foreach (var r in recorders.ToArray()) r.Capture();
    }
}
