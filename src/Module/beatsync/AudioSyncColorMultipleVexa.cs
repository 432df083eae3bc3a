using Quirelle.Engine.Mathematics;
using Quirelle.Engine.UI;

namespace Quirelle.Module.BeatSync;

/// <summary>Pulses the colour of every image of <see cref="list"/> together, moved from its own image's colour.</summary>
public class AudioSyncColorMultipleVexa : AudioSyncerVexa
{
    public Color[] beatColors = [];
    public Color restColor;
    public Image[] list = [];
    public int m_randomIndx;
    public Image? m_img;
    private readonly BeatColour picks = new();

    protected override void OnFirstFrame() => m_img = GetComponent<Image>();

    protected override void BeginMovement() =>
        EffectDrives.Colours(this, m_img, list, picks.Pick(this, beatColors, ref m_randomIndx));

    protected override void RestStep(float factor) => EffectDrives.RestColours(list, restColor, factor);
}
