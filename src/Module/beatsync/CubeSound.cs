/*
 * Turns the energy published by a SubbandBeatDetection into visual pushes on one UI element and
 * undoes them a little each frame. OnFirstFrame records the rest values and subscribes OnBeat to
 * the detector's sub-band; from then on OnBeat pushes and OnFrame pulls back, with K as the usual
 * share per frame. Both work on the element's own properties and on colorFactor and rotationSpeed,
 * so what is seen is the balance of the two. OnDestroyed has to drop the subscription, because the
 * detector's handler list holds on to this object.
 */
using System.Numerics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.UI;
using Quirelle.Module.Core;

namespace Quirelle.Module.BeatSync;

/// <summary>
/// A UI element that reacts to the sub-band energy: when the energy reaches
/// <see cref="energyToReactTo"/> it is pushed (stretch, spin, grey-scale, tint, jump, fill), and
/// every frame it eases back towards how it stood on its first frame at
/// <see cref="smoothnessChange"/> per second (0 freezes every easing).
/// </summary>
public class CubeSound : Quirelle.Engine.Core.Component
{
    public enum StretchModes { XandY = 0, X = 1, Y = 2 }
    public enum MovePositions { Up = 0, Left = 1, Right = 2, Down = 3 }
    public enum Rotate { Left = 0, Right = 1 }

    public bool shouldScale = true;
    public bool shouldRotate;
    public bool shouldChangePosition;
    public bool shouldFillImage;
    public bool shouldGrayScale;
    public bool shouldApplyColorFilter;
    public bool shouldColorScale;
    public bool shouldBeat = true;
    public SubbandBeatDetection? selectedBeatDetection;
    public StretchModes stretchMode = StretchModes.Y;
    public float maxHeight = 5;
    public bool shouldResizePerEnergy;
    public float energyToReactTo = 10;
    public float smoothnessChange;
    public float rotationSpeed = 1;
    // The defaults hold components of 255, not 1, and are used as they are.
    public Color from = new(255, 255, 0, 1);
    public Color to = new(0, 255, 0, 1);
    public MovePositions toMovePosition = MovePositions.Up;
    public Rotate rotate = Rotate.Right;
    /// <summary>Not read.</summary>
    public int[] subbandsToEar = [];
    /// <summary>Not read.</summary>
    public float beatGScale;

    private Vector3 startingScales;
    private Vector3 startingPosition;
    private ColorEffect? effect;
    private Image? currentObjectImage;
    private Text? text;
    private float colorFactor;
    private static readonly Vector3 backward = new(0, 0, -1);
    private Color change;
    private Color defaultColor = Color.Black;
    private Vector3 desiredScale;

    /// <summary>
    /// The share of the remaining distance covered in one frame: a smoothnessChange of 6 at 0.016 s
    /// gives 0.096, nearly a tenth. Without a Runtime it is 0.
    /// </summary>
    private float K => smoothnessChange * (float)(Runtime?.Time.SmoothDeltaTime ?? 0);

    protected override void OnFirstFrame()
    {
        // The result replaces any detector assigned to the field earlier.
        selectedBeatDetection = SubbandBeatDetection.Find(this.Engine());
        if (selectedBeatDetection == null) this.Log("selectionBeat is null");
        startingScales = Transform.LocalScale;
        startingPosition = Transform.LocalPosition;
        desiredScale = startingScales;
        // Without a detector the component fields below stay null, so OnFrame skips tint, effect
        // and fill, while scale, position and rotation still run.
        if (selectedBeatDetection == null) return;
        selectedBeatDetection.subBand.OnBeat += OnBeat;
        effect = GetComponent<ColorEffect>();
        currentObjectImage = GetComponent<Image>();
        text = GetComponent<Text>();
        defaultColor = currentObjectImage?.Color ?? Color.Black;
    }

    // A cube that goes (its theme replaced) stops hearing a detector that stays.
    protected override void OnDestroyed()
    {
        if (selectedBeatDetection != null) selectedBeatDetection.subBand.OnBeat -= OnBeat;
    }

