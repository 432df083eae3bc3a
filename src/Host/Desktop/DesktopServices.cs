using Quirelle.Engine.Core;
using Quirelle.Engine.Platform;

namespace Quirelle.Host.Desktop;

/// <summary>
/// What the desktop host uses of the machine beside the message queue: stored preferences (the
/// consent answer), a way to tell the user something (a toast over the canvas), whether a
/// receiver is in the running scenes (so an answer goes to the flavour that asked), and the
/// theme catalogue its screens offer. Every part may be missing; the host then does without.
/// </summary>
public sealed class DesktopServices
{
    public Preferences? Preferences { get; init; }
    public Action<string>? TellUser { get; init; }
    public Func<string, bool>? HasReceiver { get; init; }
    public ThemeShelf? Themes { get; init; }
    public Action<string>? CopyText { get; init; }

    /// <summary>The host's own screens in the window; without them every screen answers with its defaults at once.</summary>
    public Screens.HostScreenDeck? Screens { get; init; }

    /// <summary>The services of a running engine, with the catalogue built in <paramref name="catalogueFolder"/>.</summary>
    public static DesktopServices Of(EngineRuntime runtime, string? catalogueFolder, bool withScreens = false) => new()
    {
        CopyText = runtime.SystemUi.SetClipboard,
        Screens = withScreens ? new Screens.HostScreenDeck(runtime) : null,
        Preferences = runtime.Preferences,
        TellUser = runtime.SystemUi.ShowToast,
        HasReceiver = name => runtime.Find(name) != null,
        Themes = catalogueFolder == null ? null : ThemeShelf.Load(catalogueFolder),
    };
}
