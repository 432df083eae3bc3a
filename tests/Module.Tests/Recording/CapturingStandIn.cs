using Quirelle.Engine.HostBridge;
using Quirelle.Module.Recording;

namespace Quirelle.Module.Tests.Recording;

/// <summary>
/// A "com/effects/Capturing" that writes down what the bridge asks of it ("startCapturing PATH",
/// "captureFrame 7", ...), with every member of the bridge's signatures, or all but one.
/// </summary>
public sealed class CapturingStandIn
{
    public const string VideoDir = "/videos/";

    public List<string> Calls { get; } = new();

    public void Register(Jni jni, string? without = null)
    {
        var c = new JavaClass(FrameCaptureBridge.CapturingClass);
        void Method(string name, string signature) =>
            c.Method(name, signature, (_, a) => { Calls.Add((name + " " + string.Join(" ", a)).TrimEnd()); return null; });
        if (without != JavaClass.ConstructorName) c.Constructor(FrameCaptureBridge.ConstructorSignature, a => new object());
        foreach (var (name, signature) in new[]
        {
            ("initCapturing", FrameCaptureBridge.InitSignature), ("deleteFile", FrameCaptureBridge.PathSignature),
            ("startCapturing", FrameCaptureBridge.PathSignature), ("captureFrame", FrameCaptureBridge.FrameSignature),
            ("stopCapturing", FrameCaptureBridge.StopSignature),
        })
            if (name != without) Method(name, signature);
        if (without != "getDirectoryDCIM") c.StaticMethod("getDirectoryDCIM", FrameCaptureBridge.DirectorySignature, _ => VideoDir);
        jni.RegisterClass(c);
    }
}
