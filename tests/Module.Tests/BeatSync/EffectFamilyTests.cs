/*
 * Plays made-up level sequences to the beat effects at 8 frames a second and checks, frame by
 * frame, what they write to scale, colour, fill, rotation, position and particle speed. The Effect
 * helper builds a component with shared timing. Levels then reach it through rig.Frames or, for
 * the Vexa effects, through AudioSpectrumVexa.spectrumValue and a Step. These are two separate
 * static levels, so a sequence must be written to the one its effect reads. Level sequences open
 * with a frame at 0, because the beat timer starts at 0 and a rise in the first frame would not
 * beat.
 */
using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.UI;
using Quirelle.Module.BeatSync;
using Quirelle.Module.Theme;

namespace Quirelle.Module.Tests.BeatSync;

/// <summary>Frames of 0.125 s, movements of 0.5 s: a movement writes 0 %, 25 %, 50 %, 75 %, 100 % and ends one frame later.</summary>
public class EffectFamilyTests
{
    /// <summary>
    /// With bias 0.5 a level of 0 lies below the threshold and 1 above it, and timeStep 0 lets
    /// crossings in neighbouring frames both beat. A timeToBeat of 0.5 s spans four frames of 0.125
    /// s. The rest value sets the drift back: 2 × 0.125 moves a quarter of the remaining way per
    /// frame, and 0 holds the object where it is.
    /// </summary>
    private static T Effect<T>(BeatRig rig, float rest = 2) where T : BeatSyncer, new()
    {
        var e = rig.Add<T>();
        (e.bias, e.timeStep, e.timeToBeat, e.restSmoothTime) = (0.5f, 0, 0.5f, rest);
        return e;
    }

    [Fact]
    public void A_scale_movement_takes_timeToBeat_in_even_steps_then_clears_the_beat()
    {
        using var rig = new BeatRig(fps: 8);
        var e = Effect<AudioSyncScale>(rig);
        (e.beatScale, e.restScale) = (new(2, 2, 2), Vector3.One);
        rig.Frame(0);
        var seen = new List<(float, bool)>();
        for (var i = 0; i < 6; i++)
        {
            rig.Frame(1);
            seen.Add((e.Transform.LocalScale.X, e.m_isBeat));
        }
        // The beat's own frame writes the starting value 1, and the next four add 0.125 / 0.5 =
        // 0.25 each. The target 2 is therefore reached with the flag still set, and the sixth
        // frame clears it. The level stays at 1 throughout, so there is no second crossing.
        Assert.Equal([(1f, true), (1.25f, true), (1.5f, true), (1.75f, true), (2f, true), (2f, false)], seen);
        Assert.Equal(1, rig.Beats);
        Assert.Contains(" _initial: (1.00, 1.00, 1.00)", rig.Log.Texts);
        rig.Frame(1);
        Assert.Equal(1.75f, e.Transform.LocalScale.X);   // back to rest, a quarter of the way each frame (2 × 0.125)
        // The drift takes a share of what is left, not a fixed step: 1.75 − 0.25 × 0.75 = 1.5625.
        rig.Frame(1);
        Assert.Equal(1.5625f, e.Transform.LocalScale.X);
    }

    [Fact]
    public void A_beat_during_a_movement_restarts_it_from_the_present_scale_over_the_full_time()
    {
        using var rig = new BeatRig(fps: 8);
        var e = Effect<AudioSyncScaleVexa>(rig);
        (e.beatScale, e.restScale) = (new(2, 2, 2), Vector3.One);
        var seen = new List<float>();
        // A fall through the bias beats as well as a rise, so this sequence beats in frame 2 and
        // again in frame 5.
        foreach (var level in new[] { 0f, 1, 1, 1, 0, 0, 0, 0, 0, 0 })
        {
            AudioSpectrumVexa.spectrumValue = level;
            rig.Runtime.Step();
            seen.Add(e.Transform.LocalScale.X);
        }
        // The second beat finds the scale at 1.5 and spreads the remaining 0.5 over four steps of
        // 0.125. Keeping the old step of 0.25 would have arrived two frames sooner.
        Assert.Equal([1f, 1, 1.25f, 1.5f, 1.5f, 1.625f, 1.75f, 1.875f, 2, 2], seen);
        Assert.Equal(2, rig.Beats);
        // The tenth frame is needed here: the movement reaches 2 in the ninth and its task ends
        // one frame later.
        Assert.Equal(0, rig.Runtime.Tasks.Count);
        Assert.False(e.m_isBeat);
        Assert.DoesNotContain(rig.Log.Texts, t => t.StartsWith(" _initial"));   // only the standard member logs it
    }

