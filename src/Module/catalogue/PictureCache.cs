using System.Security.Cryptography;
using System.Text;
using Quirelle.Engine.Core;
using Quirelle.Engine.Imaging;
using Quirelle.Engine.Platform;

namespace Quirelle.Module.Catalogue;

/// <summary>
/// Theme pictures by address, kept on disk under the data folder (<c>pictures/KEY/FILE</c>,
/// the key a hash of the address) so that a picture is fetched once. Local files are read as
/// they are. The texture is named after the address's file name either way.
/// </summary>
public static class PictureCache
{
    public const string FolderName = "pictures";

    /// <summary>The cached copy's path of an address.</summary>
    public static string PathOf(EngineRuntime runtime, string address)
    {
        var key = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(address)))[..20].ToLowerInvariant();
        var name = TextureFetch.NameOf(address);
        // The file name comes from the address: one that is no plain name stays out of the path.
        if (name is "." or ".." || name.Length > 100 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('\\'))
            name = "picture";
        return Path.Combine(runtime.DataDir, FolderName, key, name);
    }

    /// <summary>Starts fetching the picture; the operation's result is the texture when it succeeds.</summary>
    public static FetchOperation Get(EngineRuntime runtime, string address)
    {
        if (WebFetch.TryLocalPath(address, out _)) return TextureFetch.Get(runtime.Web, address);
        var cached = PathOf(runtime, address);
        var name = Path.GetFileName(cached);
        if (File.Exists(cached)) return runtime.Web.Get(cached, (_, bytes) => ImageDecoder.DecodeTexture(bytes, name));
        return runtime.Web.Get(address, (_, bytes) =>
        {
            var texture = ImageDecoder.DecodeTexture(bytes, name);
            // Only a picture that decoded is kept; written beside and renamed so no half file is ever read.
            Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
            var temp = cached + "." + Environment.ProcessId + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, cached, overwrite: true);
            return texture;
        });
    }
}
