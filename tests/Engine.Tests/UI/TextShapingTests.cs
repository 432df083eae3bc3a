/*
 * Follows text from characters to drawn glyphs: choice of face, shaping, bidirectional order, line
 * breaking, truncation, best fit and storage in glyph atlases. Most checks go through Lay, which
 * shapes and lays out a string without a runtime, and then compare glyph ids, faces, clusters and
 * lines. A cluster is the index of a glyph's character in the shaped text, which ties the visual
 * order back to the reading order. Tests that need Text components call Headless first, which also
 * sets the static backend whose drawing statistics are read.
 */
using System.Numerics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Rendering.Headless;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.UI;

namespace Quirelle.Engine.Tests.UI;

/// <summary>
/// Texts in every script the user may type, shaped, laid out and drawn on the headless backend
/// (whose layout is the window's: both draw the same atlas glyphs at the same places).
/// </summary>
public class TextShapingTests
{
    /// <summary>
    /// Makes runs from the text, either one plain run or the parsed rich text, shapes them at the
    /// given size and builds the layout in a box at the origin. The default width of 2000 keeps the
    /// short samples on one line, so a test about wrapping or truncation has to pass its own box.
    /// </summary>
    private static TextLayout Lay(string text, float width = 2000, float height = 400, float size = 40, TextAnchor anchor = TextAnchor.UpperLeft,
        bool wrap = true, bool truncate = true, bool rich = false)
    {
        var runs = rich ? RichText.Parse(text) : [new TextRun(text, null, false, false, null)];
        return TextLayout.Build(ShapedText.Shape(runs, Font.Default, size), 1, 1, new RectF(0, 0, width, height), anchor, wrap, truncate);
    }

    /// <summary>
    /// Names each face once, in the order the glyphs first use it. Comparing the result with a
    /// single name therefore proves that no glyph, spaces included, came from another face.
    /// </summary>
    private static string Faces(TextLayout l) => string.Join(",", l.Glyphs.Select(g => g.Face.Name).Distinct());

