namespace Quirelle.Engine.Assets;

/// <summary>
/// What a loader gets: the asset's name (file name without folder and extension), its path
/// inside the bundle or resources folder, its bytes, and the store it came from, so that an
/// asset can refer to another one of the same store (a sprite to its texture).
/// </summary>
public sealed record AssetRequest(string Name, string Path, Func<byte[]> ReadBytes, IAssetStore Store);

/// <summary>A place assets come from: a bundle, the resources folder.</summary>
public interface IAssetStore
{
    string StoreName { get; }

    bool Contains(string path);

    /// <summary>Loads (once, then cached) the asset at a path as the given type, or throws with a clear message.</summary>
    object Load(Type assetType, string path);
}
