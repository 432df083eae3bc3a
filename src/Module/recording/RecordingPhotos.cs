using Quirelle.Engine.Rendering;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Recording;

/// <summary>
/// The editor's photo list as the theme's fillers and event drivers read it: the live editor's,
/// or, while a recording scene runs, the list the editor left behind with its scene (the photos
/// the user chose survive into the recording, as the cached template does).
/// </summary>
public static class RecordingPhotos
{
    public static List<Sprite>? Of(ThemeEditor? editor) =>
        Singleton.Alive(editor)?.Card_GetImages ?? (IsRecording ? editor?.Card_GetImages : null);

    private static bool IsRecording => ModuleFlavour.Recording != null;
}
