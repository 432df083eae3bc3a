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
        var error = WebFetch.ImmediateProblem(url);
        if (error != null)
        {
            op.FailNow(error);
            return op;
        }
        // A store of decoded songs, where the runtime has one, decodes a song fetched again only once.
        var store = runtime.GetService<DecodedAudioStore>();
        runtime.Web.Get(url, (_, bytes) => store != null ? store.Decode(bytes) : AudioDecoder.Decode(bytes), op);
        return op;
    }
}
