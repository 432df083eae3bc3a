namespace Quirelle.Engine.Audio;

/// <summary>Where a clip's sample data stands: fetched clips go Loading → Loaded (or Failed).</summary>
public enum AudioLoadState
{
    Unloaded,
    Loading,
    Loaded,
    Failed,
}
