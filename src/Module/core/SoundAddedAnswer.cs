using Quirelle.Engine.Platform;

namespace Quirelle.Module.Core;

/// <summary>
/// The host's answer after adding the song to a recorded video: "NiceAudio?PATH" when done,
/// or a progress value before that. Both stores read it the same way.
/// </summary>
public readonly record struct SoundAddedAnswer(string Word, string VideoPath)
{
    public const string Done = "NiceAudio";

    public bool IsDone => Word == Done;

    /// <summary>Logs the answer as received; null when it has no "?" (nothing else happens then).</summary>
    public static SoundAddedAnswer? Read(DebugLog log, string status)
    {
        log.Info("Status : " + status);
        var fields = status.Split('?');
        if (fields.Length < 2) return null;
        log.Info("Videopath : " + fields[1]);
        return new SoundAddedAnswer(fields[0], fields[1]);
    }
}
