using System.Globalization;
using Quirelle.Journeys.Tests.Desk;

namespace Quirelle.Journeys.Tests.Media;

/// <summary>
/// A test song whose pitch tells where in it one is: second i is a pure tone of
/// 300 + 40 i Hz. The sound of a video made from a cut of it says which cut it is.
/// </summary>
public static class ToneSong
{
    public const double BaseHz = 300, StepHz = 40;

    public static string Write(string file, int seconds = 30)
    {
        Tools.Check("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i",
            $"aevalsrc=0.6*sin(2*PI*({BaseHz}+{StepHz}*floor(t))*t):s=44100:d={seconds}", "-ac", "2", "-b:a", "192k", file);
        return file;
    }

    /// <summary>The second of the song the sound around <paramref name="at"/> (a 0.5 s window) comes from, by its strongest tone.</summary>
    public static int SecondHeard(float[] samples, int rate, double at)
    {
        var start = (int)(at * rate);
        var n = rate / 2;
        if (start < 0 || start + n > samples.Length) return -1;
        var best = -1;
        var bestPower = 0.0;
        for (var i = 0; i < 60; i++)
        {
            var power = Goertzel(samples.AsSpan(start, n), rate, BaseHz + StepHz * i);
            if (power > bestPower) { bestPower = power; best = i; }
        }
        return best;
    }

    private static double Goertzel(ReadOnlySpan<float> x, int rate, double hz)
    {
        var w = 2 * Math.PI * hz / rate;
        var k = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        foreach (var v in x)
        {
            var s = v + k * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        return s1 * s1 + s2 * s2 - k * s1 * s2;
    }

    public static string Seconds(double s) => s.ToString("0.###", CultureInfo.InvariantCulture);
}
