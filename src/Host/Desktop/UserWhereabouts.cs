using Quirelle.Engine.HostBridge;

namespace Quirelle.Host.Desktop;

/// <summary>Where the user is in the module, as far as a host can tell.</summary>
public enum ModulePlace
{
    /// <summary>Before the consent answer: the module's first scene.</summary>
    Starting,

    /// <summary>The module's resting point between videos, where the host's own screens lead.</summary>
    Resting,

    /// <summary>An editor (of <see cref="UserWhereabouts.Flavour"/>) or the recording it leads to.</summary>
    Editor,
}

/// <summary>
/// Where the user is, learnt as a real host learns it: from the messages the host sends (a start
/// message opens an editor, the consent answer and the returns lead to the resting point) and
/// from the calls the module makes (the previews and lists it opens once it is back at rest, the
/// screens only one flavour's editor asks for). It never looks into the module's scenes.
/// </summary>
public sealed class UserWhereabouts
{
    private readonly object gate = new();
    private ModulePlace place;
    private HostFlavour flavour;

    public ModulePlace Place { get { lock (gate) return place; } }

    /// <summary>The flavour of the editor last opened (standard until one is).</summary>
    public HostFlavour Flavour { get { lock (gate) return flavour; } }

    public bool InEditor(HostFlavour of)
    {
        lock (gate) return place == ModulePlace.Editor && flavour == of;
    }

    /// <summary>Follows one message posted to the module.</summary>
    public void Heard(string objectName, string method, string text)
    {
        switch (method)
        {
            case "DoneConsentSDK" or "GoToHome" or "BackFromMagicThemes":
                Move(ModulePlace.Resting);
                break;
            case "LoadMainMenu" or "LoadMainMenuPreview":
                Move(ModulePlace.Editor, HostFlavour.Standard);
                break;
            case "LoadMainMenuVexa":
                Move(ModulePlace.Editor, HostFlavour.Vexa);
                break;
        }
    }

    /// <summary>Follows one call the module made.</summary>
    public void Called(HostCall call)
    {
        switch (call.Suffix, call.Method)
        {
            // Made once the module is back at its resting point (the finished video, the theme and song lists).
            case (".activities.PreviewActivity" or ".MagicalPreviewActivity", "Call"):
            case (".CreateSongActivity" or ".onlinecategorytheme.TarvelOnlineThemeListActivity", "Call"):
                Move(ModulePlace.Resting);
                break;
            // Screens only the Vexa editor asks for.
            case (".FabloEdittextActivity" or ".VexaPhotoSelectionMagicActivity" or ".audiocategoriesonline.VexaOnlineMagicalSongActivity", _):
                Move(ModulePlace.Editor, HostFlavour.Vexa);
                break;
            // Screens only the standard editor asks for.
            case (".activities.EditTextActivity" or ".activities.GallleryActivity" or ".PhotoSelectionMagicActivity" or ".activities.OnlineMusicActivity" or ".audiocategoriesonline.FabloOnlineMagicalSongActivity", _):
                Move(ModulePlace.Editor, HostFlavour.Standard);
                break;
        }
    }

    private void Move(ModulePlace to, HostFlavour? of = null)
    {
        lock (gate)
        {
            place = to;
            if (of is { } f) flavour = f;
        }
    }
}