    [Fact]
    public void Vexa_effects_read_only_the_Vexa_level()
    {
        using var rig = new BeatRig(fps: 8);
        var e = Effect<AudioSyncFillVexa>(rig);
        // An effect listening to this level would beat three times, on two rises and one fall, so
        // a count of 0 shows that the standard level does not reach it.
        rig.Frames(0, 1, 0, 1);
        Assert.Equal(0, rig.Beats);
    }

    [Fact]
    public void Grey_scale_is_at_the_beat_value_the_frame_after_a_beat_and_drifts_back_from_the_next()
    {
        using var rig = new BeatRig(fps: 8);
        var e = Effect<AudioSyncScaleWithGrayscale>(rig);
        var effect = e.Owner.AddComponent<ColorEffect>();
        (e.beatGScale, e.restGScale) = (1, 0);
        rig.Frames(0, 1);
        Assert.Equal(1, effect.EffectFactor);
        // This frame just lowers the flag and leaves the factor at 1. The drift starts in the next
        // one: 1 − 0.25 × 1 = 0.75.
        rig.Frame(1);
        Assert.Equal((1f, false), (effect.EffectFactor, e.m_isBeat));
        rig.Frame(1);
        Assert.Equal(0.75f, effect.EffectFactor);
    }

    [Fact]
    public void Filter_images_carry_the_factor_and_its_complement_and_share_one_scale()
    {
        using var rig = new BeatRig(fps: 8);
        var e = Effect<AudioSyncScaleWithGScaleFIlterImagesVexa>(rig);
        // A ColorEffect on each part lets its factor be read back separately.
        SceneObject Part(string name)
        {
            var o = rig.Runtime.CreateObject(name, rectTransform: true);
            o.AddComponent<ColorEffect>();
            return o;
        }
        (e.bw, e.color, e.bwtocolor, e.colortobw, e.bwtocolorWithoutBit, e.colortobwWithoutBit) =
            (Part("bw"), Part("color"), Part("bwtocolor"), Part("colortobw"), Part("bwtocolorWithoutBit"), Part("colortobwWithoutBit"));
        (e.beatScale, e.restScale, e.beatGScale, e.restGScale) = (new(2, 2, 2), Vector3.One, 0.8f, 0.2f);
        float F(SceneObject? o) => o!.GetComponent<ColorEffect>()!.EffectFactor;
        // The order alternates between an image that carries the factor and one that carries 1
        // minus it, so both halves of a pair can be compared side by side.
        float[] Factors() => [F(e.bwtocolor), F(e.colortobw), F(e.bwtocolorWithoutBit), F(e.colortobwWithoutBit)];
        var seen = new List<float[]>();
        foreach (var level in new[] { 0f, 1, 1, 1 })
        {
            AudioSpectrumVexa.spectrumValue = level;
            rig.Runtime.Step();
            seen.Add(Factors());
        }
        // Index 1 is the beat's frame, where the factor jumps straight to 0.8. Two frames later it
        // is 0.8 − 0.25 × 0.6 = 0.65, with 0.35 as the complement. The comparer absorbs float
        // rounding in these sums.
        Assert.Equal([0.8f, 0.2f, 0.8f, 0.2f], seen[1], new Near());
        // The flash ended in frame 3, so frame 4 drifts to rest (a quarter of the way) while the scale still moves.
        Assert.Equal([0.65f, 0.35f, 0.65f, 0.35f], seen[3], new Near());
        // The scale runs on the slower movement: two steps after the beat it stands at 1 + 2 ×
        // 0.25 = 1.5.
        Assert.All(new[] { e.bw, e.color, e.bwtocolor, e.colortobw }, o => Assert.Equal(1.5f, o!.Transform.LocalScale.X));
    }

