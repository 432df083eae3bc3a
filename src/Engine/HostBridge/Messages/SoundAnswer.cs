namespace Quirelle.Engine.HostBridge.Messages;

/// <summary>
/// The host's answer after adding the song to a recorded video (<c>SoundAdded</c>): "NiceAudio?"
/// and the finished video's path, or a progress value and "?" while it works. The word ends at
/// the first "?"; everything after it is the path, "?" included.
/// </summary>
public readonly record struct SoundAnswer(string Word, string VideoPath)
{
    public const string Done = "NiceAudio";

    public bool IsDone => Word == Done;

    public static SoundAnswer Finished(string videoPath) => new(Done, videoPath);

    public static SoundAnswer Progress(int percent) => new(percent.ToString(System.Globalization.CultureInfo.InvariantCulture), "");

    public string Format() => Word + HostStrings.ItemSeparator + VideoPath;

    /// <summary>The answer, or null when it has no "?".</summary>
    public static SoundAnswer? ParseOrNull(string? text)
    {
        var at = (text ?? "").IndexOf(HostStrings.ItemSeparator);
        return at < 0 ? null : new SoundAnswer(text![..at], text[(at + 1)..]);
    }
}
