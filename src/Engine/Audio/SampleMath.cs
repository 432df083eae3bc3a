/*
 * Scales one sample block into another, or mixes one block onto another, taking whole vectors
 * first and finishing the remainder singly.
 */
using System.Numerics;

namespace Quirelle.Engine.Audio;

/// <summary>Vectorised loops over sample blocks for the mixer.</summary>
internal static class SampleMath
{
    /// <summary>
    /// The source length sets how much is written, so the destination must be at least as long; any
    /// samples beyond that keep their values.
    /// </summary>
    public static void Scale(ReadOnlySpan<float> source, Span<float> destination, float gain)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
            for (var w = Vector<float>.Count; i <= source.Length - w; i += w)
                (new Vector<float>(source[i..]) * gain).CopyTo(destination[i..]);
        for (; i < source.Length; i++) destination[i] = source[i] * gain;
    }

    public static void Add(Span<float> destination, ReadOnlySpan<float> source)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
            for (var w = Vector<float>.Count; i <= source.Length - w; i += w)
                (new Vector<float>(destination[i..]) + new Vector<float>(source[i..])).CopyTo(destination[i..]);
        for (; i < source.Length; i++) destination[i] += source[i];
    }
}
