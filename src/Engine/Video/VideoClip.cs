using System.Security.Cryptography;
using Quirelle.Engine.Assets;
using Quirelle.Engine.Core;

namespace Quirelle.Engine.Video;

/// <summary>
/// A video file of a bundle or of the resources folder, for a video player's <c>Clip</c>. The
/// decoder reads files, so the bytes are written once under the data folder
/// (<c>DATA/videos/HASH.EXT</c>, named by their content, so a clip shared by several themes or
/// loaded again is written once).
/// </summary>
public sealed class VideoClip : IAsset
{
    public VideoClip(string name, string path)
    {
        Name = name;
        FilePath = path;
    }

    public string Name { get; set; }

    /// <summary>The file the decoder opens.</summary>
    public string FilePath { get; }

    public override string ToString() => Name;

    /// <summary>Writes the clip's bytes to its file under <paramref name="dataDir"/> unless they are there already.</summary>
    public static VideoClip FromBytes(string name, string extension, byte[] bytes, string dataDir)
    {
        var folder = Path.Combine(dataDir, "videos");
        Directory.CreateDirectory(folder);
        var ext = string.IsNullOrEmpty(extension) ? ".mp4" : extension.ToLowerInvariant();
        var file = Path.Combine(folder, Convert.ToHexString(SHA256.HashData(bytes))[..32] + ext);
        if (!File.Exists(file) || new FileInfo(file).Length != bytes.Length)
        {
            var temp = file + "." + Guid.NewGuid().ToString("N") + ".part";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, file, overwrite: true);
        }
        return new VideoClip(name, file);
    }

    /// <summary>Lets documents reference video files (<c>{ "asset": "media/clip.mp4" }</c>) in a runtime.</summary>
    public static void RegisterLoader(EngineRuntime runtime) =>
        runtime.AssetLoaders.Register(r => FromBytes(r.Name, Path.GetExtension(r.Path), r.ReadBytes(), runtime.DataDir));
}
