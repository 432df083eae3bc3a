using Quirelle.Engine.Platform;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.Imaging;

/// <summary>
/// Fetches a picture by address and decodes it on the worker. When done, the operation's
/// <see cref="FetchOperation.Result"/> is a <see cref="Texture2D"/> named after the file name
/// without its folder, or <see cref="FetchOperation.Error"/> says why there is none.
/// </summary>
public static class TextureFetch
{
    public static FetchOperation Get(WebFetch web, string url, int? maxLongestSide = null) =>
        web.Get(url, (u, bytes) => ImageDecoder.DecodeTexture(bytes, NameOf(u), maxLongestSide));

    /// <summary>The texture of a finished fetch, or null when it failed.</summary>
    public static Texture2D? TextureOf(FetchOperation op) => op.Result as Texture2D;

    public static string NameOf(string url)
    {
        var path = WebFetch.TryLocalPath(url, out var local) ? local
            : Uri.TryCreate(url, UriKind.Absolute, out var u) ? Uri.UnescapeDataString(u.AbsolutePath) : url;
        var name = Path.GetFileName(path.TrimEnd('/', '\\'));
        return string.IsNullOrEmpty(name) ? url : name;
    }
}