    protected override void OnFrame()
    {
        var k = K;
        if (shouldScale) Transform.LocalScale = BeatValues.Lerp(Transform.LocalScale, startingScales, k);
        // Grey-scale rests at 0 and colour scale at 1, both on the same EffectFactor, so with both
        // flags on the two lines pull against each other.
        if (shouldGrayScale && effect != null) effect.EffectFactor = BeatValues.Lerp(effect.EffectFactor, 0, k);
        if (shouldColorScale && effect != null) effect.EffectFactor = BeatValues.Lerp(effect.EffectFactor, 1, k);
        if (shouldApplyColorFilter)
        {
            colorFactor = BeatValues.Lerp(colorFactor, 0, k);
            if (currentObjectImage != null) currentObjectImage.Color = BeatValues.Lerp(currentObjectImage.Color, defaultColor, colorFactor);
            if (text != null)
            {
                // Rebuilt from colorFactor each frame, so the text settles at from as the factor
                // decays, not at the colour it started with.
                change = BeatValues.Lerp(from, to, colorFactor);
                text.Color = change;
            }
        }
        if (shouldChangePosition) Transform.LocalPosition = BeatValues.Lerp(Transform.LocalPosition, startingPosition, k);
        if (shouldFillImage && currentObjectImage != null) currentObjectImage.FillAmount = BeatValues.Lerp(currentObjectImage.FillAmount, 0, k);
        if (shouldRotate)
        {
            // The step is applied per frame, not per second. As rotationSpeed eases to 1 rather
            // than 0, the element keeps turning between beats.
            Transform.Rotate(rotate == Rotate.Left ? Vector3.UnitZ : backward, rotationSpeed);
            rotationSpeed = BeatValues.Lerp(rotationSpeed, 1, k);
        }
    }

    /// <summary>The detector's handler, called every frame with the energy; below the threshold it does nothing.</summary>
    public void OnBeat(SubbandBeatDetection.SubBand sub)
    {
        var c = sub.comparableInstantEnergy;
        var i = sub.instantEnergy;
        // The detector makes c as i × 100 × its sensitivity: at sensitivity 1 an i of 0.12 gives
        // 12, which passes the default threshold of 10. An equal value passes too.
        if (!shouldBeat || c < energyToReactTo) return;
        var k = K;
        if (shouldScale)
        {
            // Capping i at 1 makes maxHeight the largest stretch: an i of 0.12 with maxHeight 5
            // gives 0.6.
            var amount = shouldResizePerEnergy ? Math.Min(i, 1) * maxHeight : maxHeight;
            var axis = stretchMode switch { StretchModes.XandY => Vector3.One, StretchModes.X => Vector3.UnitX, _ => Vector3.UnitY };
            // Built on the starting scale, not the current one, so repeated beats approach one
            // limit instead of growing without end. Unrotated, a start of (1, 1, 1) with Y and
            // amount 5 gives (1, 6, 1), and a k of 0.1 then moves the height from 1 to 1.5.
            desiredScale = startingScales + Transform.InverseTransformDirection(axis) * amount;
            this.Log(LogText.Of(startingScales) + " start and desired  " + LogText.Of(desiredScale) + " shouldScale beat found " + LogText.Of(c));
            Transform.LocalScale = BeatValues.Lerp(Transform.LocalScale, desiredScale, k);
        }
        // The target lies i above the current speed, so each call adds i × k: 0.5 at a k of 0.1
        // adds 0.05.
        if (shouldRotate) rotationSpeed = BeatValues.Lerp(rotationSpeed, rotationSpeed + i, k);
        // Set outright, without k. With both flags on, the next line subtracts c from the c just
        // written and leaves 0.
        if (shouldGrayScale) MoveToGScale(c);
        if (shouldColorScale && effect != null) MoveToGScale(effect.EffectFactor - c);
        if (shouldApplyColorFilter)
        {
            colorFactor = BeatValues.Lerp(colorFactor, i, k);
            if (currentObjectImage != null) currentObjectImage.Color = BeatValues.Lerp(currentObjectImage.Color, to, colorFactor);
            if (text != null) change = BeatValues.Lerp(from, to, colorFactor);
        }
        Vector3? target = toMovePosition switch
        {
            MovePositions.Up => startingPosition + new Vector3(0, c, 0),
            MovePositions.Left => startingPosition - new Vector3(c, 0, 0),
            MovePositions.Right => startingPosition + new Vector3(c, 0, 0),
            MovePositions.Down => startingPosition - new Vector3(0, c, 0),
            _ => null,
        };
        // Null comes only from a value outside the enum, and leaving here skips the fill as well
        // as the move.
        if (target == null) return;
        if (shouldChangePosition) Transform.LocalPosition = BeatValues.Lerp(Transform.LocalPosition, target.Value, k);
        if (shouldFillImage && currentObjectImage != null) currentObjectImage.FillAmount = BeatValues.Lerp(currentObjectImage.FillAmount, c, k);
    }

    /// <summary>Sets the colour effect's grey-scale strength.</summary>
    public void MoveToGScale(float gScale)
    {
        if (effect != null) effect.EffectFactor = gScale;
    }

    /// <summary>Puts the element back to how it stood on its first frame; the tint factor and the fill stay.</summary>
    public void resetAllEffects()
    {
        this.Log("Reset all effect");
        // Needs OnFirstFrame to have run, since the starting vectors are zero until then.
        Transform.LocalScale = startingScales;
        if (effect != null)
        {
            // With shouldColorScale on, OnFrame eases this back up towards 1.
            effect.EffectFactor = 0;
            effect.ColorFactor = 0;
        }
        if (text != null) text.Color = BeatValues.Lerp(from, to, colorFactor);
        Transform.LocalPosition = startingPosition;
    }
}
