/*
 * Starts outside programs for the journeys and collects what they print. Run returns the exit code
 * and leaves judging it to the caller, while Check and RunBytes throw on any code but zero.
 * RepoRoot finds the folder the window program is launched from.
 */
using System.Diagnostics;

namespace Quirelle.Journeys.Tests.Desk;

/// <summary>Runs the Debian tools a journey uses (xdotool, ImageMagick, tesseract, ffmpeg) with an argument list, never a shell.</summary>
public static class Tools
{
    public static (int Code, string Out, string Err) Run(string program, IEnumerable<string> args, string? display = null, TimeSpan? timeout = null, byte[]? stdinBytes = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = stdinBytes != null, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (display != null) info.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        using var p = Process.Start(info)!;
        // Both pipes are drained while the program runs; otherwise it could fill one, block on
        // writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (stdinBytes != null)
        {
            p.StandardInput.BaseStream.Write(stdinBytes);
            // Closing sends end of input, without which a program that reads to the end would wait
            // until the timeout.
            p.StandardInput.Close();
        }
        if (!p.WaitForExit(timeout ?? TimeSpan.FromMinutes(3)))
        {
            // Children go too, so none outlives the call.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not end");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    public static byte[] RunBytes(string program, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Read in the background because CopyTo below holds this thread until stdout ends.
        var err = p.StandardError.ReadToEndAsync();
        using var ms = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} failed: {err.Result}");
        return ms.ToArray();
    }

    public static void Check(string program, params string[] args)
    {
        var (code, _, err) = Run(program, args);
        if (code != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {err}");
    }

    /// <summary>The repository's root (where the launcher is).</summary>
    public static string RepoRoot
    {
        get
        {
            // Climbs from the test binaries' folder to the first one holding both a quirelle file
            // and a content folder; one alone is not enough.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "quirelle")) && Directory.Exists(Path.Combine(d.FullName, "content"))) return d.FullName;
            throw new InvalidOperationException("the repository's root was not found above " + AppContext.BaseDirectory);
        }
    }
}
