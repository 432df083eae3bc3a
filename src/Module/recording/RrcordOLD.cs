/*
 * Gives the inherited frame capture its standard-flavour parts: name prefix, song player and a
 * static reference set on registering.
 */
using Quirelle.Engine.Audio;
using Quirelle.Module.Core;

namespace Quirelle.Module.Recording;

/// <summary>The standard flavour's frame-capture bridge.</summary>
public class RrcordOLD : FrameCaptureBridge
{
    [ThreadStatic] public static RrcordOLD? _instance;

    protected override string FinalNamePrefix => "Quirelle ";

    /// <summary>
    /// Assigns unconditionally, so the last bridge to register replaces an earlier one.
    /// </summary>
    protected override void Register() => _instance = this;

    protected override ModuleFlavour Flavour => ModuleFlavour.Standard;

    protected override AudioSource? SongPlayer => Flavour.Store?.audioSource;
}
