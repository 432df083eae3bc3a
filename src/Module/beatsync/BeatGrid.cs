namespace Quirelle.Module.BeatSync;

/// <summary>
/// A song's beats as a steady grid, found in its samples: an onset envelope (the rise of the
/// low and middle band's energy, 5.8 ms a step), the tempo from the envelope's autocorrelation
/// between 70 and 180 beats a minute (leaning to 120 where two tempos fit alike), the phase
/// where the grid meets most onsets, and the period refined by a straight-line fit through the
/// onsets found near each predicted beat. Beat k falls at <see cref="First"/> + k · <see cref="Period"/>.
/// </summary>
public sealed class BeatGrid
{
    private const int Hop = 256;

    public BeatGrid(double first, double period)
    {
        First = first;
        Period = period;
    }

    /// <summary>The first beat, in seconds of the song.</summary>
    public double First { get; }

    /// <summary>Seconds between beats.</summary>
    public double Period { get; }

    public double Tempo => 60 / Period;

    /// <summary>The beat nearest to <paramref name="time"/> that is not before <paramref name="notBefore"/>.</summary>
    public double Nearest(double time, double notBefore)
    {
        var k = Math.Max(Math.Ceiling((notBefore - First) / Period - 1e-9), Math.Round((time - First) / Period));
        return First + k * Period;
    }

    /// <summary>The grid of interleaved samples; null when the song has no clear pulse.</summary>
    public static BeatGrid? Find(float[] samples, int channels, int frequency)
    {
        if (channels < 1 || frequency <= 0) return null;
        var frames = samples.Length / channels;
        var steps = frames / Hop;
        if (steps < 64) return null;
        var rate = (double)frequency / Hop;

        // Energy a step after a one-pole low-pass at about 2 kHz (kicks, snares, clicks and bass), then its rise.
        var energy = new double[steps];
        var a = Math.Exp(-2 * Math.PI * 2000.0 / frequency);
        double lp = 0;
        for (var s = 0; s < steps; s++)
        {
            double sum = 0;
            for (var i = s * Hop; i < (s + 1) * Hop; i++)
            {
                double x = 0;
                for (var c = 0; c < channels; c++) x += samples[i * channels + c];
                lp = (1 - a) * (x / channels) + a * lp;
                sum += lp * lp;
            }
            energy[s] = Math.Log(1e-9 + sum);
        }
        var onset = new double[steps];
        for (var s = 1; s < steps; s++) onset[s] = Math.Max(0, energy[s] - energy[s - 1]);

        // Tempo: the lag of the strongest autocorrelation, weighted towards 120 beats a minute.
        var minLag = (int)(rate * 60 / 180);
        var maxLag = (int)(rate * 60 / 70);
        double best = 0;
        var bestLag = 0;
        for (var lag = minLag; lag <= maxLag && lag < steps / 2; lag++)
        {
            double r = 0;
            for (var s = lag; s < steps; s++) r += onset[s] * onset[s - lag];
            var bpm = 60 * rate / lag;
            var weight = Math.Exp(-0.5 * Math.Pow(Math.Log2(bpm / 120) / 0.9, 2));
            if (r * weight > best) { best = r * weight; bestLag = lag; }
        }
        if (bestLag == 0 || best <= 0) return null;

        // Phase: where a comb of that period meets the most onset strength.
        double bestPhase = 0, phaseScore = -1;
        for (var p = 0; p < bestLag; p++)
        {
            double score = 0;
            for (var s = p; s < steps; s += bestLag) score += onset[s];
            if (score > phaseScore) { phaseScore = score; bestPhase = p; }
        }

        // Refine: the strongest onset within a sixth of a beat of each predicted beat, then a least-squares line.
        var period = bestLag / rate;
        var first = bestPhase / rate;
        var window = Math.Max(1, bestLag / 6);
        var ks = new List<double>();
        var ts = new List<double>();
        for (var k = 0; first + k * period < steps / rate; k++)
        {
            var centre = (int)Math.Round((first + k * period) * rate);
            int arg = -1;
            double peak = 0;
            for (var s = Math.Max(1, centre - window); s <= Math.Min(steps - 2, centre + window); s++)
                if (onset[s] > peak) { peak = onset[s]; arg = s; }
            if (arg < 0) continue;
            // A parabola through the peak and its neighbours places it between steps; the rise is at the step's start.
            var (l, m, r) = (onset[arg - 1], onset[arg], onset[arg + 1]);
            var d = l - 2 * m + r;
            var offset = d < 0 ? 0.5 * (l - r) / d : 0;
            ks.Add(k);
            ts.Add((arg + offset - 0.5) / rate);
        }
        if (ks.Count < 4) return new BeatGrid(first, period);
        double mk = ks.Average(), mt = ts.Average(), sxy = 0, sxx = 0;
        for (var i = 0; i < ks.Count; i++) { sxy += (ks[i] - mk) * (ts[i] - mt); sxx += (ks[i] - mk) * (ks[i] - mk); }
        var fitted = sxy / sxx;
        var start = mt - fitted * mk;
        // The first beat at or after the song's start.
        while (start < -1e-6) start += fitted;
        while (start - fitted >= 0) start -= fitted;
        return new BeatGrid(start, fitted);
    }
}
