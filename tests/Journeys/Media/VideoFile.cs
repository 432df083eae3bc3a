using System.Globalization;
using Quirelle.Journeys.Tests.Desk;

namespace Quirelle.Journeys.Tests.Media;

/// <summary>A finished MP4 read back with FFmpeg: its length, pictures and sound as decoded, never its log.</summary>
public sealed class VideoFile(string path)
{
    public string Path => path;

    /// <summary>The video stream's length in seconds, and the sound's.</summary>
    public (double Video, double Sound) Lengths()
    {
        double Probe(string stream)
        {
            var (code, output, err) = Tools.Run("ffprobe", ["-v", "error", "-select_streams", stream, "-show_entries", "stream=duration", "-of", "csv=p=0", path]);
            if (code != 0 || !double.TryParse(output.Trim().Split('\n')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s))
                throw new JourneyFault($"ffprobe could not read the {stream} stream of {path}: {err}{output}");
            return s;
        }
        return (Probe("v:0"), Probe("a:0"));
    }

    /// <summary>The picture at <paramref name="seconds"/>, scaled to <paramref name="width"/> × <paramref name="height"/>, as RGB bytes.</summary>
    public byte[] Picture(double seconds, int width = 90, int height = 160) =>
        Tools.RunBytes("ffmpeg", ["-v", "error", "-ss", seconds.ToString("0.###", CultureInfo.InvariantCulture), "-i", path, "-frames:v", "1",
            "-vf", $"scale={width}:{height}", "-f", "rawvideo", "-pix_fmt", "rgb24", "-"]);

    /// <summary>Pictures <paramref name="perSecond"/> a second from the start (the first half a step in), each scaled and as RGB bytes, in one decoding pass.</summary>
    public List<byte[]> Pictures(double perSecond, int width = 90, int height = 160)
    {
        var all = Tools.RunBytes("ffmpeg", ["-v", "error", "-i", path, "-vf", $"fps={perSecond.ToString(CultureInfo.InvariantCulture)}:start_time=0:round=near,scale={width}:{height}",
            "-f", "rawvideo", "-pix_fmt", "rgb24", "-"]);
        var size = width * height * 3;
        return Enumerable.Range(0, all.Length / size).Select(i => all.AsSpan(i * size, size).ToArray()).ToList();
    }

    /// <summary>Full-size PNGs, <paramref name="perSecond"/> a second, into a folder (for OCR).</summary>
    public string[] PictureFiles(double perSecond, string folder)
    {
        Directory.CreateDirectory(folder);
        Tools.Check("ffmpeg", "-v", "error", "-y", "-i", path, "-vf", $"fps={perSecond.ToString(CultureInfo.InvariantCulture)}", System.IO.Path.Combine(folder, "picture-%03d.png"));
        return Directory.GetFiles(folder, "picture-*.png").Where(f => System.Text.RegularExpressions.Regex.IsMatch(System.IO.Path.GetFileName(f), @"^picture-\d+\.png$")).Order().ToArray();
    }

    /// <summary>The picture at <paramref name="seconds"/> as a full-size PNG (for OCR and the gallery).</summary>
    public string PictureFile(double seconds, string file)
    {
        Tools.Check("ffmpeg", "-v", "error", "-y", "-ss", seconds.ToString("0.###", CultureInfo.InvariantCulture), "-i", path, "-frames:v", "1", file);
        return file;
    }

    /// <summary>The sound, mono at <paramref name="rate"/> samples a second.</summary>
    public float[] Sound(int rate = 8000)
    {
        var bytes = Tools.RunBytes("ffmpeg", ["-v", "error", "-i", path, "-vn", "-ac", "1", "-ar", rate.ToString(), "-f", "f32le", "-"]);
        var samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        return samples;
    }

    /// <summary>
    /// The share of pixels where the colour's strongest channel leads the others as it does in the
    /// colour (by at least half its lead): a photo seen through a filter, still red, green, blue or yellow.
    /// </summary>
    public static double DominantShare(byte[] rgb, (byte R, byte G, byte B) colour)
    {
        int[] c = [colour.R, colour.G, colour.B];
        var near = 0;
        for (var i = 0; i + 2 < rgb.Length; i += 3)
        {
            int[] p = [rgb[i], rgb[i + 1], rgb[i + 2]];
            var ok = true;
            // Each channel strong in the colour is strong here, each weak one weak, by half the colour's spread.
            var spread = c.Max() - c.Min();
            for (var a = 0; a < 3 && ok; a++)
                for (var b = 0; b < 3 && ok; b++)
                    if (c[a] - c[b] > spread / 2 && p[a] - p[b] < spread / 4) ok = false;
            if (ok && p.Max() > 60) near++;
        }
        return near / (rgb.Length / 3.0);
    }

    /// <summary>The share of a picture's pixels within <paramref name="tolerance"/> of a colour on every channel.</summary>
    public static double Share(byte[] rgb, (byte R, byte G, byte B) colour, int tolerance = 40)
    {
        var near = 0;
        for (var i = 0; i + 2 < rgb.Length; i += 3)
            if (Math.Abs(rgb[i] - colour.R) <= tolerance && Math.Abs(rgb[i + 1] - colour.G) <= tolerance && Math.Abs(rgb[i + 2] - colour.B) <= tolerance) near++;
        return near / (rgb.Length / 3.0);
    }
}
