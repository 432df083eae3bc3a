using Quirelle.Engine.Core;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;

namespace Quirelle.Host.Desktop.Screens;

/// <summary>
/// Draws the song screen's waveform (<c>Wave</c> of <c>host/SongScreen</c>): the peaks as they
/// come into a texture of one pixel a column, the beats as ticks along its foot, and over it the
/// cut, its edges, the suggested stretch, where the video ends and the playhead, placed by their
/// anchors as fractions of the song.
/// </summary>
public sealed class SongWaveView : IDisposable
{
    public const int Height = 150;
    private const int TickHeight = 16;

    private readonly SceneObject wave;
    private readonly RawImage peaksImage;
    private readonly Texture2D texture;
    private readonly byte[] pixels;
    private SongPeaks? drawnPeaks;
    private int drawnColumns = -1;
    private IReadOnlyList<double>? drawnBeats;

    public SongWaveView(SceneObject wave)
    {
        this.wave = wave;
        peaksImage = wave.Find("Peaks")!.GetComponent<RawImage>()!;
        Columns = Math.Max(1, (int)Math.Round(wave.RectTransform!.Size.X));
        texture = new Texture2D(Columns, Height) { Name = "SongWaveform" };
        pixels = new byte[Columns * Height * 4];
        texture.SetPixels32(pixels);
        texture.Apply();
        peaksImage.Texture = texture;
    }

    /// <summary>The waveform's width in columns (one a canvas unit).</summary>
    public int Columns { get; }

    /// <summary>The seconds of the song under canvas point x, for a song <paramref name="length"/> long (clamped to the song).</summary>
    public double SecondsAt(float x, double length)
    {
        var bounds = wave.RectTransform!.WorldBounds;
        return Math.Clamp((x - bounds.X) / bounds.Width, 0, 1) * length;
    }

    /// <summary>Seconds of a song <paramref name="length"/> long that one canvas unit of the waveform spans.</summary>
    public double SecondsPerUnit(double length) => length / Math.Max(1, wave.RectTransform!.WorldBounds.Width);

    /// <summary>Paints the peaks ready so far and the beats, when either changed since the last time.</summary>
    public void Paint(SongPeaks? peaks, IReadOnlyList<double> beats, double length)
    {
        var ready = peaks?.Ready ?? 0;
        if (peaks == drawnPeaks && ready == drawnColumns && ReferenceEquals(beats, drawnBeats)) return;
        (drawnPeaks, drawnColumns, drawnBeats) = (peaks, ready, beats);
        Array.Clear(pixels);
        if (peaks != null)
        {
            float loudest = 0.05f;
            for (var c = 0; c < ready; c++) loudest = Math.Max(loudest, peaks[c]);
            var middle = (Height - TickHeight) / 2;
            for (var x = 0; x < Columns; x++)
            {
                var c = (int)((long)x * peaks.Columns / Columns);
                if (c >= ready) break;
                var half = Math.Max(1, (int)(peaks[c] / loudest * (middle - 2)));
                for (var y = middle - half; y <= middle + half; y++) Put(x, y, 190, 198, 225, 255);
            }
        }
        if (double.IsFinite(length) && length > 0)
            foreach (var beat in beats)
            {
                var x = (int)Math.Round(beat / length * (Columns - 1));
                for (var y = Height - TickHeight; y < Height; y++) Put(x, y, 140, 215, 255, 255);
            }
        texture.SetPixels32(pixels);
        texture.Apply();
    }

    /// <summary>Places the overlays: the cut (none while <paramref name="cut"/> is null), the suggested stretch, the video's end and the playhead, each as seconds of a song <paramref name="length"/> long.</summary>
    public void Place(SongRange? cut, (double Start, double Stop)? suggestion, double? videoEnd, double? playhead, double length)
    {
        var known = double.IsFinite(length) && length > 0;
        Span("Cut", known && cut != null ? (cut.Start / length, cut.Stop / length) : null);
        Mark("CutStart", known && cut != null ? cut.Start / length : null);
        Mark("CutStop", known && cut != null ? cut.Stop / length : null);
        Span("Suggestion", known && suggestion is { } s ? (s.Start / length, Math.Min(s.Stop, length) / length) : null);
        Mark("ThemeEnd", known && videoEnd is { } v && v < length ? v / length : null);
        Mark("Playhead", known && playhead is { } p ? p / length : null);
    }

    private void Span(string name, (double From, double To)? span)
    {
        var o = wave.Find(name)!;
        o.SetActive(span != null);
        if (span is not { } s) return;
        o.RectTransform!.AnchorMin = new((float)s.From, 0);
        o.RectTransform.AnchorMax = new((float)s.To, 1);
    }

    private void Mark(string name, double? at)
    {
        var o = wave.Find(name)!;
        o.SetActive(at != null);
        if (at is not { } a) return;
        o.RectTransform!.AnchorMin = new((float)a, 0);
        o.RectTransform.AnchorMax = new((float)a, 1);
    }

    /// <summary>Lets the texture go with the screen.</summary>
    public void Dispose() => texture.Dispose();

    private void Put(int x, int y, byte r, byte g, byte b, byte a)
    {
        if (x < 0 || x >= Columns || y < 0 || y >= Height) return;
        var i = (y * Columns + x) * 4;
        (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, a);
    }
}
