using System.Numerics;
using System.Runtime.InteropServices;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.Rendering.Raylib;

/// <summary>One thing drawn into a target, kept to compare with what the next frame draws.</summary>
internal sealed class FrameCommand
{
    public enum Kinds { Clear, Clip, Begin3D, End3D, Draw }

    public Kinds Kind;
    public Color Color;
    public RectF? Clip;
    public Matrix4x4 Matrix;
    public DrawState State;
    /// <summary>The drawn texture's content version when drawn (a changed picture is another command).</summary>
    public long TextureVersion;
    public Vertex[] Vertices = [];
    /// <summary>Pixels covered, in target areas.</summary>
    public float Area;

    public bool SameAs(FrameCommand o) =>
        Kind == o.Kind && Color.Equals(o.Color) && Clip == o.Clip && Matrix == o.Matrix && State.Equals(o.State)
        && TextureVersion == o.TextureVersion
        && MemoryMarshal.AsBytes(Vertices.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(o.Vertices.AsSpan()));
}

/// <summary>
/// The commands a target's frame starts with, when they are the same frame after frame (a theme's
/// backdrop and veils): the picture they leave is kept in a texture and copied in place of drawing
/// them again. A frame's commands are held back while they match the kept ones; the first that
/// differs has the held ones drawn first, so the pixels are always those of drawing everything.
/// The prefix ends at the first thing that cannot be held back (3D drawing, a clipped clear, the
/// target ending, a texture changing); what is kept is the part that the last few frames all
/// started with (a part that moves with the music now and then would rarely match).
/// </summary>
internal sealed class FramePrefix
{
    private const int MaxCommands = 128;
    /// <summary>A kept picture costs a copy of the whole target: worth it only above this much drawing.</summary>
    private const float MinArea = 1.5f;

    private List<FrameCommand> last = new();
    private List<FrameCommand> current = new();
    private FrameCommand[] kept = [];
    private int planned;
    private int depth3D;
    private bool restoredThisFrame;
    /// <summary>How many commands each of the last frames had in common with the one before.</summary>
    private readonly int[] recentCommon = new int[4];
    private int frames;

    /// <summary>The kept picture (0: none yet).</summary>
    public uint Texture;

    public bool Recording { get; private set; }

    /// <summary>Commands are being held back (matching the kept ones so far).</summary>
    public bool Holding { get; private set; }

    public IReadOnlyList<FrameCommand> Held => current;

    public IReadOnlyList<FrameCommand> Kept => kept;

    public void BeginFrame()
    {
        Recording = true;
        Holding = Texture != 0 && kept.Length > 0;
        restoredThisFrame = false;
        depth3D = 0;
        current.Clear();
    }

    /// <summary>Whether a command can belong to the prefix at this point.</summary>
    public bool Accepts(FrameCommand c) =>
        current.Count < MaxCommands && !(c.Kind == FrameCommand.Kinds.Draw && depth3D > 0) && !(c.Kind == FrameCommand.Kinds.End3D && depth3D == 0);

    /// <summary>While holding: true when the command matches the next kept one (it is held back).</summary>
    public bool TryHold(FrameCommand c)
    {
        var i = current.Count;
        if (!Holding || i >= kept.Length || !kept[i].SameAs(c)) return false;
        Add(c);
        return true;
    }

    /// <summary>Every kept command was held back: the kept picture stands for them.</summary>
    public bool HeldAll => Holding && current.Count == kept.Length;

    public void MarkRestored()
    {
        Holding = false;
        restoredThisFrame = true;
    }

    /// <summary>The held commands are about to be drawn for real; they stay part of this frame's prefix.</summary>
    public void StopHolding() => Holding = false;

    /// <summary>A command drawn for real as part of the prefix.</summary>
    public void Add(FrameCommand c)
    {
        current.Add(c);
        if (c.Kind == FrameCommand.Kinds.Begin3D) depth3D++;
        else if (c.Kind == FrameCommand.Kinds.End3D) depth3D--;
    }

    /// <summary>
    /// Once the first <paramref name="drawn"/> commands of this frame are drawn for real (as they
    /// come, or when held ones are drawn after all): whether the picture now is the one to keep.
    /// </summary>
    public bool ShouldCaptureAt(int drawn)
    {
        if (planned <= 0 || drawn != planned || drawn > current.Count || CommonLength(current, last, drawn) != drawn) return false;
        var nesting = 0;
        for (var i = 0; i < drawn; i++)
            nesting += current[i].Kind switch { FrameCommand.Kinds.Begin3D => 1, FrameCommand.Kinds.End3D => -1, _ => 0 };
        return nesting == 0;
    }

    public int Count => current.Count;

    public void Captured(int drawn)
    {
        kept = current.Take(drawn).ToArray();
        planned = 0;
    }

    /// <summary>Ends the prefix (nothing may be held any more) and plans what to keep next frame.</summary>
    public void EndFrame()
    {
        if (!Recording) return;
        Recording = false;
        Holding = false;
        recentCommon[frames++ % recentCommon.Length] = CommonLength(current, last, Math.Min(current.Count, last.Count));
        var common = recentCommon.Min();
        // Only up to a point outside 3D, and only when it saves more drawing than the copy costs.
        var k = 0;
        var nesting = 0;
        float area = 0, areaAtK = 0;
        for (var i = 0; i < common; i++)
        {
            var c = current[i];
            if (c.Kind == FrameCommand.Kinds.Begin3D) nesting++;
            else if (c.Kind == FrameCommand.Kinds.End3D) nesting--;
            area += c.Area;
            if (nesting == 0) { k = i + 1; areaAtK = area; }
        }
        planned = areaAtK >= MinArea && !(restoredThisFrame && k <= kept.Length) ? k : 0;
        (last, current) = (current, last);
        current.Clear();
    }

    private static int CommonLength(List<FrameCommand> a, List<FrameCommand> b, int max)
    {
        var n = 0;
        while (n < max && n < a.Count && n < b.Count && a[n].SameAs(b[n])) n++;
        return n;
    }
}
