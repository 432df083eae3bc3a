using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Quirelle.Engine.Mathematics;
using Color = Quirelle.Engine.Mathematics.Color;
using RlColor = Raylib_cs.Color;
using RlTexture2D = Raylib_cs.Texture2D;

namespace Quirelle.Engine.Rendering.Raylib;

/// <summary>
/// Draws through Raylib's OpenGL layer. Needs an OpenGL context, which
/// <see cref="RaylibWindow"/> opens (visible for the program, hidden for tests and benchmarks).
/// Triangles (text glyphs among them, from the glyph atlases) are gathered in one interleaved
/// vertex buffer and drawn with one upload per run of unchanged blend, effect, clip, target and
/// matrices, one draw call per run of the same texture (<see cref="VertexBatch"/>); Raylib's own
/// immediate mode is left for showing the canvas. Alpha blending keeps destination alpha
/// opaque (separate alpha factors), so a read-back canvas is opaque wherever something opaque was
/// cleared or drawn.
/// Textures and targets keep their pixels in BGRA order (the order a software rasteriser's fast
/// paths take) and 2D drawing has no depth buffer bound. A target that asks for depth gets its
/// depth buffer (a second framebuffer on the same colour texture) only while 3D drawing actually
/// draws. Opaque drawing (an opaque texture, opaque vertex colours, alpha blending) is drawn with
/// blending off: the same pixels, and with no depth buffer the rasteriser then drops whatever such
/// a draw covers instead of shading it. A frame's unchanged start is kept as a picture and copied
/// in (<see cref="FramePrefix"/>).
/// </summary>
public sealed unsafe class RaylibBackend : IRenderBackend
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly Stack<RlTarget> targets = new();
    private Shader effectShader;
    /// <summary>Untextured drawing (the white texel) without sampling it: far cheaper for the software rasteriser.</summary>
    private Shader solidShader;
    private int locEffect, locColorFactor, locEffectColor;
    private ColorEffectParams currentEffect = ColorEffectParams.None;
    private BlendMode currentBlend = BlendMode.Alpha;
    private bool blendingOff;
    private bool shaderOn;
    private bool in3D;
    private bool clipped;
    private readonly VertexBatch batch;
    private readonly uint whiteTexture;
    private byte[] readBack = [];
    private long versions;
    /// <summary>How many times a kept frame start stood in for drawing it (for tests).</summary>
    internal int PrefixRestores { get; private set; }
    /// <summary>The driver copies between textures (needed to keep a frame's unchanged start).</summary>
    private bool copyImage;

    public RaylibBackend()
    {
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("the Raylib backend needs an open window (RaylibWindow.Open)");
        effectShader = Raylib_cs.Raylib.LoadShaderFromMemory(null, EffectShaderSource);
        locEffect = Raylib_cs.Raylib.GetShaderLocation(effectShader, "effectFactor");
        locColorFactor = Raylib_cs.Raylib.GetShaderLocation(effectShader, "colorFactor");
        locEffectColor = Raylib_cs.Raylib.GetShaderLocation(effectShader, "effectColor");
        solidShader = Raylib_cs.Raylib.LoadShaderFromMemory(null, SolidShaderSource);
        batch = new VertexBatch();
        // Untextured drawing samples a white texel stored like every other texture.
        ReadOnlySpan<byte> white = [255, 255, 255, 255];
        fixed (byte* p = white) whiteTexture = CreateBgraTexture(1, 1, p);
        ApplyBlend(BlendMode.Alpha, opaque: false, force: true);
        copyImage = Gl.HasExtension("GL_ARB_copy_image") && Environment.GetEnvironmentVariable("QUIRELLE_NO_FRAME_PREFIX") != "1";
    }

    public bool DrawsPixels => true;

    public DrawStats Stats { get; } = new();

    public IGpuTexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool mipmaps)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException($"{rgba.Length} bytes for a {width} × {height} RGBA texture");
        uint id;
        fixed (byte* p = rgba) id = CreateBgraTexture(width, height, p);
        var tex = new RlTexture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (mipmaps)
        {
            Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
            Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return new RlTexture(tex) { Opaque = IsOpaque(rgba), Version = ++versions };
    }

    public void UpdateTexture(IGpuTexture texture, ReadOnlySpan<byte> rgba)
    {
        var t = (RlTexture)texture;
        if (rgba.Length < t.Width * t.Height * 4) throw new ArgumentException($"{rgba.Length} bytes for a {t.Width} × {t.Height} RGBA texture");
        // Draws already gathered (or held back) show the old pixels, as they would have if drawn at once.
        if (targets.TryPeek(out var drawing)) EndPrefix(drawing);
        Flush();
        t.Version = ++versions;
        fixed (byte* p = rgba) Raylib_cs.Raylib.UpdateTexture(t.Texture, p);
        t.Opaque = IsOpaque(rgba[..(t.Width * t.Height * 4)]);
        if (t.Texture.Mipmaps > 1) Raylib_cs.Raylib.GenTextureMipmaps(ref t.Texture);
    }

    public IGpuTarget CreateTarget(int width, int height, int depthBits)
    {
        Flush();
        var color = new RlTexture2D { Id = CreateBgraTexture(width, height, null), Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib_cs.Raylib.SetTextureFilter(color, TextureFilter.Bilinear);
        // Edges filter against themselves, not against the far side of the picture.
        Raylib_cs.Raylib.SetTextureWrap(color, TextureWrap.Clamp);
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, color.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        // Making a target binds the screen's framebuffer afterwards; a target made while drawing
        // into another (a raw image's first sight of a video texture) must not end that drawing.
        RebindDrawing();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(color.Id);
            RebindDrawing();
            throw new InvalidOperationException($"the graphics driver cannot draw into a {width} × {height} target");
        }
        return new RlTarget(new RenderTexture2D { Id = fbo, Texture = color }, depthBits);
    }

    public void Release(IGpuResource resource)
    {
        if (resource.IsReleased) return;
        if (targets.TryPeek(out var drawing)) EndPrefix(drawing);
        Flush();
        switch (resource)
        {
            case RlTexture t: Raylib_cs.Raylib.UnloadTexture(t.Texture); t.IsReleased = true; break;
            case RlTarget t:
                if (t.DepthFramebuffer != 0) Rlgl.UnloadFramebuffer(t.DepthFramebuffer);
                if (t.Prefix.Texture != 0) Rlgl.UnloadTexture(t.Prefix.Texture);
                Raylib_cs.Raylib.UnloadRenderTexture(t.Target);
                t.IsReleased = true;
                t.ColorTexture.IsReleased = true;
                RebindDrawing();
                break;
        }
    }

    public void BeginTarget(IGpuTarget target)
    {
        var t = (RlTarget)target;
        if (targets.TryPeek(out var outer)) EndPrefix(outer);
        Flush();
        if (targets.Count > 0) Raylib_cs.Raylib.EndTextureMode();
        targets.Push(t);
        // What samples this target's picture from now on sees another picture.
        t.ColorTexture.Version = ++versions;
        if (copyImage) t.Prefix.BeginFrame();
        Raylib_cs.Raylib.BeginTextureMode(t.Target);
        Rlgl.DisableBackfaceCulling();
        ApplyBlend(BlendMode.Alpha, opaque: false, force: true);
        Stats.Targets++;
    }

    public void EndTarget()
    {
        if (targets.TryPeek(out var ending)) EndPrefix(ending);
        Flush();
        SetEffect(ColorEffectParams.None);
        Raylib_cs.Raylib.EndTextureMode();
        targets.Pop();
        if (!targets.TryPeek(out var outer)) ApplyBlend(BlendMode.Alpha, opaque: false, force: true);
        else
        {
            Raylib_cs.Raylib.BeginTextureMode(outer.Target);
            if (outer.DepthBound) Rlgl.EnableFramebuffer(outer.DepthFramebuffer);
            Rlgl.DisableBackfaceCulling();
            ApplyBlend(BlendMode.Alpha, opaque: false, force: true);
        }
    }

    public void Clear(Color color)
    {
        Stats.Clears++;
        if (Hold(clipped ? null : new FrameCommand { Kind = FrameCommand.Kinds.Clear, Color = color })) return;
        DoClear(color);
        CaptureIfDue();
    }

    private void DoClear(Color color)
    {
        Flush();
        Raylib_cs.Raylib.ClearBackground(ToRl(color));
        if (targets.TryPeek(out var t) && t.DepthFramebuffer != 0 && !t.DepthBound)
        {
            // The depth buffer is not bound: clear it when it next is, or now if only part of it is cleared.
            if (clipped) ClearDepthNow(t);
            else t.DepthStale = true;
        }
    }

    public void SetClip(RectF? rect)
    {
        if (Hold(new FrameCommand { Kind = FrameCommand.Kinds.Clip, Clip = rect })) return;
        DoSetClip(rect);
        CaptureIfDue();
    }

    private void DoSetClip(RectF? rect)
    {
        Flush();
        clipped = rect != null;
        if (rect is not { } r) { Raylib_cs.Raylib.EndScissorMode(); return; }
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        Raylib_cs.Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
    }

    public void DrawTriangles(in DrawState state, ReadOnlySpan<Vertex> vertices)
    {
        var count = vertices.Length - vertices.Length % 3;
        if (count == 0) return;
        Stats.Batches++;
        Stats.Triangles += count / 3;
        if (targets.TryPeek(out var top) && top.Prefix.Recording)
        {
            var c = new FrameCommand
            {
                Kind = FrameCommand.Kinds.Draw, State = state, Vertices = vertices[..count].ToArray(),
                TextureVersion = state.Texture is RlTexture v ? v.Version : 0,
                Area = Area(vertices[..count]) / (top.Target.Texture.Width * (float)top.Target.Texture.Height),
            };
            if (Hold(c)) return;
        }
        DoDraw(state, vertices[..count]);
        CaptureIfDue();
    }

    private void DoDraw(in DrawState state, ReadOnlySpan<Vertex> vertices)
    {
        var count = vertices.Length;
        // Alpha 0 leaves a 2D target as it was under either blend (3D drawing would still write depth).
        if (!in3D && AllTransparent(vertices[..count])) return;
        SetEffect(state.Effect);
        var texture = state.Texture is RlTexture { IsReleased: false } rt ? rt : null;
        // Blending an opaque source over anything gives the source: draw it without blending.
        var opaque = state.Blend == BlendMode.Alpha && (state.Texture == null || texture is { Opaque: true }) && AllOpaque(vertices[..count]);
        ApplyBlend(state.Blend, opaque);
        if (in3D) BindDepth();
        var texId = state.Texture is { IsReleased: false } t ? t.NativeId : whiteTexture;
        batch.Add(texId, vertices[..count]);
    }

    public void Begin3D(Matrix4x4 viewProjection)
    {
        if (Hold(new FrameCommand { Kind = FrameCommand.Kinds.Begin3D, Matrix = viewProjection })) return;
        DoBegin3D(viewProjection);
    }

    private void DoBegin3D(Matrix4x4 viewProjection)
    {
        Flush();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Raylib's matrix struct is laid out row by row of a column-vector matrix: the transpose of ours.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(viewProjection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthTest();
        in3D = true;
    }

    public void End3D()
    {
        if (Hold(new FrameCommand { Kind = FrameCommand.Kinds.End3D })) return;
        DoEnd3D();
        CaptureIfDue();
    }

    private void DoEnd3D()
    {
        Flush();
        SetEffect(ColorEffectParams.None);
        in3D = false;
        if (targets.TryPeek(out var t) && t.DepthBound)
        {
            t.DepthBound = false;
            Rlgl.EnableFramebuffer(t.Target.Id);
        }
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        ApplyBlend(BlendMode.Alpha, opaque: false, force: true);
    }

    public void ReadPixels(IGpuTarget target, Span<byte> rgba)
    {
        var t = (RlTarget)target;
        if (targets.TryPeek(out var drawing) && drawing == t) EndPrefix(t);
        Flush();
        var w = t.Target.Texture.Width;
        var h = t.Target.Texture.Height;
        var row = w * 4;
        if (rgba.Length < row * h) throw new ArgumentException($"buffer too small for {w} × {h} RGBA");
        // The pixels come as they are stored (BGRA, the bottom row first): one copy out of the
        // driver, then each row swizzled into its place from the top.
        if (readBack.Length < row * h) readBack = new byte[row * h];
        fixed (byte* p = readBack)
        {
            Gl.BindTexture(Gl.Texture2D, t.Target.Texture.Id);
            Gl.GetTexImage(Gl.Texture2D, 0, Gl.Bgra, Gl.UnsignedByte, p);
            Gl.BindTexture(Gl.Texture2D, 0);
        }
        for (var y = 0; y < h; y++) PixelOrder.BgraToRgba(readBack.AsSpan((h - 1 - y) * row, row), rgba.Slice(y * row, row));
    }

    /// <summary>Shows a target on the window, scaled to fit and centred with black bars.</summary>
    internal void Present(IGpuTarget canvas)
    {
        var t = ((RlTarget)canvas).Target.Texture;
        var view = Letterbox.Fit(t.Width, t.Height, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        Flush();
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(ToRl(Color.Black));
        Raylib_cs.Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height),
            new Rectangle(view.X, view.Y, view.Width, view.Height), Vector2.Zero, 0, ToRl(Color.White));
        Raylib_cs.Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (!Raylib_cs.Raylib.IsWindowReady()) return;
        batch.Dispose();
        Rlgl.UnloadTexture(whiteTexture);
        Raylib_cs.Raylib.UnloadShader(effectShader);
        Raylib_cs.Raylib.UnloadShader(solidShader);
    }

    /// <summary>
    /// A texture defined from BGRA data, which makes the driver keep it in that order, then
    /// filled from RGBA pixels (the driver swizzles them); GL sees an RGBA texture either way.
    /// </summary>
    private static uint CreateBgraTexture(int width, int height, byte* rgba)
    {
        uint id;
        Gl.GenTextures(1, &id);
        Gl.BindTexture(Gl.Texture2D, id);
        Gl.TexImage2D(Gl.Texture2D, 0, Gl.Rgba8, width, height, 0, Gl.Bgra, Gl.UnsignedByte, null);
        if (rgba != null) Gl.TexSubImage2D(Gl.Texture2D, 0, 0, 0, width, height, Gl.Rgba, Gl.UnsignedByte, rgba);
        Gl.BindTexture(Gl.Texture2D, 0);
        return id;
    }

    /// <summary>
    /// Offers a command to the frame prefix of the target being drawn: true when it is held back
    /// (nothing to draw now). A null command is one that ends the prefix.
    /// </summary>
    private bool Hold(FrameCommand? c)
    {
        if (!targets.TryPeek(out var t) || !t.Prefix.Recording) return false;
        var p = t.Prefix;
        if (c == null || !p.Accepts(c)) { EndPrefix(t); return false; }
        if (p.Holding)
        {
            if (p.TryHold(c))
            {
                if (p.HeldAll) Restore(t);
                return true;
            }
            DrawHeld(t);
        }
        p.Add(c);
        return false;
    }

    /// <summary>Draws what was held back, in order, as it would have been drawn.</summary>
    private void DrawHeld(RlTarget t)
    {
        t.Prefix.StopHolding();
        var drawn = 0;
        foreach (var c in t.Prefix.Held)
        {
            switch (c.Kind)
            {
                case FrameCommand.Kinds.Clear: DoClear(c.Color); break;
                case FrameCommand.Kinds.Clip: DoSetClip(c.Clip); break;
                case FrameCommand.Kinds.Begin3D: DoBegin3D(c.Matrix); break;
                case FrameCommand.Kinds.End3D: DoEnd3D(); break;
                case FrameCommand.Kinds.Draw: DoDraw(c.State, c.Vertices); break;
            }
            if (t.Prefix.ShouldCaptureAt(++drawn)) Capture(t, drawn);
        }
    }

    private void EndPrefix(RlTarget t)
    {
        if (!t.Prefix.Recording) return;
        if (t.Prefix.Holding) DrawHeld(t);
        t.Prefix.EndFrame();
    }

    /// <summary>The kept picture in place of the held commands, with the state they would have left.</summary>
    private void Restore(RlTarget t)
    {
        Flush();
        var tex = t.Target.Texture;
        Gl.CopyImageSubData(t.Prefix.Texture, Gl.Texture2D, 0, 0, 0, 0, tex.Id, Gl.Texture2D, 0, 0, 0, 0, tex.Width, tex.Height, 1);
        var kept = t.Prefix.Kept;
        for (var i = kept.Count - 1; i >= 0; i--)
            if (kept[i].Kind == FrameCommand.Kinds.Clip) { DoSetClip(kept[i].Clip); break; }
        if (t.DepthFramebuffer != 0 && kept.Any(c => c.Kind == FrameCommand.Kinds.Clear)) t.DepthStale = true;
        t.Prefix.MarkRestored();
        PrefixRestores++;
    }

    /// <summary>After a command drawn for real: keeps the picture when the prefix planned for this frame is complete.</summary>
    private void CaptureIfDue()
    {
        if (targets.TryPeek(out var t) && t.Prefix.Recording && !t.Prefix.Holding && t.Prefix.ShouldCaptureAt(t.Prefix.Count)) Capture(t, t.Prefix.Count);
    }

    private void Capture(RlTarget t, int drawn)
    {
        Flush();
        var tex = t.Target.Texture;
        if (t.Prefix.Texture == 0)
        {
            t.Prefix.Texture = CreateBgraTexture(tex.Width, tex.Height, null);
            // Without mipmaps a texture is complete (copyable) only with a filter that needs none.
            Raylib_cs.Raylib.SetTextureFilter(new RlTexture2D { Id = t.Prefix.Texture, Width = tex.Width, Height = tex.Height, Mipmaps = 1 }, TextureFilter.Point);
        }
        while (Gl.GetError() != 0) { }
        Gl.CopyImageSubData(tex.Id, Gl.Texture2D, 0, 0, 0, 0, t.Prefix.Texture, Gl.Texture2D, 0, 0, 0, 0, tex.Width, tex.Height, 1);
        // A driver that cannot copy keeps nothing: the frame is drawn in full from then on.
        if (Gl.GetError() != 0) { copyImage = false; return; }
        t.Prefix.Captured(drawn);
    }

    private static float Area(ReadOnlySpan<Vertex> triangles)
    {
        var area = 0f;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = triangles[i].Position;
            var b = triangles[i + 1].Position;
            var c = triangles[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }

    /// <summary>Binds the framebuffer of the target being drawn, or the screen's when none is.</summary>
    private void RebindDrawing()
    {
        if (!targets.TryPeek(out var t)) { Rlgl.EnableFramebuffer(0); return; }
        Rlgl.EnableFramebuffer(t.DepthBound ? t.DepthFramebuffer : t.Target.Id);
    }

    /// <summary>3D drawing into a target that asked for depth: its depth buffer from here to the end of 3D.</summary>
    private void BindDepth()
    {
        if (!targets.TryPeek(out var t) || t.DepthBits <= 0 || t.DepthBound) return;
        Flush();
        if (t.DepthFramebuffer == 0)
        {
            var w = t.Target.Texture.Width;
            var h = t.Target.Texture.Height;
            var fbo = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(fbo, t.Target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(fbo, Rlgl.LoadTextureDepth(w, h, true), FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            Rlgl.FramebufferComplete(fbo);
            t.DepthFramebuffer = fbo;
            t.DepthStale = true;
        }
        Rlgl.EnableFramebuffer(t.DepthFramebuffer);
        t.DepthBound = true;
        if (t.DepthStale)
        {
            // The clear that marked it stale covered the whole target, whatever clips the drawing now.
            if (clipped) Rlgl.DisableScissorTest();
            ClearDepth();
            if (clipped) Rlgl.EnableScissorTest();
            t.DepthStale = false;
        }
    }

    /// <summary>Clears the bound depth buffer, which the depth mask would otherwise hold (additive drawing turns it off).</summary>
    private void ClearDepth()
    {
        Rlgl.EnableDepthMask();
        Gl.Clear(Gl.DepthBufferBit);
        if (!blendingOff && currentBlend == BlendMode.Additive) Rlgl.DisableDepthMask();
    }

    private void ClearDepthNow(RlTarget t)
    {
        Rlgl.EnableFramebuffer(t.DepthFramebuffer);
        ClearDepth();
        Rlgl.EnableFramebuffer(t.Target.Id);
        t.DepthStale = false;
    }

    /// <summary>Draws what was gathered, under the blend, effect, clip, target and matrices now in force.</summary>
    private void Flush()
    {
        if (batch.IsEmpty) return;
        var shader = shaderOn ? effectShader : new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        batch.Draw(shader, shaderOn ? null : solidShader, whiteTexture);
    }

    private void SetEffect(in ColorEffectParams effect)
    {
        if (effect.IsNone)
        {
            if (!shaderOn) return;
            Flush();
            Raylib_cs.Raylib.EndShaderMode();
            shaderOn = false;
            currentEffect = ColorEffectParams.None;
            return;
        }
        if (shaderOn && effect == currentEffect) return;
        Flush();
        Rlgl.DrawRenderBatchActive();
        if (!shaderOn) { Raylib_cs.Raylib.BeginShaderMode(effectShader); shaderOn = true; }
        Raylib_cs.Raylib.SetShaderValue(effectShader, locEffect, Math.Clamp(effect.EffectFactor, 0, 1), ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(effectShader, locColorFactor, Math.Clamp(effect.ColorFactor, 0, 1), ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(effectShader, locEffectColor, effect.Color.ToVector4(), ShaderUniformDataType.Vec4);
        currentEffect = effect;
    }

    private void ApplyBlend(BlendMode mode, bool opaque, bool force = false)
    {
        if (!force && mode == currentBlend && opaque == blendingOff) return;
        Flush();
        Rlgl.DrawRenderBatchActive();
        blendingOff = opaque;
        if (opaque)
        {
            Rlgl.DisableColorBlend();
            Rlgl.EnableDepthMask();
            currentBlend = mode;
            return;
        }
        Rlgl.EnableColorBlend();
        Raylib_cs.Raylib.EndBlendMode();
        if (mode == BlendMode.Additive)
        {
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlOne, GlOne, GlFuncAdd, GlFuncAdd);
            Rlgl.DisableDepthMask();
        }
        else
        {
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Rlgl.EnableDepthMask();
        }
        Raylib_cs.Raylib.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        currentBlend = mode;
    }

    private static bool AllOpaque(ReadOnlySpan<Vertex> vertices)
    {
        foreach (ref readonly var v in vertices)
            if (v.Rgba < 0xFF000000u) return false;
        return true;
    }

    private static bool AllTransparent(ReadOnlySpan<Vertex> vertices)
    {
        foreach (ref readonly var v in vertices)
            if (v.Rgba >= 0x01000000u) return false;
        return true;
    }

    /// <summary>Whether every pixel of an RGBA buffer has alpha 255.</summary>
    private static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(rgba[..(rgba.Length & ~3)]);
        var vectors = MemoryMarshal.Cast<uint, System.Numerics.Vector<uint>>(pixels);
        var alpha = new System.Numerics.Vector<uint>(0xFF000000u);
        foreach (var v in vectors)
            if (!System.Numerics.Vector.EqualsAll(v & alpha, alpha)) return false;
        for (var i = vectors.Length * System.Numerics.Vector<uint>.Count; i < pixels.Length; i++)
            if (pixels[i] < 0xFF000000u) return false;
        return true;
    }

    internal static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    // What the default shader gives for a white texel: the texel (exactly 1), times the diffuse colour (1), times the vertex colour.
    private const string SolidShaderSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse * fragColor;
        }
        """;

    private const string EffectShaderSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float effectFactor;
        uniform float colorFactor;
        uniform vec4 effectColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            c.rgb = mix(c.rgb, vec3(grey), effectFactor);
            c.rgb = mix(c.rgb, effectColor.rgb, colorFactor);
            finalColor = c;
        }
        """;

    private sealed class RlTexture(RlTexture2D texture) : IGpuTexture
    {
        public RlTexture2D Texture = texture;
        public int Width => Texture.Width;
        public int Height => Texture.Height;
        public uint NativeId => Texture.Id;
        public bool IsReleased { get; set; }
        /// <summary>Every pixel has alpha 255 (unknown, so false, for a target's drawn picture).</summary>
        public bool Opaque;
        /// <summary>Changes with every new picture (an upload, or drawing into the target it belongs to).</summary>
        public long Version;
    }

    private sealed class RlTarget : IGpuTarget
    {
        public RlTarget(RenderTexture2D target, int depthBits)
        {
            Target = target;
            DepthBits = depthBits;
            ColorTexture = new RlTexture(target.Texture);
        }

        public RenderTexture2D Target;
        public readonly int DepthBits;
        /// <summary>The framebuffer with the colour texture and a depth buffer, made at the first 3D draw (0 before).</summary>
        public uint DepthFramebuffer;
        public bool DepthBound;
        /// <summary>The depth buffer awaits the clear that the colour buffer already had.</summary>
        public bool DepthStale;
        public readonly FramePrefix Prefix = new();
        public RlTexture ColorTexture;
        public IGpuTexture Color => ColorTexture;
        public bool IsReleased { get; set; }
    }
}
