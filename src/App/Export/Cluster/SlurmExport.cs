using System.Diagnostics;
using System.Globalization;
using Quirelle.App.Export.Split;
using Quirelle.Engine.Processes;
using Quirelle.Engine.Recording;

namespace Quirelle.App.Export.Cluster;

/// <summary>
/// A split export whose segments run on a Slurm cluster: the same plan, the same segment command
/// line and the same join as on one machine (<see cref="SplitExport"/>), with the work in a folder
/// of the shared storage. The song and the photos are decoded there once, by this process, as for
/// local segments; the groups go to the cluster as one job array (<c>sbatch --array</c>), whose
/// task k waits for the command of the k-th segment to start and runs it. Here each segment is a
/// process that follows its task (<see cref="SlurmTaskFollower"/>: its log, its exit status, the
/// queue) and retries it once. The joined file is copied beside the output and takes its name by
/// one rename; whatever ends the export cancels every task of it (<c>scancel</c>).
/// </summary>
public sealed class SlurmExport(SplitJob job, int jobs, ClusterOptions options)
{
    private readonly object gate = new();
    private SplitExport? split;
    private string? interrupted;

    /// <summary>Pictures in the finished video.</summary>
    public int Frames { get; private set; }

    /// <summary>Segments asked for when none is given: one a group of a 48 s video; the cluster's queue shares them out.</summary>
    public const int DefaultJobs = 16;

    public void Interrupt(string reason)
    {
        SplitExport? running;
        lock (gate)
        {
            interrupted ??= reason;
            running = split;
        }
        running?.Interrupt(reason);
    }

    public string Run(IProgress<double>? progress = null)
    {
        var shared = options.Shared();
        var partition = options.CheckedPartition();
        var final = job.OutputPath;
        var name = $"quirelle-{Guid.NewGuid():N}"[..21];
        var work = Path.Combine(shared, name);
        var copy = RecordingFiles.Temporary(final, "cluster");
        var ledger = RecordingFiles.Enter(job.DataDir, [copy]);
        var submitted = false;
        var keepLogs = false;
        try
        {
            Directory.CreateDirectory(work);
            var inWork = Path.Combine(work, Path.GetFileName(final));
            // The segments name the video in work they can reach; its name changes nothing they draw.
            var arguments = job.SegmentArguments.Select(a => a.StartsWith("--out=", StringComparison.Ordinal) ? $"--out={inWork}" : a).ToList();
            if (!arguments.Any(a => a.StartsWith("--out=", StringComparison.Ordinal))) arguments.Add($"--out={inWork}");
            var groups = SegmentPlan.Groups(job.Frames, new RecorderSettings().KeyFrameInterval);
            // As many tasks as the split may start processes (with waves, a scout of the cut's last group too).
            var waves = new SegmentWaves(groups, SegmentPlan.Stripes(groups.Count, jobs));
            var tasks = waves.Stripes.Count;
            // Segments that start in waves (once the video is known to reach them, or never) are
            // held in the queue until theirs starts: waiting on a node, they would take the slots
            // the running ones need.
            var held = waves.First.Count < tasks;
            if (held) File.WriteAllText(Path.Combine(work, SlurmTaskFollower.HeldMarker), "");
            var script = Path.Combine(work, "task.sh");
            File.WriteAllText(script, TaskScript(work));
            List<string> submit = ["--job-name", name, "--cpus-per-task", ClusterOptions.CpusPerTask.ToString(CultureInfo.InvariantCulture), "--no-requeue"];
            if (partition != null) submit.AddRange(["--partition", partition]);
            File.WriteAllLines(Path.Combine(work, "submit"), submit);
            string array;
            lock (gate)
            {
                if (interrupted != null) throw new ExportException(interrupted);
                submitted = true;
                array = Slurm.Submit([.. submit, .. (held ? (string[])["--hold"] : []), $"--array=0-{tasks - 1}", "--output", Path.Combine(work, "task-%a.1.log"), script]);
            }
            var next = 0;
            var export = new SplitExport(job with { OutputPath = inWork, SegmentArguments = arguments }, jobs)
            {
                Launch = psi => Follow(psi, work, next++, array),
            };
            lock (gate)
            {
                if (interrupted != null) throw new ExportException(interrupted);
                split = export;
            }
            var made = export.Run(progress);
            Frames = export.Frames;
            File.Copy(made, copy);
            return RecordingFiles.Publish(copy, final);
        }
        catch (ExportException e) when (e.Signal == 0 && Volatile.Read(ref interrupted) == null)
        {
            // A failure names a task's log: the logs stay, for whoever looks into it.
            keepLogs = true;
            throw;
        }
        catch (IOException e)
        {
            throw new ExportException(RecordingFiles.IsDiskFull(e) ? RecordingFiles.NoSpace(work) : $"the export failed: {e.Message}");
        }
        finally
        {
            if (submitted) Slurm.Cancel(name, TimeSpan.FromSeconds(20));
            RecordingFiles.TryDelete(copy);
            RemoveWork(work, keepLogs);
            RecordingFiles.Leave(ledger);
        }
    }

