using System.Collections;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge.Messages;
using Quirelle.Engine.Tasks;

namespace Quirelle.Module.Core;

/// <summary>
/// Turns a song descriptor ("address?start?stop", seconds; a stop of -1 keeps the whole song)
/// into a clip on a song player, without playing it. Run it as a frame task and wait for it.
/// </summary>
/// <remarks>
/// A fetch error known at once, no clip, or a clip that fails to decode ends quietly with
/// nothing placed; a clip still loading is waited for however long it takes. A descriptor that
/// does not read (no start or stop field, a time that is not a number, a stop before the
/// start) ends the task once the clip has loaded, with one line that says why; nothing is placed.
/// </remarks>
public sealed class SongLoad
{
    /// <summary>How often the decoded clip is looked at until it is ready.</summary>
    public const double PollSeconds = 0.1;

    private readonly EngineRuntime runtime;
    private readonly string descriptor;
    private readonly Func<AudioSource?> player;
    private readonly Action markDone;

    /// <param name="runtime">The engine that fetches the song.</param>
    /// <param name="descriptor">The song descriptor.</param>
    /// <param name="player">The song player, read when the song is placed.</param>
    /// <param name="markDone">Sets the editor's song status to "Done".</param>
    public SongLoad(EngineRuntime runtime, string? descriptor, Func<AudioSource?> player, Action markDone)
    {
        this.runtime = runtime;
        this.descriptor = descriptor ?? "";
        this.player = player;
        this.markDone = markDone;
    }

    /// <summary>Whether engine assets that nothing references are released when the load ends.</summary>
    public bool ReleasesUnusedAssets { get; init; } = true;

    /// <summary>Told the fetch's error text when the fetch fails at once (a caller that logs it).</summary>
    public Action<string>? FetchFailed { get; init; }

    /// <summary>Runs when the fetch has not failed at once, before the clip is asked for.</summary>
    public Action? BeforeClip { get; init; }

    /// <summary>The clip put on the player, or null while running and when none was placed.</summary>
    public AudioClip? Placed { get; private set; }

    public IEnumerator Run()
    {
        // The song is fetched first; a descriptor whose times do not read fails once the clip is there.
        var song = SongDescriptor.ParseOrNull(descriptor);
        var fetch = runtime.FetchAudioClip(song?.Address ?? HostStrings.Items(descriptor)[0]);
        if (fetch.IsDone && fetch.Failed)
        {
            FetchFailed?.Invoke(fetch.Error);
            ReleaseUnused();
            yield break;
        }
        BeforeClip?.Invoke();

        AudioClip? clip;
        try { clip = fetch.GetClip(); }
        catch (InvalidOperationException)
        {
            // Asking fails once the fetch has failed. The status says "Done" all the same, so
            // that an editor waiting on it goes on with its theme, without a song.
            markDone();
            clip = null;
        }
        if (clip == null)
        {
            ReleaseUnused();
            yield break;
        }

        while (clip.LoadState != AudioLoadState.Loaded)
        {
            // Bytes that are not audio, or a fetch that failed later, never load: waiting on
            // would hold the theme load for ever, so this ends as a fetch error does.
            if (clip.LoadState == AudioLoadState.Failed)
            {
                ReleaseUnused();
                yield break;
            }
            yield return Wait.Seconds(PollSeconds);
        }

        var cut = song ?? SongDescriptor.Parse(descriptor);
        if (!cut.IsWholeSong)
            clip = SubclipMaker.MakeSubclip(clip, cut.Start, cut.Stop);

        var target = player();
        if (target == null)
        {
            // No song player in the scene data: there is nowhere to put the song.
            ReleaseUnused();
            yield break;
        }
        target.Clip = clip;
        Placed = clip;
        markDone();
        ReleaseUnused();
    }

    private void ReleaseUnused()
    {
        if (ReleasesUnusedAssets) runtime.ReleaseUnusedAssets();
    }
}
