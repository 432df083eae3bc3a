using System.Diagnostics;

namespace Quirelle.Engine.Tests;

/// <summary>
/// A small throw-away file system (tmpfs) for full-disk cases, mounted and removed by the test.
/// Mounting needs root: <see cref="TryMount"/> gives null elsewhere, and the caller falls back
/// to a write that fails another way, or is marked <see cref="RootFactAttribute"/> and skipped.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    public string Folder { get; }

    private SmallDisk(string folder) => Folder = folder;

    private static readonly Lazy<bool> mountable = new(() =>
    {
        using var probe = MountNow(kilobytes: 64);
        return probe != null;
    });

    /// <summary>Whether this machine lets the tests mount a small disk (tried once a run).</summary>
    public static bool CanMount => mountable.Value;

    public static SmallDisk? TryMount(int kilobytes) => CanMount ? MountNow(kilobytes) : null;

    /// <summary>A small disk for a test marked <see cref="RootFactAttribute"/> or <see cref="RootTheoryAttribute"/>.</summary>
    public static SmallDisk Mount(int kilobytes) => TryMount(kilobytes) ?? throw new IOException($"a small disk of {kilobytes} KB could not be mounted");

    private static SmallDisk? MountNow(int kilobytes)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return null;
        var folder = Directory.CreateTempSubdirectory("quirelle-small-disk-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", folder) == 0) return new SmallDisk(folder);
        Directory.Delete(folder);
        return null;
    }

    /// <summary>Fills the disk until only about <paramref name="leaveBytes"/> are free.</summary>
    public void Fill(long leaveBytes)
    {
        var free = new DriveInfo(Folder).AvailableFreeSpace;
        using var f = File.Create(Path.Combine(Folder, "filler"));
        var block = new byte[4096];
        for (var left = free - leaveBytes; left > 0; left -= block.Length) f.Write(block, 0, (int)Math.Min(block.Length, left));
    }

    /// <summary>The files left on the disk, other than the filler.</summary>
    public string[] Files() => Directory.GetFileSystemEntries(Folder).Select(Path.GetFileName).Where(n => n != "filler").ToArray()!;

    private static int Run(params string[] args)
    {
        var psi = new ProcessStartInfo(args[0]) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args[1..]) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    public void Dispose()
    {
        Run("umount", "-l", Folder);
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
