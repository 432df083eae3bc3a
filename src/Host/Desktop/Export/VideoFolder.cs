using Quirelle.Engine.Platform;

namespace Quirelle.Host.Desktop.Export;

/// <summary>
/// Where the window's videos go: the stored preference <see cref="Preference"/> when set,
/// else "Quirelle" in the user's video folder (<c>~/Videos/Quirelle</c>).
/// </summary>
public static class VideoFolder
{
    public const string Preference = "DesktopHost.VideoFolder";

    public static string Of(Preferences? preferences) =>
        preferences?.GetString(Preference, "") is { Length: > 0 } chosen ? Path.GetFullPath(chosen) : Default;

    public static string Default
    {
        get
        {
            var videos = Environment.GetFolderPath(Environment.SpecialFolder.MyVideos);
            if (string.IsNullOrEmpty(videos)) videos = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Videos");
            return Path.Combine(videos, "Quirelle");
        }
    }

    /// <summary>A new video's path in <paramref name="folder"/>, named after the moment.</summary>
    public static string NewVideo(string folder, DateTime now) => Path.Combine(folder, $"Quirelle {now:yyyy-MM-dd HH.mm.ss}.mp4");
}
