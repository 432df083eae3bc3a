namespace Quirelle.Engine.Recording;

/// <summary>The encoding of a recording: H.264 video and AAC sound in an MP4 file.</summary>
public sealed record RecorderSettings
{
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;
    public int FrameRate { get; init; } = 30;
    public int VideoBitRate { get; init; } = 2_954_880;
    public double KeyFrameSeconds { get; init; } = 3;
    public int AudioBitRate { get; init; } = 128_000;

    /// <summary>x264 speed preset; faster presets keep encoding ahead of drawing.</summary>
    public string Preset { get; init; } = "veryfast";

    /// <summary>The ffmpeg program to run.</summary>
    public string Ffmpeg { get; init; } = Video.FfmpegTool.Ffmpeg;

    public int KeyFrameInterval => Math.Max(1, (int)Math.Round(KeyFrameSeconds * FrameRate));
}
