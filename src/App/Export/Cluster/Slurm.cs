using Quirelle.Engine.Platform;
using Quirelle.Engine.Processes;

namespace Quirelle.App.Export.Cluster;

/// <summary>Slurm's own commands (sbatch, squeue, scancel), run with their arguments as a list, never through a shell.</summary>
public static class Slurm
{
    /// <summary>Runs a Slurm command and gives its exit code, standard output and error; a command that cannot start is an <see cref="ExportException"/>.</summary>
    public static (int Code, string Output, string Errors) Run(string tool, IEnumerable<string> args, TimeSpan? timeout = null)
    {
        ToolProcess p;
        try { p = ToolProcess.Start(tool, args, new ToolStart(RedirectInput: true, RedirectOutput: true)); }
        catch (IOException) { throw new ExportException($"{tool} cannot be started"); }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new ExportException($"{tool} cannot be started: is Slurm's client installed here (Debian's slurm-client)?");
        }
        using (p)
        {
            p.Process.StandardInput.Close();
            var output = p.Output.ReadToEndAsync();
            if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(60)))
            {
                p.Kill();
                p.WaitForExit();
                return (-1, output.Result, $"{tool} did not answer");
            }
            p.WaitForExit();
            return (p.Process.ExitCode, output.Result, p.Errors);
        }
    }

    /// <summary>Submits a batch script with <c>--parsable</c>; gives the job's id.</summary>
    public static string Submit(IEnumerable<string> args)
    {
        var (code, output, errors) = Run("sbatch", args.Prepend("--parsable"));
        var id = output.Trim().Split(';')[0];
        if (code != 0 || id.Length == 0 || !id.All(char.IsAsciiDigit))
            throw new ExportException($"sbatch refused the video's tasks: {FirstLine(errors, output)}");
        return id;
    }

    /// <summary>The state squeue gives a job or an array's task ("12_3"); null once it has left the queue.</summary>
    public static string? QueueState(string job)
    {
        var (code, output, errors) = Run("squeue", ["-h", "-j", job, "-o", "%T"], TimeSpan.FromSeconds(30));
        if (code == 0) return output.Trim().Length == 0 ? null : output.Trim().Split('\n')[0].Trim();
        // Slurm forgets a finished job; until then an unanswered query says nothing about it.
        return errors.Contains("Invalid job id", StringComparison.OrdinalIgnoreCase) ? null : "UNKNOWN";
    }

    /// <summary>Cancels every job of the name (one export's array and its retried tasks); true when none is left in the queue.</summary>
    public static bool Cancel(string jobName, TimeSpan wait)
    {
        try
        {
            Run("scancel", ["--name", jobName], TimeSpan.FromSeconds(30));
            var until = DateTime.UtcNow + wait;
            do
            {
                var (code, output, _) = Run("squeue", ["-h", "--name", jobName, "-o", "%i"], TimeSpan.FromSeconds(30));
                if (code == 0 && output.Trim().Length == 0) return true;
                Thread.Sleep(250);
            } while (DateTime.UtcNow < until);
        }
        catch (ExportException) { }
        return false;
    }

    /// <summary>One argument for a POSIX shell, quoted so it stays exactly what it is.</summary>
    public static string Quote(string arg) => "'" + arg.Replace("'", "'\\''") + "'";

    private static string FirstLine(string errors, string output) =>
        Printable.OneLine((errors.Trim().Length > 0 ? errors : output).Trim().Split('\n')[0]) is { Length: > 0 } line ? line : "no reason given";
}
