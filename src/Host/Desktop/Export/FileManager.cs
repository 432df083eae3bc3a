using System.Diagnostics;
using System.ComponentModel;

namespace Quirelle.Host.Desktop.Export;

/// <summary>The desktop's file manager, through <c>xdg-open</c>, showing a folder.</summary>
public static class FileManager
{
    public static bool Open(string folder)
    {
        if (!Directory.Exists(folder)) return false;
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // The folder is one argument: no shell sees it.
            psi.ArgumentList.Add(folder);
            using var p = Process.Start(psi);
            if (p == null) return false;
            // It returns at once once the file manager is asked; it is not waited for beyond that.
            p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync();
            return !p.WaitForExit(3000) || p.ExitCode == 0;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException) { return false; }
    }
}
