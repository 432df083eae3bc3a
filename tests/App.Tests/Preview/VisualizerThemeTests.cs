/*
 * Opens a visualizer theme without a display, lets it run for some seconds, then checks what its
 * components hold. Each test gets its preview from Play, runs it, and then looks components up
 * under preview.Theme to measure positions, scales or active flags. These values move with the
 * song, so most checks take a range or ask for one clear sign of movement instead of an exact
 * number. Each test disposes its own preview when it ends.
 */
using System.Numerics;
using Quirelle.App.Preview;
using Quirelle.Engine.Core;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.Platform;
using Quirelle.Module.Core;
using Quirelle.Module.Visualizer;

namespace Quirelle.Host.Tests.Preview;

/// <summary>The visualizer themes of content/themes, played with the demo song on the store's song player.</summary>
public class VisualizerThemeTests
{
    private static (ThemePreview Preview, CaptureLogSink Log) Play(string theme)
    {
        var log = new CaptureLogSink();
        return (ThemePreview.Open(ThemePreview.ThemeDir(theme), null, hasDisplay: false, [log]), log);
    }

    /// <summary>
    /// The handlers go on before the run, so pulses from its first moment count. One counter serves
    /// all the listeners: two that hear the same pulse add 2.
    /// </summary>
    private static int Beats(ThemePreview preview, double seconds)
    {
        var beats = 0;
        foreach (var l in preview.Theme.GetComponentsInChildren<AudioEventListener>()) l.OnBeat.AddListener(() => beats++);
        preview.Run(seconds);
        return beats;
    }

    [Theory]
    [InlineData("PulsePad")]
    [InlineData("NeonStrings")]
    [InlineData("OrbitSphere")]
    public void A_theme_plays_to_the_song_through_the_store_players_sampler_without_complaint(string theme)
    {
        var (preview, log) = Play(theme);
        using var _ = preview;
        var beats = Beats(preview, 4);
        // The sampler in use must sit on the StackManager's object, not on one that the theme
        // brought along.
        Assert.Same(StackManager.Instance!.Owner, AudioSampler.instance!.Owner);
        Assert.True(AudioSampler.instance.GetRMS(0) > 0.01f);
        // The demo song pulses at 120 beats a minute: its listeners hear most of the eight pulses.
        Assert.InRange(beats, 4, 16);
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        Assert.DoesNotContain(log.Texts, t => t.Contains("warning", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_pad_ripples_and_the_panel_lights_bars()
    {
        var (preview, _) = Play("PulsePad");
        using var __ = preview;
        preview.Run(10);
        var pad = preview.Theme.GetComponentInChildren<PadWaveform>()!;
        Assert.Equal(26, pad.lines.Count);
        // The first two lines are left out; among the rest, one point more than 0.05 above or
        // below the pad's own height is enough.
        Assert.Contains(pad.lines.Skip(2), l => Enumerable.Range(0, l.PositionCount).Any(k => MathF.Abs(l.GetPosition(k).Y - pad.Transform.Position.Y) > 0.05f));
        var panel = preview.Theme.GetComponentInChildren<PanelWaveform>()!;
        Assert.Equal(20 * 16, panel.cells.Count);
        // Skips cells 0 to 59 of the 320, so the lit cell has to be at index 60 or later.
        Assert.Contains(panel.cells.Skip(20 * 3), c => c.ActiveSelf);
    }

    [Fact]
    public void Lines_bend_and_the_circles_breathe()
    {
        var (preview, _) = Play("NeonStrings");
        using var __ = preview;
        preview.Run(10);
        var waves = preview.Theme.GetComponentsInChildren<LineWaveformCore>();
        Assert.Equal(4, waves.Count); // two curves, the oscilloscope (two lines) and the band line
        foreach (var line in waves.SelectMany(w => w.lines))
        {
            var a = line.GetPosition(0);
            var b = line.GetPosition(line.PositionCount - 1);
            // Tests the inner points, since both ends lie on the chord by definition. A line of 3
            // points has just k = 1 to try, and every line must bend.
            Assert.Contains(Enumerable.Range(1, line.PositionCount - 2), k => DistanceToLine(line.GetPosition(k), a, b) > 0.05f);
        }
        var circle = preview.Theme.GetComponentsInChildren<CircleWaveform>().First();
        var radii = circle.objects.Select(o => Vector3.Distance(o.Transform.Position, circle.Transform.Position)).ToList();
        Assert.All(radii, r => Assert.InRange(r, 1, 12));
    }

    [Fact]
    public void The_sphere_holds_its_cubes_round_the_core_and_the_bars_grow()
    {
        var (preview, _) = Play("OrbitSphere");
        using var __ = preview;
        preview.Run(10);
        var sphere = preview.Theme.GetComponentInChildren<SphereWaveform>()!;
        Assert.Equal(64, sphere.objects.Count);
        Assert.All(sphere.objects, o => Assert.InRange(Vector3.Distance(o.Transform.Position, sphere.Transform.Position), 5, 12));
        var bars = preview.Theme.GetComponentInChildren<ObjectScaleWaveform>()!;
        Assert.Contains(bars.objects, b => b.Transform.LocalScale.Y > 0.5f);
        Assert.True(preview.Theme.GetComponentInChildren<ParticleSystem>()!.ParticleCount > 0);
    }

    /// <summary>
    /// Takes away the part of p - a that runs along the line and measures the rest. With a (0,0,0),
    /// b (2,0,0) and p (1,3,0), the part along is (1,0,0), the rest (0,3,0), the distance 3. If a
    /// equals b the result is NaN, which is not above 0.05, so such a line fails its check.
    /// </summary>
    private static float DistanceToLine(Vector3 p, Vector3 a, Vector3 b)
    {
        var d = Vector3.Normalize(b - a);
        var v = p - a;
        return (v - d * Vector3.Dot(v, d)).Length();
    }
}
