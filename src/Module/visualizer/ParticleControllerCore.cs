/*
 * Counts physics steps in updateCounter and, once the count passes updateRate, plays each live
 * particle system in the list and starts counting again.
 */
using Quirelle.Engine.Core;
using Quirelle.Engine.Graphics;

namespace Quirelle.Module.Visualizer;

/// <summary>Starts its particle systems every <see cref="updateRate"/> + 1 physics steps.</summary>
public abstract class ParticleControllerCore : Component
{
    public List<ParticleSystem> particleSystems = new();
    public int updateRate;
    [NotSetting] public int updateCounter;

    protected override void OnFixedStep()
    {
        updateCounter++;
        // With updateRate 2, steps 1 and 2 return here and step 3 plays.
        if (updateCounter <= updateRate) return;
        foreach (var p in particleSystems)
            if (p is { IsDestroyed: false }) p.Play();
        updateCounter = 0;
    }
}
