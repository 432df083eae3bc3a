using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.Graphics;

public enum CameraClearFlags { SolidColor, DepthOnly, Nothing }

/// <summary>
/// Draws the scene's renderers as seen from its object (looking along its forward axis, +Z),
/// in perspective or orthographically, into <see cref="TargetTexture"/> or, without one, onto
/// the canvas under the UI. Cameras draw in order of <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1);
    public RenderTexture? TargetTexture { get; set; }
    public float Depth { get; set; }

    /// <summary>Raised after the camera has drawn a frame, with the texture it drew into (null: the canvas).</summary>
    public event Action<Camera, RenderTexture?>? FrameRendered;

    internal void RaiseRendered() => FrameRendered?.Invoke(this, TargetTexture);

    /// <summary>World to camera space (x right, y up, z forward).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Owner.Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>World to clip space for a target of that aspect (width ÷ height).</summary>
    public Matrix4x4 ViewProjection(float aspect)
    {
        // Camera space looks along +Z; the projections below look along −Z, so z is mirrored first.
        var flip = Matrix4x4.CreateScale(1, 1, -1);
        var near = MathF.Max(1e-4f, NearClipPlane);
        var far = MathF.Max(near + 1e-3f, FarClipPlane);
        var proj = Orthographic
            ? Matrix4x4.CreateOrthographic(2 * OrthographicSize * aspect, 2 * OrthographicSize, near, far)
            : Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1, 179) * MathF.PI / 180, aspect, near, far);
        return ViewMatrix * flip * proj;
    }
}
