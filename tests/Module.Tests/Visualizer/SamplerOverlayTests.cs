/*
 * Checks the sampler's debug bars by the triangles they send to the backend, since headless
 * drawing leaves no picture to compare. TriangleLog stands between the runtime and the headless
 * backend, forwards the calls, and keeps the runs that look like bars. The first test compares
 * those runs with levels asked from the sampler; the second checks the pivot rotation on its own
 * Overlay.
 */
using System.Numerics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Rendering.Headless;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.UI;

namespace Quirelle.Module.Tests.Visualizer;

public class SamplerOverlayTests
{
    /// <summary>The headless backend, keeping the corners of every run of triangles that shows a whole texture (a bar, not glyphs of an atlas).</summary>
    private sealed class TriangleLog(HeadlessBackend inner) : IRenderBackend
    {
        public List<Vertex[]> Runs { get; } = new();
        public bool DrawsPixels => inner.DrawsPixels;
        public DrawStats Stats => inner.Stats;
        public IGpuTexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool mipmaps) => inner.CreateTexture(width, height, rgba, mipmaps);
        public void UpdateTexture(IGpuTexture texture, ReadOnlySpan<byte> rgba) => inner.UpdateTexture(texture, rgba);
        public IGpuTarget CreateTarget(int width, int height, int depthBits) => inner.CreateTarget(width, height, depthBits);
        public void Release(IGpuResource resource) => inner.Release(resource);
        public void BeginTarget(IGpuTarget target) => inner.BeginTarget(target);
        public void EndTarget() => inner.EndTarget();
        public void Clear(Color color) => inner.Clear(color);
        public void SetClip(RectF? rect) => inner.SetClip(rect);
        public void DrawTriangles(in DrawState state, ReadOnlySpan<Vertex> vertices)
        {
            // Corners at exactly 0 or 1 mark a whole texture, while glyphs use parts of an atlas.
            // The length check is needed because All is true for an empty run, and the copy
            // because a span cannot be kept.
            if (vertices.Length > 0 && vertices.ToArray().All(v => v.Uv.X is 0 or 1 && v.Uv.Y is 0 or 1)) Runs.Add(vertices.ToArray());
            inner.DrawTriangles(state, vertices);
        }
        public void Begin3D(Matrix4x4 viewProjection) => inner.Begin3D(viewProjection);
        public void End3D() => inner.End3D();
        public void ReadPixels(IGpuTarget target, Span<byte> rgba) => inner.ReadPixels(target, rgba);
        public void Dispose() => inner.Dispose();
    }

    [Fact]
    public void The_debug_overlay_stands_a_bar_per_band_upright_on_the_sources_line()
    {
        using var rig = new VisualizerRig();
        var log = new TriangleLog(new HeadlessBackend());
        DrawingSetup.Install(rig.Runtime, log);
        var random = new Random(5);
        rig.Play(_ => random.NextSingle() * 2 - 1);
        rig.Frames(4);
        Assert.Empty(log.Runs); // debug is off

        rig.Sampler.debug = true;
        rig.Frames(1);
        // Ten times the band's volume, held to 0.5, so a bar is at most 50 units long.
        var levels = Enumerable.Range(0, 8).Select(j => Math.Clamp(rig.Sampler.GetFrequencyVol(0, (Quirelle.Module.Visualizer.FrequencyRange)j) * 10, 0, 0.5f)).ToArray();
        // Without this floor, a silent source would expect no bars, find none and pass.
        Assert.True(levels.Count(c => 100 * c > 0.1f) >= 4);
        Assert.Equal(levels.Count(c => 100 * c > 0.1f), log.Runs.Count);
        // Integer division gives 45, so the bars centre on x = 85, 130 and so on up to 400 for
        // band 7.
        var spacing = 720 / 2 / 8;
        // Bars of 0.1 or less are not drawn. Each remaining band keeps its index j, so a skipped
        // one leaves a gap, and Zip pairs bands with runs in drawing order.
        var bands = levels.Select((c, j) => (c, j)).Where(b => 100 * b.c > 0.1f).ToList();
        foreach (var ((c, j), run) in bands.Zip(log.Runs))
        {
            var x = spacing + 40 + spacing * j;
            // Two triangles make one bar.
            Assert.Equal(6, run.Length);
            Assert.All(run, v => Assert.InRange(v.Position.X, x - 5.01f, x + 5.01f));
            Assert.All(run, v => Assert.InRange(v.Position.Y, 80 - 100 * c - 0.05f, 80.05f));
            // The range check alone would accept a bar that is too short; one corner has to reach
            // the top. A level of 0.5 puts it at y = 30.
            Assert.Contains(run, v => MathF.Abs(v.Position.Y - (80 - 100 * c)) < 0.05f);
        }
    }

    [Fact]
    public void Turning_about_a_point_takes_a_rightward_run_up_the_screen()
    {
        var overlay = new Overlay(new HeadlessBackend());
        overlay.RotateAroundPivot(-90, new Vector2(85, 80));
        // Y grows downwards, so the point 50 to the right of the pivot lands 50 above it, at y =
        // 30.
        Assert.Equal(new Vector2(85, 30), Vector2.Transform(new Vector2(135, 80), overlay.Matrix), new Vector2Comparer(1e-3f));
        overlay.RotateAroundPivot(90, new Vector2(85, 80));
        // Rotations add up on the overlay's matrix: the opposite turn brings the point home, where
        // a replaced matrix would put it at y = 130.
        Assert.Equal(new Vector2(135, 80), Vector2.Transform(new Vector2(135, 80), overlay.Matrix), new Vector2Comparer(1e-3f));
    }
}

internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and must share a hash, which only a constant can
    /// promise.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
