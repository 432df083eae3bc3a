/*
 * Keeps the standard and Vexa flavours of the visualizer classes in step and apart. Reflection
 * pairs each type whose name ends in Vexa with its standard twin, and the theory compares setting
 * names and defaults, so a new Vexa class is covered without editing the list. A separate test
 * shows that a Vexa visualizer ignores the standard sampler.
 */
using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Module.Visualizer;

namespace Quirelle.Module.Tests.Visualizer;

public class FlavourTwinTests
{
    public static TheoryData<Type, Type> Twins()
    {
        var data = new TheoryData<Type, Type>();
        // The standard name is the full name without its last four characters. GetType returns
        // null when no such type exists; the theory's first assert reports that.
        foreach (var vexa in typeof(AudioSampler).Assembly.GetTypes().Where(t => t.Namespace == typeof(AudioSampler).Namespace && t.Name.EndsWith("Vexa", StringComparison.Ordinal)))
            data.Add(typeof(AudioSampler).Assembly.GetType(vexa.FullName![..^4])!, vexa);
        return data;
    }

    [Theory]
    [MemberData(nameof(Twins))]
    public void Each_Vexa_twin_has_the_standard_classs_settings_and_defaults(Type standard, Type vexa)
    {
        Assert.NotNull(standard);
        Assert.Equal(SettingMembers.Of(standard).Select(m => m.Name).Order(), SettingMembers.Of(vexa).Select(m => m.Name).Order());
        var a = Activator.CreateInstance(standard)!;
        var b = Activator.CreateInstance(vexa)!;
        // Only value types and strings are compared, since two fresh instances hold separate
        // reference objects that need not be equal.
        foreach (var m in SettingMembers.Of(standard).Where(m => SettingMembers.MemberType(m).IsValueType || SettingMembers.MemberType(m) == typeof(string)))
            Assert.Equal(SettingMembers.Get(m, a), SettingMembers.Get(SettingMembers.Find(vexa, m.Name)!, b));
    }

    [Fact]
    public void A_Vexa_visualizer_reads_only_the_Vexa_sampler()
    {
        using var rig = new VisualizerRig(); // its player carries the standard sampler
        rig.PlayConstant(0.5f);
        var o = rig.Object("Circle");
        var vexa = o.AddComponent<CircleWaveformVexa>();
        vexa.objects = [rig.Object("Light", new Vector3(3, 0, 0))];
        // The objects were assigned after AddComponent, so their start angles have to be filled in
        // by hand.
        vexa.OnCreatedAgain();
        rig.Frames(4);
        Assert.Equal(new Vector3(3, 0, 0), vexa.objects[0].Transform.Position); // no Vexa sampler: it waits

        rig.Player.AddComponent<AudioSamplerVexa>();
        rig.Frames(4);
        Assert.NotEqual(new Vector3(3, 0, 0), vexa.objects[0].Transform.Position);
    }
}

internal static class CircleWaveformTestExtensions
{
    /// <summary>Start angles for objects listed after the component was created (a theme lists them beforehand).</summary>
    public static void OnCreatedAgain(this CircleWaveformCore circle) => circle.startAngles = Enumerable.Range(0, circle.objects.Count).Select(i => 360f / circle.objects.Count * i).ToList();
}
