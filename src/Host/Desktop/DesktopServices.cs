using Quirelle.Engine.Core;
using Quirelle.Engine.Platform;

namespace Quirelle.Host.Desktop;

/// <summary>
/// What the desktop host uses of the machine beside the message queue: stored preferences (the
/// consent answer), a way to tell the user something (a toast over the canvas) and the theme
/// catalogue its screens offer. Every part may be missing; the host then does without.
/// </summary>
public sealed class DesktopServices
{
    public Preferences? Preferences { get; init; }
    public Action<string>? TellUser { get; init; }
    public ThemeShelf? Themes { get; init; }
    public Action<string>? CopyText { get; init; }

    /// <summary>The window's *Save video*: makes the video as the command line does, with progress; without it the module records it itself.</summary>
    public Export.IVideoMaker? Videos { get; init; }

    /// <summary>Shows a folder in the desktop's file manager; false when there is none to show it.</summary>
    public Func<string, bool>? OpenFolder { get; init; }

    /// <summary>The host's own screens in the window; without them every screen answers with its defaults at once.</summary>
    public Screens.HostScreenDeck? Screens { get; init; }

    /// <summary>The services of a running engine, with the catalogue built in <paramref name="catalogueFolder"/>.</summary>
    public static DesktopServices Of(EngineRuntime runtime, string? catalogueFolder, bool withScreens = false, Export.IVideoMaker? videos = null) => new()
    {
        Videos = videos,
        OpenFolder = withScreens ? Export.FileManager.Open : null,
        CopyText = runtime.SystemUi.SetClipboard,
        Screens = withScreens ? new Screens.HostScreenDeck(runtime) : null,
        Preferences = runtime.Preferences,
        TellUser = runtime.SystemUi.ShowToast,
        Themes = catalogueFolder == null ? null : ThemeShelf.Load(catalogueFolder),
    };
}
