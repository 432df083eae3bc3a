using System.Globalization;
using System.Text;
using Quirelle.Engine.Platform;

namespace Quirelle.App.Export.Cluster;

/// <summary>
/// The process that stands for one segment running on the cluster (the hidden first argument
/// <see cref="Command"/>): it says what the task's log says of its progress ("frames N",
/// "past N", "end N"), "done" once the task's exit status is 0, and retries a task that failed,
/// was cancelled or left the queue without a status once; after a second failure it ends with
/// one error line naming the task and its log. It ends when its standard input closes (the
/// exporting process has gone; that process's end cancels the tasks).
/// </summary>
public static class SlurmTaskFollower
{
    public const string Command = "cluster-task";

    /// <summary>In the work folder when the array was submitted held: each task is released as its segment starts.</summary>
    public const string HeldMarker = "held";

    public static int Run(IReadOnlyList<string> args)
    {
        if (args.Count != 3 || !Directory.Exists(args[0]) || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var task) || !args[2].All(char.IsAsciiDigit))
        {
            Console.Error.WriteLine("error: cluster-task WORK TASK JOB");
            return 2;
        }
        var work = args[0];
        new Thread(() =>
        {
            try { while (Console.OpenStandardInput().Read(new byte[1]) > 0) { } }
            catch (IOException) { }
            Environment.Exit(1);
        }) { IsBackground = true, Name = "export watch" }.Start();

        var job = $"{args[2]}_{task}";
        string? lastReason = null;
        for (var attempt = 1; attempt <= 2; attempt++)
        {
            if (attempt == 2)
            {
                var submit = File.ReadAllLines(Path.Combine(work, "submit"));
                try
                {
                    job = $"{Slurm.Submit([.. submit, $"--array={task}", "--output", Path.Combine(work, "task-%a.2.log"), "--export=ALL,QUIRELLE_TASK_ATTEMPT=2", Path.Combine(work, "task.sh")])}_{task}";
                }
                catch (ExportException e)
                {
                    Console.Error.WriteLine($"error: the cluster task {task} failed ({lastReason}) and cannot be submitted again: {e.Message}; {LogNamed(work, task, 1)}");
                    return 1;
                }
            }
            if (attempt == 1 && File.Exists(Path.Combine(work, HeldMarker)))
            {
                var (code, _, errors) = Slurm.Run("scontrol", ["release", job], TimeSpan.FromSeconds(30));
                if (code != 0)
                {
                    Console.Error.WriteLine($"error: the cluster task {task} cannot be released: {Printable.OneLine(errors.Trim())}");
                    return 1;
                }
            }
            var reason = Follow(work, task, attempt, job);
            if (reason == null)
            {
                Console.Out.WriteLine("done");
                return 0;
            }
            lastReason = reason;
        }
        Console.Error.WriteLine($"error: the cluster task {task} failed twice ({lastReason}); {LogNamed(work, task, 2)}");
        return 1;
    }

    private static string Log(string work, int task, int attempt) => Path.Combine(work, $"task-{task}.{attempt}.log");

    private static string LogNamed(string work, int task, int attempt) =>
        File.Exists(Log(work, task, attempt)) ? $"its log: {Log(work, task, attempt)}" : $"it wrote no log ({Log(work, task, attempt)}): it never started";

    /// <summary>Follows one attempt to its end: null when it made its groups, else why not.</summary>
    private static string? Follow(string work, int task, int attempt, string job)
    {
        var log = Log(work, task, attempt);
        var status = Path.Combine(work, $"task-{task}.{attempt}.status");
        long offset = 0;
        var pending = new StringBuilder();
        string? error = null;
        var gone = 0;
        var nextCheck = DateTime.UtcNow.AddSeconds(1);
        void Read()
        {
            if (!File.Exists(log)) return;
            using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            f.Seek(offset, SeekOrigin.Begin);
            var buffer = new byte[1 << 16];
            for (int n; (n = f.Read(buffer)) > 0; offset += n) pending.Append(Encoding.UTF8.GetString(buffer, 0, n));
            var text = pending.ToString();
            var cut = text.LastIndexOf('\n');
            if (cut < 0) return;
            pending.Clear().Append(text[(cut + 1)..]);
            foreach (var line in text[..cut].Split('\n'))
            {
                var l = line.TrimEnd('\r');
                if (l.StartsWith("frames ", StringComparison.Ordinal) || l.StartsWith("past ", StringComparison.Ordinal) || l.StartsWith("end ", StringComparison.Ordinal))
                    Console.Out.WriteLine(l);
                else if (l.StartsWith("error: ", StringComparison.Ordinal)) error = l["error: ".Length..];
            }
        }
        while (true)
        {
            Read();
            if (File.Exists(status))
            {
                Read();
                var code = File.ReadAllText(status).Trim();
                if (code == "0") return null;
                return error != null ? $"exit {code}: {Printable.OneLine(error)}" : $"exit {code}";
            }
            if (DateTime.UtcNow >= nextCheck)
            {
                nextCheck = DateTime.UtcNow.AddSeconds(1);
                // Gone from the queue twice running without a status: cancelled, or its node lost it.
                gone = Slurm.QueueState(job) == null ? gone + 1 : 0;
                if (gone >= 2 && !File.Exists(status))
                {
                    Read();
                    return error != null ? $"ended without an exit status: {Printable.OneLine(error)}" : "cancelled or lost before it ended";
                }
            }
            Thread.Sleep(100);
        }
    }
}
