/*
 * Checks waveforms drawn as lines and curves between anchors, and objects set on a circle. Ramp
 * supplies a song in which sample k of the window has a known value, and Waveform scales it so
 * that a point's height can be read as the sample index it used. The circle tests use a constant
 * song or none, and look at placement, timed speed boosts and radius bumps. Vector3Comparer gives
 * all of them a distance tolerance.
 */
using System.Numerics;
using Quirelle.Engine.Animation;
using Quirelle.Engine.Core;
using Quirelle.Engine.Graphics;
using Quirelle.Module.Visualizer;

namespace Quirelle.Module.Tests.Visualizer;

public class LineAndCircleWaveformTests
{
    /// <summary>
    /// A song whose every run of n samples reads 0, 1/100, 2/100 ... so that, with a frame of 960
    /// samples and n dividing 960 × 3, the latest n samples after three frames are value k at index k.
    /// </summary>
    private static VisualizerRig Ramp(int n)
    {
        var rig = new VisualizerRig();
        // The length is a multiple of n, so the song ends on a whole ramp.
        rig.Play(i => (i % n) / 100f, frames: 960 * n);
        return rig;
    }

    private static T Waveform<T>(VisualizerRig rig, int n, params Vector3[] anchors) where T : LineWaveformCore, new()
    {
        var o = rig.Object("Wave");
        var wave = o.AddComponent<T>();
        wave.lineAtt = new LineAttributes { lineSegments = n };
        // Undoes the division by 100 in Ramp: value k/100 becomes a height of k.
        wave.waveformAmplitude = 100;
        foreach (var (a, i) in anchors.Select((a, i) => (a, i))) wave.points.Add(rig.Object("P" + i, a, o).Transform);
        return wave;
    }

    [Fact]
    public void Line_points_take_values_by_single_precision_index_and_snap_to_their_anchors()
    {
        using var rig = Ramp(24);
        var wave = Waveform<LineWaveform>(rig, 24, Vector3.Zero, new Vector3(23, 0, 0), new Vector3(23, 23, 0));
        rig.Frames(4); // frame 4 reads the 3 × 960 samples mixed by frame 3
        // Each neighbouring pair of anchors gets its own line, so three anchors make two.
        Assert.Equal(2, wave.lines.Count);
        var line = wave.lines[0];
        Assert.Equal("Line", line.Owner.Name);
        Assert.Same(wave.Owner, line.Owner.Parent);
        Assert.Equal(24, line.PositionCount);
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        Assert.Equal(new Vector3(23, 0, 0), line.GetPosition(23));
        // 7 ÷ 23 × 23 and 14 ÷ 23 × 23 fall just under 7 and 14 in single precision.
        Assert.Equal(6f, line.GetPosition(7).Y, 1e-4f);
        Assert.Equal(13f, line.GetPosition(14).Y, 1e-4f);
        // 24 points leave 23 gaps over a length of 23, so point k sits k units along and, where
        // the index is exact, k units up.
        Assert.Equal(new Vector3(5, 5, 0), line.GetPosition(5), new Vector3Comparer(1e-4f));

        wave.snapEndpoints = false;
        rig.Frames(1);
        // Unsnapped, the last point takes its own sample, 23, and leaves the anchor.
        Assert.NotEqual(new Vector3(23, 0, 0), line.GetPosition(23));
    }

    [Fact]
    public void Fewer_than_two_anchors_make_no_line()
    {
        using var rig = Ramp(24);
        var wave = Waveform<LineWaveform>(rig, 24, Vector3.One);
        rig.Frames(3);
        Assert.Empty(wave.lines);
        Assert.Null(rig.Runtime.Find("Line"));
    }

