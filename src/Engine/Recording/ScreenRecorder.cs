using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.Recording;

/// <summary>
/// Records a picture source (the camera's picture, connected through <see cref="Frames"/>)
/// and the exact output of one audio source (or, with none set, of the listener) into an MP4
/// file. Recording is paced by engine time on either clock: picture n shows the scene as it
/// stood n / frame-rate seconds after the start (pictures repeat or drop to keep that
/// true), and the sound is the samples the mixer made over the same span.
/// The finished file appears under its final name only when complete; an existing file is
/// never replaced (a free name is taken instead). <see cref="Completed"/> then reports the
/// path on the main thread, or <see cref="Failed"/> the reason.
/// </summary>
public class ScreenRecorder : Component
{
    private volatile RecordingSession? session;
    private volatile RecordingSession? finishing;
    private AudioMixer? mixer;
    private bool warnedNoPicture;

    /// <summary>The source whose sound is recorded; null records everything the listener hears.</summary>
    public AudioSource? Audio;

    /// <summary>Stopping the recording also stops <see cref="Audio"/>, so the song ends with the video.</summary>
    public bool StopAudioWithRecording = true;

    /// <summary>Folder of recordings; empty means "recordings" in the data folder.</summary>
    public string OutputFolder = "";

    /// <summary>Name of the next recording in <see cref="OutputFolder"/>; empty means a time-stamped name.</summary>
    [NotSetting] public string FileName { get; set; } = "";

    [NotSetting] public RecorderSettings Settings { get; set; } = new();

    [NotSetting] public IFrameSource? Frames { get; set; }

    [NotSetting] public bool IsRecording => session != null || tapped != null;

    /// <summary>Set before the recording starts: the pictures go to the tap, and no file is written.</summary>
    [NotSetting] public IPictureTap? Tap { get; set; }

    private long? tapped;

    /// <summary>True from stop until the file is finished.</summary>
    [NotSetting] public bool IsFinishing { get; private set; }

    [NotSetting] public string LastPath { get; private set; } = "";
    [NotSetting] public string LastError { get; private set; } = "";

    /// <summary>Engine seconds recorded so far (or in the last recording): the sum of the recorded frames' durations.</summary>
    [NotSetting] public double RecordedSeconds { get; private set; }

    public event Action<string>? Completed;
    public event Action<string>? Failed;

