/*
 * Starts an external media program, waits for it to end and returns what it printed, turning a
 * non-zero exit into an exception that carries the program's error text.
 */
using System.Diagnostics;

namespace Quirelle.Engine.Tests;

/// <summary>Runs ffmpeg or ffprobe to make fixtures and inspect results.</summary>
public static class MediaTool
{
    public static string Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard output is drained in the background while this thread reads standard error.
        // Reading one to its end before the other could deadlock, because the child blocks once
        // the unread pipe is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed: {stderr}");
        return stdout.Result;
    }

    /// <summary>A sine tone file made by ffmpeg (format from the extension).</summary>
    public static string Tone(string dir, string fileName, double seconds = 0.5, int rate = 44100, int channels = 2, int frequency = 440)
    {
        var path = Path.Combine(dir, fileName);
        // The duration is formatted with the invariant culture, so 0.5 does not become "0,5" on a
        // machine with another locale.
        Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", $"sine=frequency={frequency}:sample_rate={rate}:duration={seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            "-ac", channels.ToString(), path);
        return path;
    }
}
