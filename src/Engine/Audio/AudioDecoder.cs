using NAudio.Wave;
using NVorbis;

namespace Quirelle.Engine.Audio;

/// <summary>
/// Decodes a whole song from bytes, or opens a song file to be decoded as it plays
/// (<see cref="AudioFileReader"/>): WAV (through NAudio), Ogg Vorbis (NVorbis) and MP3
/// (NLayer), told apart by their first bytes. Anything else, and files that end before their
/// audio does, fail with <see cref="InvalidDataException"/> and a readable reason.
/// </summary>
public static class AudioDecoder
{
    public static DecodedAudio Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // The Ogg test and IsMp3 index the first bytes without a length check, so this must come
        // first.
        if (bytes.Length < 4) throw new InvalidDataException("the data is too short to be audio");
        try
        {
            if (IsWave(bytes)) return DecodeWave(bytes);
            if (bytes[0] == 'O' && bytes[1] == 'g' && bytes[2] == 'g' && bytes[3] == 'S') return DecodeVorbis(bytes);
            if (IsMp3(bytes)) return DecodeMp3(bytes);
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"the audio data is corrupt: {e.Message}", e);
        }
        throw new InvalidDataException("the data is not MP3, WAV or Ogg Vorbis audio");
    }

    internal static bool IsWave(byte[] b) =>
        b.Length >= 12 && b[0] == 'R' && b[1] == 'I' && b[2] == 'F' && b[3] == 'F' && b[8] == 'W' && b[9] == 'A' && b[10] == 'V' && b[11] == 'E';

    /// <summary>An ID3 tag or an MPEG audio frame sync (11 set bits, layer bits not zero).</summary>
    internal static bool IsMp3(byte[] b) =>
        (b[0] == 'I' && b[1] == 'D' && b[2] == '3') || (b[0] == 0xFF && (b[1] & 0xE0) == 0xE0 && (b[1] & 0x06) != 0);

    /// <summary>
    /// What is wrong with the format chunk of a WAV file's first bytes, said by its field (a
    /// block align of 0 would make the reader divide by it), or null when it can describe sound
    /// or is not within them.
    /// </summary>
    internal static string? WaveFormatProblem(ReadOnlySpan<byte> head)
    {
        for (var at = 12; at + 8 <= head.Length;)
        {
            var size = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(head[(at + 4)..]);
            if (!head.Slice(at, 4).SequenceEqual("fmt "u8))
            {
                if (size > int.MaxValue - at - 9) return null;
                at += 8 + (int)size + (int)(size & 1);
                continue;
            }
            if (size < 16 || at + 24 > head.Length) return size < 16 ? $"the WAV file's format is broken: its format chunk holds {size} bytes, fewer than 16" : null;
            var f = head[(at + 8)..];
            var tag = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(f);
            var channels = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
            var rate = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
            var align = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
            var bits = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
            var problem = channels == 0 ? "0 channels"
                : rate == 0 ? "0 frames a second"
                : bits == 0 ? "0 bits a sample"
                : align == 0 ? "block align 0"
                // Plain and float samples fill their frame exactly.
                : tag is 1 or 3 or 0xFFFE && align != channels * ((bits + 7) / 8) ? $"block align {align}, where {channels} channels of {bits} bits need {channels * ((bits + 7) / 8)}"
                : null;
            return problem == null ? null : "the WAV file's format is broken: " + problem;
        }
        return null;
    }

    private static DecodedAudio DecodeWave(byte[] bytes)
    {
        if (WaveFormatProblem(bytes) is { } problem) throw new InvalidDataException(problem);
        using var reader = new WaveFileReader(new MemoryStream(bytes, writable: false));
        var declared = reader.Length;
        var provider = reader.ToSampleProvider();
        var channels = provider.WaveFormat.Channels;
        var samples = ReadAll(provider.Read, declared / Math.Max(1, reader.WaveFormat.BitsPerSample / 8));
        if (reader.Position < declared) throw new InvalidDataException("the WAV file ends before its audio data does");
        return Checked(samples, channels, provider.WaveFormat.SampleRate);
    }

    private static DecodedAudio DecodeVorbis(byte[] bytes)
    {
        using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        var channels = reader.Channels;
        // TotalSamples counts per channel, hence the multiplication.
        var samples = ReadAll(reader.ReadSamples, reader.TotalSamples * channels);
        return Checked(samples, channels, reader.SampleRate);
    }

    private static DecodedAudio DecodeMp3(byte[] bytes)
    {
        if (Mp3Frames.EndsInsideFrame(bytes)) throw new InvalidDataException("the MP3 file is truncated: its last frame is incomplete");
        using var mpeg = new Mp3Decoder(() => new MemoryStream(bytes, writable: false));
        var samples = new float[mpeg.LengthBytes / sizeof(float)];
        if (!Mp3ParallelDecode.TryRead(bytes, mpeg.Channels, mpeg.DecodedValues, mpeg.SkipValues, samples))
            mpeg.Read(samples, 0, samples.Length);
        return Checked(samples, mpeg.Channels, mpeg.Frequency);
    }

    private static DecodedAudio Checked(float[] samples, int channels, int rate)
    {
        // Must precede the remainder below, which would divide by zero channels.
        if (channels <= 0 || rate <= 0) throw new InvalidDataException("the audio header is invalid");
        if (samples.Length < channels) throw new InvalidDataException("the file holds no audio");
        // Drops a partial last frame: 7 stereo values become 6.
        if (samples.Length % channels != 0) Array.Resize(ref samples, samples.Length - samples.Length % channels);
        return new DecodedAudio(samples, channels, rate);
    }

    private static float[] ReadAll(Func<float[], int, int, int> read, long expected)
    {
        // The expected count is only a starting size; the lower bound keeps doubling from starting
        // at zero.
        var capacity = (int)Math.Clamp(expected, 4096, int.MaxValue / 2);
        var result = new float[capacity];
        var count = 0;
        while (true)
        {
            // Growing before the read keeps the requested count above zero, so a zero result means
            // the end. From 4096, 10000 values grow the array to 8192, then 16384.
            if (count == result.Length) Array.Resize(ref result, result.Length * 2);
            var n = read(result, count, Math.Min(result.Length - count, 1 << 16));
            if (n <= 0) break;
            count += n;
        }
        // Trims unused capacity, since Checked takes the array length as the sample count.
        Array.Resize(ref result, count);
        return result;
    }
}
