using Quirelle.Engine.Processes;

namespace Quirelle.Engine.Platform;

/// <summary>Failed writes in words: a full disk says so, with the folder that filled (<see cref="ToolFailure"/> tells it, for this program's writes as for its tools').</summary>
public static class WriteFailures
{
    public static string Describe(Exception e, string folder) => ToolFailure.Describe(e, folder).Message;

    public static string NoSpace(string folder) => ToolFailure.NoSpace(folder);

    public static bool IsDiskFull(Exception e) => ToolFailure.IsDiskFull(e);
}
