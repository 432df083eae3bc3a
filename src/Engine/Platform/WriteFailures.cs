namespace Quirelle.Engine.Platform;

/// <summary>Failed writes in words: a full disk says so, with the folder that filled.</summary>
public static class WriteFailures
{
    public static string Describe(Exception e, string folder) =>
        IsDiskFull(e) ? NoSpace(folder) : e.Message;

    public static string NoSpace(string folder) => $"no space left on {folder}";

    public static bool IsDiskFull(Exception e) =>
        e is IOException && (e.HResult == ENOSPC || e.HResult == unchecked((int)0x80070070) || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase)
            // A write that reserves its whole size first fails with the runtime's own words.
            || e.Message.Contains("because the disk was full", StringComparison.OrdinalIgnoreCase));

    private const int ENOSPC = 28;
}
