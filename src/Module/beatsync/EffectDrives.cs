using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.UI;
using Quirelle.Module.Core;
using Quirelle.Module.Theme;

namespace Quirelle.Module.BeatSync;

/// <summary>
/// The properties the beat effects drive, each written once for both flavours: a beat starts
/// the property's movement task, a rest step moves it a share of the way back. A member whose
/// object lacks the component it drives (or whose list is empty) does nothing on a beat and
/// lets its beat flag go, so it never stays frozen in a beat.
/// </summary>
internal static class EffectDrives
{
    public const string MoveToScale = "MoveToScale";
    public const string MoveToColor = "MoveToColor";
    public const string MoveToFill = "MoveToFill";
    public const string MoveToGScale = "MoveToGScale";

    private static void Nothing(BeatSyncer syncer) => syncer.m_isBeat = false;

    // ---- scale ----

    public static void Scale(BeatSyncer s, Transform t, Vector3 target, bool logInitial = false) =>
        s.Move(MoveToScale, BeatValues.Vector, () => t.LocalScale, v => t.LocalScale = v, target,
            begin: logInitial ? initial => s.Log(" _initial: " + LogText.Of(initial)) : null);

    public static void RestScale(Transform? t, Vector3 rest, float k)
    {
        if (t != null) t.LocalScale = BeatValues.Lerp(t.LocalScale, rest, k);
    }

    /// <summary>Every object of the list takes one scale, moved from the first object's.</summary>
    public static void Scales(BeatSyncer s, SceneObject?[]? list, Vector3 target)
    {
        if (list is not { Length: > 0 } || list[0] is not { } first) { Nothing(s); return; }
        s.Move(MoveToScale, BeatValues.Vector, () => first.Transform.LocalScale, v =>
        {
            foreach (var o in list) if (o != null) o.Transform.LocalScale = v;
        }, target);
    }

    public static void RestScales(SceneObject?[]? list, Vector3 rest, float k)
    {
        foreach (var o in list ?? []) RestScale(o?.Transform, rest, k);
    }

    // ---- colour ----

    /// <summary>A random entry of <paramref name="colours"/> (uniform), or white when there is none.</summary>
    public static Color BeatColour(Color[]? colours, Random random, ref int index)
    {
        if (colours is not { Length: > 0 }) return Color.White;
        index = random.Next(colours.Length);
        return colours[index];
    }

    /// <summary>A random source that gives the same picks on every run of a theme (seeded by the object's path).</summary>
    public static Random SeededRandom(Component c)
    {
        var hash = 2166136261u;
        foreach (var ch in c.Owner.Path) hash = (hash ^ ch) * 16777619u;
        return new Random((int)hash);
    }

    public static void Colour(BeatSyncer s, Graphic? g, Color target)
    {
        if (g == null) { Nothing(s); return; }
        s.Move(MoveToColor, BeatValues.Colour, () => g.Color, c => g.Color = c, target);
    }

    public static void RestColour(Graphic? g, Color rest, float k)
    {
        if (g != null) g.Color = BeatValues.Lerp(g.Color, rest, k);
    }

    /// <summary>Every image of the list takes one colour, moved from <paramref name="source"/>'s.</summary>
    public static void Colours(BeatSyncer s, Graphic? source, Image?[]? list, Color target)
    {
        if (source == null) { Nothing(s); return; }
        s.Move(MoveToColor, BeatValues.Colour, () => source.Color, c =>
        {
            foreach (var image in list ?? []) if (image != null) image.Color = c;
        }, target);
    }

    public static void RestColours(Image?[]? list, Color rest, float k)
    {
        foreach (var image in list ?? []) RestColour(image, rest, k);
    }

    // ---- fill ----

    public static void Fill(BeatSyncer s, Image? image, float target, bool keepRunning = false)
    {
        if (image == null) { Nothing(s); return; }
        s.Move(MoveToFill, BeatValues.Number, () => image.FillAmount, f => image.FillAmount = f, target, keepRunning);
    }

    public static void RestFill(Image? image, float rest, float k)
    {
        if (image != null) image.FillAmount = BeatValues.Lerp(image.FillAmount, rest, k);
    }

    // ---- particle speed ----

    public static void Speed(BeatSyncer s, ParticleSystem? ps, float target)
    {
        if (ps == null) { Nothing(s); return; }
        s.Move(MoveToFill, BeatValues.Number, () => ps.Main.SimulationSpeed, v => ps.Main.SimulationSpeed = v, target);
    }

    /// <summary>Every system of the list takes one speed, moved from the first system's.</summary>
    public static void Speeds(BeatSyncer s, ParticleSystem?[]? list, float target)
    {
        if (list is not { Length: > 0 } || list[0] is not { } first) { Nothing(s); return; }
        s.Move(MoveToFill, BeatValues.Number, () => first.Main.SimulationSpeed, v =>
        {
            foreach (var ps in list) if (ps != null) ps.Main.SimulationSpeed = v;
        }, target);
    }

    public static void RestSpeed(ParticleSystem? ps, float rest, float k)
    {
        if (ps != null) ps.Main.SimulationSpeed = BeatValues.Lerp(ps.Main.SimulationSpeed, rest, k);
    }

    public static void RestSpeeds(ParticleSystem?[]? list, float rest, float k)
    {
        foreach (var ps in list ?? []) RestSpeed(ps, rest, k);
    }

    // ---- rotation speed ----

    public static void Rotation(BeatSyncer s, RotatingImage? r, float target)
    {
        if (r == null) { Nothing(s); return; }
        s.Move(MoveToFill, BeatValues.Number, () => r.rotateSpeed, v => r.rotateSpeed = v, target);
    }

    public static void RestRotation(RotatingImage? r, float rest, float k)
    {
        if (r != null) r.rotateSpeed = BeatValues.Lerp(r.rotateSpeed, rest, k);
    }

    // ---- position ----

    public static void Position(BeatSyncer s, Transform t, Vector3 target) =>
        s.Move(MoveToScale, BeatValues.Vector, () => t.LocalPosition, v => t.LocalPosition = v, target);

    public static void RestPosition(Transform t, Vector3 rest, float k) =>
        t.LocalPosition = BeatValues.Lerp(t.LocalPosition, rest, k);

    // ---- grey-scale factor ----

    /// <summary>The grey-scale jump of one colour effect's factor.</summary>
    public static void Grey(BeatSyncer s, ColorEffect? effect, float target, string name = MoveToGScale)
    {
        if (effect == null) { Nothing(s); return; }
        s.Jump(name, () => effect.EffectFactor, f => effect.EffectFactor = f, target);
    }

    public static void RestGrey(ColorEffect? effect, float rest, float k)
    {
        if (effect != null) effect.EffectFactor = BeatValues.Lerp(effect.EffectFactor, rest, k);
    }
}
