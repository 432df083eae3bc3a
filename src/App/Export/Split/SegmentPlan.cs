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

    /// <summary>A process's groups as the hidden option gives them: "FIRST:COUNT,FIRST:COUNT,...", in increasing order.</summary>
    public static string Format(IEnumerable<Segment> groups) => string.Join(',', groups);

    public static bool TryParseList(string text, out IReadOnlyList<Segment> groups)
    {
        var list = new List<Segment>();
        groups = list;
        foreach (var part in text.Split(','))
        {
            if (!TryParse(part, out var s) || (list.Count > 0 && s.First < list[^1].First + list[^1].Count)) return false;
            list.Add(s);
        }
        return list.Count > 0;
    }
}

/// <summary>
/// Cuts a video into groups of pictures, each starting with a key frame so it codes exactly
/// as it would inside one long pass, and deals them out to the processes in turn: process k
/// makes groups k, k+J, k+2J, ... A theme that ends the video long before the song's cut
/// ends it then costs every process about the same number of drawn groups, wherever it ends.
/// </summary>
public static class SegmentPlan
{
    public static IReadOnlyList<Segment> Groups(int frames, int groupLength)
    {
        if (frames <= 0) throw new ArgumentOutOfRangeException(nameof(frames));
        var groups = new List<Segment>((frames + groupLength - 1) / groupLength);
        for (var first = 0; first < frames; first += groupLength) groups.Add(new Segment(first, Math.Min(groupLength, frames - first)));
        return groups;
    }

    /// <summary>The groups' indices each process makes, one list a process: never more processes than groups.</summary>
    public static IReadOnlyList<IReadOnlyList<int>> Stripes(int groups, int jobs)
    {
        var parts = Math.Clamp(jobs, 1, groups);
        return Enumerable.Range(0, parts).Select(k => (IReadOnlyList<int>)Enumerable.Range(0, (groups - k + parts - 1) / parts).Select(i => k + i * parts).ToList()).ToList();
    }
}
