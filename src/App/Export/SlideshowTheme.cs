/*
 * Lays out a canvas once and then animates it on each engine frame. Build creates the objects and
 * keeps the moving ones in the component's fields, so it has to finish before the first step runs
 * OnFrame. OnFrame first has Analyse turn the song's spectrum into levels and pulse, then
 * ShowPhotos picks photo, fade and title, and last it colours and sizes the background, frame and
 * bars. Photos and texts follow from engine time alone, while levels and pulse carry over between
 * frames, so a picture also depends on the frames before it.
 */
using System.Globalization;
using System.Numerics;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.Imaging;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;

namespace Quirelle.App.Export;

/// <summary>
/// The built-in theme of the export verb: the photos page with a cross-fade and a slow zoom,
/// the frame pulses with the song's low end, bars draw its spectrum, and the user's texts and
/// today's date sit above and below. Everything reads engine time, so the fixed clock of an
/// export gives the same video every run.
/// </summary>
public sealed class SlideshowTheme : Component
{
    public const int BarCount = 32;
    private const float PhotoWidth = 620, PhotoHeight = 860, Border = 14;

    private readonly float[] spectrum = new float[1024];
    /// <summary>
    /// Smoothed bar heights from 0 to 1, kept between frames because each fall starts from the
    /// previous value.
    /// </summary>
    private readonly float[] levels = new float[BarCount];
    /// <summary>
    /// Build sets this and the object fields below; OnFrame uses them without null checks, so
    /// adding the component without Build makes it throw.
    /// </summary>
    private PhotoSequence photos = null!;
    private string[] texts = [];
    private RawImage current = null!, next = null!;
    private Text title = null!;
    private Image[] bars = [];
    private RectTransform frame = null!;
    private Image background = null!;
    /// <summary>
    /// Stays within 0 to 1, since it follows the average of four clamped levels.
    /// </summary>
    private float pulse;

    public AudioSource? Song;

    /// <summary>Seconds each photo stays before the next one fades in.</summary>
    public float SecondsPerPhoto = 4f;

    /// <summary>
    /// The fade takes the last part of a photo's time: with 4 and 0.8 it runs from second 3.2 to 4.
    /// It is a divisor, so keep it above zero, and no longer than SecondsPerPhoto, or a photo would
    /// begin already partly faded.
    /// </summary>
    public float FadeSeconds = 0.8f;

