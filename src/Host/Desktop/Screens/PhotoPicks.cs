namespace Quirelle.Host.Desktop.Screens;

/// <summary>
/// The photos the user picked on the photo screen, in the order picked, at most as many as the
/// theme asks for. With one wanted a new pick takes the old one's place; with more, a pick
/// beyond the count is refused until one is unpicked.
/// </summary>
public sealed class PhotoPicks
{
    private readonly List<string> picked = new();

    public PhotoPicks(int wanted) => Wanted = Math.Max(1, wanted);

    public int Wanted { get; }

    public IReadOnlyList<string> Picked => picked;

    public bool IsFull => picked.Count >= Wanted;

    /// <summary>"k of N", as the screen's counter shows it.</summary>
    public string Counter => $"{picked.Count} of {Wanted}";

    /// <summary>The place of a photo in the picks (0 for the first picked), or -1.</summary>
    public int OrderOf(string path) => picked.IndexOf(path);

    /// <summary>Picks the photo, or unpicks it when picked; false when it cannot be picked because the count is reached.</summary>
    public bool Toggle(string path)
    {
        if (picked.Remove(path)) return true;
        if (Wanted == 1) picked.Clear();
        else if (IsFull) return false;
        picked.Add(path);
        return true;
    }

    /// <summary>Drops a photo that can no longer be offered.</summary>
    public void Forget(string path) => picked.Remove(path);

    /// <summary>The answer: the picks in order, repeated in order up to the count when there are fewer.</summary>
    public IReadOnlyList<string> Answer() => Repeat(picked, Wanted);

    /// <summary>The photos repeated in order to <paramref name="count"/>, as a user would pick some twice.</summary>
    public static List<string> Repeat(IReadOnlyList<string> photos, int count) =>
        photos.Count == 0 ? [] : Enumerable.Range(0, count).Select(i => photos[i % photos.Count]).ToList();
}
