using Quirelle.Engine.Mathematics;
using Quirelle.Engine.UI;

namespace Quirelle.Module.BeatSync;

/// <summary>The standard colour pulse of the text on its own object: a random beat colour on each beat, back to <see cref="restColor"/> between beats.</summary>
public class AudioSyncColorTxt : AudioSyncer
{
    public Color[] beatColors = [];
    public Color restColor;
    public int m_randomIndx;
    public Text? m_img;
    private readonly BeatColour picks = new();

    protected override void OnFirstFrame() => m_img = GetComponent<Text>();

    protected override void BeginMovement() =>
        EffectDrives.Colour(this, m_img, picks.Pick(this, beatColors, ref m_randomIndx));

    protected override void RestStep(float factor) => EffectDrives.RestColour(m_img, restColor, factor);
}
