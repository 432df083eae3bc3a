using System.Globalization;

namespace Quirelle.Engine.Recording;

/// <summary>
/// How raw pictures reach one encoder through its standard input. A picture of the recorder's
/// own size is converted here to YUV 4:2:0 (<see cref="Yuv420Converter"/>): the pipe then
/// carries 1.5 bytes a pixel instead of 4 and the encoder converts nothing. Any other size goes
/// as RGBA and the encoder scales it. One instance serves one writer thread.
/// </summary>
public sealed class EncoderInput(RecorderSettings settings, int width, int height)
{
    private byte[]? converted;

    /// <summary>Whether pictures are converted here rather than by the encoder.</summary>
    public bool Converts => width == settings.Width && height == settings.Height;

    /// <summary>The encoder's input options, up to and including the pipe, and the scaling when it needs one.</summary>
    public IReadOnlyList<string> Arguments()
    {
        var args = new List<string>
        {
            "-f", "rawvideo", "-pix_fmt", Converts ? "yuv420p" : "rgba", "-s", $"{width}x{height}",
            "-framerate", settings.FrameRate.ToString(CultureInfo.InvariantCulture), "-i", "pipe:0",
        };
        if (!Converts) args.AddRange(["-vf", $"scale={settings.Width}:{settings.Height}"]);
        return args;
    }

    /// <summary>Writes one RGBA picture (width × height × 4 bytes) to the encoder.</summary>
    public void Write(Stream encoder, byte[] rgba)
    {
        if (!Converts)
        {
            encoder.Write(rgba, 0, rgba.Length);
            return;
        }
        converted ??= new byte[Yuv420Converter.Size(width, height)];
        Yuv420Converter.Convert(rgba, width, height, converted);
        encoder.Write(converted, 0, converted.Length);
    }
}
