using Quirelle.Engine.Audio;
using Quirelle.Module.Core;

namespace Quirelle.Module.Recording;

/// <summary>The Vexa flavour's frame-capture bridge: the Vexa store's player, the Vexa end animation and final name.</summary>
public class RrcordOLDVexa : FrameCaptureBridge
{
    [ThreadStatic] public static RrcordOLDVexa? _instance;

    protected override string FinalNamePrefix => "Sonavel ";

    protected override void Register() => _instance = this;

    protected override AudioSource? SongPlayer => Singleton.Alive(StackManagerVexa.Instance)?.GetComponent<AudioSource>();

    protected override void ShowEndAnimation() => Singleton.Alive(RecordVideoVexa.Instance)?.CreateAnimation();
}
