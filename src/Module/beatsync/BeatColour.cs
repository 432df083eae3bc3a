using Quirelle.Engine.Mathematics;

namespace Quirelle.Module.BeatSync;

/// <summary>The picks of a colour pulse: a random beat colour each beat (white with none), the same picks on every run.</summary>
internal sealed class BeatColour
{
    private Random? random;

    public Color Pick(BeatSyncer owner, Color[]? colours, ref int index)
    {
        random ??= EffectDrives.SeededRandom(owner);
        return EffectDrives.BeatColour(colours, random, ref index);
    }
}
