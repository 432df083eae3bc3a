using Quirelle.Engine.Core;

namespace Quirelle.Module.BeatSync;

/// <summary>The Vexa name of the overlapping fill pulse; Vexa themes carry it, and it does nothing.</summary>
public class AudioSyncFillAllVexa : Component
{
}
