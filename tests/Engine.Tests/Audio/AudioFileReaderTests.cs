/*
 * Compares the streaming reader with the whole-file decoder, which serves as the reference for
 * sample values, length and error text. Tones are generated into a temporary folder, opened
 * through the reader, and read in blocks or after a seek. For MP3 a second reference comes from
 * ffmpeg, since both decoders could share the same timing error. The remaining tests hand over
 * unsuitable sources and damaged WAV files, and require an InvalidDataException that states the
 * reason.
 */
using System.Diagnostics;
using Quirelle.Engine.Audio;

namespace Quirelle.Engine.Tests.Audio;

/// <summary>Songs read from their files as they play: the same sound as a whole decode, MP3s as long as what was encoded, and sources that never end refused.</summary>
public sealed class AudioFileReaderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-song-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData(".wav")]
    [InlineData(".ogg")]
    [InlineData(".mp3")]
    public void A_streamed_song_plays_the_same_values_as_a_whole_decode_and_jumps_exactly(string extension)
    {
        var path = MediaTool.Tone(dir, "tone" + extension, seconds: 1.2, channels: 2);
        var whole = AudioDecoder.Decode(File.ReadAllBytes(path));
        using var reader = AudioFileReader.Open(path);
        Assert.Equal((whole.Channels, whole.Frequency, (long)whole.Frames), (reader.Channels, reader.Frequency, reader.Frames));

        // The extra 1,000 values reach past the end of the song, where the reader must still fill
        // the block. The last block may overshoot the array, so the copy below is trimmed to what
        // fits.
        var streamed = new float[whole.Samples.Length + 1000];
        var chunk = new float[4096 * 2];
        for (var at = 0; at < streamed.Length; at += chunk.Length)
        {
            reader.ReadExactly(chunk);
            Array.Copy(chunk, 0, streamed, at, Math.Min(chunk.Length, streamed.Length - at));
        }
        Assert.Equal(whole.Samples, streamed[..whole.Samples.Length]);
        Assert.All(streamed[whole.Samples.Length..], v => Assert.Equal(0f, v)); // past the end: silence

        // A jump back (a seek, a loop) lands on the same values.
        reader.Seek(10_000);
        var again = new float[512];
        reader.ReadExactly(again);
        // Searches up to 3,000 values either side for the place where the block matches, so a
        // failure reports how far off the jump landed. 99999 means that no match was found. The
        // song must hold at least 23,512 values for the search to stay in range.
        var shift = Enumerable.Range(-3000, 6001).FirstOrDefault(d => whole.Samples.AsSpan(20_000 + d, 512).SequenceEqual(again), 99999);
        Assert.True(shift == 0, $"after the jump the values are {shift} values off");
    }

    [Theory]
    [InlineData(0.5, 44100, 2)]
    [InlineData(0.5, 48000, 1)]
    [InlineData(2.0, 22050, 2)]
    public void An_mp3_decodes_to_the_length_that_was_encoded_and_in_time(double seconds, int rate, int channels)
    {
        var path = MediaTool.Tone(dir, "short.mp3", seconds, rate, channels);
        // For example, 0.5 s at 48,000 Hz must give exactly 24,000 frames, with no allowance for
        // padding.
        var expected = (long)Math.Round(seconds * rate);
        using var reader = AudioFileReader.Open(path);
        Assert.Equal(expected, reader.Frames);
        var whole = AudioDecoder.Decode(File.ReadAllBytes(path));
        Assert.Equal(expected, whole.Frames);

        // The encoder's delay is gone too: the tone lines up with the original, not 1 105 samples late.
        var original = Path.Combine(dir, "short.f32");
        // Writes the same sine as raw 32-bit floats, without any MP3 step. The invariant culture
        // keeps the decimal point in the duration on machines that would write a comma.
        MediaTool.Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", $"sine=frequency=440:sample_rate={rate}:duration={seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            "-ac", channels.ToString(), "-f", "f32le", original);
        var bytes = File.ReadAllBytes(original);
        var reference = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, reference, 0, bytes.Length);
        // Starts a tenth of a second in, away from the beginning of the tone: at 44,100 Hz stereo
        // that is value 8,820. The 2,000 values compared are then 1,000 frames.
        var from = rate / 10 * channels;
        var error = Enumerable.Range(from, 2000).Average(i => Math.Abs(whole.Samples[i] - reference[i]));
        // MP3 is lossy, so the values can only be close. A shift in time would raise the mean
        // difference as well.
        Assert.True(error < 0.02, $"mean difference {error} from the original");
    }

    [Fact]
    public void Sources_that_are_not_ordinary_files_are_refused_before_reading()
    {
        var fifo = Path.Combine(dir, "pipe.mp3");
        // Opening a pipe that has no writer for reading normally blocks, so the reader has to
        // check the kind of source first or this case would hang.
        using (var p = Process.Start("mkfifo", fifo)) p.WaitForExit();
        var cases = new (string Path, string Reason)[]
        {
            ("/dev/zero", "is a device"),
            (fifo, "is a pipe"),
            (dir, "is a folder"),
            (Path.Combine(dir, "missing.mp3"), "does not exist"),
        };
        foreach (var (path, reason) in cases)
        {
            var e = Assert.Throws<InvalidDataException>(() => AudioFileReader.Open(path));
            Assert.Contains(reason, e.Message);
        }
    }

    [Fact]
    public void A_truncated_wav_is_refused_when_opened()
    {
        var whole = File.ReadAllBytes(MediaTool.Tone(dir, "whole.wav", seconds: 1));
        var cut = Path.Combine(dir, "cut.wav");
        // The header still declares the full second of audio, which half the bytes cannot hold;
        // the contradiction must show on opening, not during playback.
        File.WriteAllBytes(cut, whole[..(whole.Length / 2)]);
        var e = Assert.Throws<InvalidDataException>(() => AudioFileReader.Open(cut));
        Assert.Contains("ends before its audio data does", e.Message);
    }

    /// <summary>
    /// Each row spoils one field of a 44,100 Hz, 16-bit stereo format, whose block align is 2 × 16
    /// / 8 = 4. The last column is the text that the error must contain.
    /// </summary>
    public static TheoryData<string, int, int, int, int, string> BrokenWaveFormats => new()
    {
        { "block align 0", 2, 44100, 0, 16, "block align 0" },
        { "no channels", 0, 44100, 4, 16, "0 channels" },
        { "rate 0", 2, 0, 4, 16, "0 frames a second" },
        { "0 bits", 2, 44100, 4, 0, "0 bits a sample" },
        { "block align against channels", 2, 44100, 3, 16, "block align 3" },
    };

    /// <summary>A WAV header whose format fields cannot describe sound is refused by both readers with what is wrong, not an arithmetic fault.</summary>
    [Theory, MemberData(nameof(BrokenWaveFormats))]
    public void A_wav_whose_format_cannot_be_sound_is_refused_saying_which_field(string fault, int channels, int rate, int blockAlign, int bits, string message)
    {
        var data = new byte[44100 * 4];
        var header = new List<byte>();
        void U32(int v) => header.AddRange(BitConverter.GetBytes(v));
        void U16(int v) => header.AddRange(BitConverter.GetBytes((ushort)v));
        // The RIFF size counts what follows it: 4 for "WAVE", 8 + 16 for the format chunk, 8 for
        // the data chunk's header, and the data, 176,436 in all. Keeping the sizes right leaves
        // the format as the only fault.
        header.AddRange("RIFF"u8.ToArray()); U32(4 + 8 + 16 + 8 + data.Length); header.AddRange("WAVEfmt "u8.ToArray()); U32(16);
        U16(1); U16(channels); U32(rate); U32(rate * Math.Max(1, blockAlign)); U16(blockAlign); U16(bits);
        header.AddRange("data"u8.ToArray()); U32(data.Length);
        var path = Path.Combine(dir, "broken.wav");
        File.WriteAllBytes(path, [.. header, .. data]);

        // Dispose matters only if Open wrongly succeeds: it releases the file before the assertion
        // fails.
        var opened = Assert.Throws<InvalidDataException>(() => AudioFileReader.Open(path).Dispose());
        Assert.True(opened.Message.StartsWith("the WAV file's format is broken") && opened.Message.Contains(message), $"{fault}: {opened.Message}");
        var decoded = Assert.Throws<InvalidDataException>(() => AudioDecoder.Decode(File.ReadAllBytes(path)));
        Assert.Equal(opened.Message, decoded.Message);
    }
}
