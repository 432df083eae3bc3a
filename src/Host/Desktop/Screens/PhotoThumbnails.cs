using Quirelle.Engine.Core;
using Quirelle.Engine.Imaging;
using Quirelle.Engine.Rendering;

namespace Quirelle.Host.Desktop.Screens;

/// <summary>
/// Small textures of the user's photos for the host's photo screens: each decoded once, small,
/// on a worker through the engine's picture decoding, handed over on the engine's frame and
/// kept for the run. A file that cannot be decoded is reported with the reason, never thrown.
/// </summary>
public sealed class PhotoThumbnails
{
    /// <summary>The longest side of a thumbnail, in pixels (a cell is about this size on the canvas).</summary>
    public const int LongestSide = 256;

    private readonly EngineRuntime runtime;
    private readonly Dictionary<string, Texture2D> made = new();
    private readonly Dictionary<string, List<(Action<Texture2D> Ready, Action<string> Unreadable)>> waiting = new();

    public PhotoThumbnails(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>Calls <paramref name="ready"/> with the photo's thumbnail, or <paramref name="unreadable"/> with the reason, on the engine's frame.</summary>
    public void Get(string path, Action<Texture2D> ready, Action<string> unreadable)
    {
        if (made.TryGetValue(path, out var texture))
        {
            ready(texture);
            return;
        }
        if (waiting.TryGetValue(path, out var list))
        {
            list.Add((ready, unreadable));
            return;
        }
        waiting[path] = [(ready, unreadable)];
        runtime.Background.Run(
            () => ImageDecoder.DecodeFile(path, LongestSide),
            image =>
            {
                var thumbnail = Texture2D.FromRgba(image.Width, image.Height, image.Rgba, Path.GetFileName(path));
                made[path] = thumbnail;
                foreach (var w in Take(path)) w.Ready(thumbnail);
            },
            error =>
            {
                foreach (var w in Take(path)) w.Unreadable(error.Message);
            });
    }

    private List<(Action<Texture2D> Ready, Action<string> Unreadable)> Take(string path)
    {
        waiting.Remove(path, out var list);
        return list ?? [];
    }
}
