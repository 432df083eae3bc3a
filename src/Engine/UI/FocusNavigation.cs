using System.Numerics;
using Quirelle.Engine.Input;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.UI;

/// <summary>
/// Where an arrow key takes keyboard focus: to the nearest element whose centre lies beyond the
/// focused one's in that direction, straight lines first (sideways distance counts twice). At an
/// edge, with nothing further that way, focus stays where it is.
/// </summary>
public static class FocusNavigation
{
    /// <summary>Canvas units a centre must lie beyond the focused one's to count as "that way".</summary>
    private const float Ahead = 0.5f;

    public static Vector2 Unit(ArrowKey direction) => direction switch
    {
        ArrowKey.Up => new Vector2(0, 1),
        ArrowKey.Down => new Vector2(0, -1),
        ArrowKey.Left => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    /// <summary>The index of the candidate an arrow key moves to from <paramref name="from"/>, or -1 when none lies that way.</summary>
    public static int Nearest(RectF from, ArrowKey direction, IReadOnlyList<RectF> candidates)
    {
        var dir = Unit(direction);
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var delta = candidates[i].Center - from.Center;
            var along = Vector2.Dot(delta, dir);
            if (along < Ahead) continue;
            var sideways = MathF.Abs(delta.X * dir.Y - delta.Y * dir.X);
            var score = along + 2 * sideways;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// Where focus starts when nothing has it: the element first met coming from the side the
    /// key points away from (Down or Right: the top-left one; Up: the lowest; Left: the right-most).
    /// </summary>
    public static int Entry(ArrowKey direction, IReadOnlyList<RectF> candidates)
    {
        var best = -1;
        for (var i = 0; i < candidates.Count; i++)
            if (best < 0 || Before(candidates[i], candidates[best], direction)) best = i;
        return best;
    }

    private static bool Before(RectF a, RectF b, ArrowKey direction)
    {
        const float same = 1f;
        var (ca, cb) = (a.Center, b.Center);
        return direction switch
        {
            ArrowKey.Up => MathF.Abs(ca.Y - cb.Y) > same ? ca.Y < cb.Y : ca.X < cb.X,
            ArrowKey.Left => MathF.Abs(ca.X - cb.X) > same ? ca.X > cb.X : ca.Y > cb.Y,
            // Reading order: the top row first, then from the left.
            _ => MathF.Abs(ca.Y - cb.Y) > same ? ca.Y > cb.Y : ca.X < cb.X,
        };
    }
}
