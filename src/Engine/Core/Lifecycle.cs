/*
 * Turns changes in the object tree, active state and enabled flags into component callbacks.
 * Attaching, adding, activating and enabling all lead to Activate, which makes the creation and
 * enable calls and queues the component for its first frame. RunStarts then moves it into the
 * per-frame lists that its type needs, and the Run methods walk those. Flags on the component
 * record which calls it has had, so repeated triggers don't repeat callbacks. Destroy requests
 * collect until FlushDestroys, which must run after the frame's list passes because it also
 * compacts the lists.
 */
namespace Quirelle.Engine.Core;

/// <summary>
/// Drives component lifecycle calls for one runtime: creation, enabling, first frames,
/// the per-frame lists and deferred destruction. Lists keep first-frame order; removed
/// entries are nulled and compacted at the end of the frame so iteration stays stable.
/// </summary>
public sealed class Lifecycle
{
    private readonly EngineRuntime runtime;
    private readonly List<Component> startQueue = new();
    private readonly List<Component?> frameList = new();
    private readonly List<Component?> lateList = new();
    private readonly List<Component?> fixedList = new();
    private readonly List<object> destroyQueue = new();
    /// <summary>
    /// Compares by reference, so a target asked for twice in one frame is queued once, whatever its
    /// Equals says.
    /// </summary>
    private readonly HashSet<object> destroyPending = new(ReferenceEqualityComparer.Instance);
    private bool listsDirty;

    internal Lifecycle(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>
    /// Includes entries already nulled but not yet compacted.
    /// </summary>
    public int FrameListCount => frameList.Count;

    internal void Attached(SceneObject root)
    {
        // Works on a snapshot because OnCreated and OnEnabled may change the tree; activity is
        // checked again for each object.
        foreach (var o in root.SelfAndDescendants().ToList())
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            foreach (var c in o.Components.ToArray()) Activate(c);
        }
    }

    internal void ComponentAdded(Component c)
    {
        if (c.Owner.ActiveInHierarchy) Activate(c);
    }

    internal void ActiveChanged(SceneObject obj, bool nowActive)
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (nowActive) Activate(c);
            else Deactivate(c);
        }
    }

    internal void EnabledChanged(Component c)
    {
        if (!c.Owner.IsLive || !c.Owner.ActiveInHierarchy || c.IsDestroyed) return;
        if (c.Enabled) Activate(c);
        else if (c.EnabledCalled)
        {
            // Cleared before the call, so an OnDisabled that enables the component again gets a
            // matching OnEnabled. Tasks are left running here, unlike in Deactivate.
            c.EnabledCalled = false;
            Safe(c, c.OnDisabled, "disabled");
        }
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed || !c.Owner.IsLive || !c.Owner.ActiveInHierarchy) return;
        c.NoteRuntime(runtime);
        if (!c.Created)
        {
            c.Created = true;
            Safe(c, c.OnCreated, "created");
            // OnCreated may have deactivated its owner. Created stays set, so a later activation
            // goes straight to OnEnabled.
            if (c.IsDestroyed || !c.Owner.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Safe(c, c.OnEnabled, "enabled");
            // Toggling a component several times before its first frame still leaves one queue
            // entry.
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                startQueue.Add(c);
            }
        }
    }

    private void Deactivate(Component c)
    {
        runtime.Tasks.StopAll(c);
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Safe(c, c.OnDisabled, "disabled");
        }
    }

    /// <summary>First-frame calls for components enabled since the last frame, in that order.</summary>
    internal void RunStarts()
    {
        // Count is read on each turn, so components queued by an OnFirstFrame call are handled in
        // this same pass.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            // Cleared before the checks, so a component skipped as inactive can be queued again by
            // Activate.
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) continue; // started later, when enabled again
            // Set, and the lists joined, before the callback: a component whose OnFirstFrame
            // throws still gets its frame calls.
            c.Started = true;
            var info = ComponentTypeInfo.Of(c.GetType());
            if (info.HasFrame) frameList.Add(c);
            if (info.HasLateFrame) lateList.Add(c);
            if (info.HasFixedStep) fixedList.Add(c);
            Safe(c, c.OnFirstFrame, "first frame");
        }
        startQueue.Clear();
    }

    internal void RunFrame() => RunList(frameList, static c => c.OnFrame(), "frame");
    internal void RunLateFrame() => RunList(lateList, static c => c.OnLateFrame(), "late frame");
    internal void RunFixedStep() => RunList(fixedList, static c => c.OnFixedStep(), "fixed step");

    private void RunList(List<Component?> list, Action<Component> call, string phase)
    {
        // Components started during this pass are appended and not run until the next frame.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            // Checked at each call, so disabling takes effect within the pass while the component
            // keeps its place in the order.
            if (c == null || !c.IsActiveAndEnabled) continue;
            try { call(c); }
            catch (Exception e) { runtime.Log.Exception(e, $"{c.GetType().Name}.{phase} on '{c.Name}'"); }
        }
    }

    private void Safe(Component c, Action call, string phase)
    {
        try { call(); }
        catch (Exception e) { runtime.Log.Exception(e, $"{c.GetType().Name}.{phase} on '{c.Name}'"); }
    }

    // ---- destruction ----

    internal void QueueDestroy(object target)
    {
        if (destroyPending.Add(target)) destroyQueue.Add(target);
    }

    internal bool IsPendingDestroy(object target) => destroyPending.Contains(target);

    /// <summary>Applies destroys requested during the frame (and any they request in turn).</summary>
    internal void FlushDestroys()
    {
        // If destroying A makes its OnDestroyed request B, B is appended and handled by this same
        // loop.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject o: DestroyNow(o); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        destroyQueue.Clear();
        destroyPending.Clear();
        if (listsDirty) Compact();
    }

    internal void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed) return;
        var all = root.SelfAndDescendants().ToList();
        // Children are torn down before their parents; within an object, components in order.
        for (var i = all.Count - 1; i >= 0; i--)
        {
            var o = all[i];
            foreach (var c in o.Components.ToArray()) EndComponent(c);
            o.IsDestroyed = true;
        }
        // Detached only after the callbacks, which can therefore still reach the parent and scene.
        root.DetachNow();
        foreach (var o in all) o.Scene = null;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        // A transform can't go alone; destroying it destroys its whole object.
        if (c is Transform) { DestroyNow(c.Owner); return; }
        EndComponent(c);
        c.Owner.RemoveComponentNow(c);
    }

    private void EndComponent(Component c)
    {
        if (c.IsDestroyed) return;
        runtime.Tasks.StopAll(c);
        runtime.Tasks.CancelInvoke(c, null);
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Safe(c, c.OnDisabled, "disabled");
        }
        // A component that was never active gets no OnDestroyed, as it had no OnCreated.
        if (c.Created) Safe(c, c.OnDestroyed, "destroyed");
        c.IsDestroyed = true;
        if (c.Started)
        {
            Remove(frameList, c);
            Remove(lateList, c);
            Remove(fixedList, c);
        }
    }

    private void Remove(List<Component?> list, Component c)
    {
        var i = list.IndexOf(c);
        if (i < 0) return;
        // Nulled rather than removed because RunList holds a fixed count: with A, B, C, removing B
        // while A runs would shift C to index 1 and make index 2 out of range.
        list[i] = null;
        listsDirty = true;
    }

    private void Compact()
    {
        frameList.RemoveAll(static c => c == null);
        lateList.RemoveAll(static c => c == null);
        fixedList.RemoveAll(static c => c == null);
        listsDirty = false;
    }
}
