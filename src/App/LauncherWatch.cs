using System.Runtime.InteropServices;

namespace Quirelle.App;

/// <summary>
/// Ties the program's life to the launcher's: when <c>./quirelle</c> runs the program as its
/// child (under a virtual display it started), the kernel sends the program SIGTERM if the
/// launcher dies, even by SIGKILL, so an export never runs on, and publishes, without it.
/// </summary>
public static partial class LauncherWatch
{
    /// <summary>The launcher's process id, set by the launcher for its child.</summary>
    public const string Variable = "QUIRELLE_LAUNCHER_PID";

    /// <summary>Arms the watch; false when the launcher has already gone (the program should not start).</summary>
    public static bool Arm()
    {
        if (!OperatingSystem.IsLinux() || !int.TryParse(Environment.GetEnvironmentVariable(Variable), out var launcher)) return true;
        try
        {
            prctl(PrSetParentDeathSignal, SigTerm, 0, 0, 0);
            // The launcher may have died before the watch was armed: then the parent is someone else.
            return getppid() == launcher;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
    }

    private const int PrSetParentDeathSignal = 1;
    private const ulong SigTerm = 15;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int prctl(int option, ulong arg2, ulong arg3, ulong arg4, ulong arg5);

    [LibraryImport("libc")]
    private static partial int getppid();
}
