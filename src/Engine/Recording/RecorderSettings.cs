using System.Globalization;

namespace Quirelle.Engine.Recording;

/// <summary>
/// The encoding of a recording: H.264 video and AAC sound in an MP4 file. The video is coded
/// so that each group of pictures depends on its own pictures only: closed groups of a fixed
/// length, no extra key frames at scene cuts, and a constant quantizer (no rate control that
/// carries history from one group to the next). A video cut on group boundaries and coded in
/// parts therefore joins into exactly the pictures one encoder makes.
/// </summary>
public sealed record RecorderSettings
{
    public int Width { get; init; } = 720;
    /// <summary>How long a picture may wait for an encoder that takes none before the recording gives up.</summary>
    public TimeSpan StallLimit { get; init; } = TimeSpan.FromSeconds(30);
    public int Height { get; init; } = 1280;
    public int FrameRate { get; init; } = 30;
    /// <summary>
    /// The recorder's nominal bit rate. The encoder does not aim at it: every rate control of
    /// x264 (average rate, constant rate factor, with or without its look-ahead tree) carries
    /// history across groups, so a video coded in parts would differ from one coded whole for
    /// at least the first group after each cut. The constant quantizer below codes the demo at
    /// about half this rate.
    /// </summary>
    public int VideoBitRate { get; init; } = 2_954_880;

    /// <summary>x264's constant quantizer: the same picture quality everywhere, whatever came before.</summary>
    public int Quantizer { get; init; } = 21;
    public double KeyFrameSeconds { get; init; } = 3;
    public int AudioBitRate { get; init; } = 128_000;

    /// <summary>x264 speed preset; faster presets keep encoding ahead of drawing.</summary>
    public string Preset { get; init; } = "veryfast";

    /// <summary>
    /// x264's threads, fixed: its pictures depend on how many threads coded them, so every
    /// encoder of a video (the recorder, each segment of a split export) uses the same number,
    /// on any machine. Two keep a 720 × 1280 encode well ahead of drawing at a fraction of the
    /// processor time x264's own choice (one and a half a core) takes.
    /// </summary>
    public int EncoderThreads { get; init; } = 2;

    /// <summary>The ffmpeg program to run.</summary>
    public string Ffmpeg { get; init; } = Video.FfmpegTool.Ffmpeg;

    public int KeyFrameInterval => Math.Max(1, (int)Math.Round(KeyFrameSeconds * FrameRate));

    /// <summary>ffmpeg's output options for the video stream (after the input, before the output file).</summary>
    public IReadOnlyList<string> VideoEncoderArguments()
    {
        string N(int n) => n.ToString(CultureInfo.InvariantCulture);
        return
        [
            "-c:v", "libx264", "-preset", Preset, "-threads", N(EncoderThreads), "-pix_fmt", "yuv420p",
            "-qp", N(Quantizer),
            "-g", N(KeyFrameInterval), "-keyint_min", N(KeyFrameInterval), "-sc_threshold", "0",
            "-flags", "+cgop", "-x264-params", "open-gop=0",
            "-r", N(FrameRate),
        ];
    }
}
