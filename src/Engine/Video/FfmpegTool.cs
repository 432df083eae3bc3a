using Quirelle.Engine.Processes;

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

    /// <summary>Runs a tool to the end and returns its standard output, or throws with its error text.</summary>
    public static string Run(string tool, IEnumerable<string> args, TimeSpan timeLimit)
    {
        using var p = ToolProcess.Start(tool, args, new ToolStart(RedirectOutput: true));
        var stdout = p.Output.ReadToEndAsync();
        if (!p.WaitForExit(timeLimit))
        {
            p.Kill();
            throw new TimeoutException($"{tool} took longer than {timeLimit.TotalSeconds:0} s");
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new IOException($"{tool} failed: {ToolFailure.LastLineOf(p.Errors)}");
        return stdout.Result;
    }
}