    /// <summary>
    /// Each row holds a label shown when a check fails, the sample, and the one face expected to
    /// supply all of it. The expected name covers spaces and punctuation too, so a sample mixing
    /// faces would not fit here.
    /// </summary>
    public static TheoryData<string, string, string> Scripts => new()
    {
        { "Latin", "Café déjà vu, naïve façade", "DejaVuSans" },
        { "Greek", "Καλημέρα κόσμε", "DejaVuSans" },
        { "Cyrillic", "Привет, мир", "DejaVuSans" },
        { "Arabic", "مرحبا بالعالم", "NotoSansArabic-Regular" },
        { "Hebrew", "שלום עולם", "NotoSansHebrew-Regular" },
        { "Devanagari", "नमस्ते दुनिया", "NotoSansDevanagari-Regular" },
        { "Thai", "สวัสดีชาวโลก", "NotoSansThai-Regular" },
        { "Chinese", "你好世界", "NotoSansCJK-Regular" },
        { "Japanese", "こんにちは世界", "NotoSansCJK-Regular" },
        { "Korean", "안녕하세요 세계", "NotoSansCJK-Regular" },
        { "Combining marks", "e\u0301a\u0308o\u0302\u0323", "DejaVuSans" },
        { "Emoji", "🎉😀👍", "NotoColorEmoji" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Every_script_is_shaped_with_a_face_that_has_its_letters_and_draws_them(string script, string text, string face)
    {
        var layout = Lay(text);
        Assert.True(layout.Glyphs.Count > 0, script);
        // Glyph 0 is a font's missing-glyph box, so any other id means that the chosen face has
        // the character.
        Assert.All(layout.Glyphs, g => Assert.NotEqual(0, g.Id));
        Assert.Equal(face, Faces(layout));
        Assert.Equal(1, layout.LineCount);
        // The line's width is the sum of the shaped advances, and every glyph with ink rasterises into an atlas.
        Assert.InRange(layout.Lines[0].Width, text.Length * 40 * 0.15f, text.Length * 40 * 1.5f);
        // Looks each glyph up in the atlas for its face and raster size, which rasterises it if
        // needed, and counts the slots that hold ink.
        var inked = layout.Glyphs.Select(g => GlyphAtlas.For(g.Face, GlyphAtlas.RasterSizeFor(g.Em)).Get(g.Id)).Count(s => !s.IsEmpty);
        // Glyphs standing for white space are left out because they have no ink, and one further
        // glyph may be empty.
        Assert.True(inked >= layout.Glyphs.Count(g => !char.IsWhiteSpace(layout.Shaped.Text[g.Cluster])) - 1, script);
    }

    /// <summary>
    /// The second value lists character indexes in the order they appear on screen. In "abc שלום
    /// 123" the letters abc and a space are 0 to 3, the Hebrew 4 to 7, a space 8 and the digits 9
    /// to 11. The Hebrew reverses and the digits move to its left but keep their own order, giving
    /// 0,1,2,3,9,10,11,8,7,6,5,4. Where Hebrew comes first, the whole line runs right to left and a
    /// closing "!" ends up leftmost.
    /// </summary>
    [Theory]
    // Clusters left to right as a reader sees them.
    [InlineData("שלום", "3,2,1,0")]
    [InlineData("abc שלום 123", "0,1,2,3,9,10,11,8,7,6,5,4")]
    [InlineData("שלום abc!", "8,5,6,7,4,3,2,1,0")]
    [InlineData("(שלום)", "5,4,3,2,1,0")]
    [InlineData("عدد 42 فقط", "9,8,7,6,4,5,3,2,1,0")]
    [InlineData("שלום $12.50!", "11,5,6,7,8,9,10,4,3,2,1,0")]
    [InlineData("مرحبا", "4,3,2,1,0")]
    public void Right_to_left_and_mixed_lines_show_in_bidirectional_order(string text, string clusters)
    {
        var layout = Lay(text);
        Assert.Equal(clusters, string.Join(",", layout.Glyphs.Select(g => g.Cluster)));
        // Glyphs run left to right without overlapping pens.
        for (var i = 1; i < layout.Glyphs.Count; i++) Assert.True(layout.Glyphs[i].X >= layout.Glyphs[i - 1].X - 0.01f);
    }

    [Fact]
    public void A_right_aligned_arabic_line_ends_at_the_right_edge_and_its_first_letter_is_rightmost()
    {
        // The sample ends in a space on purpose for the check below: were that space placed at the
        // right edge, the last glyph would be the space and not the letter with cluster 0.
        var layout = Lay("مرحبا بالعالم ", width: 600, anchor: TextAnchor.UpperRight);
        var line = layout.Lines[0];
        Assert.Equal(600, line.X + line.Width, 0.01f);
        Assert.Equal(0, layout.Glyphs[^1].Cluster);
    }

    [Fact]
    public void Ligatures_and_arabic_joining_forms_come_from_the_shaper()
    {
        // Lam and alef make one glyph.
        var lamAlef = Lay("لا");
        Assert.Single(lamAlef.Glyphs);
        // A letter takes its initial, medial and final forms inside a word, unlike standing alone.
        var alone = Lay("ب").Glyphs[0].Id;
        var joined = Lay("ببب").Glyphs.Select(g => g.Id).ToArray();
        Assert.Equal(3, joined.Length);
        Assert.Equal(3, joined.Distinct().Count());
        Assert.DoesNotContain(alone, joined);
        // Ka, virama and ssa make the conjunct kssa.
        Assert.Single(Lay("क्ष").Glyphs);
    }

    [Theory]
    [InlineData("👍🏽")]
    [InlineData("👨‍👩‍👧")]
    [InlineData("🇫🇷")]
    [InlineData("❤️")]
    public void An_emoji_sequence_is_one_colour_glyph(string emoji)
    {
        var layout = Lay(emoji);
        var g = Assert.Single(layout.Glyphs);
        Assert.Equal("NotoColorEmoji", g.Face.Name);
        // The slot is taken from the atlas directly, at raster size 64, whatever size the text was
        // laid out at.
        var slot = GlyphAtlas.For(g.Face, 64).Get(g.Id);
        Assert.True(slot.Colour);
        var page = slot.Page!;
        // Outline glyphs are stored white; a colour glyph has opaque pixels of its own colours.
        var coloured = 0;
        for (var y = slot.Y; y < slot.Y + slot.Height; y++)
            for (var x = slot.X; x < slot.X + slot.Width; x++)
            {
                // Pixels are stored row by row with four bytes each, so on a page 512 wide the
                // pixel at x = 3, y = 2 would start at byte (2 × 512 + 3) × 4 = 4108.
                var i = (y * page.Width + x) * 4;
                var px = page.RawRgba;
                // Counts a pixel when it is nearly opaque and at least one colour channel is below
                // 180. A white one has 255 in all three and is never counted.
                if (px[i + 3] > 200 && Math.Min(px[i], Math.Min(px[i + 1], px[i + 2])) < 180) coloured++;
            }
        Assert.True(coloured > 50, $"{coloured} coloured pixels in {slot}");
    }

    [Fact]
    public void A_space_after_an_emoji_is_as_wide_as_the_texts_own_space()
    {
        var layout = Lay("🎉 a a");
        var spaces = layout.Glyphs.Where(g => layout.Shaped.Text[g.Cluster] == ' ').ToList();
        Assert.Equal(2, spaces.Count);
        Assert.All(spaces, g => Assert.Equal("DejaVuSans", g.Face.Name));
        // Advance is indexed by character. The emoji takes two UTF-16 units, 0 and 1, so the
        // spaces are at 2 and 4: the one after the emoji must be as wide as the one between the
        // letters.
        Assert.Equal(layout.Shaped.Advance[2], layout.Shaped.Advance[4], 0.01f);
    }

    /// <summary>
    /// A null in the last column means that only the number of lines is fixed and not where they
    /// break. The run of Latin letters has no space to break at, so it must be split inside the
    /// word to fit.
    /// </summary>
    [Theory]
    [InlineData("one\ntwo", 2, "one|two")]
    [InlineData("one\r\ntwo\n\nthree", 4, "one|two||three")]
    [InlineData("aaa bbb ccc", 3, "aaa|bbb|ccc")]
    [InlineData("中文的文字很好", 3, "中文的|文字很|好")]
    [InlineData("ภาษาไทยง่ายนิดเดียว", 3, null)]
    [InlineData("abcdefghijklmnop", 3, null)]
    public void Lines_break_at_line_breaks_and_wrap_where_unicode_allows(string text, int lines, string? shown)
    {
        // About three letters of 40 a line.
        var width = text.Any(c => c > 0x3000) ? 125f : 130f;
        // The height of 2000 leaves room for all the lines, so truncation cannot hide any from the
        // checks below.
        var layout = Lay(text, width: width, height: 2000);
        Assert.Equal(lines, layout.LineCount);
        if (shown != null) Assert.Equal(shown, string.Join("|", layout.Lines.Select(l => layout.Shaped.Text[l.Start..l.End])));
        // A line holding a single character may be wider than the box, since it cannot be broken
        // any further.
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width + 0.01f || l.End - l.Start == 1, $"line {l.Start}..{l.End} is {l.Width} wide"));
        // Every character is on a line, in order.
        var all = string.Concat(layout.Lines.Select(l => layout.Shaped.Text[l.Start..l.End]));
        // White space is removed only from the expected text, because the samples have it only
        // where lines break and a line's range leaves it out there. A new sample that keeps a
        // space inside a line would fail this comparison.
        Assert.Equal(new string(text.Where(c => !char.IsWhiteSpace(c)).ToArray()), all);
    }

