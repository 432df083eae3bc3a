using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Rendering.Headless;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Timing;
using Quirelle.Engine.UI;
using TextLabel = Quirelle.Engine.UI.Text;

namespace Quirelle.Bench.Texts;

/// <summary>
/// A frame of 50 texts of 40 characters in mixed scripts (Latin, Hebrew, Arabic, Chinese,
/// Cyrillic, Devanagari, Thai, emoji) on the headless backend, so the figure is our own code
/// alone: each frame places every glyph's quad from the atlases and batches them (the layout is
/// kept from the first frame). The texts' drawing is timed on its own, with the bytes it
/// allocates, and inside a whole engine step; the first frame is timed with empty glyph atlases
/// and shaping caches (every glyph shaped and rasterised).
/// </summary>
public sealed class TextFrameBenchmark : IBenchmark
{
    private static readonly string[] Words =
        ["Happy", "שלום", "مرحبا", "你好世界", "Привет", "नमस्ते", "สวัสดี", "🎉", "birthday", "عيد", "生日快乐", "👍🏽", "день", "חג שמח"];

    public string Name => "Text.Frame (50 texts of 40 mixed-script characters)";
    public string Goal => "drawing the texts ≤ 1 ms a frame after the first, no allocation a frame";

    public BenchResult Run()
    {
        // The process's first frame also reads the font files and the line-breaking dictionaries.
        double cold;
        using (var once = new Scene())
        {
            var watch = Stopwatch.StartNew();
            once.Runtime.Step();
            cold = watch.Elapsed.TotalSeconds;
        }
        using var scene = new Scene();
        FontFace.ClearShapingCaches();
        GlyphAtlas.ClearAll();
        var sw = Stopwatch.StartNew();
        scene.Runtime.Step();
        var first = sw.Elapsed.TotalSeconds;
        var glyphs = scene.Texts.Sum(t => t.Layout().Glyphs.Count);

        var ui = new UiDrawContext(scene.Backend);
        void DrawTexts()
        {
            ui.Begin(1, 1280);
            foreach (var t in scene.Texts) t.Draw(ui);
            ui.Flush();
        }
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(2)) { DrawTexts(); scene.Runtime.Step(); }
        var texts = Measure.Median(DrawTexts, 101);
        var step = Measure.Median(() => scene.Runtime.Step(), 101);
        const int frames = 200;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) DrawTexts();
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        return new BenchResult(
            $"drawing the texts: median {Measure.Format(texts)} a frame ({glyphs} glyphs), {allocated:0} bytes allocated a frame; " +
            $"whole engine step with them {Measure.Format(step)}; first frame with empty atlases and shaping caches {Measure.Format(first)} " +
            $"(the process's first, reading fonts and dictionaries too: {Measure.Format(cold)})",
            texts <= 0.001 && allocated < 1);
    }

    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            Runtime = EngineFactory.Create(new EngineOptions { Clock = new FixedStepClock(60), DataDir = Directory.CreateTempSubdirectory("quirelle-bench-").FullName });
            Backend = new HeadlessBackend();
            DrawingSetup.Install(Runtime, Backend);
            var canvas = Runtime.CreateObject("Canvas", rectTransform: true);
            canvas.AddComponent<Canvas>();
            for (var i = 0; i < 50; i++)
            {
                var o = Runtime.CreateObject($"Text{i}", canvas, rectTransform: true);
                o.RectTransform!.SizeDelta = new Vector2(700, 40);
                o.RectTransform.AnchoredPosition = new Vector2(0, -600 + i * 24);
                var text = o.AddComponent<TextLabel>();
                text.Content = Mixed(i);
                text.FontSize = 22;
                Texts.Add(text);
            }
        }

        public EngineRuntime Runtime { get; }
        public HeadlessBackend Backend { get; }
        public List<TextLabel> Texts { get; } = new();

        /// <summary>Forty characters (grapheme clusters) of words from every script, starting at a different word for each text.</summary>
        private static string Mixed(int seed)
        {
            var s = "";
            for (var w = seed; new StringInfo(s).LengthInTextElements < 40; w++) s += Words[w % Words.Length] + " ";
            return new StringInfo(s).SubstringByTextElements(0, 40);
        }

        public void Dispose() => Runtime.Dispose();
    }
}
