using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.UI;

namespace Quirelle.Module.BeatSync;

/// <summary>
/// A colour picture and its grey copies that pulse together: one scale for <see cref="bw"/>,
/// <see cref="color"/>, <see cref="bwtocolor"/> and <see cref="colortobw"/>, and a grey-scale
/// flash whose strength f goes to <see cref="bwtocolor"/> and <see cref="bwtocolorWithoutBit"/>
/// while <see cref="colortobw"/> and <see cref="colortobwWithoutBit"/> take 1 − f.
/// </summary>
public class AudioSyncScaleWithGScaleFIlterImagesVexa : AudioSyncerVexa
{
    public SceneObject? bw;
    public SceneObject? color;
    public SceneObject? bwtocolor;
    public SceneObject? colortobw;
    public SceneObject? bwtocolorWithoutBit;
    public SceneObject? colortobwWithoutBit;
    public Vector3 beatScale;
    public Vector3 restScale;
    public float beatGScale;
    public float restGScale;

    private SceneObject?[] Scaled => [bw, color, bwtocolor, colortobw];

    private static ColorEffect? Effect(SceneObject? o) => o?.GetComponent<ColorEffect>();

    private void SetFactor(float f)
    {
        SetEffect(bwtocolor, f);
        SetEffect(colortobw, 1 - f);
        SetEffect(bwtocolorWithoutBit, f);
        SetEffect(colortobwWithoutBit, 1 - f);
    }

    private static void SetEffect(SceneObject? o, float f)
    {
        if (Effect(o) is { } e) e.EffectFactor = f;
    }

    protected override void BeginMovement()
    {
        EffectDrives.Scales(this, Scaled, beatScale);
        if (Effect(bwtocolor) is not { } lead) { m_isBeat = false; return; }
        Jump(EffectDrives.MoveToGScale, () => lead.EffectFactor, SetFactor, beatGScale);
    }

    protected override void RestStep(float factor)
    {
        if (bw != null)
        {
            bw.Transform.LocalScale = BeatValues.Lerp(Transform.LocalScale, restScale, factor);
            foreach (var o in new[] { bwtocolor, colortobw, color })
                if (o != null) o.Transform.LocalScale = bw.Transform.LocalScale;
        }
        if (Effect(bwtocolor) is { } lead)
        {
            lead.EffectFactor = BeatValues.Lerp(lead.EffectFactor, restGScale, factor);
            var f = lead.EffectFactor;
            SetEffect(colortobw, 1 - f);
            SetEffect(bwtocolorWithoutBit, f);
            SetEffect(colortobwWithoutBit, 1 - f);
        }
    }
}
