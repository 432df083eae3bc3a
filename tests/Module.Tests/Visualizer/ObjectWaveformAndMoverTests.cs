/*
 * Checks the visualizers that scale, fill, move, recolour or turn scene objects, and those that
 * place rings or start particles. Each test builds a rig, usually plays a constant song so that
 * the heard level is known, runs a counted number of frames and compares transforms or materials
 * with hand-worked values. Frame counts matter: a level is read one frame after it is mixed, and
 * the first frame runs no physics step. Tests of the end position set a lerpSpeed of 1000 so that
 * easing finishes within a frame, while others keep it low to measure one eased step.
 */
using System.Numerics;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.UI;
using Quirelle.Module.Visualizer;

namespace Quirelle.Module.Tests.Visualizer;

public class ObjectWaveformAndMoverTests
{
    [Fact]
    public void Scaling_along_x_stretches_objects_sideways_in_place()
    {
        using var rig = new VisualizerRig();
        rig.PlayConstant(0.3f);
        var scaler = rig.Object("Scaler").AddComponent<ObjectScaleWaveform>();
        scaler.scaleAxis = Vector3.UnitX;
        scaler.lerpSpeed = 1000;
        scaler.objects = [rig.Object("A", new Vector3(1, 2, 3)), rig.Object("B", new Vector3(-4, 0, 0))];
        rig.Frames(4);
        // The growth is 0.3 × 2 × 10 = 6 on top of the starting scale of 1. Along x the position
        // stays put, unlike growth along y.
        Assert.Equal(new Vector3(1 + 6, 1, 1), scaler.objects[0].Transform.LocalScale, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(1, 2, 3), scaler.objects[0].Transform.Position);
        Assert.Equal(new Vector3(-4, 0, 0), scaler.objects[1].Transform.Position);
    }

