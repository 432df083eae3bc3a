/*
 * Keeps living particles in the first `count` slots of an array that grows on demand. OnFrame
 * passes the frame time to Simulate, which emits through Spawn, then ages, moves and removes
 * particles; Draw turns the survivors into billboards in one batch. Play, Pause and Stop only
 * switch flags that Simulate reads, so nothing moves until it runs. Spawn takes a local start
 * point and direction from ShapePoint and stores them in world space, so later owner movement
 * leaves living particles where they are.
 */
using System.Numerics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.Graphics;

/// <summary>
/// Particles simulated on the CPU in world space and drawn as camera-facing quads. Play,
/// pause and stop as a player would; <see cref="ParticleMain.SimulationSpeed"/> scales its time.
/// Stop ends emission and lets living particles finish; <see cref="Clear"/> removes them.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size;
        public Color Color;
    }

    /// <summary>
    /// Slots from count upward hold stale data and must not be read.
    /// </summary>
    private Particle[] particles = new Particle[64];
    private int count;
    /// <summary>
    /// Fraction of a particle still owed, carried between steps so that low rates emit at short
    /// frame times.
    /// </summary>
    private float emitDebt;
    private float systemTime;
    /// <summary>
    /// The fixed seed gives each system the same sequence until Seed is set; Play does not restart
    /// it.
    /// </summary>
    private Random random = new(1);

    public ParticleMain Main { get; set; } = new();
    public ParticleEmission Emission { get; set; } = new();
    public ParticleShape Shape { get; set; } = new();
    public ParticleColorOverLifetime ColorOverLifetime { get; set; } = new();
    public ParticleVelocityOverLifetime VelocityOverLifetime { get; set; } = new();
    public Material Material { get; set; } = new(ShaderKind.AdditiveParticle) { Name = "Default-Particle" };

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsEmitting => IsPlaying && !IsPaused;
    public int ParticleCount => count;

    /// <summary>Seed for repeatable particles (tests, exports).</summary>
    public int Seed { set => random = new Random(value); }

    protected internal override void OnFirstFrame()
    {
        if (Main.PlayOnAwake && !IsPlaying && !IsPaused) Play();
    }

    public void Play()
    {
        // Resuming from a pause keeps the elapsed time, since IsPlaying stays true while paused.
        if (!IsPlaying) systemTime = 0;
        IsPlaying = true;
        IsPaused = false;
    }

    public void Pause()
    {
        // Particles left after Stop can be frozen too, hence the count test.
        if (IsPlaying || count > 0) IsPaused = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
    }

    public void Clear() => count = 0;

    /// <summary>Copies the living particles' world positions (as many as fit); returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        var n = Math.Min(count, into.Length);
        for (var i = 0; i < n; i++) into[i] = particles[i].Position;
        return n;
    }

    /// <summary>Emits a number of particles at once.</summary>
    public void Emit(int n)
    {
        for (var i = 0; i < n; i++) Spawn();
    }

    protected internal override void OnFrame()
    {
        if (Runtime is { } rt) Simulate(rt.Time.DeltaTimeF);
    }

    /// <summary>Advances the system by engine seconds (scaled by the simulation speed).</summary>
    public void Simulate(float seconds)
    {
        if (IsPaused) return;
        var dt = seconds * Main.SimulationSpeed;
        if (dt <= 0) return;
        if (IsPlaying)
        {
            systemTime += dt;
            if (Emission.Enabled && Emission.RateOverTime > 0)
            {
                emitDebt += Emission.RateOverTime * dt;
                // At 10 per second and steps of 0.016 s the debt grows by 0.16; the seventh step
                // reaches 1.12, spawns one and keeps 0.12.
                var n = (int)emitDebt;
                emitDebt -= n;
                for (var i = 0; i < n; i++) Spawn();
            }
            // Checked after emission, so the step that reaches the duration still emits in full.
            if (!Main.Loop && systemTime >= Main.Duration) IsPlaying = false;
        }
        var gravity = new Vector3(0, -9.81f * Main.GravityModifier, 0);
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last particle fills the gap, so removal is cheap but order is not kept;
                // stepping i back makes the moved one get its own update.
                particles[i] = particles[--count];
                i--;
                continue;
            }
            // Gravity accumulates in the stored velocity, while the over-lifetime velocity is
            // added only to this step's movement and ends as soon as it is disabled.
            p.Velocity += gravity * dt;
            var v = p.Velocity + (VelocityOverLifetime.Enabled ? VelocityOverLifetime.Velocity : Vector3.Zero);
            p.Position += v * dt;
        }
    }

    private void Spawn()
    {
        if (count >= Main.MaxParticles) return;
        // Doubles up to the limit: with MaxParticles at 100, 64 slots become 100, not 128.
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(Main.MaxParticles, particles.Length * 2));
        var (local, dir) = ShapePoint();
        var m = Owner.Transform.WorldMatrix;
        // Normalizing after the transform keeps owner scale out of the speed. The lifetime floor
        // keeps Draw's age ratio from dividing by zero.
        particles[count++] = new Particle
        {
            Position = Vector3.Transform(local, m),
            Velocity = Vector3.Normalize(Vector3.TransformNormal(dir, m)) * Main.StartSpeed,
            Lifetime = MathF.Max(0.0001f, Main.StartLifetime),
            Size = Main.StartSize,
            Color = Main.StartColor,
        };
    }

    private (Vector3 Position, Vector3 Direction) ShapePoint()
    {
        float R() => random.NextSingle();
        if (!Shape.Enabled) return (Vector3.Zero, Vector3.UnitZ);
        switch (Shape.Kind)
        {
            case ParticleShapeKind.Sphere:
            {
                // The small offset keeps a draw of 0.5 on all three axes from normalizing a zero
                // vector to NaN.
                var d = Vector3.Normalize(new Vector3(R() * 2 - 1, R() * 2 - 1, R() * 2 - 1) + new Vector3(1e-4f));
                // The cube root spreads distances evenly by volume: a draw of 0.125 lands at half
                // the radius, which encloses an eighth of the sphere.
                return (d * Shape.Radius * MathF.Cbrt(R()), d);
            }
            case ParticleShapeKind.Box:
                return (new Vector3(R() - 0.5f, R() - 0.5f, R() - 0.5f) * Shape.BoxSize, Vector3.UnitZ);
            case ParticleShapeKind.Circle:
            {
                var a = R() * MathF.Tau;
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                // The square root does the same by area: 0.25 gives half the radius.
                return (d * Shape.Radius * MathF.Sqrt(R()), d);
            }
            default:
            {
                var a = R() * MathF.Tau;
                var r = MathF.Sqrt(R());
                // At 25 degrees this is about 0.466, so particles from the rim lean 25 degrees
                // outward and those from the centre fly straight along Z.
                var spread = MathF.Tan(Shape.Angle * MathF.PI / 180);
                var offset = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
                return (offset * Shape.Radius, Vector3.UnitZ + offset * spread);
            }
        }
    }

    internal override void Draw(SceneDrawContext context)
    {
        if (count == 0) return;
        var buffer = context.Buffer;
        var tint = Material.EffectiveColor;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            var c = p.Color * tint;
            if (ColorOverLifetime.Enabled) c *= Color.Lerp(ColorOverLifetime.Start, ColorOverLifetime.End, p.Age / p.Lifetime);
            context.Billboard(buffer, p.Position, p.Size, Vertex.Pack(c));
        }
        context.Submit(Material, buffer);
    }
}
