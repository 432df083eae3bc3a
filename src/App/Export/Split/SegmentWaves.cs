namespace Quirelle.App.Export.Split;

/// <summary>
/// When each segment process starts. The song's cut is only the longest the video can be: a
/// theme usually ends it well before (a 10-25 s theme on a 3-minute song), and a process whose
/// groups all lie past that end starts up for nothing. So with many processes, the first
/// <see cref="FirstWave"/> start at once, and so does a scout that makes the cut's last group
/// (it replays the flow without drawing, so it learns soonest how long the video runs, and
/// draws that group when the theme runs that far). Every other process starts once some
/// process has replayed past its first picture, and never when the video ends before it.
/// </summary>
public sealed class SegmentWaves
{
    /// <summary>Processes that start at once: 8 groups of 3 s cover the catalogue's themes.</summary>
    public const int FirstWave = 8;

    private readonly IReadOnlyList<Segment> groups;
    private readonly List<int> waiting = new();

    /// <param name="stripes">The groups' indices each process makes (<see cref="SegmentPlan.Stripes"/>).</param>
    public SegmentWaves(IReadOnlyList<Segment> groups, IReadOnlyList<IReadOnlyList<int>> stripes)
    {
        this.groups = groups;
        if (stripes.Count <= FirstWave + 1)
        {
            Stripes = stripes;
            First = Enumerable.Range(0, stripes.Count).ToList();
            return;
        }
        var last = groups.Count - 1;
        var kept = stripes.Select(s => (IReadOnlyList<int>)s.Where(g => g != last).ToList()).Where(s => s.Count > 0).ToList();
        kept.Add([last]);
        Stripes = kept;
        First = [.. Enumerable.Range(0, FirstWave), kept.Count - 1];
        waiting.AddRange(Enumerable.Range(FirstWave, kept.Count - 1 - FirstWave));
    }

    /// <summary>Every process's groups, in the order <see cref="First"/> and <see cref="Reached"/> name them.</summary>
    public IReadOnlyList<IReadOnlyList<int>> Stripes { get; }

    /// <summary>The processes that start at once.</summary>
    public IReadOnlyList<int> First { get; }

    /// <summary>Whether a process may still be started.</summary>
    public bool Waiting => waiting.Count > 0;

    /// <summary>
    /// The processes to start now that the video is known to run at least <paramref name="frames"/>
    /// pictures, or, when <paramref name="ended"/>, exactly that many (the rest are never needed).
    /// </summary>
    public IReadOnlyList<int> Reached(int frames, bool ended)
    {
        var start = waiting.Where(p => groups[Stripes[p][0]].First < frames).ToList();
        waiting.RemoveAll(p => start.Contains(p) || ended);
        return start;
    }
}
