/*
 * Serves window coefficients from a table that fills on demand: the first request for a window and
 * length computes and stores the array with its sum, and later ones get that same array back.
 */
namespace Quirelle.Engine.Audio;

/// <summary>Window coefficients per (window, length), computed once, with their sum (the coherent gain).</summary>
internal static class WindowTables
{
    private static readonly Dictionary<(FftWindow, int), (float[] Values, float Sum)> Cache = new();

    public static (float[] Values, float Sum) Get(FftWindow window, int length)
    {
        lock (Cache)
        {
            // The caller receives the cached array itself, not a copy, so writing to it would
            // change the window for later callers.
            if (Cache.TryGetValue((window, length), out var t)) return t;
            var w = new float[length];
            double sum = 0;
            for (var i = 0; i < length; i++)
            {
                w[i] = (float)Value(window, i, length);
                sum += w[i];
            }
            t = (w, (float)sum);
            Cache[(window, length)] = t;
            return t;
        }
    }

    private static double Value(FftWindow window, int i, int length)
    {
        // Dividing by length - 1 puts the last sample on a full turn, making the window symmetric:
        // Hann at length 5 gives 0, 0.5, 1, 0.5, 0, sum 2.
        var x = 2 * Math.PI * i / (length - 1);
        return window switch
        {
            FftWindow.Triangle => 1 - Math.Abs((i - (length - 1) / 2.0) / (length / 2.0)),
            FftWindow.Hamming => 0.54 - 0.46 * Math.Cos(x),
            FftWindow.Hann => 0.5 - 0.5 * Math.Cos(x),
            FftWindow.Blackman => 0.42 - 0.5 * Math.Cos(x) + 0.08 * Math.Cos(2 * x),
            FftWindow.BlackmanHarris => 0.35875 - 0.48829 * Math.Cos(x) + 0.14128 * Math.Cos(2 * x) - 0.01168 * Math.Cos(3 * x),
            _ => 1.0,
        };
    }
}