    /// <summary>Removes the export's work folder, or, with <paramref name="keepLogs"/>, all of it but the tasks' logs.</summary>
    private static void RemoveWork(string work, bool keepLogs)
    {
        try
        {
            if (!keepLogs) Directory.Delete(work, recursive: true);
            else
                foreach (var f in Directory.EnumerateFileSystemEntries(work).Where(f => !f.EndsWith(".log", StringComparison.Ordinal)).ToList())
                    if (Directory.Exists(f)) Directory.Delete(f, true); else RecordingFiles.TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Task k's command is the k-th segment's, written where the task waits for it (with the
    /// environment a local segment gets); here, the process that follows the task starts instead.
    /// </summary>
    private static ProcessStartInfo Follow(ProcessStartInfo psi, string work, int task, string array)
    {
        var command = psi.FileName == ToolProcess.NewSession ? psi.ArgumentList.ToList() : [psi.FileName, .. psi.ArgumentList];
        var lines = new List<string> { "#!/bin/sh" };
        foreach (var (variable, _) in SplitExport.SegmentEnvironment(1))
        {
            if (psi.Environment.TryGetValue(variable, out var value) && value != null)
                lines.Add(variable == "LP_NUM_THREADS"
                    ? $"export LP_NUM_THREADS=\"${{SLURM_CPUS_PER_TASK:-{int.Parse(value, CultureInfo.InvariantCulture)}}}\""
                    : $"export {variable}={Slurm.Quote(value)}");
        }
        lines.Add($"unset {LauncherWatch.Variable}");
        lines.Add("exec " + string.Join(' ', command.Select(Slurm.Quote)));
        var file = Path.Combine(work, $"task-{task}.sh");
        File.WriteAllLines(file + ".part", lines);
        File.Move(file + ".part", file);
        var self = SplitExport.SelfCommand();
        psi.ArgumentList.Clear();
        if (psi.FileName == ToolProcess.NewSession) foreach (var a in self) psi.ArgumentList.Add(a);
        else
        {
            psi.FileName = self[0];
            foreach (var a in self.Skip(1)) psi.ArgumentList.Add(a);
        }
        foreach (var a in (string[])[SlurmTaskFollower.Command, work, task.ToString(CultureInfo.InvariantCulture), array]) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>
    /// The array's script: task k waits for its command, runs it under a virtual display when the
    /// node has none, with a standard input that stays open (a segment ends when its standard input
    /// closes; here scancel ends it), and records its exit status by one rename.
    /// </summary>
    private static string TaskScript(string work) => $$"""
        #!/bin/sh
        dir={{Slurm.Quote(work)}}
        k="$SLURM_ARRAY_TASK_ID"
        a="${QUIRELLE_TASK_ATTEMPT:-1}"
        waited=0
        while [ ! -f "$dir/task-$k.sh" ]; do
          sleep 0.1
          waited=$((waited + 1))
          # A segment the export never started (the video ended before its groups) is cancelled; this is only for an export that vanished.
          [ "$waited" -lt 6000 ] || exit 0
        done
        hold="$(mktemp -u)"
        mkfifo "$hold"
        if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
          xvfb-run -a sh "$dir/task-$k.sh" <>"$hold"
        else
          sh "$dir/task-$k.sh" <>"$hold"
        fi
        s=$?
        rm -f "$hold"
        echo "$s" >"$dir/task-$k.$a.status.part" && mv -f "$dir/task-$k.$a.status.part" "$dir/task-$k.$a.status"
        exit "$s"

        """;
}
