using Quirelle.Engine.Platform;
using Quirelle.Engine.Tasks;

namespace Quirelle.Engine.Audio;

/// <summary>
/// A web or file fetch that decodes its bytes into an audio clip on the worker. The clip can
/// be asked for while the fetch still runs: it is then handed out in the Loading state and
/// becomes Loaded (or Failed) when the fetch ends.
/// </summary>
public sealed class AudioFetchOperation : FetchOperation
{
    private AudioClip? clip;

    internal AudioFetchOperation(string url) : base(url)
    {
        ClipName = NameFromUrl(url);
        Completed += OnCompleted;
    }

    public string ClipName { get; }

    /// <summary>The clip; throws <see cref="InvalidOperationException"/> when the fetch failed or its bytes are not audio.</summary>
    public AudioClip GetClip()
    {
        if (IsDone && Failed) throw new InvalidOperationException($"Cannot create an audio clip from {Url}: {Error}");
        if (clip != null) return clip;
        clip = new AudioClip(ClipName);
        if (IsDone) Fill(clip);
        return clip;
    }

    private void OnCompleted(AsyncOperation _)
    {
        if (clip == null) return;
        if (Failed) clip.Fail(Error);
        else Fill(clip);
    }

    private void Fill(AudioClip c)
    {
        if (Result is DecodedAudio d) c.Fill(d.Samples, d.Channels, d.Frequency, d.Shared);
        else c.Fail("no audio was decoded");
    }

    internal void FailNow(string error)
    {
        Error = error;
        Complete();
    }

    private static string NameFromUrl(string url)
    {
        // Local paths come back decoded already; only a web address's path needs unescaping.
        var path = WebFetch.TryLocalPath(url, out var local) ? local
            : Uri.TryCreate(url, UriKind.Absolute, out var u) ? Uri.UnescapeDataString(u.AbsolutePath) : url;
        return Path.GetFileNameWithoutExtension(path);
    }
}
