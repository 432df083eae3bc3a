/*
 * Plays a constant level to a SubbandBeatDetection and checks the energy it reports and what its
 * listeners, CubeSound and ParticleScript, do with it. Rig builds the song, the detector and an
 * optional cube, then runs three frames, so a test starts with beats already raised. Most tests
 * use an energy of 0.2, which the detector reports as a comparable energy of 20; that 20 comes
 * back as the distance of a jump and the strength of a colour effect. What listeners did is read
 * from their transforms and from the captured log.
 */
using System.Numerics;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.UI;
using Quirelle.Module.BeatSync;
using Quirelle.Module.Theme;

namespace Quirelle.Module.Tests.BeatSync;

/// <summary>
/// A stereo song of a constant level a, read through a rectangular window: bin 0 of each channel
/// reads a, so one sub-band holds the energy E = 2a².
/// </summary>
public class SubbandTests
{
    private sealed class Rig : IDisposable
    {
        public readonly BeatRig Beat = new(60, sound: true);
        public readonly SubbandBeatDetection Detector;

        /// <summary>
        /// The cube is made only when a callback is given, and the callback sets its fields before
        /// any frame runs. cubeFirst decides whether the cube exists before or after the detector
        /// it has to find.
        /// </summary>
        public Rig(float energy, float sensitivity = 1, int subbands = 1, bool cubeFirst = false, Action<CubeSound>? cube = null)
        {
            if (cubeFirst && cube != null) cube(Beat.Add<CubeSound>("Cube"));
            var manager = Beat.Runtime.CreateObject("AudioManager");
            var source = manager.AddComponent<AudioSource>();
            // Solves E = 2a² for the level: an energy of 0.2 needs a = √0.1, about 0.316, on both
            // channels.
            var level = MathF.Sqrt(energy / 2);
            var clip = AudioClip.Create("level", 48000 * 5, 2, 48000, false);
            // The clip is 5 s of stereo, so the data holds two samples for each of its 240000
            // frames.
            clip.SetData(Enumerable.Repeat(level, 48000 * 5 * 2).ToArray(), 0);
            source.Clip = clip;
            source.Play();
            Detector = manager.AddComponent<SubbandBeatDetection>();
            (Detector.audioSource, Detector.numSubbands, Detector.sensititivty) = (source, subbands, sensitivity);
            if (!cubeFirst && cube != null) cube(Beat.Add<CubeSound>("Cube"));
            Beat.Runtime.RunFrames(3);
        }

        public IEnumerable<string> Lines => Beat.Log.Texts;

        public void Dispose() => Beat.Dispose();
    }

    /// <summary>
    /// The sensitivity goes into the instant energy once and into the comparable one twice, with a
    /// factor of 100: 0.05 at sensitivity 2 gives 0.1, then 0.1 × 2 × 100 = 20. At sensitivity 1
    /// the two differ only by the factor.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f, 20f, 0.2f)]
    [InlineData(0.05f, 2f, 20f, 0.1f)]
    public void Energy_is_scaled_by_the_sensitivity_and_once_more_for_comparison(float energy, float sensitivity, float comparable, float instant)
    {
        using var rig = new Rig(energy, sensitivity);
        Assert.Equal(comparable, rig.Detector.subBand.comparableInstantEnergy, 3);
        Assert.Equal(instant, rig.Detector.subBand.instantEnergy, 4);
    }

    [Fact]
    public void With_no_sub_bands_the_energy_is_0_and_a_default_cube_never_reacts()
    {
        // The empty callback is needed: with null no cube would be made, and the missing log line
        // would prove nothing.
        using var rig = new Rig(0.2f, subbands: 0, cube: _ => { });
        Assert.Equal(0, rig.Detector.subBand.comparableInstantEnergy);
        Assert.DoesNotContain(rig.Lines, l => l.Contains("shouldScale beat found"));
    }

    [Fact]
    public void A_reacting_cube_stretches_by_the_energy_when_asked()
    {
        using var rig = new Rig(0.2f, cube: c => c.shouldResizePerEnergy = true);
        // The line may be logged on several frames; Distinct followed by Single demands that they
        // all agree, so the desired scale stays at 2.00 and does not grow from beat to beat.
        var line = Assert.Single(rig.Lines.Where(l => l.Contains("shouldScale")).Distinct());
        Assert.StartsWith("(1.00, 1.00, 1.00) start and desired  (1.00, 2.00, 1.00) shouldScale beat found ", line);
    }

    [Fact]
    public void A_left_jump_aims_at_the_rest_position_less_the_energy_and_never_accumulates()
    {
        var start = Vector3.Zero;
        // The cube comes first so that its rest position is taken before any beat can move it.
        using var rig = new Rig(0.2f, cubeFirst: true, cube: c =>
        {
            (c.shouldScale, c.shouldChangePosition, c.toMovePosition, c.smoothnessChange) = (false, true, CubeSound.MovePositions.Left, 60);
            start = c.Transform.LocalPosition;
        });
        var cube = rig.Beat.Runtime.Find("Cube")!;
        // Beats go on during these frames. A jump measured from the current position would reach
        // -40 and -60; measured from the rest position it stays at -20.
        for (var i = 0; i < 3; i++)
        {
            rig.Beat.Runtime.Step();
            Assert.Equal(start.X - 20, cube.Transform.LocalPosition.X, 2);
        }
    }

