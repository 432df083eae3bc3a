using Quirelle.Engine.Core;

namespace Quirelle.Engine.Animation;

/// <summary>Advances every enabled animator once per frame, after the frame calls and frame tasks.</summary>
public sealed class AnimatorSystem : EngineSystem
{
    private readonly List<Animator> animators = new();

    internal void Add(Animator a) { if (!animators.Contains(a)) animators.Add(a); }

    internal void Remove(Animator a) => animators.Remove(a);

    public override void AfterUpdate()
    {
        var dt = Runtime.Time.DeltaTime;
        foreach (var a in animators.ToArray())
        {
            if (!a.IsActiveAndEnabled) continue;
            try { a.Advance(dt); }
            catch (Exception e) { Runtime.Log.Exception(e, $"Animator on '{a.Name}'"); }
        }
    }
}
