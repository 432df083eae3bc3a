using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Recording;
using Quirelle.Engine.Rendering;

namespace Quirelle.Host.Desktop.Capture;

/// <summary>
/// Registers the desktop host's "com/effects/Capturing" with the engine's JNI: the constructor
/// (activity, screen width, screen height), "initCapturing" (width, height, pictures a second,
/// bit rate in kbit/s), "startCapturing" and "deleteFile" (a path in the video folder),
/// "captureFrame" (a texture name), "stopCapturing", and the static "getDirectoryDCIM".
/// </summary>
public static class CapturingClass
{
    public const string Name = "com/effects/Capturing";

    /// <summary>Registers the class; returns the list of capturers it makes (the sound merge waits on theirs).</summary>
    public static CaptureRegistry Register(Jni jni, Func<INativeTextureReader?> textures, CaptureFolder folder)
    {
        var made = new CaptureRegistry(folder);
        jni.RegisterClass(new JavaClass(Name)
            .Constructor("(Landroid/content/Context;II)V", a => made.Add(new FrameCapturer(textures, folder, (int)a[1]!, (int)a[2]!)))
            .Method("initCapturing", "(IIII)V", (o, a) => { ((FrameCapturer)o).InitCapturing((int)a[0]!, (int)a[1]!, (int)a[2]!, (int)a[3]!); return null; })
            .Method("deleteFile", "(Ljava/lang/String;)V", (o, a) => { ((FrameCapturer)o).DeleteFile((string)a[0]!); return null; })
            .Method("startCapturing", "(Ljava/lang/String;)V", (o, a) => { ((FrameCapturer)o).StartCapturing((string)a[0]!); return null; })
            .Method("captureFrame", "(I)V", (o, a) => { ((FrameCapturer)o).CaptureFrame((int)a[0]!); return null; })
            .Method("stopCapturing", "()V", (o, _) => { ((FrameCapturer)o).StopCapturing(); return null; })
            .StaticMethod("getDirectoryDCIM", "()Ljava/lang/String;", _ => folder.WithSeparator));
        return made;
    }
}

/// <summary>The capturers the class made, so the sound merge can wait for the capture it is given.</summary>
public sealed class CaptureRegistry(CaptureFolder folder)
{
    private readonly List<FrameCapturer> capturers = new();

    public CaptureFolder Folder { get; } = folder;

    /// <summary>Raised, on any thread, with the reason when one of the captures fails while it runs (its encoder died: a full disk).</summary>
    public event Action<string>? Failed;

    /// <summary>
    /// When set, every capture hands its pictures to this tap and writes no file (a segment of a
    /// video made in parts, whose sound is added where the parts are joined): "AddSound" then has nothing to do.
    /// </summary>
    public IPictureTap? Tap { get; set; }

    internal FrameCapturer Add(FrameCapturer c)
    {
        c.Tap = Tap;
        c.Failed += reason => Failed?.Invoke(reason);
        lock (capturers) capturers.Add(c);
        return c;
    }

    /// <summary>The capturer that captures now, or else the one that captured last; null when none was started.</summary>
    public FrameCapturer? Latest()
    {
        lock (capturers) return capturers.LastOrDefault(c => c.IsCapturing) ?? capturers.LastOrDefault(c => c.TargetPath != null);
    }

    /// <summary>Ends every capture still running and drops its file (an export that stops early).</summary>
    public void AbortAll()
    {
        lock (capturers) foreach (var c in capturers) c.Abort();
    }

    /// <summary>The capture that writes <paramref name="path"/>, finished or failing; null when no capturer wrote it.</summary>
    public Task<string>? Finishing(string path)
    {
        var full = Path.GetFullPath(path);
        lock (capturers) return capturers.LastOrDefault(c => c.TargetPath == full)?.Finished;
    }
}
