using System.Diagnostics;

namespace Quirelle.Host.Tests.Export;

/// <summary>
/// An export running as a real process (the program itself, or the <c>./quirelle</c> launcher
/// with a virtual display of its own), marked by its data folder: every process it starts
/// (encoders, the display) inherits that folder's name in its environment, which is how the
/// test finds them afterwards.
/// </summary>
public sealed class ExportProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> errorLines = new();
    private readonly TaskCompletionSource progressShown = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource errorsClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string DataDir { get; }

    /// <summary>The temporary folder (TMPDIR) of the export's processes: the launcher keeps its display's files there, the runtime its diagnostics pipes.</summary>
    public string TempDir { get; }

    public static string RepositoryRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "quirelle")) && Directory.Exists(Path.Combine(d.FullName, "src"))) return d.FullName;
            throw new InvalidOperationException("the repository root was not found");
        }
    }

    /// <summary>
    /// Starts the program (<paramref name="throughLauncher"/> false) or the launcher; with
    /// <paramref name="ownGroup"/> the launcher leads a process group of its own, as a command
    /// typed at a terminal does, and <see cref="SignalGroup"/> then stands for a key like Ctrl-C.
    /// </summary>
    public ExportProcess(bool throughLauncher, string dataDir, string[] args, bool ownGroup = false)
    {
        DataDir = dataDir;
        var launcher = Path.Combine(RepositoryRoot, "quirelle");
        string[] command = !throughLauncher ? ["dotnet", Path.Combine(AppContext.BaseDirectory, "Quirelle.dll")]
            : ownGroup ? ["setsid", launcher]
            : [launcher];
        // A test run started in the background inherits SIGINT and SIGQUIT ignored, and an
        // ignored signal stays ignored across exec (a shell cannot even trap it). Put them back
        // to their defaults first, as a terminal's foreground job has them; perl is part of
        // every Debian system.
        var psi = new ProcessStartInfo("perl") { ArgumentList = { "-e", "$SIG{INT} = $SIG{QUIT} = 'DEFAULT'; exec { $ARGV[0] } @ARGV or die \"exec $ARGV[0]: $!\\n\";" } };
        foreach (var c in command) psi.ArgumentList.Add(c);
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["QUIRELLE_DATA_DIR"] = dataDir;
        if (throughLauncher)
        {
            // The launcher starts its own display only when there is none.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        TempDir = Directory.CreateDirectory(Path.Combine(dataDir + "-tmp")).FullName;
        psi.Environment["TMPDIR"] = TempDir;
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) { errorsClosed.TrySetResult(); return; }
            lock (errorLines) errorLines.Add(e.Data);
            if (e.Data.StartsWith("recording:", StringComparison.Ordinal)) progressShown.TrySetResult();
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public IReadOnlyList<string> ErrorLines { get { lock (errorLines) return errorLines.ToList(); } }

    /// <summary>Waits (on the process's own output, up to a generous limit) for the first progress line.</summary>
    public void WaitForProgress()
    {
        var shown = Task.WhenAny(progressShown.Task, errorsClosed.Task).Wait(TimeSpan.FromSeconds(120));
        Assert.True(shown && progressShown.Task.IsCompleted, "no progress line: " + string.Join(" | ", ErrorLines));
    }

    public void Signal(string name)
    {
        if (name == "KILL") { process.Kill(entireProcessTree: false); return; }
        using var kill = Process.Start("kill", ["-s", name, process.Id.ToString()]);
        kill.WaitForExit();
    }

    /// <summary>Sends a signal to the launcher's child, the program itself.</summary>
    public void SignalProgram(string name)
    {
        var children = File.ReadAllText($"/proc/{process.Id}/task/{process.Id}/children").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var program = children.Single(c => File.ReadAllText($"/proc/{c}/cmdline").Contains("Quirelle.dll", StringComparison.Ordinal));
        using var kill = Process.Start("kill", ["-s", name, program]);
        kill.WaitForExit();
    }

    /// <summary>Sends a signal to one segment process of the program's split export, and to it alone.</summary>
    public void SignalSegment(string name)
    {
        var segment = Children(process.Id).First(c => File.ReadAllText($"/proc/{c}/cmdline").Contains("--segment=", StringComparison.Ordinal));
        using var kill = Process.Start("kill", ["-s", name, segment]);
        kill.WaitForExit();
    }

    private static string[] Children(int pid) =>
        Directory.GetDirectories($"/proc/{pid}/task").SelectMany(t => File.ReadAllText(Path.Combine(t, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();

    /// <summary>The runtime's debugger and diagnostics pipes left in <see cref="TempDir"/> by processes other than <paramref name="except"/>.</summary>
    public List<string> DiagnosticsPipes(int except = 0) =>
        Directory.GetFiles(TempDir).Select(Path.GetFileName).Where(f => f!.StartsWith("clr-debug-pipe-", StringComparison.Ordinal) || f.StartsWith("dotnet-diagnostic-", StringComparison.Ordinal))
            .Where(f => except == 0 || !f!.Contains($"-{except}-", StringComparison.Ordinal)).ToList()!;

    /// <summary>Sends a signal to every process of the group the process leads.</summary>
    public void SignalGroup(string name)
    {
        using var kill = Process.Start("kill", ["-s", name, "--", "-" + process.Id]);
        kill.WaitForExit();
    }

    /// <summary>Waits until the process has ended and every process that held its error stream (its children) has closed it.</summary>
    public int WaitForEnd()
    {
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(120)), "the export did not end");
        Assert.True(errorsClosed.Task.Wait(TimeSpan.FromSeconds(120)), "a child of the export kept running");
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>
    /// Holds the export where it is: its segment processes are stopped (SIGSTOP), so it cannot
    /// finish however fast it runs, and a signal the test sends next finds it in the middle of its
    /// work. The program itself (and the launcher) still run and take signals; it ends the held
    /// segments as it would running ones. <see cref="Release"/> lets what is left go on.
    /// </summary>
    public void HoldSegments()
    {
        foreach (var (pid, command) in Processes())
            if (command.Contains("\0--segment=", StringComparison.Ordinal)) Send("STOP", pid);
        // A segment that had already ended cannot hold the export: at least one must be stopped, not gone.
        var stopped = held.Count(pid => SpinWait.SpinUntil(() => State(pid) is 'T' or 'Z' or ' ', TimeSpan.FromSeconds(30)) && State(pid) == 'T');
        Assert.True(stopped > 0, "no segment process of the export was running to hold: " + string.Join(" | ", ErrorLines));
    }

    /// <summary>Lets the held segment processes that are still there go on (after the export's end, they see it gone and clean up).</summary>
    public void Release()
    {
        foreach (var pid in held.ToList()) Send("CONT", pid);
        held.Clear();
    }

    private readonly List<int> held = new();

    private void Send(string signal, int pid)
    {
        if (signal == "STOP") held.Add(pid);
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-s", signal, pid.ToString()]) { RedirectStandardError = true })!;
        kill.WaitForExit();
    }

    /// <summary>A process's state letter (T when stopped), or a space when it has gone.</summary>
    private static char State(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            return stat[(stat.LastIndexOf(')') + 2)..][0];
        }
        catch (IOException) { return ' '; }
    }

    /// <summary>The processes running with this export's data folder in their environment, and their command lines (arguments separated by NUL).</summary>
    private List<(int Pid, string Command)> Processes()
    {
        var found = new List<(int, string)>();
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid) || pid == Environment.ProcessId) continue;
            try
            {
                if (!File.ReadAllText(Path.Combine(dir, "environ")).Contains("QUIRELLE_DATA_DIR=" + DataDir + "\0", StringComparison.Ordinal)) continue;
                found.Add((pid, File.ReadAllText(Path.Combine(dir, "cmdline"))));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return found;
    }

    /// <summary>The processes still running with this export's data folder in their environment, after waiting for each to end.</summary>
    public List<string> Leftovers()
    {
        var left = new List<string>();
        foreach (var (pid, command) in Processes())
        {
            try
            {
                using var p = Process.GetProcessById(pid);
                // An ended process whose parent went first waits for the machine's first process to
                // reap it, which in some containers never comes: it has ended all the same.
                var until = DateTime.UtcNow.AddSeconds(10);
                while (State(pid) is not (' ' or 'Z') && DateTime.UtcNow < until) Thread.Sleep(50);
                if (State(pid) is ' ' or 'Z') continue;
                // What it is and who started it, so a leftover can be traced to the code that left it.
                var parent = File.ReadAllText($"/proc/{pid}/stat") is var stat ? stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1] : "?";
                var args = command.Replace('\0', ' ').Trim();
                left.Add($"{pid} {p.ProcessName} (parent {parent}, state {State(pid)}): {(args.Length > 300 ? args[..300] + "…" : args)}");
            }
            catch (ArgumentException) { } // ended meanwhile
        }
        return left;
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(true); } catch (InvalidOperationException) { }
        Release();
        process.Dispose();
    }
}
