namespace Quirelle.App.Export.Split;

/// <summary>One part of the video: pictures [<see cref="First"/>, <see cref="First"/> + <see cref="Count"/>).</summary>
public readonly record struct Segment(int First, int Count)
{
    /// <summary>The hidden option's value: "FIRST:COUNT".</summary>
    public override string ToString() => $"{First}:{Count}";

    public static bool TryParse(string text, out Segment segment)
    {
        segment = default;
        var parts = text.Split(':');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var first) || !int.TryParse(parts[1], out var count) || first < 0 || count <= 0) return false;
        segment = new Segment(first, count);
        return true;
    }
}

/// <summary>
/// Cuts a video into segments of whole groups of pictures, as even as the groups allow, so
/// each segment starts with a key frame and codes exactly as it would inside one long pass.
/// </summary>
public static class SegmentPlan
{
    public static IReadOnlyList<Segment> Split(int frames, int jobs, int groupLength)
    {
        if (frames <= 0) throw new ArgumentOutOfRangeException(nameof(frames));
        var groups = (frames + groupLength - 1) / groupLength;
        var parts = Math.Clamp(jobs, 1, groups);
        var segments = new List<Segment>(parts);
        var start = 0;
        for (var i = 0; i < parts; i++)
        {
            // Later segments replay more before they draw, so the spare groups go to the first ones.
            var count = groups / parts + (i < groups % parts ? 1 : 0);
            var end = Math.Min(frames, (start / groupLength + count) * groupLength);
            segments.Add(new Segment(start, end - start));
            start = end;
        }
        return segments;
    }
}
