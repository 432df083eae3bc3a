namespace Quirelle.Host.Desktop.Export;

/// <summary>
/// Makes the video of what the user chose, as the command line's export makes it, for the
/// window's *Save video*. The host shows the progress and hands the finished file to the module.
/// </summary>
public interface IVideoMaker
{
    /// <summary>Starts making the video of <paramref name="choices"/> into <paramref name="outputPath"/> (a free name is taken if it exists).</summary>
    IVideoJob Start(HostChoices choices, string outputPath);
}

/// <summary>One video being made.</summary>
public interface IVideoJob
{
    /// <summary>Raised on any thread with the share done, 0 to 1.</summary>
    event Action<double>? Progress;

    /// <summary>The finished file's path; faults with <see cref="VideoJobFailed"/> (the reason in words) or is cancelled.</summary>
    Task<string> Finished { get; }

    /// <summary>Stops the work from any thread; <see cref="Finished"/> is cancelled once nothing of it is left on disk.</summary>
    void Cancel();
}

/// <summary>A video that could not be made, with the reason for the user.</summary>
public sealed class VideoJobFailed(string reason) : Exception(reason);