    /// <summary>Builds the theme's objects under a new canvas.</summary>
    public static SlideshowTheme Build(EngineRuntime runtime, PhotoSequence photos, IReadOnlyList<string> texts, AudioSource song, DateTime today)
    {
        var canvas = runtime.CreateObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var theme = canvas.AddComponent<SlideshowTheme>();
        theme.Song = song;
        theme.photos = photos;
        // Keeps at least one entry, because ShowPhotos takes an index modulo texts.Length and a
        // length of zero would throw.
        theme.texts = texts.Count > 0 ? texts.ToArray() : [""];

        theme.background = Stretch(runtime, "Background", canvas).AddComponent<Image>();
        var frameObject = Centered(runtime, "Frame", canvas, new(PhotoWidth + 2 * Border, PhotoHeight + 2 * Border), new(0, 40));
        theme.frame = frameObject.RectTransform!;
        frameObject.AddComponent<Image>().Color = new Color(0.97f, 0.95f, 0.9f);
        theme.current = Centered(runtime, "Photo", frameObject, new(PhotoWidth, PhotoHeight), Vector2.Zero).AddComponent<RawImage>();
        // Same parent, size and position as the current photo, so the two line up during the
        // cross-fade.
        theme.next = Centered(runtime, "NextPhoto", frameObject, new(PhotoWidth, PhotoHeight), Vector2.Zero).AddComponent<RawImage>();

        theme.title = Label(runtime, "Title", canvas, new(0, 555), 46, FontStyle.Bold);
        var date = Label(runtime, "Date", canvas, new(0, -432), 30, FontStyle.Italic);
        date.Content = today.ToString("d MMMM yyyy", CultureInfo.InvariantCulture);
        var mark = Label(runtime, "Watermark", canvas, new(0, -610), 20, FontStyle.Normal);
        mark.Content = "Quirelle";
        mark.Color = new Color(1, 1, 1, 0.55f);

        var barRow = runtime.CreateObject("Bars", canvas, rectTransform: true).RectTransform!;
        barRow.AnchorMin = barRow.AnchorMax = new Vector2(0.5f, 0);
        barRow.Pivot = new Vector2(0.5f, 0);
        barRow.SizeDelta = new Vector2(640, 96);
        barRow.AnchoredPosition = new Vector2(0, 64);
        theme.bars = new Image[BarCount];
        // Each slot is 640 / 32 = 20 units: a 16-unit bar with 2 free on either side. OnFrame
        // repeats this sum, so change both together.
        const float slot = 640f / BarCount;
        for (var i = 0; i < BarCount; i++)
        {
            var bar = runtime.CreateObject($"Bar{i}", barRow.Owner, rectTransform: true).RectTransform!;
            bar.AnchorMin = bar.AnchorMax = Vector2.Zero;
            bar.Pivot = Vector2.Zero;
            bar.AnchoredPosition = new Vector2(i * slot + 2, 0);
            bar.SizeDelta = new Vector2(slot - 4, 4);
            theme.bars[i] = bar.Owner.AddComponent<Image>();
        }
        return theme;
    }

    protected override void OnFrame()
    {
        var time = (float)(Runtime?.Time.Time ?? 0);
        // Must come before the drawing below, which reads the levels and pulse it updates.
        Analyse();
        ShowPhotos(time);
        var hue = time * 0.015f % 1f;
        background.Color = Hsv(hue, 0.55f, 0.22f + 0.12f * pulse);
        frame.LocalScale = new Vector3(1 + 0.035f * pulse, 1 + 0.035f * pulse, 1);
        const float slot = 640f / BarCount;
        for (var i = 0; i < BarCount; i++)
        {
            // Heights run from 4 at silence to 96 at full level, the height of the bar row.
            bars[i].RectTransform!.SizeDelta = new Vector2(slot - 4, 4 + 92 * levels[i]);
            bars[i].Color = Hsv((hue + i / (float)BarCount * 0.35f) % 1f, 0.6f, 1f);
        }
    }

    private void ShowPhotos(float time)
    {
        if (photos.Count == 0) return;
        var index = (int)(time / SecondsPerPhoto);
        // Time 9.5 with 4 seconds a photo gives index 2 and 1.5 seconds within it.
        var within = time - index * SecondsPerPhoto;
        // Photos decode as their turn comes and are released after it.
        Show(current, photos.Get(index), within / (SecondsPerPhoto + FadeSeconds));
        var fade = Math.Clamp((within - (SecondsPerPhoto - FadeSeconds)) / FadeSeconds, 0f, 1f);
        // The text fades out during the first half of the cross-fade and the next one in during the second.
        title.Content = texts[(index + (fade > 0.5f ? 1 : 0)) % texts.Length];
        // With a single photo the second picture stays hidden, though the title still fades and
        // changes.
        next.Owner.SetActive(fade > 0 && photos.Count > 1);
        // Progress 0 matches the zoom this photo has when it becomes the current one, so the
        // handover does not jump.
        if (fade > 0 && photos.Count > 1) Show(next, photos.Get(index + 1, index), 0);
        next.Color = new Color(1, 1, 1, fade);
        // Opacity reaches 0 at fade 0.5, exactly where the title's text switches, which hides the
        // change.
        title.Color = new Color(1, 1, 1, MathF.Abs(1 - 2 * fade));
    }

