using Quirelle.Journeys.Tests.Desk;

namespace Quirelle.Journeys.Tests.Media;

/// <summary>Text read back from a picture by tesseract (enlarged first: video-sized captions are small for it).</summary>
public static class Ocr
{
    /// <summary>
    /// The picture's texts as drawn; with <paramref name="lightLetters"/>, then its light letters
    /// alone, dark on white, too: tesseract reads white letters on a dark badge (a card's date)
    /// as nothing among the photos and ornaments around them.
    /// </summary>
    public static string Read(string picture, string languages = "eng", bool lightLetters = false) =>
        ReadAs(picture, languages, "-resize", "200%")
        + (lightLetters ? "\n" + ReadAs(picture, languages, "-colorspace", "gray", "-threshold", "85%", "-negate", "-resize", "200%") : "");

    /// <summary>
    /// tesseract on one thread: its default spreads each picture over every core, and on a
    /// busy machine those threads wait on one another (a second a picture on one thread, minutes
    /// on all of them at a load of 200).
    /// </summary>
    private static readonly Dictionary<string, string> OneThread = new() { ["OMP_THREAD_LIMIT"] = "1" };

    private static string ReadAs(string picture, string languages, params string[] conversion)
    {
        var prepared = Path.Combine(Path.GetTempPath(), $"quirelle-ocr-{Guid.NewGuid():N}.png");
        try
        {
            Tools.Check("convert", [picture, .. conversion, prepared]);
            var (code, text, err) = Tools.Run("tesseract", [prepared, "stdout", "-l", languages, "--psm", "11"], environment: OneThread);
            if (code != 0) throw new JourneyFault($"tesseract failed on {picture}: {err}");
            return text;
        }
        finally { File.Delete(prepared); }
    }

    /// <summary>Letters and digits only, lower case, so spacing and punctuation the reader guesses do not count.</summary>
    public static string Squeeze(string s) => new string(s.Where(char.IsLetterOrDigit).Select(char.ToLowerInvariant).ToArray());
}
