using Quirelle.Engine.Recording;

namespace Quirelle.App.Export.Split;

/// <summary>
/// The plan of a split export: the video's groups of pictures, which process makes which
/// (<see cref="Waves"/>), and the names of every file the export writes on its way, hidden
/// beside the final one (so the last step is one rename on one file system).
/// </summary>
internal sealed class SplitPlan
{
    public SplitPlan(string final, int frames, int keyFrameInterval, int jobs)
    {
        Folder = Path.GetDirectoryName(final) ?? ".";
        Groups = SegmentPlan.Groups(frames, keyFrameInterval);
        Waves = new SegmentWaves(Groups, SegmentPlan.Stripes(Groups.Count, jobs));
        GroupFiles = Groups.Select((_, g) => RecordingFiles.Temporary(final, $"segment{g}")).ToArray();
        string T(string tag) => RecordingFiles.Temporary(final, tag);
        (List, Audio, Sound, Joined, Song, EndAudio, EndSound, Photos) =
            (T("list"), T("audio"), T("sound"), T("mp4"), T("song"), T("audio-end"), T("sound-end"), T("photos"));
        Temporaries = [.. GroupFiles, List, Audio, Sound, Joined, Song, Song + ".part", EndAudio, EndSound, Photos, Photos + ".part"];
    }

    /// <summary>The folder of the finished video, where every file of the export lies.</summary>
    public string Folder { get; }

    public IReadOnlyList<Segment> Groups { get; }

    public SegmentWaves Waves { get; }

    /// <summary>The processes' groups, by process.</summary>
    public IReadOnlyList<IReadOnlyList<int>> Stripes => Waves.Stripes;

    /// <summary>Each group's coded pictures, by group.</summary>
    public IReadOnlyList<string> GroupFiles { get; }

    /// <summary>The joiner's list of the groups' files.</summary>
    public string List { get; }

    /// <summary>The sound for the longest length: decoded, then coded.</summary>
    public string Audio { get; }
    public string Sound { get; }

    /// <summary>The sound again, for a theme that ends the video sooner.</summary>
    public string EndAudio { get; }
    public string EndSound { get; }

    /// <summary>The joined video before it takes its name.</summary>
    public string Joined { get; }

    /// <summary>The song and the photos, decoded once for every process.</summary>
    public string Song { get; }
    public string Photos { get; }

    /// <summary>Every file the export may write, the finished video's apart.</summary>
    public IReadOnlyList<string> Temporaries { get; }
}
