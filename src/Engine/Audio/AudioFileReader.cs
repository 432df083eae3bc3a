using NAudio.Wave;
using NVorbis;
using Quirelle.Engine.Platform;

namespace Quirelle.Engine.Audio;

/// <summary>
/// A song file decoded as it plays: WAV, Ogg Vorbis or MP3 (told apart by their first bytes),
/// read from the file in order, so memory does not grow with the song's length. Opening checks
/// what can be checked up front: an ordinary file (a device or a pipe never ends), a known
/// format, a whole last frame or data chunk. Failures raise <see cref="InvalidDataException"/>
/// with a readable reason.
/// </summary>
public sealed class AudioFileReader : IDisposable
{
    private readonly Func<float[], int, int, int> read;
    private readonly Action<long> seek;
    private readonly IDisposable owner;
    private long position;

    private AudioFileReader(int channels, int frequency, long frames, Func<float[], int, int, int> read, Action<long> seek, IDisposable owner)
    {
        if (channels <= 0 || frequency <= 0) throw new InvalidDataException("the audio header is invalid");
        if (frames <= 0) throw new InvalidDataException("the file holds no audio");
        Channels = channels;
        Frequency = frequency;
        Frames = frames;
        this.read = read;
        this.seek = seek;
        this.owner = owner;
    }

    public int Channels { get; }
    public int Frequency { get; }

    /// <summary>The song's length in sample frames (one value per channel each).</summary>
    public long Frames { get; }

    public double LengthSeconds => (double)Frames / Frequency;

    public static AudioFileReader Open(string path)
    {
        if (RegularFile.Problem(path) is { } problem) throw new InvalidDataException($"the song {problem}");
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        try
        {
            var head = new byte[12];
            var n = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            file.Position = 0;
            if (n < 4) throw new InvalidDataException("the data is too short to be audio");
            if (n >= 12 && AudioDecoder.IsWave(head)) return OpenWave(file);
            if (head[0] == 'O' && head[1] == 'g' && head[2] == 'g' && head[3] == 'S') return OpenVorbis(file, path);
            if (AudioDecoder.IsMp3(head)) return OpenMp3(file, path);
            throw new InvalidDataException("the data is not MP3, WAV or Ogg Vorbis audio");
        }
        catch (InvalidDataException) { file.Dispose(); throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            file.Dispose();
            throw new InvalidDataException($"the audio data is corrupt: {e.Message}", e);
        }
    }

    private static AudioFileReader OpenWave(FileStream file)
    {
        var head = new byte[4096];
        var n = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        file.Position = 0;
        if (AudioDecoder.WaveFormatProblem(head.AsSpan(0, n)) is { } problem) throw new InvalidDataException(problem);
        var reader = new WaveFileReader(file);
        // The reader stands at the start of the data chunk, whose declared length must be there.
        if (file.Position + reader.Length > file.Length)
        {
            reader.Dispose();
            throw new InvalidDataException("the WAV file ends before its audio data does");
        }
        var provider = reader.ToSampleProvider();
        var format = reader.WaveFormat;
        return new AudioFileReader(provider.WaveFormat.Channels, provider.WaveFormat.SampleRate, reader.Length / Math.Max(1, format.BlockAlign),
            provider.Read, frame => reader.Position = frame * format.BlockAlign, reader);
    }

    private static AudioFileReader OpenVorbis(FileStream file, string path)
    {
        var reader = new VorbisReader(file, closeOnDispose: true);
        var channels = reader.Channels;
        var holder = new Holder(reader);
        long at = 0;
        return new AudioFileReader(channels, reader.SampleRate, reader.TotalSamples,
            (buffer, offset, count) => { var n = holder.Reader.ReadSamples(buffer, offset, count); at += n / channels; return n; },
            // The reader's own seek can land a block short; decoding again from the start is exact.
            frame => at = SkipTo(frame, at, channels, () => holder.Reopen(path), (b, o, c) => holder.Reader.ReadSamples(b, o, c)),
            holder);
    }

    private sealed class Holder(VorbisReader reader) : IDisposable
    {
        public VorbisReader Reader { get; private set; } = reader;

        public void Reopen(string path)
        {
            Reader.Dispose();
            Reader = new VorbisReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16), closeOnDispose: true);
        }

        public void Dispose() => Reader.Dispose();
    }

    /// <summary>Moves a decoder that has no exact seek from frame <paramref name="at"/> to <paramref name="frame"/>: back means from the start again.</summary>
    private static long SkipTo(long frame, long at, int channels, Action reopen, Func<float[], int, int, int> read)
    {
        if (frame < at) { reopen(); at = 0; }
        var skip = new float[4096 * channels];
        while (at < frame)
        {
            var values = (int)Math.Min(skip.Length, (frame - at) * channels);
            var n = read(skip, 0, values);
            if (n <= 0) break;
            at += n / channels;
        }
        return at;
    }

    private static AudioFileReader OpenMp3(FileStream file, string path)
    {
        var truncated = Mp3Frames.EndsInsideFrame(file);
        file.Dispose();
        if (truncated) throw new InvalidDataException("the MP3 file is truncated: its last frame is incomplete");
        var decoder = new Mp3Decoder(path);
        var channels = Math.Max(1, decoder.Channels);
        long at = 0;
        return new AudioFileReader(decoder.Channels, decoder.Frequency, decoder.LengthBytes / sizeof(float) / channels,
            (buffer, offset, count) => { var n = decoder.Read(buffer, offset, count); at += n / channels; return n; },
            // An MP3 has no exact seek: decode again from the start up to the frame.
            frame => at = SkipTo(frame, at, channels, decoder.Reopen, decoder.Read),
            decoder);
    }

    /// <summary>Fills the whole buffer with the next values; past the end of the song the rest is silence.</summary>
    public void ReadExactly(float[] buffer)
    {
        var total = 0;
        if (position < Frames)
            while (total < buffer.Length)
            {
                var n = read(buffer, total, buffer.Length - total);
                if (n <= 0) break;
                total += n;
            }
        position += total / Channels;
        Array.Clear(buffer, total, buffer.Length - total);
    }

    /// <summary>Moves to sample frame <paramref name="frame"/> (a jump of the playback position).</summary>
    public void Seek(long frame)
    {
        frame = Math.Clamp(frame, 0, Frames);
        if (frame == position) return;
        seek(frame);
        position = frame;
    }

    /// <summary>A streamed clip over this reader, which it then owns.</summary>
    public AudioClip ToClip(string name)
    {
        if (Frames > int.MaxValue) throw new InvalidDataException("the song is too long");
        return AudioClip.Create(name, (int)Frames, Channels, Frequency, stream: true, read: ReadExactly, setPosition: f => Seek(f));
    }

    public void Dispose() => owner.Dispose();
}