    [Fact]
    public void With_smoothness_0_nothing_eases_but_it_still_turns_and_takes_direct_settings()
    {
        CubeSound cube = null!;
        using var rig = new Rig(0.2f, cube: c =>
        {
            cube = c;
            (c.shouldRotate, c.shouldGrayScale, c.rotationSpeed) = (true, true, 10);
            c.Owner.AddComponent<ColorEffect>();
        });
        var effect = cube.GetComponent<ColorEffect>()!;
        // A scale set by hand shows whether anything eases: with easing at work it would move away
        // from 3 in the next frame.
        cube.Transform.LocalScale = new(3, 3, 3);
        var angle = cube.Transform.LocalEulerAngles.Z;
        rig.Beat.Runtime.Step();
        Assert.Equal(new Vector3(3, 3, 3), cube.Transform.LocalScale);
        Assert.Equal(10, cube.rotationSpeed);
        // The remainder brings the difference into -180 to 180, so a turn from 355 to 5 degrees
        // counts as 10 and not 350; Abs accepts either direction.
        Assert.Equal(10, Math.Abs(Math.IEEERemainder(cube.Transform.LocalEulerAngles.Z - angle, 360)), 3);
        Assert.Equal(1, effect.EffectFactor);   // MoveToGScale(C) with C = 20, as strong as the effect goes
        cube.resetAllEffects();
        Assert.Equal((Vector3.One, 0f), (cube.Transform.LocalScale, effect.EffectFactor));
        Assert.Contains("Reset all effect", rig.Lines);
    }

    [Fact]
    public void Without_a_detector_the_cube_says_so_and_stays_inert()
    {
        using var rig = new BeatRig();
        var cube = rig.Add<CubeSound>();
        rig.Runtime.RunFrames(2);
        Assert.Contains("selectionBeat is null", rig.Log.Texts);
        Assert.Null(cube.selectedBeatDetection);
    }

    [Fact]
    public void A_failing_subscriber_is_dropped_and_the_others_still_hear()
    {
        using var rig = new Rig(0.2f);
        var heard = 0;
        // The thrower subscribes first, because an exception passed on from it would keep the
        // second handler from being called. Two frames must then give the second handler two
        // beats.
        rig.Detector.subBand.OnBeat += _ => throw new InvalidOperationException("boom");
        rig.Detector.subBand.OnBeat += _ => heard++;
        rig.Beat.Runtime.RunFrames(2);
        Assert.Equal(2, heard);
        Assert.DoesNotContain(rig.Lines, l => l.Contains("boom")); // dropped, as every failure a theme part raises
    }

    [Fact]
    public void A_cube_that_goes_stops_hearing_the_detector()
    {
        CubeSound cube = null!;
        using var rig = new Rig(0.2f, cube: c => cube = c);
        rig.Beat.Runtime.Destroy(cube.Owner);
        // These frames let the removal take effect before the lines are counted. The detector goes
        // on beating, so a handler left behind would add lines in the next three frames.
        rig.Beat.Runtime.RunFrames(2);
        var lines = rig.Lines.Count(l => l.Contains("shouldScale beat found"));
        rig.Beat.Runtime.RunFrames(3);
        Assert.Equal(lines, rig.Lines.Count(l => l.Contains("shouldScale beat found")));
    }

    [Theory]
    [InlineData(0, 3f)]
    [InlineData(60, 1f)]
    public void Particle_script_eases_the_theme_particles_back_to_speed_1(int smoothness, float expected)
    {
        using var rig = new Rig(0.2f);
        var filler = rig.Beat.Add<VideoImageLoop>("Theme");
        var ps = rig.Beat.Add<ParticleSystem>("Sparks", rect: false);
        ps.Main.SimulationSpeed = 3;
        filler.particalsystemList = [ps];
        var script = rig.Beat.Add<ParticleScript>("Particles");
        (script.smoothnessChange, script.energyToReactTo) = (smoothness, 1000);
        rig.Beat.Runtime.RunFrames(3);
        Assert.Equal(expected, ps.Main.SimulationSpeed);
        Assert.Contains(" beat found", rig.Lines);
        Assert.Same(rig.Detector, script.selectedBeatDetection);
    }

    [Fact]
    public void More_sub_bands_than_bins_sum_every_bin_and_a_size_no_spectrum_has_is_said_once()
    {
        using (var rig = new Rig(0.2f, subbands: 1000))
            Assert.True(rig.Detector.subBand.comparableInstantEnergy >= 20 - 0.01f);

        using var bad = new BeatRig(60, sound: true);
        var manager = new Quirelle.Engine.Core.SceneObject("AudioManager");
        var detector = manager.AddComponent<SubbandBeatDetection>();
        (detector.numSamples, detector.numSubbands) = (50, 4);   // as theme data sets them, before the detector is created
        bad.Runtime.Scenes.Active.AddRoot(manager);
        bad.Runtime.RunFrames(3);
        Assert.Equal(0, detector.subBand.comparableInstantEnergy);
        // Three frames ran with the unusable size, yet the complaint must appear once, not once a
        // frame.
        Assert.Single(bad.Log.Lines, l => l.Text.StartsWith("SubbandBeatDetection: spectrum size"));
    }
}
