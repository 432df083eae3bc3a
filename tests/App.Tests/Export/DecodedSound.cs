using System.Diagnostics;
using System.Globalization;

namespace Quirelle.Host.Tests.Export;

/// <summary>A file's sound as FFmpeg decodes it: mono at 8 kHz, enough to compare songs and levels.</summary>
internal static class DecodedSound
{
    /// <summary>The samples from <paramref name="start"/> for <paramref name="seconds"/> (the whole file when null).</summary>
    public static float[] Mono8k(string path, double start = 0, double? seconds = null)
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string[] window = seconds is { } s ? ["-ss", Invariant(start), "-t", Invariant(s)] : start > 0 ? ["-ss", Invariant(start)] : [];
        foreach (var a in (string[])["-v", "error", .. window, "-i", path, "-vn", "-ac", "1", "-ar", "8000", "-f", "f32le", "pipe:1"]) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var bytes = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(bytes);
        p.WaitForExit();
        var raw = bytes.ToArray();
        var samples = new float[raw.Length / 4];
        Buffer.BlockCopy(raw, 0, samples, 0, samples.Length * 4);
        return samples;
    }

    /// <summary>The root mean square of the whole file's sound; 0 for none.</summary>
    public static double Level(string path)
    {
        var samples = Mono8k(path);
        return samples.Length == 0 ? 0 : Math.Sqrt(samples.Average(s => (double)s * s));
    }

    private static string Invariant(double d) => d.ToString(CultureInfo.InvariantCulture);
}