    [Fact]
    public void Growing_up_moves_an_object_by_half_its_growth()
    {
        using var rig = new VisualizerRig();
        rig.PlayConstant(0.3f);
        var scaler = rig.Object("Scaler").AddComponent<ObjectScaleWaveform>();
        scaler.lerpSpeed = 1000;
        scaler.objects = [rig.Object("A", new Vector3(1, 0, 0))];
        rig.Frames(4);
        Assert.Equal(7, scaler.objects[0].Transform.LocalScale.Y, 1e-4f);
        // The growth of 6 lifts the centre by 3, which keeps the lower edge of a centred object
        // where it was.
        Assert.Equal(new Vector3(1, 3, 0), scaler.objects[0].Transform.Position, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void Fill_aims_at_the_value_times_reach_plus_the_start_and_the_image_holds_at_1()
    {
        using var rig = new VisualizerRig();
        rig.PlayConstant(0.3f);
        var image = rig.Runtime.CreateObject("Bar", rectTransform: true).AddComponent<Image>();
        // Set before any frame runs, since this becomes the starting fill that is added to each
        // target.
        image.FillAmount = 0.1f;
        var fill = rig.Object("Fill").AddComponent<ObjectFillWaveform>();
        fill.objects = [image];
        fill.lerpSpeed = 5; // eases a tenth of the way a frame
        rig.Frames(2); // frame 1 hears nothing yet, frame 2 the song
        Assert.Equal(0.1f, fill.startingScales.Single());
        // The target is 0.3 × 2 × 10 + 0.1 = 6.1. One frame covers 5 × 0.02 = 0.1 of the distance
        // of 6, giving 0.7. The silent first frame aimed at the start value itself and so moved
        // nothing.
        Assert.Equal(0.1f + (0.3f * 2 * 10 + 0.1f - 0.1f) * 0.1f, image.FillAmount, 1e-5f);
        rig.Frames(10);
        // The target lies far above 1, so easing alone would overshoot; the image caps the fill.
        Assert.Equal(1, image.FillAmount);
    }

    [Fact]
    public void Positions_ease_out_along_each_object_axis()
    {
        using var rig = new VisualizerRig();
        rig.PlayConstant(0.3f);
        var mover = rig.Object("Mover", new Vector3(0, 0, 5)).AddComponent<ObjectPositionWaveform>();
        mover.lerpSpeed = 1000;
        var o = rig.Object("A", new Vector3(2, 0, 5));
        o.Transform.LocalEulerAngles = new Vector3(0, 0, -90); // its up axis points along +x
        mover.objects = [o];
        rig.Frames(4);
        // The offset of 6 follows the object's own up axis, which the turn laid along +x, so x
        // changes and y does not.
        Assert.Equal(new Vector3(2 + 6, 0, 5), o.Transform.Position, new Vector3Comparer(1e-3f));
    }

    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(2, new[] { 3, 6 })]
    public void Particles_start_every_update_rate_plus_one_steps(int rate, int[] startSteps)
    {
        using var rig = new VisualizerRig();
        var controller = rig.Object("Sparks").AddComponent<ParticleController>();
        var system = rig.Object("System").AddComponent<ParticleSystem>();
        // Keeps the system from starting by itself, so that a playing system points to the
        // controller.
        system.Main.PlayOnAwake = false;
        controller.particleSystems = [system];
        controller.updateRate = rate;
        rig.Frames(1); // time 0: no physics step
        var started = new List<int>();
        for (var step = 1; step <= 6; step++)
        {
            // Stopping before each frame makes IsPlaying tell of a start in this very step, not
            // one left over from an earlier step. With a rate of 2 the starts fall on steps 3 and
            // 6.
            system.Stop();
            rig.Frames(1);
            if (system.IsPlaying) started.Add(step);
        }
        Assert.Equal(startSteps, started);
    }

    [Fact]
    public void A_circle_of_four_sits_at_quarter_turns_turned_to_follow_it()
    {
        using var rig = new VisualizerRig();
        var objects = Enumerable.Range(0, 4).Select(i => rig.Object("O" + i)).ToList();
        var holder = new Quirelle.Engine.Core.SceneObject("Ring");
        var circle = holder.AddComponent<ObjectCircle>();
        circle.radius = 2;
        circle.objects = objects;
        // Placement happens as the holder joins the scene, with no frame run, so radius and
        // objects must be set before this call.
        rig.Runtime.Scenes.Active.AddRoot(holder);
        var expected = new[] { new Vector3(2, 0, 0), new Vector3(0, 2, 0), new Vector3(-2, 0, 0), new Vector3(0, -2, 0) };
        Assert.Equal(expected, objects.Select(o => o.Transform.Position), new Vector3Comparer(1e-4f));
        // Rounding removes float noise, and adding 360 before the remainder maps −90 to 270 and
        // −180 to 180, so either sign of a half turn compares equal.
        var turns = objects.Select(o => (MathF.Round(MathF.Atan2(o.Transform.Right.Y, o.Transform.Right.X) * 180 / MathF.PI) + 360) % 360).ToArray();
        Assert.Equal(new[] { 270f, 0f, 90f, 180f }, turns); // −90, 0, 90, 180
    }

    [Fact]
    public void Material_blend_eases_for_one_frame_then_holds_the_level()
    {
        using var rig = new VisualizerRig(fps: 40); // a frame mixes 1 200 samples: each RMS hears one frame's song
        rig.PlayConstant(0.1f);
        var o = rig.Object("Glow");
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material();
        var change = o.AddComponent<MaterialChange>();
        rig.Frames(4);
        var c0 = Math.Clamp(rig.Sampler.GetRMS(0) * 2, 0, 1);
        Assert.Equal(c0, renderer.Materials[0].GetFloat("_Blend"), 1e-5f);
        rig.PlayConstant(0.3f);
        rig.Frames(2); // frame 1 mixes the louder song, frame 2 reads it
        var c1 = Math.Clamp(rig.Sampler.GetRMS(0) * 2, 0, 1);
        // c0 is about 0.2 and c1 about 0.6, so the first frame at the new level moves 10 × 0.025 =
        // a quarter of the way, to about 0.3.
        Assert.Equal(c0 + (c1 - c0) * 10 * 0.025f, renderer.Materials[0].GetFloat("_Blend"), 1e-4f);
        rig.Frames(1);
        // The next frame lands on the level itself instead of easing another quarter.
        Assert.Equal(c1, renderer.Materials[0].GetFloat("_Blend"), 1e-5f);
    }

    [Fact]
    public void Colour_follows_the_level_along_its_gradient()
    {
        using var rig = new VisualizerRig();
        rig.PlayConstant(0.5f);
        var o = rig.Object("Tint");
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material { Color = new Quirelle.Engine.Mathematics.Color(0, 0, 0, 1) };
        var change = o.AddComponent<ColorChange>();
        change.lowColor = new(0, 0, 0, 1);
        change.highColor = new(1, 0, 0, 0.5f);
        change.Reset();
        change.lerpSpeed = 1000;
        rig.Frames(4);
        var m = renderer.Materials[0];
        // A constant song at 0.5 has to reach the high colour itself, not the middle of the
        // gradient, and alpha follows along with red.
        Assert.Equal(1, m.Color.R, 1e-5f);
        Assert.Equal(0.5f, m.Color.A, 1e-5f);
    }

    [Fact]
    public void Cameras_circle_a_target_looking_at_it_and_drift_sideways()
    {
        using var rig = new VisualizerRig();
        var target = rig.Object("Target");
        var cam = rig.Object("Cam", new Vector3(0, 0, -10)).AddComponent<CameraCircle>();
        cam.target = target.Transform;
        cam.rotationAxis = Vector3.UnitY;
        cam.rotationSpeed = 90;
        rig.Frames(20);
        var p = cam.Transform.Position;
        // At 90 degrees a second, 20 frames turn the camera by roughly 35 degrees. The distance
        // must survive the turn, and with the target at the origin the view direction is simply
        // −p.
        Assert.Equal(10, p.Length(), 1e-3f);
        Assert.NotEqual(-10, p.Z, 1e-2f);
        Assert.Equal(Vector3.Normalize(-p), cam.Transform.Forward, new Vector3Comparer(1e-4f));

        var drift = rig.Object("Drift").AddComponent<CameraMovement>();
        drift.speed = 2;
        drift.lerpSpeed = 1;
        rig.Frames(2);
        Assert.True(drift.Transform.Position.X > 0);
        Assert.Equal(0, drift.Transform.Position.Y);
    }

    [Fact]
    public void Rotate_turns_about_the_own_up_axis_each_physics_step()
    {
        using var rig = new VisualizerRig();
        var spinner = rig.Object("Spin").AddComponent<Rotate>();
        spinner.speed = 45;
        // The first frame owes no step, hence 51 frames for 50 steps: 50 × 0.02 × 45 = 45 degrees.
        rig.Frames(51); // 50 steps of 0.02 s: one second
        Assert.Equal(45, spinner.Transform.LocalEulerAngles.Y, 1e-2f);
    }
}
