using System.Collections;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Catalogue;

/// <summary>Fetches of catalogue texts, awaited by a frame task.</summary>
public static class CatalogueFetch
{
    /// <summary>
    /// Fetches <paramref name="address"/> and hands its text to <paramref name="done"/>, or the
    /// reason to <paramref name="failed"/>. A null address (an identifier that may not go into
    /// one) fails without a fetch; a text past <see cref="CatalogueLimits.TextBytes"/> fails it.
    /// </summary>
    public static IEnumerator Text(EngineRuntime runtime, string? address, Action<string> done, Action<string> failed)
    {
        if (address == null)
        {
            failed("an identifier holds characters that may not go into an address");
            yield break;
        }
        var fetch = runtime.Web.Get(address, CatalogueLimits.TextBytes);
        while (!fetch.IsDone) yield return null;
        if (fetch.Failed) failed(address + ": " + fetch.Error);
        else done(fetch.Text);
    }
}
