using Quirelle.Engine.Core;
using Quirelle.Engine.Drawing;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Rendering;
using Quirelle.Module.Core;

namespace Quirelle.Module.Recording;

/// <summary>
/// What the two frame-capture bridges share. The bridge sits on the camera that renders the
/// theme: after each frame that camera draws it hands the picture's texture name to the host's
/// capturer ("com/effects/Capturing", over JNI) at 15 pictures a second of engine time; the host
/// encodes a silent video. When the theme ends the capturer stops, and a second later the end
/// animation shows and the host is asked to add the song ("AddSound"); it answers through the
/// state store's <c>SoundAdded</c>. Without a capturer (a failed set-up) every step does nothing.
/// </summary>
public abstract class FrameCaptureBridge : Component
{
    public const string CapturingClass = "com/effects/Capturing";
    public const string ConstructorSignature = "(Landroid/content/Context;II)V";
    public const string InitSignature = "(IIII)V";
    public const string PathSignature = "(Ljava/lang/String;)V";
    public const string FrameSignature = "(I)V";
    public const string StopSignature = "()V";
    public const string DirectorySignature = "()Ljava/lang/String;";
    /// <summary>The date and time in capture and final names: hours on the 12-hour clock, no morning or afternoon marker.</summary>
    public const string NamePattern = "ddMMyy-hhmmss";

    [ThreadStatic] public static JavaMethodId? constructorMethodID;
    [ThreadStatic] public static JavaMethodId? initCapturingMethodID;
    [ThreadStatic] public static JavaMethodId? initCapturingstopMethodID;
    [ThreadStatic] public static JavaMethodId? startCapturingMethodID;
    [ThreadStatic] public static JavaMethodId? captureFrameMethodID;
    [ThreadStatic] public static JavaMethodId? stopCapturingMethodID;
    [ThreadStatic] public static JavaMethodId? getDirectoryDCIMMethodID;
    public int videoFrameRate = 15;
    public int videoBitRate = 3000;
    public string fileName = "mute_capturing-";
    public JavaObject? capturingObject;
    public int SCREEN_WIDTH;
    public int SCREEN_HEIGTH;
    public string? videoDir;
    public float startTime;
    public float nextCaptureTime;
    public object? playerActivityContext;
    public string? fullFileName;
    public string? videopath;
    public string? videopathFinal;
    public bool isRunning { get; set; }

    private Camera? camera;
    // The pacing's own arithmetic: engine time in double, and the pictures taken so far. In the
    // float fields a picture due exactly now (a capture at the engine's own rate, tens of seconds
    // into the run) could look a hair early and be lost, shifting every later picture.
    private double capturingSince;
    private long captured;

    /// <summary>Prefix of the finished video's proposed name.</summary>
    protected abstract string FinalNamePrefix { get; }

    protected abstract void Register();

    /// <summary>The flavour whose store and recording controller this bridge works with.</summary>
    protected abstract ModuleFlavour Flavour { get; }

    /// <summary>The flavour's song player, stopped before the end animation.</summary>
    protected abstract Engine.Audio.AudioSource? SongPlayer { get; }

    /// <summary>Shows the flavour's recording scene end animation.</summary>
    private void ShowEndAnimation() => Flavour.Recorder?.CreateAnimation();

    /// <summary>The silent capture's name, started at <paramref name="now"/>.</summary>
    public static string CaptureName(string prefix, DateTime now) => prefix + "-" + now.ToString(NamePattern, System.Globalization.CultureInfo.InvariantCulture) + ".mp4";

    /// <summary>The finished video's proposed name, sent at <paramref name="now"/>.</summary>
    public static string FinalName(string prefix, DateTime now) => prefix + now.ToString(NamePattern, System.Globalization.CultureInfo.InvariantCulture) + ".mp4";

    protected override void OnCreated()
    {
        Register();
        SCREEN_WIDTH = RecordingController.RecordingWidth;
        SCREEN_HEIGTH = RecordingController.RecordingHeight;
        var runtime = this.Engine();
        camera = GetComponent<Camera>();
        if (camera != null) camera.FrameRendered += OnRenderImage;
        try { SetUp(runtime); }
        catch (Exception e) { this.Log("Err : " + e.Message); }
    }