    [Fact]
    public void Colour_beats_turn_white_without_beat_colours()
    {
        using var rig = new BeatRig(fps: 8);
        var e = Effect<AudioSyncColor>(rig);
        var image = e.Owner.AddComponent<Image>();
        image.Color = Color.Black;
        e.beatColors = [];
        // The beat comes in the second frame, and the four frames after it carry black all the way
        // to the target, so a shorter run would end on a grey.
        rig.Frames(0, 1, 1, 1, 1, 1);
        Assert.Equal(Color.White, image.Color);
        Assert.Same(image, e.m_img);
    }

    [Fact]
    public void Beat_colours_are_picked_with_equal_chance_and_the_same_on_every_run()
    {
        Color[] colours = [Color.Red, Color.Green, Color.Blue];
        var counts = new int[3];
        var random = new Random(7);
        var index = -1;
        for (var i = 0; i < 3000; i++)
        {
            // The pick comes back through index, which is why it can be used directly to count.
            // The fixed seed makes the counts repeatable, and 900 to 1100 allows a tenth either
            // side of the expected 1000.
            EffectDrives.BeatColour(colours, random, ref index);
            counts[index]++;
        }
        Assert.All(counts, c => Assert.InRange(c, 900, 1100));

        // Builds its own rig on each call, so two equal results mean the effect's random source
        // starts from the same state in each run. Reading after the level 1 takes the pick made by
        // the rise.
        int[] Picks()
        {
            using var rig = new BeatRig(fps: 8);
            var e = Effect<AudioSyncColorTxt>(rig);
            e.Owner.AddComponent<Text>();
            e.beatColors = colours;
            var picks = new List<int>();
            for (var i = 0; i < 8; i++)
            {
                rig.Frames(0, 1);
                picks.Add(e.m_randomIndx);
            }
            return picks.ToArray();
        }
        Assert.Equal(Picks(), Picks());
    }

    [Fact]
    public void Overlapping_fills_both_write_while_the_plain_fill_restarts()
    {
        using var rig = new BeatRig(fps: 8);
        var all = Effect<AudioSyncFillAll>(rig);
        var image = all.Owner.AddComponent<Image>();
        (all.beatFill, all.restFill) = (1, 0);
        image.FillAmount = 0;
        rig.Frames(0, 1, 1, 0);                      // beats at frames 2 and 4: the second starts while the first runs
        Assert.Equal(2, rig.Runtime.Tasks.Count);
        Assert.Equal(0.5f, image.FillAmount);        // the first task's step of this frame came after the second's start
        rig.Frame(0);
        // The first task wrote 0.75 earlier in this same frame. The second follows with 0.25 +
        // 0.25 × 0.75 = 0.4375, and that is what remains.
        Assert.Equal(0.4375f, image.FillAmount);     // the second (0.25 → 1, a quarter in) writes last
        rig.Frames(0, 0, 0);
        Assert.Equal((1f, 1), (image.FillAmount, rig.Runtime.Tasks.Count));   // the first ended (and let the beat go); the second arrives
        // The flag is already down, so the drift takes 1 to 0.75 while the second task ends
        // without writing again.
        rig.Frame(0);
        Assert.Equal((0.75f, 0), (image.FillAmount, rig.Runtime.Tasks.Count));

        using var rig2 = new BeatRig(fps: 8);
        var one = Effect<AudioSyncFill>(rig2);
        one.Owner.AddComponent<Image>().FillAmount = 0;
        one.beatFill = 1;
        // The same two beats leave one task here, because the plain fill drops its running
        // movement when a new one starts.
        rig2.Frames(0, 1, 1, 0);
        Assert.Equal(1, rig2.Runtime.Tasks.Count);
    }

