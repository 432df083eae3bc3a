using System.Numerics;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.Graphics;

/// <summary>The main settings of a particle system. The modules are records, so theme data can set them.</summary>
[Serializable]
public sealed class ParticleMain
{
    public float Duration { get; set; } = 5;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float StartLifetime { get; set; } = 5;
    public float StartSpeed { get; set; } = 5;
    public float StartSize { get; set; } = 1;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiples of 9.81 units per second², pulling along −Y.</summary>
    public float GravityModifier { get; set; }

    /// <summary>How fast the system's time runs (0 holds it).</summary>
    public float SimulationSpeed { get; set; } = 1;

    public int MaxParticles { get; set; } = 1000;
}

[Serializable]
public sealed class ParticleEmission
{
    public bool Enabled { get; set; } = true;

    /// <summary>Particles per second.</summary>
    public float RateOverTime { get; set; } = 10;
}

public enum ParticleShapeKind { Sphere, Cone, Box, Circle }

/// <summary>Where particles start and which way they fly.</summary>
[Serializable]
public sealed class ParticleShape
{
    public bool Enabled { get; set; } = true;
    public ParticleShapeKind Kind { get; set; } = ParticleShapeKind.Cone;
    public float Radius { get; set; } = 1;

    /// <summary>The cone's half-angle in degrees.</summary>
    public float Angle { get; set; } = 25;

    public Vector3 BoxSize { get; set; } = Vector3.One;
}

/// <summary>Colour from birth to death (multiplied with the start colour).</summary>
[Serializable]
public sealed class ParticleColorOverLifetime
{
    public bool Enabled { get; set; }
    public Color Start { get; set; } = Color.White;
    public Color End { get; set; } = Color.White;
}

/// <summary>A velocity added at every moment of a particle's life.</summary>
[Serializable]
public sealed class ParticleVelocityOverLifetime
{
    public bool Enabled { get; set; }
    public Vector3 Velocity { get; set; }
}
