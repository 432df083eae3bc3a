using System.Numerics;

namespace Quirelle.Engine.Rendering;

/// <summary>One corner of a drawn triangle: a position (2D pixels y-down, or 3D world), texture coordinates and an 8-bit colour.</summary>
public struct Vertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public uint Rgba;

    public Vertex(Vector3 position, Vector2 uv, uint rgba) { Position = position; Uv = uv; Rgba = rgba; }

    /// <summary>Packs a colour as R in the lowest byte, A in the highest (the byte order of an RGBA buffer).</summary>
    public static uint Pack(Mathematics.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return (uint)(r | (g << 8) | (b << 16) | (a << 24));
    }
}
