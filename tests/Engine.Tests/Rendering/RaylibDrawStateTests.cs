using System.Numerics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Rendering.Raylib;

namespace Quirelle.Engine.Tests.Rendering;

/// <summary>
/// The Raylib backend's own choices of how to draw (blending off for opaque drawing, nothing for
/// invisible drawing, a depth buffer only while 3D draws) must give the pixels that plain blended
/// drawing into a target with a depth buffer gives.
/// </summary>
[Collection("window")]
public class RaylibDrawStateTests
{
    private const int W = 8, H = 4;

    private static RaylibBackend Start()
    {
        RaylibWindow.Open(64, 64, "tests", hidden: true);
        return new RaylibBackend();
    }

    private static Vertex[] Quad(float x0, float y0, float x1, float y1, Color color, float z = 0)
    {
        var c = Vertex.Pack(color);
        Vertex V(float x, float y, float u, float v) => new(new Vector3(x, y, z), new Vector2(u, v), c);
        return [V(x0, y0, 0, 0), V(x1, y0, 1, 0), V(x1, y1, 1, 1), V(x0, y0, 0, 0), V(x1, y1, 1, 1), V(x0, y1, 0, 1)];
    }

    /// <summary>A row of <see cref="W"/> texels, the left half one colour and the right half another.</summary>
    private static byte[] Texels((byte R, byte G, byte B, byte A) left, (byte R, byte G, byte B, byte A) right) =>
        Enumerable.Range(0, W).SelectMany(x => x < W / 2 ? new[] { left.R, left.G, left.B, left.A } : new[] { right.R, right.G, right.B, right.A }).ToArray();

    private static (byte R, byte G, byte B, byte A) At(byte[] px, int x, int y)
    {
        var i = (y * W + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    private static byte[] Read(RaylibBackend b, IGpuTarget target)
    {
        var px = new byte[W * H * 4];
        b.ReadPixels(target, px);
        return px;
    }

    private static void Near((byte R, byte G, byte B, byte A) expected, (byte R, byte G, byte B, byte A) actual)
    {
        Assert.True(Math.Abs(expected.R - actual.R) <= 2 && Math.Abs(expected.G - actual.G) <= 2 && Math.Abs(expected.B - actual.B) <= 2
            && Math.Abs(expected.A - actual.A) <= 2, $"expected {expected}, got {actual}");
    }

    [DisplayFact]
    public void Opaque_translucent_and_invisible_drawing_blend_as_alpha_blending_does()
    {
        using var b = Start();
        var target = b.CreateTarget(W, H, 0);
        // One texel a pixel: the left half opaque red, the right half fully transparent, so the
        // texture as a whole is not opaque.
        var halfClear = b.CreateTexture(W, 1, Texels((255, 0, 0, 255), (255, 255, 255, 0)), mipmaps: false);
        var solid = b.CreateTexture(1, 1, [0, 255, 0, 255], mipmaps: false);
        b.BeginTarget(target);
        b.Clear(Color.Blue);
        b.DrawTriangles(DrawState.Plain(halfClear), Quad(0, 0, W, 2, Color.White));
        b.DrawTriangles(DrawState.Plain(solid), Quad(0, 2, W / 2, H, Color.White));
        b.DrawTriangles(DrawState.Plain(null), Quad(W / 2, 2, W, H, new Color(1, 1, 1, 0.5f)));
        b.DrawTriangles(DrawState.Plain(solid), Quad(0, 0, W, H, new Color(1, 1, 1, 0)));
        b.DrawTriangles(new DrawState(solid, BlendMode.Additive, ColorEffectParams.None), Quad(0, 0, W, H, new Color(1, 1, 1, 0)));
        b.EndTarget();
        var px = Read(b, target);
        Near((255, 0, 0, 255), At(px, 0, 0));
        Near((0, 0, 255, 255), At(px, 7, 1));
        Near((0, 255, 0, 255), At(px, 1, 3));
        Near((128, 128, 255, 255), At(px, 6, 3));

        // A texture made translucent by an update is blended again.
        var changing = b.CreateTexture(W, 1, Texels((255, 0, 0, 255), (0, 0, 0, 255)), mipmaps: false);
        foreach (var (alpha, expected) in new[] { ((byte)255, ((byte)0, (byte)0, (byte)0, (byte)255)), ((byte)0, ((byte)0, (byte)0, (byte)255, (byte)255)) })
        {
            b.UpdateTexture(changing, Texels((255, 0, 0, 255), (0, 0, 0, alpha)));
            b.BeginTarget(target);
            b.Clear(Color.Blue);
            b.DrawTriangles(DrawState.Plain(changing), Quad(0, 0, W, H, Color.White));
            b.EndTarget();
            Near(expected, At(Read(b, target), 7, 1));
        }
        foreach (var r in new IGpuResource[] { target, halfClear, solid, changing }) b.Release(r);
    }

    [DisplayFact]
    public void Pixels_too_few_for_the_texture_are_refused_before_the_driver_reads_them()
    {
        using var b = Start();
        Assert.Throws<ArgumentException>(() => b.CreateTexture(4, 4, new byte[4 * 4 * 4 - 1], mipmaps: false));
        var t = b.CreateTexture(4, 4, new byte[4 * 4 * 4], mipmaps: false);
        Assert.Throws<ArgumentException>(() => b.UpdateTexture(t, new byte[4 * 4 * 4 - 4]));
        b.Release(t);
    }

    [DisplayFact]
    public void A_target_with_depth_hides_what_is_behind_in_3D_each_frame_and_2D_draws_over_it()
    {
        using var b = Start();
        var target = b.CreateTarget(W, H, 24);
        for (var frame = 0; frame < 2; frame++)
        {
            b.BeginTarget(target);
            b.Clear(Color.Black);
            b.Begin3D(Matrix4x4.Identity);
            // Clip space: the near red square over the left half, then a far green one over
            // everything; in the second frame the far one alone, which a depth buffer left from
            // the first frame (not cleared) would hide on the left.
            if (frame == 0) b.DrawTriangles(DrawState.Plain(null), Quad(-1, -1, 0, 1, Color.Red, z: -0.5f));
            // Additive (over black, the same green) turns depth writes off: the depth buffer must
            // still be cleared for the frame.
            b.DrawTriangles(new DrawState(null, BlendMode.Additive, ColorEffectParams.None), Quad(-1, -1, 1, 1, Color.Green, z: 0.5f));
            b.End3D();
            b.DrawTriangles(DrawState.Plain(null), Quad(0, 0, 1, 1, Color.White));
            b.EndTarget();
            var px = Read(b, target);
            Near(frame == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)255, (byte)0, (byte)255), At(px, 1, 2));
            Near((0, 255, 0, 255), At(px, 6, 2));
            Near((255, 255, 255, 255), At(px, 0, 0));
        }
        b.Release(target);
    }
}