    [Fact]
    public void A_flat_curve_draws_the_direct_values_along_its_direction_and_warns_without_a_curve()
    {
        using var rig = Ramp(36);
        var curve = Waveform<CurveWaveform>(rig, 36, Vector3.Zero, new Vector3(35, 0, 0));
        curve.curveDirection = Vector3.UnitZ;
        // A curve of constant zero adds no shape of its own, so the offset along Z is the waveform
        // value alone.
        curve.shapeCurve = AnimationCurve.Constant(0, 1, 0);
        rig.Frames(4);
        var line = curve.lines.Single();
        for (var k = 1; k < 35; k++) Assert.Equal(new Vector3(k, 0, k), line.GetPosition(k), new Vector3Comparer(1e-3f));

        curve.shapeCurve = null;
        rig.Log.Clear();
        rig.Frames(1);
        // One warning for each inner point in a frame: 36 points less the two ends. The log was
        // cleared so that only this frame counts.
        Assert.Equal(34, rig.Lines.Count(l => l == "Warning: No Shape Curve set for CurveWaveform on Wave"));
    }

    [Fact]
    public void Four_objects_start_a_quarter_turn_apart_on_the_circle()
    {
        using var rig = new VisualizerRig();
        rig.PlayConstant(0.5f);
        // The holder stays outside the scene until its objects are listed, because the start
        // angles are worked out from that list when AddRoot brings the component to life.
        var holder = new SceneObject("Circle");
        var circle = holder.AddComponent<CircleWaveform>();
        circle.objects = Enumerable.Range(0, 4).Select(i => rig.Object("O" + i)).ToList();
        circle.useWaveform = false;
        circle.rotationSpeed = 0;
        // Large enough that easing covers the whole way in one frame of 0.02 s.
        circle.lerpSpeed = 1000;
        rig.Runtime.Scenes.Active.AddRoot(holder);
        Assert.Equal(new[] { 0f, 90f, 180f, 270f }, circle.startAngles);
        rig.Frames(2);
        var at = circle.objects.Select(o => o.Transform.Position).ToArray();
        var expected = new[] { new Vector3(10, 0, 0), new Vector3(0, 10, 0), new Vector3(-10, 0, 0), new Vector3(0, -10, 0) };
        Assert.Equal(expected, at, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void Boosts_multiply_for_a_tenth_of_a_second_and_the_first_reset_restores_the_speed()
    {
        using var rig = new VisualizerRig();
        var circle = rig.Object("Circle").AddComponent<CircleWaveform>();
        rig.Frames(1);
        circle.Boost(3);
        Assert.Equal(30, circle.rotationSpeed);
        rig.Frames(2); // 0.04 s
        circle.Boost(2);
        Assert.Equal(60, circle.rotationSpeed);
        // The first boost's reset brings back 10, the speed before both boosts, rather than
        // dividing 60 by 3.
        rig.Frames(3); // 0.1 s after the first boost
        Assert.Equal(10, circle.rotationSpeed);
        // Runs past 0.14 s, when the second boost's time is up, to show that this changes nothing
        // more.
        rig.Frames(5);
        Assert.Equal(10, circle.rotationSpeed);
    }

    [Fact]
    public void Bumps_set_the_radius_from_the_level_and_two_sign_switches_cancel()
    {
        using var rig = new VisualizerRig();
        rig.PlayConstant(0.5f);
        var circle = rig.Object("Circle").AddComponent<CircleWaveform>();
        rig.Frames(4);
        var level = rig.Sampler.GetRMS(0);
        Assert.Equal(0.5f, level, 1e-5f);
        circle.Bump(true);
        Assert.Equal(-1, circle.sign);
        // The radius is sign × level × 2 × 10, here −10. Passing true flips the sign before it is
        // used; false keeps it.
        Assert.Equal(-level * 2 * 10, circle.radius, 1e-4f);
        circle.Bump(true);
        Assert.Equal(1, circle.sign);
        circle.Bump(false);
        Assert.Equal(1, circle.sign);
        Assert.Equal(level * 2 * 10, circle.radius, 1e-4f);
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that compare equal within the tolerance must share a hash, and no hash of the
    /// coordinates can promise that, so all share one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