    /// <summary>Starts recording into <paramref name="path"/> (default: a time-stamped name in <see cref="OutputFolder"/>).</summary>
    public virtual bool StartRecording(string? path = null)
    {
        if (Runtime is not { } runtime) return false;
        if (session != null) { runtime.Log.Warn("ScreenRecorder: already recording"); return false; }
        mixer = runtime.GetSystem<AudioMixer>();
        Frames ??= runtime.GetService<IFrameSource>(); // the canvas, when drawing is installed
        if (Tap != null)
        {
            if (tapped != null) return false;
            tapped = 0;
            RecordedSeconds = 0;
            runtime.GetSystem<ScreenRecorderSystem>()?.Add(this);
            return true;
        }
        var final = path ?? DefaultPath(runtime);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(final))!);
            var w = Frames?.Width ?? Settings.Width;
            var h = Frames?.Height ?? Settings.Height;
            session = new RecordingSession(Path.GetFullPath(final), Settings, w, h, mixer?.OutputSampleRate ?? 48000, AudioMixer.OutputChannels, runtime.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            Report(false, $"cannot start recording: {e.Message}");
            return false;
        }
        RecordedSeconds = 0;
        warnedNoPicture = false;
        LastError = "";
        if (mixer != null) mixer.Mixed += OnMixed;
        runtime.GetSystem<ScreenRecorderSystem>()?.Add(this);
        return true;
    }

    /// <summary>Stops; the file is finished on a worker and reported through <see cref="Completed"/> or <see cref="Failed"/>.</summary>
    public virtual void StopRecording()
    {
        if (tapped is { } pictures)
        {
            Detach();
            tapped = null;
            if (StopAudioWithRecording) Audio?.Stop();
            Tap?.Stopped(pictures);
            return;
        }
        if (session is not { } s || Runtime is not { } runtime) return;
        Detach();
        session = null;
        if (StopAudioWithRecording) Audio?.Stop();
        IsFinishing = true;
        finishing = s;
        runtime.Background.Run(() => s.Finish(TimeSpan.FromMinutes(10)), path => { finishing = null; Report(true, path); }, e => { finishing = null; Report(false, e.Message); });
    }

    /// <summary>
    /// Stops the recording from any thread (a signal handler): the encoders end at once, and the
    /// recording fails with <paramref name="reason"/>, leaving no file, at the next frame.
    /// </summary>
    public void Interrupt(string reason)
    {
        session?.Cancel(reason);
        finishing?.Cancel(reason);
    }

    /// <summary>A recording whose writes failed (a full disk) ends at once, reported once.</summary>
    private void EndIfFailed()
    {
        if (session is not { Failure: { } reason } s) return;
        Detach();
        session = null;
        if (StopAudioWithRecording) Audio?.Stop();
        s.Abort();
        Report(false, reason);
    }

    private void Detach()
    {
        if (mixer != null) mixer.Mixed -= OnMixed;
        Runtime?.GetSystem<ScreenRecorderSystem>()?.Remove(this);
    }

    private void Report(bool ok, string text)
    {
        IsFinishing = false;
        if (ok)
        {
            LastPath = text;
            Completed?.Invoke(text);
        }
        else
        {
            LastError = text;
            Runtime?.Log.Warn($"ScreenRecorder: {text}");
            Failed?.Invoke(text);
        }
    }

    private void OnMixed(int frames)
    {
        if (session == null || mixer == null) return;
        if (Audio == null) session.AddAudio(mixer.LastMix);
        else if (Audio.LastMixIndex == mixer.MixCount) session.AddAudio(Audio.LastBlock.AsSpan(0, frames * AudioMixer.OutputChannels));
        else session.AddAudio(new float[frames * AudioMixer.OutputChannels]);
    }

    /// <summary>Called after drawing each frame: queues the pictures that engine time owes.</summary>
    internal void Capture()
    {
        EndIfFailed();
        if (tapped is { } made && Tap != null && Runtime is { } engine)
        {
            RecordedSeconds += engine.Time.DeltaTime;
            var due = (long)Math.Ceiling(RecordedSeconds * Settings.FrameRate - 1e-6) - made;
            if (due <= 0) return;
            tapped = made + due;
            Tap.Pictures(made, (int)due, Frames);
            return;
        }
        if (session == null || Runtime is not { } runtime) return;
        // Each frame's mix covers that frame's duration, so pictures follow the same sum: the
        // pictures whose times (n / frame rate) fall within this frame's span show this frame.
        RecordedSeconds += runtime.Time.DeltaTime;
        var owed = (long)Math.Ceiling(RecordedSeconds * Settings.FrameRate - 1e-6) - session.FramesQueued;
        if (owed <= 0) return;
        var picture = session.RentFrame();
        if (Frames != null && Frames.Width * Frames.Height * 4 == picture.Length) Frames.ReadFrame(picture);
        else
        {
            Array.Clear(picture);
            if (!warnedNoPicture) runtime.Log.Warn("ScreenRecorder: no picture source of the recording size; recording black");
            warnedNoPicture = true;
        }
        session.AddFrame(picture, (int)owed);
        EndIfFailed();
    }

    private string DefaultPath(EngineRuntime runtime)
    {
        var folder = string.IsNullOrEmpty(OutputFolder) ? Path.Combine(runtime.DataDir, "recordings") : OutputFolder;
        var name = string.IsNullOrEmpty(FileName) ? $"Recording_{DateTime.Now:yyyyMMdd_HHmmss}.mp4" : FileName;
        return RecordingFiles.FreeName(Path.Combine(folder, name));
    }

    protected internal override void OnDestroyed()
    {
        // A recording still being finished ends too: its encoders stop and its files go.
        finishing?.Abort();
        finishing = null;
        if (session == null) return;
        Detach();
        session.Abort();
        session = null;
    }
}
