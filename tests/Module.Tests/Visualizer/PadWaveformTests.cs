/*
 * Checks the ring pad by running it in a fixed-clock rig and reading back the points and colours
 * of its rings. Each test gets its pad from one helper, which configures the component and runs a
 * single frame, so the rings already exist when the test body goes on. Tests that depend on sound
 * start a constant level before making the pad, which turns expected heights into plain products
 * such as 0.5 × 3.
 */
using System.Numerics;
using Quirelle.Engine.Mathematics;
using Quirelle.Module.Visualizer;

namespace Quirelle.Module.Tests.Visualizer;

public class PadWaveformTests
{
    /// <summary>
    /// The setup callback runs before the frame that builds the rings, so values such as numLines
    /// are in place when the pad reads them. That frame is already spent when a test starts
    /// counting its own.
    /// </summary>
    private static PadWaveform Pad(VisualizerRig rig, Action<PadWaveform>? setup = null)
    {
        var pad = rig.Object("Pad").AddComponent<PadWaveform>();
        pad.lineAttributes = new LineAttributes();
        setup?.Invoke(pad);
        rig.Frames(1);
        return pad;
    }

    [Fact]
    public void The_default_pad_lays_twenty_flat_rings_out_to_the_full_radius()
    {
        using var rig = new VisualizerRig();
        var pad = Pad(rig);
        Assert.Equal(20, pad.lines.Count);
        Assert.All(pad.lines, l => Assert.Null(l.Owner.Parent));
        Assert.Equal(new Vector3(10, 0, 0), pad.lines[19].GetPosition(0), new Vector3Comparer(1e-5f));
        Assert.Equal(10f / 19, pad.lines[1].GetPosition(0).X, 1e-5f);
        var p1 = pad.lines[19].GetPosition(1);
        // The 36 points span the full turn in 35 gaps of about 10.29°, so point 35 lands on point
        // 0 and closes the ring.
        Assert.Equal(360f / 35, MathF.Atan2(p1.Z, p1.X) * 180 / MathF.PI, 1e-3f);
        Assert.Equal(pad.lines[19].GetPosition(0), pad.lines[19].GetPosition(35), new Vector3Comparer(1e-4f));
        Assert.All(pad.lines.SelectMany(l => Enumerable.Range(0, 36).Select(l.GetPosition)), p => Assert.Equal(0, p.Y));
        Assert.Equal(new Color(0, 1, 1, 1), pad.lines[0].StartColor);
        Assert.Equal(new Color(1, 0, 1, 1), pad.lines[19].EndColor);
    }

    /// <summary>
    /// The first reshape falls on loop step rate + 1: rate 3 gives 4, 7 and 10, and rate 1 gives 2
    /// to 10.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 4, 7, 10 })]
    [InlineData(1, new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void Reshapes_run_every_update_rate_steps_after_the_first(int rate, int[] reshapeSteps)
    {
        using var rig = new VisualizerRig();
        rig.PlayConstant(0.5f);
        var pad = Pad(rig, p => p.updateRate = rate);
        var steps = new List<int>();
        for (var step = 1; step <= 10; step++)
        {
            // Plants a height of −1, which a level of 0.5 cannot produce, so a point that no
            // longer holds it proves that this step rewrote the ring.
            foreach (var l in pad.lines) l.SetPosition(3, new Vector3(0, -1, 0));
            rig.Frames(1); // one physics step a frame
            if (pad.lines[5].GetPosition(3).Y != -1) steps.Add(step);
        }
        Assert.Equal(reshapeSteps, steps);
        Assert.Equal(0.5f * 3, pad.lines[5].GetPosition(3).Y, 1e-5f);
    }

    [Fact]
    public void Damped_waves_leave_the_rim_flat_and_bounces_lift_whole_rings()
    {
        using var rig = new VisualizerRig();
        rig.PlayConstant(0.5f);
        var damp = Pad(rig, p => p.padType = PadType.DampWave);
        rig.Frames(3);
        Assert.Equal(0, damp.lines[19].GetPosition(4).Y, 1e-6f);
        Assert.Equal(1.5f, damp.lines[0].GetPosition(4).Y, 1e-5f);

        damp.padType = PadType.Bounce;
        rig.Frames(2);
        Assert.All(Enumerable.Range(0, 36), k => Assert.Equal(1.5f, damp.lines[7].GetPosition(k).Y, 1e-5f));
    }

    [Fact]
    public void A_ripple_wider_than_the_pad_is_cut_to_its_ring_count()
    {
        using var rig = new VisualizerRig();
        var pad = Pad(rig, p => p.rippleWidth = 30);
        Assert.Equal(20, pad.rippleWidth);
    }

    [Fact]
    public void A_one_second_ripple_runs_51_steps_with_its_centre_moving_from_ring_0_to_18()
    {
        using var rig = new VisualizerRig();
        rig.PlayConstant(0.5f);
        var red = new Color(1, 0, 0, 1);
        // An update rate of 1000 keeps ordinary reshapes out of the 60 frames watched, so colour
        // changes come from the ripple alone.
        var pad = Pad(rig, p => { p.padType = PadType.Ripple; p.updateRate = 1000; p.rippleColor = red; });
        var centres = new List<int>();
        void Look()
        {
            var lit = pad.lines.FindIndex(l => l.StartColor == red);
            if (lit >= 0) centres.Add(lit);
        }
        pad.SendRipple(1); // its first step runs at once, then one a frame
        Look();
        for (var frame = 0; frame < 60; frame++)
        {
            rig.Frames(1);
            Look();
        }
        // One second is 50 steps of 0.02 s, plus the step run inside SendRipple, which the first
        // Look catches before any frame.
        Assert.Equal(51, centres.Count);
        Assert.Equal(0, centres[0]);
        Assert.Equal(18, centres[^1]);
        Assert.Equal(centres.OrderBy(c => c), centres);
        // The ripple is over: every ring has its own colour back.
        Assert.DoesNotContain(pad.lines, l => l.StartColor == red);
        Assert.Equal(pad.padGradient!.Evaluate(18 / 19f), pad.lines[18].StartColor);
    }

    [Fact]
    public void Too_few_rings_make_no_pad_and_say_why()
    {
        using var rig = new VisualizerRig();
        var pad = Pad(rig, p => p.numLines = 1);
        Assert.Empty(pad.lines);
        Assert.Contains(rig.Lines, l => l.StartsWith("PadWaveform on Pad needs at least 2 rings", StringComparison.Ordinal));
        // Nothing is asserted after this: the test passes if a ripple on a pad without rings, and
        // the frames after it, throw nothing.
        pad.SendRipple(1);
        rig.Frames(3);
    }
}
