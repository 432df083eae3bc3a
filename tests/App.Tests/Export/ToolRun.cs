using System.Diagnostics;

namespace Quirelle.Host.Tests.Export;

/// <summary>Runs a program (the app, ffmpeg, ffprobe) to the end with the program's data folder set, so what it caches is the test's own.</summary>
public static class ToolRun
{
    public static (int Code, string Out, string Err) Run(string dataDir, string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["QUIRELLE_DATA_DIR"] = dataDir;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr);
    }
}