    [Fact]
    public void Lists_move_together_from_their_first_entry_and_rest_each_from_its_own()
    {
        using var rig = new BeatRig(fps: 8);
        var e = Effect<AudioSyncParicleSpped>(rig);
        e.list = [rig.Add<ParticleSystem>("a", false), rig.Add<ParticleSystem>("b", false)];
        e.list[1].Main.SimulationSpeed = 3;
        (e.beatFill, e.restFill) = (2, 1);
        rig.Frames(0, 1, 1);
        // Both follow the first entry's path, 1 + 0.25 × (2 − 1) = 1.25, and the second entry's
        // own speed of 3 is overwritten.
        Assert.Equal([1.25f, 1.25f], e.list.Select(p => p.Main.SimulationSpeed));

        using var rig2 = new BeatRig(fps: 8);
        var s = Effect<AudioSyncScaleMultipleVexa>(rig2);
        s.list = [rig2.Runtime.CreateObject("a"), rig2.Runtime.CreateObject("b")];
        s.list[1].Transform.LocalScale = new(3, 3, 3);
        s.restScale = Vector3.One;
        rig2.Runtime.Step();
        // At rest the entries keep their own values: 1 is already there, and 3 moves a quarter of
        // the way to 1, giving 2.5.
        Assert.Equal([1f, 2.5f], s.list.Select(o => o.Transform.LocalScale.X));
    }

    [Fact]
    public void Rotation_beats_drive_the_turning_speed_of_the_rotating_image()
    {
        using var rig = new BeatRig(fps: 8);
        var e = Effect<AudioSyncRotatio>(rig);
        var spin = e.Owner.AddComponent<RotateImage>();
        (e.beatRotate, e.restRotate, spin.rotateSpeed) = (200, 100, 100);
        rig.Frames(0, 1, 1, 1, 1, 1);
        Assert.Equal(200, spin.rotateSpeed);
    }

    [Fact]
    public void Position_beats_push_from_where_the_object_stands_and_rest_where_it_was_created()
    {
        using var rig = new BeatRig(fps: 8);
        // A rest of 0 switches the drift off. Otherwise the object would slide back between the
        // two pushes and the sum of 20 would not come out.
        var e = Effect<AudioSyncPositionVexa>(rig, rest: 0);
        e.finalscale = new(10, 0, 0);
        // The rise in frame 2 starts the first push, which is over by frame 7. The fall in frame 8
        // starts the second, and the remaining frames let it finish.
        foreach (var level in new[] { 0f, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0 })
        {
            AudioSpectrumVexa.spectrumValue = level;
            rig.Runtime.Step();
        }
        // A second beat came while the first push stood: it pushed from there.
        Assert.Equal(e.resetscalefinal.X + 20, e.Transform.LocalPosition.X);
        Assert.Same(e.Owner.RectTransform, e.restScale);
    }

    [Fact]
    public void A_member_without_the_component_it_drives_lets_the_beat_go()
    {
        using var rig = new BeatRig(fps: 8);
        var fill = Effect<AudioSyncFill>(rig);
        var colour = Effect<AudioSyncColor>(rig);
        var grey = Effect<AudioSyncScaleWithGrayscale>(rig);
        var speeds = Effect<AudioSyncParicleSpped>(rig);
        rig.Frames(0, 1, 1);
        // One beat from each of the four effects: the beat is detected and logged even when there
        // is nothing to drive.
        Assert.Equal(4, rig.Beats);
        Assert.All(new BeatSyncer[] { fill, colour, grey, speeds }, s => Assert.False(s.m_isBeat));
    }
}

internal sealed class Near : IEqualityComparer<float>
{
    public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-5f;
    /// <summary>
    /// Values that Equals accepts must share a hash, and with a tolerance no hash of the number
    /// itself can ensure that. One constant for all leaves the decision to Equals.
    /// </summary>
    public int GetHashCode(float f) => 0;
}
