using Quirelle.Engine.Rendering;

namespace Quirelle.Engine.Imaging;

/// <summary>
/// Photo files shown in turn, decoded when they are needed and released after, so memory
/// holds a few photos whatever their number. Opening checks every header (a photo that cannot
/// be read, or claims too many pixels, is left out with a warning); <see cref="Get"/> hands out
/// the texture of photo i, decoding the next <see cref="Ahead"/> ones on workers meanwhile and
/// releasing the ones behind. A photo whose pixels then fail to decode is left out, with a
/// warning, and the next one takes its turn. Decoding waits for nothing but the files, so a
/// run on the fixed clock shows the same photos at the same times every run.
/// </summary>
public sealed class PhotoSequence : IDisposable
{
    private readonly List<string> paths;
    private readonly Action<string> warn;
    private readonly int maxLongestSide;
    private readonly Dictionary<string, Task<DecodedImage>> decoding = new();
    private readonly Dictionary<string, Texture2D> textures = new();
    private Texture2D? blank;

    private PhotoSequence(List<string> paths, Action<string> warn, int maxLongestSide, int ahead)
    {
        this.paths = paths;
        this.warn = warn;
        this.maxLongestSide = maxLongestSide;
        Ahead = ahead;
    }

    /// <summary>How many photos after the one asked for are decoded ahead.</summary>
    public int Ahead { get; }

    /// <summary>The photos still in the sequence.</summary>
    public int Count => paths.Count;

    public IReadOnlyList<string> Paths => paths;

    /// <summary>The readable photos of <paramref name="files"/>, in order; each one left out is told to <paramref name="warn"/>.</summary>
    public static PhotoSequence Open(IEnumerable<string> files, Action<string> warn, int? maxLongestSide = null, int ahead = 2)
    {
        var readable = new List<string>();
        foreach (var path in files)
        {
            try
            {
                ImageDecoder.ReadHeader(path);
                readable.Add(path);
            }
            catch (Exception e) when (e is ImageDecodeException or IOException or UnauthorizedAccessException)
            {
                warn($"photo {path} left out: {e.Message}");
            }
        }
        return new PhotoSequence(readable, warn, maxLongestSide ?? ImageDecoder.MaxLongestSide, Math.Max(0, ahead));
    }

    /// <summary>
    /// The texture of photo <paramref name="index"/> (taken modulo the count), and of no others
    /// than the ones <paramref name="alsoKeep"/> names: those outside are released.
    /// </summary>
    public Texture2D Get(int index, params int[] alsoKeep)
    {
        while (paths.Count > 0)
        {
            var i = Wrap(index);
            var path = paths[i];
            if (!textures.TryGetValue(path, out var texture))
            {
                try
                {
                    var image = Start(path).GetAwaiter().GetResult();
                    texture = Texture2D.FromRgba(image.Width, image.Height, image.Rgba, Path.GetFileNameWithoutExtension(path));
                    textures[path] = texture;
                }
                catch (Exception e) when (e is ImageDecodeException or IOException or UnauthorizedAccessException or OutOfMemoryException)
                {
                    decoding.Remove(path);
                    paths.RemoveAt(i);
                    warn($"photo {path} left out: {e.Message}");
                    continue;
                }
                finally { decoding.Remove(path); }
            }
            Keep(i, alsoKeep);
            return texture;
        }
        return blank ??= Texture2D.FromRgba(1, 1, [0, 0, 0, 255], "blank");
    }

    private int Wrap(int index) => ((index % paths.Count) + paths.Count) % paths.Count;

    private Task<DecodedImage> Start(string path)
    {
        if (!decoding.TryGetValue(path, out var task))
        {
            var limit = maxLongestSide;
            decoding[path] = task = Task.Run(() => ImageDecoder.DecodeFile(path, limit));
        }
        return task;
    }

    /// <summary>Starts the ones ahead and releases every texture that is neither wanted nor ahead.</summary>
    private void Keep(int index, int[] alsoKeep)
    {
        var wanted = new HashSet<string>();
        foreach (var k in alsoKeep.Append(index)) wanted.Add(paths[Wrap(k)]);
        var ahead = new HashSet<string>();
        for (var k = 1; k <= Ahead; k++)
        {
            var path = paths[Wrap(index + k)];
            ahead.Add(path);
            if (!textures.ContainsKey(path) && !wanted.Contains(path)) Start(path);
        }
        foreach (var path in textures.Keys.ToList())
        {
            if (wanted.Contains(path) || ahead.Contains(path)) continue;
            textures[path].Dispose();
            textures.Remove(path);
        }
    }

    /// <summary>The decoded photos this sequence holds now (textures and finished decodes), for checks.</summary>
    public int Resident => textures.Count + decoding.Count(d => d.Value.IsCompletedSuccessfully);

    public void Dispose()
    {
        foreach (var t in textures.Values) t.Dispose();
        textures.Clear();
        foreach (var task in decoding.Values)
            try { task.Wait(); } catch (AggregateException) { }
        decoding.Clear();
        blank?.Dispose();
    }
}
