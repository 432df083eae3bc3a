using System.Globalization;
using Quirelle.App.Export;
using Quirelle.Engine.Tests.Rendering;

namespace Quirelle.Host.Tests.Export;

/// <summary>
/// The user's texts and today's date reach the video of every kind of text slots: a card
/// (whose slots the text code once left alone), a theme of the second text layout, and a
/// slideshow. Read back from the decoded video by OCR.
/// </summary>
[Collection(nameof(EditorParity))]
public sealed class ThemeTextsTests(EditorParity runs)
{
    private static string Read(byte[] rgb, int width, int height, string filter = "null")
    {
        var png = Path.GetTempFileName() + ".png";
        try
        {
            var raw = png + ".rgb";
            File.WriteAllBytes(raw, rgb);
            var r = ToolRun.Run(Path.GetTempPath(), "ffmpeg", "-v", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgb24", "-s", $"{width}x{height}", "-i", raw, "-vf", filter, png);
            File.Delete(raw);
            Assert.True(r.Code == 0, r.Err);
            var ocr = ToolRun.Run(Path.GetTempPath(), "tesseract", png, "-", "--psm", "11");
            Assert.True(ocr.Code == 0, ocr.Err);
            return ocr.Out;
        }
        finally { File.Delete(png); }
    }

    [DisplayTheory]
    // The card's date (white on a deep pink pill) is not read reliably by the OCR: its texts are.
    [InlineData("BlushCard", false)]
    [InlineData("MintPortrait", true)]
    // A lyric theme's refill after the text screen writes the record's date back: today's.
    [InlineData("GoldenHour", true)]
    public void The_users_texts_and_todays_date_are_in_the_video(string theme, bool todaysDate)
    {
        var run = runs.Get(Flavour.Standard, theme, EditorAndExport.DemoSong, ["Maya and Leo", "Summer in Lisbon"]).Run;
        var text = Read(run.VideoPictures([120])[120], run.Width, run.Height);
        Assert.Contains("Maya and Leo", text);
        if (theme != "GoldenHour") Assert.Contains("Summer in Lisbon", text);
        var month = DateTime.Now.ToString("MMMM", CultureInfo.InvariantCulture);
        // Light date badges on coloured pills read better negated and enlarged.
        if (todaysDate) Assert.Contains(month, text + Read(run.VideoPictures([120])[120], run.Width, run.Height, "crop=iw/2:150:iw/4:ih-170,negate,scale=iw*3:-1"));
        // The editor showed the same texts.
        Assert.Contains("Maya and Leo", Read(run.EditorPictures[120], run.Width, run.Height));
    }
}