/// <summary>A frame's unchanged start kept as a picture gives the pixels of drawing it again.</summary>
[Collection("window")]
public class RaylibFramePrefixTests
{
    private const int W = 64, H = 32;

    private static Vertex[] Quad(float x0, float y0, float x1, float y1, Color color)
    {
        var c = Vertex.Pack(color);
        Vertex V(float x, float y, float u, float v) => new(new Vector3(x, y, 0), new Vector2(u, v), c);
        return [V(x0, y0, 0, 0), V(x1, y0, 1, 0), V(x1, y1, 1, 1), V(x0, y0, 0, 0), V(x1, y1, 1, 1), V(x0, y1, 0, 1)];
    }

    /// <summary>Twelve frames: a start that stays (two veils, a clip) and a changing rest; a texture of the start changes at frame 8, a veil at frame 9.</summary>
    private static (List<byte[]> Frames, int Restores) Draw(bool keepStart)
    {
        RaylibWindow.Open(64, 64, "tests", hidden: true);
        Environment.SetEnvironmentVariable("QUIRELLE_NO_FRAME_PREFIX", keepStart ? null : "1");
        try
        {
            using var b = new RaylibBackend();
            var target = b.CreateTarget(W, H, 24);
            var texels = Enumerable.Range(0, W * H).SelectMany(i => new byte[] { (byte)(i * 5), (byte)(i * 3), 200, 255 }).ToArray();
            var picture = b.CreateTexture(W, H, texels, mipmaps: false);
            var frames = new List<byte[]>();
            for (var frame = 0; frame < 12; frame++)
            {
                if (frame == 8) b.UpdateTexture(picture, texels.Select(x => (byte)(255 - x)).ToArray());
                b.BeginTarget(target);
                b.Clear(Color.Blue);
                b.Begin3D(Matrix4x4.Identity);
                b.End3D();
                b.DrawTriangles(DrawState.Plain(picture), Quad(0, 0, W, H, Color.White));
                b.DrawTriangles(DrawState.Plain(null), Quad(0, 0, W, H, new Color(1, 0, 0, frame == 9 ? 0.25f : 0.5f)));
                b.SetClip(new RectF(8, 8, 40, 16));
                b.DrawTriangles(DrawState.Plain(null), Quad(0, 0, W, H, new Color(0, 1, 0, 0.5f)));
                b.SetClip(null);
                // The part that changes every frame.
                b.DrawTriangles(DrawState.Plain(null), Quad(frame * 4, 0, frame * 4 + 16, H, new Color(1, 1, 1, 0.75f)));
                b.EndTarget();
                var px = new byte[W * H * 4];
                b.ReadPixels(target, px);
                frames.Add(px);
            }
            var restores = b.PrefixRestores;
            b.Release(picture);
            b.Release(target);
            return (frames, restores);
        }
        finally { Environment.SetEnvironmentVariable("QUIRELLE_NO_FRAME_PREFIX", null); }
    }

    [DisplayFact]
    public void Frames_with_a_kept_start_equal_frames_drawn_in_full()
    {
        var (drawn, none) = Draw(keepStart: false);
        var (kept, restores) = Draw(keepStart: true);
        Assert.Equal(0, none);
        Assert.True(restores >= 2, $"the kept start stood in {restores} times");
        for (var i = 0; i < drawn.Count; i++) Assert.True(drawn[i].AsSpan().SequenceEqual(kept[i]), $"frame {i} differs");
    }
}
