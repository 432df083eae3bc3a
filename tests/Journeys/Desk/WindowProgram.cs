using System.Diagnostics;
using System.Text;

namespace Quirelle.Journeys.Tests.Desk;

/// <summary>
/// The real window program (<c>./quirelle</c>) on a display of its own, with a fresh data folder
/// and home folder (its videos land under the home's Videos/Quirelle), writing its scene map.
/// </summary>
public sealed class WindowProgram : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder log = new();

    public VirtualDisplay Display { get; }
    public string Folder { get; }
    public string DataDir => Path.Combine(Folder, "data");
    public string Home => Path.Combine(Folder, "home");
    public string MapFile => Path.Combine(Folder, "scene-map.json");

    public WindowProgram(string folder)
    {
        Folder = folder;
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(Home);
        File.Delete(MapFile);
        Display = new VirtualDisplay();
        // A key held until the window has seen it must not repeat meanwhile.
        Tools.Run("xset", ["r", "off"], Display.Name);
        var info = new ProcessStartInfo(Path.Combine(Tools.RepoRoot, "quirelle")) { WorkingDirectory = Tools.RepoRoot, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = Display.Name;
        info.Environment["QUIRELLE_DATA_DIR"] = DataDir;
        info.Environment[SceneMapVariable] = MapFile;
        info.Environment["HOME"] = Home;
        info.Environment.Remove("XAUTHORITY");
        process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public bool Running => !process.HasExited;

    public string Log { get { lock (log) return log.ToString(); } }

    /// <summary>The last lines of the program's log, for a failure's message.</summary>
    public string LogTail(int lines = 12) => string.Join('\n', Log.Split('\n').TakeLast(lines));

    public SceneMap? Map => SceneMap.Read(MapFile);

    /// <summary>
    /// The window program stopped (SIGSTOP) until the result is disposed (SIGCONT): to the
    /// window, one frame that lasts as long, as a frame does while a load holds it. Input made
    /// meanwhile waits in its X connection and arrives at once when it runs again.
    /// </summary>
    public IDisposable Freeze()
    {
        var pid = ProgramPid() ?? throw new JourneyFault("the window program's process was not found");
        Tools.Check("kill", "-STOP", pid.ToString());
        return new Thaw(pid);
    }

    private sealed class Thaw(int pid) : IDisposable
    {
        public void Dispose() => Tools.Check("kill", "-CONT", pid.ToString());
    }

    /// <summary>The program itself (the launcher runs it as a child, or becomes it): the process running the program whose environment names this map.</summary>
    private int? ProgramPid()
    {
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            try
            {
                if (!File.ReadAllText(Path.Combine(dir, "cmdline")).Contains("Quirelle.dll", StringComparison.Ordinal)) continue;
                if (File.ReadAllText(Path.Combine(dir, "environ")).Contains($"{SceneMapVariable}={MapFile}\0", StringComparison.Ordinal)) return pid;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    private const string SceneMapVariable = "QUIRELLE_SCENE_MAP";

    /// <summary>The folder the window saves videos to by default.</summary>
    public string VideosFolder => Path.Combine(Home, "Videos", "Quirelle");

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                // The launcher passes SIGTERM on to the program; the whole tree goes if it does not end.
                Tools.Run("kill", ["-TERM", process.Id.ToString()]);
                if (!process.WaitForExit(10_000)) process.Kill(entireProcessTree: true);
            }
        }
        catch (InvalidOperationException) { }
        // The program's log beside its data, for a journey kept with QUIRELLE_JOURNEY_KEEP.
        try { File.WriteAllText(Path.Combine(Folder, "program.log"), Log); } catch (IOException) { }
        process.Dispose();
        Display.Dispose();
    }
}
