using Raylib_cs;

namespace Quirelle.Engine.Audio;

/// <summary>
/// Sends the mix to the sound device through a Raylib audio stream. The mixer runs on engine
/// time and the device on its own clock, so mixed samples wait in a queue; when the device
/// has consumed a buffer the queue refills it, padding with silence if the engine fell behind
/// and dropping the oldest samples if it ran ahead by more than a quarter second.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    private const int BufferFrames = 1024;
    private AudioStream stream;
    private bool started;
    private int channels = 2;
    private int maxQueued;
    private readonly Queue<float> queue = new();
    private float[] buffer = Array.Empty<float>();

    /// <summary>Opens the default device; null when there is none.</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        // Without a sound card the failure is expected: the caller's one line says so, the libraries stay quiet.
        var quiet = !AlsaErrorOutput.HasCards();
        if (quiet) AlsaErrorOutput.Silence();
        try
        {
            Raylib.SetTraceLogLevel(quiet ? TraceLogLevel.Error : TraceLogLevel.Warning);
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) { Raylib.CloseAudioDevice(); return null; }
            return new RaylibAudioOutput();
        }
        catch (Exception) { return null; }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
    }

    public void Start(int sampleRate, int channels)
    {
        this.channels = channels;
        maxQueued = sampleRate / 4 * channels;
        buffer = new float[BufferFrames * channels];
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream((uint)sampleRate, 32, (uint)channels);
        Raylib.PlayAudioStream(stream);
        started = true;
    }

    public unsafe void Submit(ReadOnlySpan<float> interleaved)
    {
        if (!started) return;
        foreach (var v in interleaved) queue.Enqueue(v);
        while (queue.Count > maxQueued) queue.Dequeue();
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            for (var i = 0; i < buffer.Length; i++) buffer[i] = queue.Count > 0 ? queue.Dequeue() : 0f;
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (started)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            started = false;
        }
        Raylib.CloseAudioDevice();
    }
}
