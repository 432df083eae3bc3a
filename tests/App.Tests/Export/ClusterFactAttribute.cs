namespace Quirelle.Host.Tests.Export;

/// <summary>
/// A test that runs on the test cluster (<c>scripts/test-cluster start</c>, which <c>./run-tests</c>
/// runs when it can): skipped, with the reason, unless its configuration (SLURM_CONF), its shared
/// folder (QUIRELLE_TEST_SHARED_DIR) and a display are there.
/// </summary>
public sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute()
    {
        if (SkipReason() is { } reason) Skip = reason;
    }

    public static string? SharedDir => Environment.GetEnvironmentVariable("QUIRELLE_TEST_SHARED_DIR");

    internal static string? SkipReason()
    {
        var conf = Environment.GetEnvironmentVariable("SLURM_CONF");
        if (string.IsNullOrEmpty(conf) || !File.Exists(conf) || string.IsNullOrEmpty(SharedDir) || !Directory.Exists(SharedDir))
            return "no test cluster: start one with scripts/test-cluster start (root) and set SLURM_CONF and QUIRELLE_TEST_SHARED_DIR as it prints";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "needs a display (run under xvfb-run -a)";
        return null;
    }
}

/// <summary>A table of cases on the test cluster, skipped as <see cref="ClusterFactAttribute"/> is.</summary>
public sealed class ClusterTheoryAttribute : TheoryAttribute
{
    public ClusterTheoryAttribute()
    {
        if (ClusterFactAttribute.SkipReason() is { } reason) Skip = reason;
    }
}
