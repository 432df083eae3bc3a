namespace Quirelle.Engine.Core;

/// <summary>Marker for the tasks of one component (kept on the component for quick stop-all).</summary>
internal sealed class TaskList
{
    public readonly List<FrameTask> Items = new();
}
