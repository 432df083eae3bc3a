/*
 * Checks that renderers given one shared material draw with copies of their own, reached through
 * Material, and that _Blend moves the effective colour from Color to SecondColor. It also pins
 * additive blending as the default of new line renderers and particle systems.
 */
using Quirelle.Engine.Graphics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.Tests.Graphics;

public class MaterialTests
{
    [Fact]
    public void Each_renderer_changes_its_own_copy_and_blend_mixes_toward_the_second_colour()
    {
        using var t = new TestEngine();
        var shared = new Material { Color = Color.Red, SecondColor = Color.Blue };
        var a = t.Runtime.CreateObject("A").AddComponent<MeshRenderer>();
        var b = t.Runtime.CreateObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Writing through Material changes a's copy only: a turns blue at 1, b stays red and the
        // shared material still reads 0.
        a.Material!.SetFloat("_Blend", 1);
        Assert.Same(a.Material, a.Materials[0]);
        Assert.Equal(Color.Blue, a.Material.EffectiveColor);
        Assert.Equal(Color.Red, b.Material!.EffectiveColor);
        Assert.Equal(0f, shared.GetFloat("_Blend"));
        a.Material.SetFloat("_Blend", 0.5f);
        Assert.Equal(Color.Lerp(Color.Red, Color.Blue, 0.5f), a.Material.EffectiveColor);

        var own = new Material { Color = Color.Green };
        // A material assigned this way is used as the very instance given, not copied.
        a.Materials = [own];
        Assert.Same(own, a.Material);
    }

    [Fact]
    public void Lines_and_particles_blend_additively_by_default() =>
        Assert.Equal([BlendMode.Additive, BlendMode.Additive], new[] { new LineRenderer().Material.Blend, new ParticleSystem().Material.Blend });
}
