namespace Quirelle.App.Export.Cluster;

/// <summary>
/// Where <c>make --cluster slurm</c> runs the video's segments: the partition (the cluster's
/// default when none is given) and a folder every node sees at the same path, where the shared
/// inputs, the task scripts, the logs and the coded groups go. Either may come from the
/// environment (<see cref="PartitionVariable"/>, <see cref="SharedVariable"/>).
/// </summary>
public sealed record ClusterOptions(string Kind, string? Partition = null, string? SharedDir = null)
{
    public const string PartitionVariable = "QUIRELLE_SLURM_PARTITION";
    public const string SharedVariable = "QUIRELLE_SHARED_DIR";

    /// <summary>Processors a task asks for: one draws, the other codes beside it (x264's two threads).</summary>
    public const int CpusPerTask = 2;

    public string? EffectivePartition => NonEmpty(Partition) ?? NonEmpty(Environment.GetEnvironmentVariable(PartitionVariable));

    /// <summary>The shared folder, checked: it exists and is not given as something a shell or Slurm would read otherwise.</summary>
    public string Shared()
    {
        if (Kind != "slurm") throw new ExportException("--cluster must be slurm");
        var dir = NonEmpty(SharedDir) ?? NonEmpty(Environment.GetEnvironmentVariable(SharedVariable))
            ?? throw new ExportException($"--cluster slurm needs a folder every node sees: give --shared-dir DIR (or set {SharedVariable})");
        var full = Path.GetFullPath(dir);
        if (!Directory.Exists(full)) throw new ExportException($"the shared folder {full} does not exist");
        return full;
    }

    /// <summary>The partition, checked: a name, never text Slurm would take for another option.</summary>
    public string? CheckedPartition()
    {
        var p = EffectivePartition;
        if (p != null && (p.StartsWith('-') || p.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))))
            throw new ExportException($"--partition {p} is not a partition's name");
        return p;
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
