using System.Diagnostics;

namespace Quirelle.Engine.Video;

/// <summary>
/// Starts ffmpeg and ffprobe. Arguments go as a list, never through a shell, and inputs are
/// limited to local files and http(s), so an address cannot turn into an option or another protocol.
/// </summary>
public static class FfmpegTool
{
    public static string Ffmpeg { get; set; } = "ffmpeg";
    public static string Ffprobe { get; set; } = "ffprobe";

    public const string Protocols = "file,http,https,tcp,tls,crypto";

    /// <summary>An input argument for ffmpeg: http(s) addresses as they are, everything else as a file path.</summary>
    public static string Input(string url)
    {
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return url;
        var path = Platform.WebFetch.TryLocalPath(url, out var local) ? local : url;
        return "file:" + Path.GetFullPath(path);
    }

    public static Process Start(string tool, IEnumerable<string> args, bool redirectInput = false, bool redirectOutput = false)
    {
        var psi = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardInput = redirectInput,
            RedirectStandardOutput = redirectOutput,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new IOException($"cannot start {tool}");
    }

    /// <summary>Runs a tool to the end and returns its standard output, or throws with its error text.</summary>
    public static string Run(string tool, IEnumerable<string> args, TimeSpan timeLimit)
    {
        using var p = Start(tool, args, redirectOutput: true);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeLimit))
        {
            try { p.Kill(true); } catch (InvalidOperationException) { }
            throw new TimeoutException($"{tool} took longer than {timeLimit.TotalSeconds:0} s");
        }
        if (p.ExitCode != 0) throw new IOException($"{tool} failed: {LastLine(stderr.Result)}");
        return stdout.Result;
    }

    /// <summary>
    /// A failed tool's reason: the last line of its error text, or, when it wrote none, how it
    /// ended (<paramref name="exitCode"/> as the process reports it: 128 + the signal's number
    /// when a signal ended it).
    /// </summary>
    public static string LastLine(string text, int? exitCode = null)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (lines.Length > 0) return lines[^1];
        return exitCode switch
        {
            null => "no error text",
            > 128 and < 128 + 65 => $"it was killed by {Platform.Signals.Name(exitCode.Value - 128)}",
            _ => $"it ended with exit code {exitCode} and no error text",
        };
    }

    /// <summary>The exit code of a process that has ended, else null.</summary>
    public static int? ExitCodeOf(Process p)
    {
        try { return p.HasExited ? p.ExitCode : null; }
        catch (InvalidOperationException) { return null; }
    }
}