    /// <summary>Fills the photo rectangle, cropping the photo's longer side, zoomed in by up to 8 % over its time.</summary>
    private static void Show(RawImage target, Texture2D photo, float progress)
    {
        target.Texture = photo;
        var photoAspect = photo.Width / (float)photo.Height;
        const float slotAspect = PhotoWidth / PhotoHeight;
        float w = 1, h = 1;
        // The slot's aspect is 620 / 860, about 0.72. A 3:2 photo is wider, so w becomes 0.72 /
        // 1.5, about 0.48, and h stays 1: the middle 48 % of its width shows.
        if (photoAspect > slotAspect) w = slotAspect / photoAspect; else h = photoAspect / slotAspect;
        // At the default timings progress ends near 4 / 4.8 = 0.83, so the zoom reaches about 6.7
        // %.
        var zoom = 1 - 0.08f * Math.Clamp(progress, 0, 1);
        w *= zoom;
        h *= zoom;
        target.UvRect = new RectF((1 - w) / 2, (1 - h) / 2, w, h);
    }

    /// <summary>Bars on a logarithmic frequency scale from the song's spectrum; the pulse follows the lowest bands.</summary>
    private void Analyse()
    {
        if (Song == null) return;
        Song.GetSpectrumData(spectrum, 0, FftWindow.BlackmanHarris);
        var low = 0f;
        for (var i = 0; i < BarCount; i++)
        {
            // Band edges are powers of 512, from bin 1 up to 512, so bin 0 and the upper half of
            // the array are not read. Bar 31 sums bins 421 to 511.
            var from = (int)MathF.Pow(spectrum.Length / 2f, i / (float)BarCount);
            // Gives each bar at least one bin where the edges round to the same number: bars 0 to
            // 3 all read bin 1.
            var to = Math.Max(from + 1, (int)MathF.Pow(spectrum.Length / 2f, (i + 1) / (float)BarCount));
            var sum = 0f;
            for (var k = from; k < to && k < spectrum.Length; k++) sum += spectrum[k];
            var level = Math.Clamp(MathF.Sqrt(sum) * 2.2f, 0, 1);
            // Bars rise at once and fall back smoothly, so they read as motion, not flicker.
            levels[i] = level > levels[i] ? level : levels[i] * 0.86f + level * 0.14f;
            // Uses the unsmoothed level, so the pulse has only its own decay, 10 % a frame.
            if (i < 4) low += level / 4;
        }
        pulse = low > pulse ? low : pulse * 0.9f;
    }

    private static Color Hsv(float h, float s, float v)
    {
        // The remainder brings h = 1 back to sector 0. For h = 0.5 the sector is 3 and f is 0, so
        // q equals v and the result is (p, v, v).
        var i = (int)(h * 6) % 6;
        var f = h * 6 - MathF.Floor(h * 6);
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        return i switch
        {
            0 => new Color(v, t, p), 1 => new Color(q, v, p), 2 => new Color(p, v, t),
            3 => new Color(p, q, v), 4 => new Color(t, p, v), _ => new Color(v, p, q),
        };
    }

    private static SceneObject Stretch(EngineRuntime runtime, string name, SceneObject parent)
    {
        var o = runtime.CreateObject(name, parent, rectTransform: true);
        var r = o.RectTransform!;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
        return o;
    }

    private static SceneObject Centered(EngineRuntime runtime, string name, SceneObject parent, Vector2 size, Vector2 position)
    {
        var o = runtime.CreateObject(name, parent, rectTransform: true);
        var r = o.RectTransform!;
        // Anchors and pivot share the centre, so position is an offset from the parent's middle.
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return o;
    }

    private static Text Label(EngineRuntime runtime, string name, SceneObject parent, Vector2 position, int size, FontStyle style)
    {
        var text = Centered(runtime, name, parent, new Vector2(680, size * 2.2f), position).AddComponent<Text>();
        text.FontSize = size;
        text.FontStyle = style;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Font = Font.Default;
        return text;
    }
}