    private void SetUp(EngineRuntime runtime)
    {
        var jni = runtime.Host.Jni;
        var player = jni.FindClass(HostBridge.PlayerClassName);
        playerActivityContext = jni.GetStaticObjectField(player, "currentActivity", "Landroid/app/Activity;");
        var capturing = jni.FindClass(CapturingClass);
        if ((constructorMethodID = Lookup(jni, capturing, JavaClass.ConstructorName, ConstructorSignature)) == null) { Error("Can't find Capturing constructor."); return; }
        if ((initCapturingMethodID = Lookup(jni, capturing, "initCapturing", InitSignature)) == null) { Error("Can't find initCapturing() method."); return; }
        if ((initCapturingstopMethodID = Lookup(jni, capturing, "deleteFile", PathSignature)) == null) { Error("Can't find deleteFile() method."); return; }
        if ((startCapturingMethodID = Lookup(jni, capturing, "startCapturing", PathSignature)) == null) { Error("Can't find startCapturing() method."); return; }
        if ((captureFrameMethodID = Lookup(jni, capturing, "captureFrame", FrameSignature)) == null) { Error("Can't find captureFrame() method."); return; }
        if ((stopCapturingMethodID = Lookup(jni, capturing, "stopCapturing", StopSignature)) == null) { Error("Can't find stopCapturingMethodID() method."); return; }
        getDirectoryDCIMMethodID = jni.GetStaticMethodID(capturing, "getDirectoryDCIM", DirectorySignature);
        videoDir = jni.CallStaticStringMethod(capturing, getDirectoryDCIMMethodID);
        var screen = runtime.Screen;
        JavaObject local;
        try { local = jni.NewObject(capturing, constructorMethodID, playerActivityContext, screen.Width, screen.Height); }
        catch (JavaException) { Error("--- Can't create Capturing object."); return; }
        capturingObject = jni.NewGlobalRef(local);
        jni.DeleteLocalRef(local);
        jni.DeleteLocalRef(capturing);
        isRunning = false;
    }

    private static JavaMethodId? Lookup(Jni jni, JavaObject classRef, string name, string signature)
    {
        try { return jni.GetMethodID(classRef, name, signature); }
        catch (JavaException) { return null; }
    }

    private void Error(string text) => this.Engine().Log.Error(text);

    private Jni Jni => this.Engine().Host.Jni;

    /// <summary>Starts the host's silent capture under a name stamped with the engine clock's local date and time.</summary>
    public void StartCapturing()
    {
        if (capturingObject == null) return;
        try
        {
            var runtime = this.Engine();
            Jni.CallVoidMethod(capturingObject, initCapturingMethodID!, SCREEN_WIDTH, SCREEN_HEIGTH, videoFrameRate, videoBitRate);
            fullFileName = CaptureName(fileName, runtime.Time.LocalNow);
            videopath = fullFileName;
            Jni.CallVoidMethod(capturingObject, startCapturingMethodID!, videoDir + fullFileName);
            startTime = (float)runtime.Time.Time;
            nextCaptureTime = 0;
            capturingSince = runtime.Time.Time;
            captured = 0;
            isRunning = true;
        }
        catch (Exception) { /* the capturer failed to start: nothing is captured */ }
    }

    /// <summary>After each frame the camera draws: at most one picture, when engine time has reached the next capture time.</summary>
    public void OnRenderImage(Camera src, RenderTexture? dest)
    {
        if (!isRunning) return;
        var runtime = this.Engine();
        var elapsed = runtime.Time.Time - capturingSince;
        if (elapsed < (double)captured / videoFrameRate - TimeTolerance) return;
        var picture = dest ?? runtime.GetSystem<RenderSystem>()?.Canvas;
        CaptureFrame(picture?.NativeId ?? 0);
        captured++;
        nextCaptureTime = (float)((double)captured / videoFrameRate);
    }

    /// <summary>Far below any frame's length, far above the rounding of engine time.</summary>
    private const double TimeTolerance = 1e-6;

    public void CaptureFrame(int textureID)
    {
        if (capturingObject == null) return;
        try { Jni.CallVoidMethod(capturingObject, captureFrameMethodID!, textureID); }
        catch (Exception) { /* a lost picture is not reported */ }
    }

    public void deletecap()
    {
        if (capturingObject == null) return;
        try { Jni.CallVoidMethod(capturingObject, initCapturingstopMethodID!, videoDir + fullFileName); }
        catch (Exception) { /* nothing to delete */ }
    }

    public void StopCapturing() => StopCaturingAfterWaterMark();

    /// <summary>Capture ends at once; the capturer is told to stop and the song is asked for a second later.</summary>
    public void StopCaturingAfterWaterMark()
    {
        isRunning = false;
        if (capturingObject == null) return;
        try
        {
            Jni.CallVoidMethod(capturingObject, stopCapturingMethodID!);
            Invoke(nameof(AddAdudio), 1);
        }
        catch (Exception) { /* the capturer failed to stop */ }
    }

    public void AddAdudio()
    {
        SongPlayer?.Stop();
        ShowEndAnimation();
        videoCreate();
    }

    /// <summary>Asks the host to add the song to the silent capture, proposing a name stamped now.</summary>
    public void videoCreate()
    {
        try
        {
            var runtime = this.Engine();
            videopathFinal = FinalName(FinalNamePrefix, runtime.Time.LocalNow);
            HostCalls.Call(runtime, HostClasses.ArrangeActivity, "AddSound", videoDir + fullFileName, videopathFinal);
        }
        catch (Exception) { /* the host lacks the call */ }
    }

    protected override void OnDestroyed()
    {
        if (camera != null) camera.FrameRendered -= OnRenderImage;
    }
}