    [Theory]
    [InlineData("a\tb", 3)]
    [InlineData("a\0b\u0007c", 3)]
    [InlineData("lone \uD800 surrogate", 1)]
    [InlineData("\uDFFF\uD83D", 1)]
    [InlineData("\u202Eabc\u202C \u2067x\u2069", 1)]
    [InlineData("", 1)]
    public void Control_characters_and_broken_text_lay_out_without_missing_glyph_boxes(string text, int minGlyphs)
    {
        var layout = Lay(text);
        Assert.Equal(1, layout.LineCount);
        // The floor is one below the given number: "a\tb" gives 3 and needs at least 2 glyphs. The
        // empty string gives 1 and may have none, though it still counts as one line.
        Assert.True(layout.Glyphs.Count >= minGlyphs - 1);
        // Controls draw nothing; a broken surrogate draws the replacement character, not an empty box.
        Assert.All(layout.Glyphs, g => Assert.NotEqual(0, g.Id));
    }

    [Fact]
    public void A_long_text_is_truncated_at_the_box_with_its_first_line_at_the_top_whatever_the_alignment()
    {
        var text = string.Concat(Enumerable.Repeat("Lorem ipsum dolor sit amet, consectetur. ", 120));
        var layout = Lay(text, width: 400, height: 300, size: 30, anchor: TextAnchor.MiddleCenter);
        // LineCount covers all the lines the text wraps into, while Lines holds only those kept
        // inside the box.
        Assert.True(layout.LineCount > 50);
        Assert.InRange(layout.Lines.Count, 7, 8);
        // Centred overflow could be cut at both ends; starting at character 0 shows that only the
        // end is dropped.
        Assert.Equal(0, layout.Lines[0].Start);
        Assert.True(layout.Lines[0].Top >= 0);
        Assert.True(layout.Lines[^1].Top + layout.Lines[^1].Height <= 300.5f);
        Assert.All(layout.Glyphs, g => Assert.InRange(g.Y, 0, 300));
    }

