using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.Animation;

/// <summary>How a gradient goes between keys.</summary>
public enum GradientMode
{
    Blend,
    /// <summary>Each key's value holds up to and including its time.</summary>
    Fixed,
}

/// <summary>
/// A colour over 0 … 1 made of colour keys (RGB) and alpha keys, each sorted by time.
/// Without keys the gradient is opaque white; outside the keys the end values hold.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = { new(Color.White, 0), new(Color.White, 1) };
    private GradientAlphaKey[] alphaKeys = { new(1, 0), new(1, 1) };

    public GradientMode Mode = GradientMode.Blend;

    public GradientColorKey[] ColorKeys
    {
        get => colorKeys;
        set => colorKeys = (value ?? Array.Empty<GradientColorKey>()).OrderBy(k => k.Time).ToArray();
    }

    public GradientAlphaKey[] AlphaKeys
    {
        get => alphaKeys;
        set => alphaKeys = (value ?? Array.Empty<GradientAlphaKey>()).OrderBy(k => k.Time).ToArray();
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        ColorKeys = colors;
        AlphaKeys = alphas;
    }

    public Color Evaluate(float time)
    {
        var rgb = Sample(colorKeys, time, k => k.Time, k => (k.Color.R, k.Color.G, k.Color.B), Color.White);
        var a = Sample(alphaKeys, time, k => k.Time, k => (k.Alpha, 0f, 0f), Color.White).Item1;
        return new Color(rgb.Item1, rgb.Item2, rgb.Item3, a);
    }

    private (float, float, float) Sample<T>(T[] keys, float t, Func<T, float> timeOf, Func<T, (float, float, float)> valueOf, Color fallback)
    {
        if (keys.Length == 0) return (fallback.R, fallback.G, fallback.B);
        if (t <= timeOf(keys[0])) return valueOf(keys[0]);
        for (var i = 1; i < keys.Length; i++)
        {
            var t1 = timeOf(keys[i]);
            if (t > t1) continue;
            if (Mode == GradientMode.Fixed) return valueOf(keys[i]);
            var t0 = timeOf(keys[i - 1]);
            var u = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            var a = valueOf(keys[i - 1]);
            var b = valueOf(keys[i]);
            return (a.Item1 + (b.Item1 - a.Item1) * u, a.Item2 + (b.Item2 - a.Item2) * u, a.Item3 + (b.Item3 - a.Item3) * u);
        }
        return valueOf(keys[^1]);
    }
}
