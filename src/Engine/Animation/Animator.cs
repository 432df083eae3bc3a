using Quirelle.Engine.Core;

namespace Quirelle.Engine.Animation;

/// <summary>
/// Plays a controller's states on this object and its children. The animator system advances
/// it once per frame after the frame calls and tasks: the state's time moves by the frame's
/// duration times the state's speed, the events passed on the way are called in time order
/// (every pass of a looping clip calls them again), the curves are applied at the new time,
/// and then transitions are checked. A disabled animator stands still where it is and goes
/// on from there when enabled again.
/// </summary>
public class Animator : Component
{
    private AnimatorController? controller;
    private readonly Dictionary<string, bool> bools = new();
    private AnimatorState? state;
    private double stateTime;         // seconds of clip time (speed applied) since the state began
    private bool entered;             // events at time 0 of a new state are still to fire
    private readonly Dictionary<AnimationClip, CurveWriter[]> writers = new();
    private int changeCount;

    // Frame times add up in floating point; a time within a microsecond of a frame's end counts as reached.
    private const double Epsilon = 1e-6;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            bools.Clear();
            state = null;
            writers.Clear();
            if (value != null)
            {
                foreach (var p in value.Parameters) bools[p.Key] = p.Value;
                Enter(value.DefaultState != null ? value.FindState(value.DefaultState) : value.States.FirstOrDefault());
            }
        }
    }

    /// <summary>Multiplies every state's speed (0 holds the animation).</summary>
    public float Speed = 1f;

    public void SetBool(string name, bool value)
    {
        if (controller != null && !controller.Parameters.ContainsKey(name))
        {
            Runtime?.Log.Warn($"Parameter '{name}' does not exist.");
            return;
        }
        bools[name] = value;
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    /// <summary>Layer 0's current state, or an empty info when there is none.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0) => state == null
        ? new AnimatorStateInfo("", 0, 0, 1, false)
        : new AnimatorStateInfo(state.Name, NormalizedTime, state.Clip?.Length ?? 0, state.Speed, state.Loop);

    /// <summary>The clip layer 0 is playing, or null.</summary>
    public AnimationClip? CurrentClip => state?.Clip;

    /// <summary>Switches to a state now, at a normalized time of it.</summary>
    public void Play(string stateName, float normalizedTime = 0)
    {
        var s = controller?.FindState(stateName);
        if (s == null)
        {
            Runtime?.Log.Warn($"Animator on '{Name}': state '{stateName}' could not be found");
            return;
        }
        Enter(s);
        stateTime = normalizedTime * (s.Clip?.Length ?? 0);
        entered = normalizedTime == 0;
        Apply();
    }

    private float NormalizedTime
    {
        get
        {
            var length = state?.Clip?.Length ?? 0;
            return length > 0 ? (float)(stateTime / length) : 0;
        }
    }

    protected internal override void OnEnabled() => Runtime?.GetSystem<AnimatorSystem>()?.Add(this);

    protected internal override void OnDisabled() => Runtime?.GetSystem<AnimatorSystem>()?.Remove(this);

    private void Enter(AnimatorState? next)
    {
        state = next;
        stateTime = 0;
        entered = true;
        changeCount++;
    }

    /// <summary>One frame of <paramref name="deltaTime"/> seconds.</summary>
    internal void Advance(double deltaTime)
    {
        if (state == null || controller == null) return;
        var clip = state.Clip;
        var length = clip?.Length ?? 0;
        var before = stateTime;
        var step = deltaTime * state.Speed * Speed;
        stateTime += step;
        var change = changeCount;
        if (clip != null && length > 0 && step >= 0) FireEvents(clip, length, before, stateTime, entered);
        entered = false;
        if (change != changeCount || !IsActiveAndEnabled) return; // an event switched state or stopped the animator
        Apply();
        CheckTransitions(before);
    }

    private void FireEvents(AnimationClip clip, double length, double from, double to, bool inclusiveStart)
    {
        if (clip.Events.Count == 0) return;
        // Events fire at clip time e of pass k, i.e. state time k·L + e, when from < that ≤ to
        // (from ≤ that on the state's first frame). A clip that does not loop has one pass.
        var firstPass = (long)Math.Floor((from + Epsilon) / length);
        var lastPass = state!.Loop ? (long)Math.Floor((to + Epsilon) / length) : 0;
        if (!state.Loop && from > length) return;
        var change = changeCount;
        for (var pass = Math.Max(0, firstPass); pass <= lastPass; pass++)
        {
            foreach (var e in clip.Events)
            {
                var at = pass * length + e.Time;
                var after = inclusiveStart && pass == 0 ? at >= from : at > from + Epsilon;
                if (!after || at > to + Epsilon) continue;
                Dispatch(e);
                if (change != changeCount || !IsActiveAndEnabled) return;
            }
        }
    }

    private void Dispatch(AnimationEvent e)
    {
        var found = false;
        foreach (var c in Owner.Components.ToArray())
        {
            if (!MethodDispatcher.Shared.Has(c.GetType(), e.Function)) continue;
            found = true;
            try { MethodDispatcher.Shared.Invoke(c, e.Function, e.Argument, out _); }
            catch (Exception ex) { Runtime?.Log.Exception(ex, $"animation event {e.Function}"); }
        }
        if (!found) Runtime?.Log.Warn($"AnimationEvent '{e.Function}' on animated object '{Name}' has no receiver!");
    }

    private void Apply()
    {
        var clip = state?.Clip;
        if (clip == null || clip.Curves.Count == 0) return;
        var length = clip.Length;
        var t = (float)stateTime;
        if (length > 0) t = state!.Loop ? (float)(stateTime - Math.Floor(stateTime / length) * length) : Math.Clamp(t, 0, length);
        var list = Writers(clip);
        var curves = clip.Curves;
        for (var i = 0; i < list.Length; i++)
            if (list[i].IsBound) list[i].Write(curves[i].Curve.Evaluate(t));
    }

    private CurveWriter[] Writers(AnimationClip clip)
    {
        if (writers.TryGetValue(clip, out var list)) return list;
        list = new CurveWriter[clip.Curves.Count];
        for (var i = 0; i < list.Length; i++)
        {
            list[i] = MemberSetter.Resolve(Owner, clip.Curves[i], out var problem);
            if (problem != null) Runtime?.Log.Warn($"Animation clip '{clip.Name}' on '{Name}': {problem}");
        }
        writers[clip] = list;
        return list;
    }

    private void CheckTransitions(double before)
    {
        var length = state!.Clip?.Length ?? 0;
        var nBefore = length > 0 ? before / length : 0;
        var nNow = length > 0 ? stateTime / length : 0;
        foreach (var t in controller!.Transitions)
        {
            if (t.From != AnimatorTransition.AnyState && t.From != state.Name) continue;
            if (t.From == AnimatorTransition.AnyState && t.To == state.Name) continue;
            if (!ConditionsHold(t)) continue;
            if (t.ExitTime is { } exit && !ExitReached(exit, nBefore, nNow)) continue;
            var next = controller.FindState(t.To);
            if (next == null) continue;
            Enter(next);
            Apply();
            return;
        }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.Conditions) if (GetBool(c.Key) != c.Value) return false;
        return true;
    }

    /// <summary>A looping state leaves at its exit time within any pass; one that does not loop at or after it.</summary>
    private bool ExitReached(float exit, double nBefore, double nNow)
    {
        if (!state!.Loop || exit > 1) return nNow + Epsilon >= exit;
        // The first pass k whose exit point lies after where the frame began.
        var k = Math.Max(0, Math.Floor(nBefore + Epsilon - exit) + 1);
        return k + exit <= nNow + Epsilon;
    }
}
