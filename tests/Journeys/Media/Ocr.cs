using Quirelle.Journeys.Tests.Desk;

namespace Quirelle.Journeys.Tests.Media;

/// <summary>Text read back from a picture by tesseract (enlarged first: video-sized captions are small for it).</summary>
public static class Ocr
{
    public static string Read(string picture, string languages = "eng")
    {
        var big = Path.Combine(Path.GetTempPath(), $"quirelle-ocr-{Guid.NewGuid():N}.png");
        try { return ReadEnlarged(picture, big, languages); }
        finally { File.Delete(big); }
    }

    private static string ReadEnlarged(string picture, string big, string languages)
    {
        Tools.Check("convert", picture, "-resize", "200%", big);
        var (code, text, err) = Tools.Run("tesseract", [big, "stdout", "-l", languages, "--psm", "11"]);
        if (code != 0) throw new JourneyFault($"tesseract failed on {picture}: {err}");
        return text;
    }

    /// <summary>Letters and digits only, lower case, so spacing and punctuation the reader guesses do not count.</summary>
    public static string Squeeze(string s) => new string(s.Where(char.IsLetterOrDigit).Select(char.ToLowerInvariant).ToArray());
}
