using System.Collections;
using Quirelle.Engine.HostBridge.Messages;
using Quirelle.Engine.Imaging;
using Quirelle.Engine.Rendering;
using Quirelle.Module.Core;

namespace Quirelle.Module.Editor;

/// <summary>The user's photos: decoded from their files into sprites, over many frames or at once.</summary>
public abstract partial class ThemeEditor
{
    /// <summary>Pixels copied between two frame waits, so a large photo never holds a frame for its whole size.</summary>
    public const int PixelsPerFrame = 100_000;

    /// <summary>Takes the sprite of a copied photo (the standard editor appends it to its list).</summary>
    protected abstract void PhotoCopied(Sprite sprite);

    /// <summary>Frame task: fetches "file:///" + path and copies it through <see cref="copyTextureAsync"/>.</summary>
    protected IEnumerator FetchAndCopy(string path, Action? callBack)
    {
        // The host sends absolute paths; one relative to the working folder (a desktop script's) is made absolute first.
        var file = Path.IsPathRooted(path) || path.Length == 0 ? path : Path.GetFullPath(path);
        var fetch = TextureFetch.Get(Engine.Web, "file:///" + file);
        yield return fetch;
        if (TextureFetch.TextureOf(fetch) is not { } texture)
        {
            // An unreadable photo is left out; the others still fill the theme.
            LastRuntime?.Log.Error("Photo " + path + " not loaded: " + fetch.Error);
            yield break;
        }
        yield return copyTextureAsync(texture, false, callBack);
    }

    /// <summary>
    /// Copies a texture pixel by pixel (rows from the bottom, each row left to right), waiting one
    /// frame whenever the count of copied pixels reaches a multiple of <see cref="PixelsPerFrame"/>,
    /// then makes its sprite and hands it on.
    /// </summary>
    public IEnumerator copyTextureAsync(Texture2D source, bool useMipMap, Action? callBack)
    {
        var copy = new Texture2D(source.Width, source.Height, source.Format, useMipMap) { Name = source.Name };
        long total = (long)source.Width * source.Height;
        for (long copied = 0; copied < total;)
        {
            var chunk = (int)Math.Min(PixelsPerFrame - copied % PixelsPerFrame, total - copied);
            copy.CopyPixelsFrom(source, copied, chunk);
            copied += chunk;
            if (copied % PixelsPerFrame == 0) yield return null;
        }
        copy.Apply();
        PhotoCopied(Sprite.Create(copy));
        callBack?.Invoke();
    }

    public void finishedCopying() => Log("Finished Copying Texture");

    /// <summary>Loads every photo of the path list at once, in this frame; the first unreadable file ends the list.</summary>
    public void ImagesSelectedByUser()
    {
        Card_GetImages.Clear();
        foreach (var path in Card_splitPath ?? Array.Empty<string>())
        {
            Sprite sprite;
            try
            {
                var texture = new Texture2D(2, 2, TextureFormat.ARGB32) { Name = TextureFetch.NameOf(path) };
                ImageDecoder.LoadImage(texture, File.ReadAllBytes(path));
                texture.Apply();
                sprite = Sprite.Create(texture);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ImageDecodeException or ArgumentException)
            {
                LastRuntime?.Log.Error("Photo " + path + " not loaded: " + e.Message);
                break;
            }
            Card_GetImages.Add(sprite);
        }
    }

    /// <summary>Host message: a new photo list, loaded at once, then the theme once the song is ready.</summary>
    public void SpritePathString(string imgPath)
    {
        GoingToChange = true;
        Card_splitPath = PhotoList.Parse(imgPath).ToArray();
        ImagesSelectedByUser();
        LoadingBundle();
    }

    public void WaitForLoading()
    {
        ImagesSelectedByUser();
        LoadingBundle();
    }
}
