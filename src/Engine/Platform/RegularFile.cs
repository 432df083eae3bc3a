using System.Runtime.InteropServices;

namespace Quirelle.Engine.Platform;

/// <summary>
/// Tells an ordinary file from a device, a pipe or a socket before it is opened: reading
/// <c>/dev/zero</c> never ends, and opening a pipe with no writer never returns.
/// </summary>
public static partial class RegularFile
{
    /// <summary>Null when <paramref name="path"/> is an existing ordinary file (or a link to one), else why it is not.</summary>
    public static string? Problem(string path)
    {
        if (Directory.Exists(path)) return "is a folder";
        if (!File.Exists(path)) return "does not exist";
        if (!OperatingSystem.IsLinux()) return null;
        var mode = FileMode(path);
        if (mode < 0) return null; // no answer: let opening it tell
        return (mode & 0xF000) switch
        {
            0x8000 => null,
            0x2000 or 0x6000 => "is a device, not a file",
            0x1000 => "is a pipe, not a file",
            0xC000 => "is a socket, not a file",
            _ => "is not an ordinary file",
        };
    }

    /// <summary>
    /// Null when a file may be written at <paramref name="path"/> by renaming a finished one over
    /// it (the name is free, or an ordinary file's), else why not: a rename would put the file
    /// over a pipe, a device node or a socket.
    /// </summary>
    public static string? ReplaceProblem(string path) =>
        !File.Exists(path) && !Directory.Exists(path) ? null : Problem(path);

    // statx has one layout on every Linux architecture: the mode is the 16-bit field at byte 28.
    private static int FileMode(string path)
    {
        Span<byte> buffer = stackalloc byte[256];
        try
        {
            unsafe
            {
                fixed (byte* b = buffer)
                    if (statx(AtCurrentFolder, path, 0, StatxType, b) != 0) return -1;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return -1; }
        return BitConverter.ToUInt16(buffer[28..30]);
    }

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 1;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
