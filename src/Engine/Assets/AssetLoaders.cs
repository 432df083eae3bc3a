namespace Quirelle.Engine.Assets;

/// <summary>
/// Turns stored bytes into assets by type. Each engine area registers the types it owns
/// (drawing: textures, sprites, fonts, materials; sound: audio clips, animation clips and
/// controllers), so documents can reference media without knowing how it is decoded.
/// </summary>
public sealed class AssetLoaders
{
    private readonly Dictionary<Type, Func<AssetRequest, object>> loaders = new();

    public void Register<T>(Func<AssetRequest, T> load) where T : class => loaders[typeof(T)] = r => load(r);

    public bool CanLoad(Type type) => Find(type) != null;

    public object Load(Type type, AssetRequest request)
    {
        var loader = Find(type) ?? throw new InvalidOperationException($"no loader for assets of type {type.Name}");
        return loader(request);
    }

    private Func<AssetRequest, object>? Find(Type type)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (loaders.TryGetValue(t, out var l)) return l;
        return null;
    }
}
