using Quirelle.Engine.Core;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.Video;

/// <summary>
/// Plays a video file or address. <see cref="Prepare"/> probes it on a worker and reports on a
/// later frame; <see cref="Play"/> starts decoding (ffmpeg on a worker) and, from then on,
/// each frame shows the picture that the playback time has reached, at
/// <see cref="PlaybackSpeed"/>. On the fixed-step clock the player waits for the decoder, so
/// every run shows the same picture on the same frame; on the real clock it shows the latest
/// decoded picture and never holds up the frame.
/// </summary>
public class VideoPlayer : Component
{
    private VideoFrameReader? reader;
    private byte[]? current;
    private double playTime;
    private long presented = -1;
    private bool preparing;
    private bool playWhenPrepared;
    private int prepareId;

    /// <summary>A file path, a file:// address or an http(s) address.</summary>
    public string Url = "";

    /// <summary>A video of the bundle or resources (played when <see cref="Url"/> is empty).</summary>
    public VideoClip? Clip;

    private string Source => string.IsNullOrWhiteSpace(Url) && Clip != null ? Clip.FilePath : Url;

    public bool Loop;

    public float PlaybackSpeed = 1f;

    /// <summary>Raise <see cref="FrameReady"/> for every new picture.</summary>
    public bool SendFrameReadyEvents;

    /// <summary>How long a fixed-clock frame may wait for the decoder.</summary>
    public float DecodeWaitSeconds = 10f;

    [NotSetting] public IVideoFrameTarget? Target { get; set; }

    /// <summary>
    /// The picture as a texture (for a raw image): the target when it is one, else a texture
    /// made when the video is prepared (a render texture of the video's size), named after the video file.
    /// </summary>
    [NotSetting] public Rendering.Texture? Texture => Target as Rendering.Texture;

    [NotSetting] public VideoInfo? Info { get; private set; }
    [NotSetting] public bool IsPrepared => Info != null;
    [NotSetting] public bool IsPlaying { get; private set; }
    [NotSetting] public string Error { get; private set; } = "";

    public int Width => Info?.Width ?? 0;
    public int Height => Info?.Height ?? 0;
    public double FrameRate => Info?.FrameRate ?? 0;
    public long FrameCount => Info?.FrameCount ?? 0;

    /// <summary>Index of the picture on show, or −1 before the first.</summary>
    [NotSetting] public long Frame => presented;

    /// <summary>The picture on show (RGBA, rows from the top), or null.</summary>
    public ReadOnlySpan<byte> FrameRgba => current;

    /// <summary>Raised on the main thread when preparing finished (check <see cref="IsPrepared"/> and <see cref="Error"/>).</summary>
    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>A new picture is on show, with its index; raised only while <see cref="SendFrameReadyEvents"/> is set.</summary>
    public event Action<VideoPlayer, long>? FrameReady;

    /// <summary>The last picture was shown and the video does not loop.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public void Prepare()
    {
        if (IsPrepared || preparing || Runtime is not { } runtime) return;
        var url = Source;
        if (string.IsNullOrWhiteSpace(url)) { Fail("no video address set"); return; }
        preparing = true;
        var id = ++prepareId;
        runtime.Background.Run(() => VideoInfo.Probe(url, TimeSpan.FromSeconds(30)), info =>
        {
            if (id != prepareId) return;
            preparing = false;
            Info = info;
            Error = "";
            Target ??= new Rendering.RenderTexture(info.Width, info.Height, depthBits: 0) { Name = url == Clip?.FilePath ? Clip.Name : Path.GetFileNameWithoutExtension(url.Split('?')[0]) };
            PrepareCompleted?.Invoke(this);
            if (playWhenPrepared) Play();
        }, e =>
        {
            if (id != prepareId) return;
            preparing = false;
            Fail(e.Message);
        });
    }

    public void Play()
    {
        if (!IsPrepared)
        {
            playWhenPrepared = true;
            Prepare();
            return;
        }
        playWhenPrepared = false;
        if (IsPlaying) return;
        reader ??= new VideoFrameReader(Source, Info!.Width, Info.Height);
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Stops, rewinds and forgets the picture.</summary>
    public void Stop()
    {
        IsPlaying = false;
        playWhenPrepared = false;
        reader?.Dispose();
        reader = null;
        playTime = 0;
        presented = -1;
        current = null;
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying || reader == null || Info == null || Runtime is not { } runtime) return;
        var due = (long)Math.Floor(playTime * Info.FrameRate + 1e-6);
        playTime += runtime.Time.DeltaTime * PlaybackSpeed;
        if (due <= presented) return;
        var wait = runtime.IsFixedClock ? TimeSpan.FromSeconds(DecodeWaitSeconds) : TimeSpan.Zero;
        byte[]? latest = null;
        while (presented < due)
        {
            var next = reader.Take(wait);
            if (next == null) break;
            if (latest != null) reader.Recycle(latest);
            latest = next;
            presented++;
        }
        if (latest != null) Show(latest);
        else if (reader.Finished) End();
    }

    private void Show(byte[] frame)
    {
        if (current != null) reader?.Recycle(current);
        current = frame;
        Target?.Present(frame, Info!.Width, Info.Height, presented);
        if (SendFrameReadyEvents) FrameReady?.Invoke(this, presented);
    }

    private void End()
    {
        if (reader?.LastError is { } err && presented < 0) Fail(err);
        if (Loop)
        {
            reader?.Dispose();
            reader = new VideoFrameReader(Source, Info!.Width, Info.Height);
            playTime = 0;
            presented = -1;
            return;
        }
        IsPlaying = false;
        reader?.Dispose();
        reader = null;
        LoopPointReached?.Invoke(this);
    }

    private void Fail(string error)
    {
        Error = error;
        Runtime?.Log.Warn($"VideoPlayer on '{Name}': {error}");
        PrepareCompleted?.Invoke(this);
    }

    protected internal override void OnDestroyed() => Stop();
}
