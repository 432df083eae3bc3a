using System.Numerics;
using Quirelle.Engine.Core;

namespace Quirelle.Module.BeatSync;

/// <summary>
/// Pushes its own rectangle by <see cref="finalscale"/> on each beat, from wherever it stands,
/// and lets it drift back to where it was when the component was created. Beats that come
/// before it is back push it further.
/// </summary>
public class AudioSyncPositionVexa : AudioSyncerVexa
{
    /// <summary>Not used.</summary>
    public RectTransform? beatScale;
    /// <summary>The own rectangle, taken when the component is created.</summary>
    public RectTransform? restScale;
    public Vector3 finalscale;
    /// <summary>The rest position: the own local position when the component was created.</summary>
    public Vector3 resetscalefinal;

    protected override void OnCreated()
    {
        restScale = Owner.RectTransform;
        resetscalefinal = Transform.LocalPosition;
    }

    protected override void BeginMovement() => EffectDrives.Position(this, Transform, Transform.LocalPosition + finalscale);

    protected override void RestStep(float factor) => EffectDrives.RestPosition(Transform, resetscalefinal, factor);
}
