using System.ComponentModel;
using Quirelle.Engine.Processes;

namespace Quirelle.Host.Desktop.Export;

/// <summary>The desktop's file manager, through <c>xdg-open</c>, showing a folder.</summary>
public static class FileManager
{
    public static bool Open(string folder)
    {
        if (!Directory.Exists(folder)) return false;
        try
        {
            // The folder is one argument: no shell sees it. What it prints is read and dropped.
            using var p = ToolProcess.Start("xdg-open", [folder], new ToolStart(RedirectOutput: true), outputLine: _ => { });
            // It returns at once once the file manager is asked; it is not waited for beyond that.
            return !p.WaitForExit(TimeSpan.FromSeconds(3)) || p.ExitCode == 0;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException) { return false; }
    }
}
