using Quirelle.Engine.Audio;
using Quirelle.Module.Core;

namespace Quirelle.Module.Recording;

/// <summary>The Vexa flavour's frame-capture bridge: the Vexa store's player, the Vexa end animation and final name.</summary>
public class RrcordOLDVexa : FrameCaptureBridge
{
    [ThreadStatic] public static RrcordOLDVexa? _instance;

    protected override string FinalNamePrefix => "Sonavel ";

    protected override void Register() => _instance = this;

    protected override ModuleFlavour Flavour => ModuleFlavour.Vexa;

    // The store's own audio source component, not its song-player field.
    protected override AudioSource? SongPlayer => Flavour.Store?.GetComponent<AudioSource>();
}
