/*
 * Runs ffprobe on a video and turns its JSON into size, frame rate, frame count and duration, with
 * fallbacks for all but the size; the call blocks until ffprobe exits or the time limit passes.
 */
using System.Globalization;
using System.Text.Json;

namespace Quirelle.Engine.Video;

/// <summary>What ffprobe says of a video's first picture stream.</summary>
public sealed record VideoInfo(int Width, int Height, double FrameRate, long FrameCount, double Duration)
{
    public static VideoInfo Probe(string url, TimeSpan timeLimit)
    {
        var json = FfmpegTool.Run(FfmpegTool.Ffprobe, new[]
        {
            "-v", "error", "-protocol_whitelist", FfmpegTool.Protocols, "-select_streams", "v:0",
            "-show_entries", "stream=width,height,avg_frame_rate,r_frame_rate,nb_frames,duration:format=duration",
            "-of", "json", FfmpegTool.Input(url),
        }, timeLimit);
        using var doc = JsonDocument.Parse(json);
        var streams = doc.RootElement.GetProperty("streams");
        if (streams.GetArrayLength() == 0) throw new InvalidDataException($"{url} has no picture stream");
        var s = streams[0];
        var rate = Rate(Text(s, "avg_frame_rate"));
        // The negated test lets NaN fall through as well as zero, and the final 30 keeps the rate
        // positive for the frame estimate.
        if (!(rate > 0)) rate = Rate(Text(s, "r_frame_rate"));
        if (!(rate > 0)) rate = 30;
        var duration = Number(Text(s, "duration"));
        if (!(duration > 0) && doc.RootElement.TryGetProperty("format", out var f)) duration = Number(Text(f, "duration"));
        // Without a parsable nb_frames the count is an estimate: 10 s at 30000/1001 gives 299.7,
        // rounded to 300; an unknown duration gives 0.
        var frames = long.TryParse(Text(s, "nb_frames"), out var n) ? n : (long)Math.Round(duration * rate);
        return new VideoInfo(s.GetProperty("width").GetInt32(), s.GetProperty("height").GetInt32(), rate, frames, duration);
    }

    private static string? Text(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.ToString() : null;

    /// <summary>
    /// Missing or unparsable text becomes 0, which Probe takes as unknown.
    /// </summary>
    private static double Number(string? s) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;

    private static double Rate(string? s)
    {
        if (s == null) return 0;
        var parts = s.Split('/');
        // 30000/1001 gives about 29.97; 0/0 skips the division and ends as 0, because Number
        // cannot parse the slash.
        if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var a)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var b) && b != 0) return a / b;
        return Number(s);
    }
}