    [Fact]
    public void Rich_text_tags_keep_working_across_scripts()
    {
        var layout = Lay("<color=red>שלום</color> <b>مرحبا</b> <size=20>你好</size>", rich: true);
        var text = layout.Shaped.Text;
        Assert.Equal("שלום مرحبا 你好", text);
        // Clusters count characters after the tags are removed: the Hebrew is 0 to 3, the Arabic 5
        // to 9 and the Chinese starts at 11, with spaces at 4 and 10.
        Assert.All(layout.Glyphs.Where(g => g.Cluster < 4), g => Assert.Equal(Color.Red, g.Color));
        Assert.All(layout.Glyphs.Where(g => g.Cluster is >= 5 and < 10), g => Assert.Equal("NotoSansArabic-Bold", g.Face.Name));
        Assert.All(layout.Glyphs.Where(g => g.Cluster >= 11), g => Assert.Equal(20 * layout.Shaped.EmPerSize, g.Em, 0.01f));
    }

    [Fact]
    public void Best_fit_shrinks_a_long_text_into_its_box_and_grows_a_short_one_up_to_the_maximum()
    {
        var (t, canvas) = Headless();
        // Headless returns the engine inside a tuple, so this declaration is what disposes it when
        // the test ends.
        using var _ = t;
        var text = UiFixture.Rect(t.Runtime, "Label", canvas, new(0.5f), new(0.5f), new(300, 200), Vector2.Zero).AddComponent<Text>();
        text.Content = string.Concat(Enumerable.Repeat("Everything fits when the size gives way. ", 12));
        text.FontSize = 40;
        text.BestFit = true;
        text.MinSize = 6;
        text.MaxSize = 60;
        var fitted = text.Layout();
        Assert.InRange(text.ShownSize, 6, 20);
        // Equal counts mean that no line was cut off, so the text fits because it shrank and not
        // because it was truncated.
        Assert.Equal(fitted.LineCount, fitted.Lines.Count);
        Assert.True(fitted.TotalHeight <= 200.5f);
        // One size more would not fit.
        var bigger = TextLayout.Build(fitted.Shaped, (text.ShownSize + 1) / 40, 1, new RectF(0, 0, 300, 200), TextAnchor.UpperLeft, true, true);
        // The shaped text is reused and only scaled, relative to the font size of 40 it was shaped
        // at: a shown size of 12 would be tried at 13 / 40 = 0.325. Failing to fit shows that the
        // chosen size is not needlessly small.
        Assert.False(bigger.Fits(new RectF(0, 0, 300, 200), true));

        text.Content = "Hi";
        // ShownSize is read straight after the content changes, with no Layout or Step between, so
        // it must reflect the new text by itself.
        Assert.Equal(60, text.ShownSize);
        text.BestFit = false;
        Assert.Equal(40, text.ShownSize);
        t.Runtime.Step();
    }

