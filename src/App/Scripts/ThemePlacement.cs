using Quirelle.Engine.Bundles;
using Quirelle.Engine.Core;
using Quirelle.Engine.Imaging;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;
using Quirelle.Host.Desktop;
using Quirelle.Module.Editor;

namespace Quirelle.App.Scripts;

/// <summary>
/// The script's <c>theme</c> command: a theme source folder (a name under content/themes, or a
/// path) is opened as its bundle would be, and its template is cloned into the active scene
/// under a full-screen canvas of its own, as the editor's theme holder would hold it. When the
/// editor of the scene has no photos yet, the demo photos become its photos first, so the
/// theme's slots fill as they do with the user's.
/// </summary>
public static class ThemePlacement
{
    public static SceneObject Place(EngineRuntime runtime, string folder, string? template)
    {
        var dir = Directory.Exists(folder) ? folder : Path.Combine(ContentPaths.ContentDir, "themes", folder);
        if (!Directory.Exists(dir)) throw new DirectoryNotFoundException($"no theme folder '{folder}' (nor {dir})");
        var loaded = SourceBundles.LoadTemplate(runtime, dir, template);
        if (UserData.Instance is { IsDestroyed: false, Card_GetImages.Count: 0 } editor)
            foreach (var photo in DemoContent.Load(ContentPaths.DemoDir).Photos)
                editor.Card_GetImages.Add(Sprite.Create(ImageDecoder.DecodeTexture(File.ReadAllBytes(photo), Path.GetFileNameWithoutExtension(photo), 1280)));
        var holder = runtime.CreateObject("ThemeCanvas", rectTransform: true);
        holder.RectTransform!.StretchOverParent();
        holder.AddComponent<Canvas>();
        holder.AddComponent<CanvasScaler>();
        return runtime.Instantiate(loaded, holder);
    }
}
