using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Quirelle.Engine.Processes;

/// <summary>
/// One outside program (an encoder, a segment of this program, a cluster's client), started
/// with its arguments as a list, never through a shell. Its error text is always read, as it
/// comes, so it can never fill its pipe and stall; <see cref="Failure"/> turns that text into
/// a typed <see cref="ToolFailure"/>. Started <see cref="ToolStart.OwnSession"/>, a Ctrl-C at the
/// terminal reaches only this program, which ends its tools itself and says why, instead of the
/// tools dying first and this program reporting a failed tool. <see cref="Kill"/> ends the
/// program and everything it started, and never throws.
/// </summary>
public sealed partial class ToolProcess : IDisposable
{
    /// <summary>The system's program that starts another in a session of its own.</summary>
    public const string NewSession = "/usr/bin/setsid";

    private readonly StringBuilder errors = new();
    private readonly TaskCompletionSource errorsRead = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ToolProcess(Process process, Action<string>? outputLine, Action<string>? errorLine)
    {
        Process = process;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) errorsRead.TrySetResult();
            else
            {
                lock (errors) errors.AppendLine(e.Data);
                if (!string.IsNullOrWhiteSpace(e.Data)) LastErrorLine = e.Data.Trim();
                errorLine?.Invoke(e.Data);
            }
        };
        process.BeginErrorReadLine();
        if (outputLine != null)
        {
            process.OutputDataReceived += (_, e) => { if (e.Data != null) outputLine(e.Data); };
            process.BeginOutputReadLine();
        }
    }

    /// <summary>Whether programs can be started in a session of their own here.</summary>
    public static bool SessionsAvailable => OperatingSystem.IsLinux() && File.Exists(NewSession);

    /// <summary>How to start <paramref name="program"/>: standard error always read; in a session of its own when asked and the system can.</summary>
    public static ProcessStartInfo StartInfo(string program, IEnumerable<string> arguments, ToolStart how = default)
    {
        var ownSession = how.OwnSession && SessionsAvailable;
        var psi = new ProcessStartInfo(ownSession ? NewSession : program)
        {
            UseShellExecute = false,
            RedirectStandardInput = how.RedirectInput,
            RedirectStandardOutput = how.RedirectOutput,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        if (ownSession) psi.ArgumentList.Add(program);
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        return psi;
    }

    public static ToolProcess Start(string program, IEnumerable<string> arguments, ToolStart how = default, Action<string>? outputLine = null) =>
        Start(StartInfo(program, arguments, how), outputLine);

    /// <summary>
    /// Starts what <paramref name="psi"/> says (its standard error must be redirected); with
    /// <paramref name="outputLine"/>, standard output is read line by line into it, and
    /// <paramref name="errorLine"/> hears each line of error text as it comes.
    /// </summary>
    public static ToolProcess Start(ProcessStartInfo psi, Action<string>? outputLine = null, Action<string>? errorLine = null)
    {
        if (!psi.RedirectStandardError) throw new ArgumentException("a tool's error text is always read", nameof(psi));
        var process = Process.Start(psi) ?? throw new IOException($"cannot start {psi.FileName}");
        return new ToolProcess(process, outputLine, errorLine);
    }

    /// <summary>The process itself, for what this type does not cover (its id, its standard streams).</summary>
    public Process Process { get; }

    public Stream Input => Process.StandardInput.BaseStream;

    public StreamReader Output => Process.StandardOutput;

    /// <summary>The error text read so far.</summary>
    public string Errors { get { lock (errors) return errors.ToString(); } }

    /// <summary>The last line of error text read so far that says anything, or null.</summary>
    public string? LastErrorLine { get; private set; }

    public bool HasExited
    {
        get
        {
            try { return Process.HasExited; }
            catch (InvalidOperationException) { return true; }
        }
    }

    /// <summary>The exit code once it has ended (128 + the signal's number when a signal ended it), else null.</summary>
    public int? ExitCode
    {
        get
        {
            try { return Process.HasExited ? Process.ExitCode : null; }
            catch (InvalidOperationException) { return null; }
        }
    }

    /// <summary>Completes when the process has ended.</summary>
    public Task Exited => Process.WaitForExitAsync();

    /// <summary>Waits for the end and for the last of its error text.</summary>
    public void WaitForExit()
    {
        Process.WaitForExit();
        errorsRead.Task.Wait();
    }

    /// <summary>Waits at most <paramref name="limit"/> for the end (and a moment for the last of its error text); false if it still runs.</summary>
    public bool WaitForExit(TimeSpan limit)
    {
        if (!Process.WaitForExit(limit)) return false;
        errorsRead.Task.Wait(TimeSpan.FromSeconds(2));
        return true;
    }

    /// <summary>
    /// Ends the process and everything it started, if it still runs, and waits a moment for it to
    /// be gone: a caller that ends right after would otherwise leave it to a parent that may never
    /// reap it, and it would linger as a process that seems to run.
    /// </summary>
    public void Kill()
    {
        try
        {
            if (Process.HasExited) return;
            Process.Kill(entireProcessTree: true);
            Process.WaitForExit(KillWait);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
    }

    private static readonly TimeSpan KillWait = TimeSpan.FromSeconds(2);

    /// <summary>Sends signal <paramref name="number"/> to the process alone (it ends itself, its own programs with it), if it still runs.</summary>
    public void Signal(int number)
    {
        try { if (!Process.HasExited) kill(Process.Id, number); }
        catch (InvalidOperationException) { }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);

    /// <summary>The reason in its last line of error text, or how it ended.</summary>
    public string LastLine() => ToolFailure.LastLineOf(Errors, ExitCode);

    /// <summary>Why it failed, doing <paramref name="task"/>: a full disk (in <paramref name="folder"/>, where it writes) when it says so, else its last line.</summary>
    public ToolFailure Failure(string task, string folder) => ToolFailure.FromToolErrors(task, Errors, ExitCode, folder);

    public void Dispose() => Process.Dispose();
}