    [Fact]
    public void A_text_draws_one_textured_quad_per_inked_glyph_from_the_shared_atlas()
    {
        var (t, canvas) = Headless();
        using var _ = t;
        var a = UiFixture.Rect(t.Runtime, "A", canvas, new(0.5f), new(0.5f), new(600, 100), new(0, 200)).AddComponent<Text>();
        var b = UiFixture.Rect(t.Runtime, "B", canvas, new(0.5f), new(0.5f), new(600, 100), new(0, -200)).AddComponent<Text>();
        a.Content = "שלום 🎉";
        b.Content = "שלום world";
        a.FontSize = b.FontSize = 40;
        t.Runtime.Step();
        // Hebrew letters 4 + 4, the emoji 1, "world" 5: each a quad of two triangles.
        Assert.Equal((4 + 1 + 4 + 5) * 2, backend.Stats.Triangles);
        // Each Text counts as one run even though each mixes two faces.
        Assert.Equal(2, backend.Stats.TextRuns);
        // The first Hebrew letter is drawn rightmost, so it is found by its cluster and not by its
        // place in the glyph list.
        var hebrew = a.Layout().Glyphs.First(g => g.Cluster == 0);
        Assert.Same(GlyphAtlas.For(hebrew.Face, GlyphAtlas.RasterSizeFor(hebrew.Em)),
            GlyphAtlas.For(b.Layout().Glyphs.First(g => g.Cluster == 0).Face, GlyphAtlas.RasterSizeFor(hebrew.Em)));
    }

    [Fact]
    public void The_atlas_grows_and_pages_without_moving_glyphs_it_already_holds()
    {
        var face = FontFallback.ForScript(ICU4N.Globalization.UScript.Han, false)!;
        var atlas = GlyphAtlas.For(face, 61);
        // Takes 700 consecutive Han characters from U+4E00. At size 70 they need about 49,000
        // units, so a width of 100,000 keeps them on one line. The layout only supplies glyph ids;
        // the atlas rasterises them at its own size, 61.
        var layout = Lay(string.Concat(Enumerable.Range(0x4E00, 700).Select(c => (char)c)), width: 100000, size: 70);
        var firstId = layout.Glyphs[0].Id;
        var first = atlas.Get(firstId);
        // The slot and a copy of its pixels are taken before the other glyphs are added, so that
        // both can be compared once the atlas has grown.
        var before = Pixels(first);
        foreach (var g in layout.Glyphs) atlas.Get(g.Id);
        Assert.True(atlas.Pages.Count >= 2, $"{atlas.Pages.Count} pages");
        // The first page must have reached its full height by the time a second one exists.
        Assert.True(atlas.Pages[0].Height == GlyphAtlas.MaxPageHeight);
        Assert.Equal(first, atlas.Get(firstId));
        Assert.Equal(before, Pixels(first));
        // No two glyphs share pixels.
        var slots = layout.Glyphs.Select(g => atlas.Get(g.Id)).Distinct().ToList();
        // Slot positions are relative to their page, so only slots on the same page can be
        // compared.
        foreach (var group in slots.GroupBy(s => s.Page))
        {
            var list = group.ToList();
            for (var i = 0; i < list.Count; i++)
                for (var j = i + 1; j < list.Count; j++)
                    Assert.False(list[i].X < list[j].X + list[j].Width && list[j].X < list[i].X + list[i].Width
                        && list[i].Y < list[j].Y + list[j].Height && list[j].Y < list[i].Y + list[i].Height);
        }
    }

    /// <summary>
    /// Copies the slot's rectangle row by row into a new array, so later writes to the page cannot
    /// change a result already taken. The slot must have a page, which rules out empty ones.
    /// </summary>
    private static byte[] Pixels(GlyphSlot s)
    {
        var page = s.Page!;
        var bytes = new List<byte>();
        for (var y = s.Y; y < s.Y + s.Height; y++) bytes.AddRange(page.RawRgba.Slice((y * page.Width + s.X) * 4, s.Width * 4).ToArray());
        return bytes.ToArray();
    }

    /// <summary>
    /// Replaced on each call of Headless and null before the first. A test must call Headless
    /// before reading it, and then sees the backend of the latest call.
    /// </summary>
    private static HeadlessBackend backend = null!;

    /// <summary>
    /// Returns a new engine, with drawing installed on a new backend, and its canvas. The caller
    /// owns the engine and has to dispose it.
    /// </summary>
    private static (TestEngine, Quirelle.Engine.Core.SceneObject) Headless()
    {
        var t = new TestEngine();
        backend = new HeadlessBackend();
        DrawingSetup.Install(t.Runtime, backend);
        return (t, UiFixture.Canvas(t.Runtime));
    }
}
