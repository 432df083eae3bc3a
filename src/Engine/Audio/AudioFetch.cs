using Quirelle.Engine.Core;
using Quirelle.Engine.Platform;

namespace Quirelle.Engine.Audio;

/// <summary>Fetch of audio clips by address (http, https, file or a bare path), through the runtime's web fetch and its limits.</summary>
public static class AudioFetch
{
    /// <summary>
    /// Starts fetching and decoding. An unsupported address or a local file that does not exist
    /// is known at once: the returned operation is already done, with its error set.
    /// </summary>
    public static AudioFetchOperation FetchAudioClip(this EngineRuntime runtime, string url)
    {
        var op = new AudioFetchOperation(url);
        var error = ImmediateError(url);
        if (error != null)
        {
            op.FailNow(error);
            return op;
        }
        runtime.Web.Get(url, static (_, bytes) => AudioDecoder.Decode(bytes), op);
        return op;
    }

    private static string? ImmediateError(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return "empty address";
        if (WebFetch.TryLocalPath(url, out var path))
            // A device or a pipe never ends: reading it whole would never finish.
            return !File.Exists(path) ? $"Cannot open file {path}: not found"
                : RegularFile.Problem(path) is { } problem ? $"Cannot open file {path}: it {problem}" : null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
            return $"Unsupported address: {url}";
        return null;
    }
}
