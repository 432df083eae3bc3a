using Quirelle.Engine.Core;
using Quirelle.Engine.UI;

namespace Quirelle.Module.BeatSync;

/// <summary>
/// A fill pulse that is no standard syncer (it has none of its spectrum utilities) but beats on
/// the standard level all the same. Each beat starts a new fill movement without stopping the
/// running one, so with beats closer than <see cref="BeatSyncer.timeToBeat"/> two movements
/// write the fill in the same frames.
/// </summary>
public class AudioSyncFillAll : BeatSyncer
{
    public float beatFill;
    public float restFill;
    /// <summary>Lines of the theme that go with the fill; nothing drives them.</summary>
    public List<SceneObject> linesList = new();

    protected override float SharedLevel => AudioSpectrum.spectrumValue;

    protected override void BeginMovement() => EffectDrives.Fill(this, GetComponent<Image>(), beatFill, keepRunning: true);

    protected override void RestStep(float factor) => EffectDrives.RestFill(GetComponent<Image>(), restFill, factor);
}
