namespace Quirelle.Engine.HostBridge.Messages;

/// <summary>
/// The photo path list: file paths separated by "?", in slot order. An empty text is no photos;
/// an empty item between two separators stays in its place (its slot keeps its own picture).
/// </summary>
public static class PhotoList
{
    public static string Format(IEnumerable<string> photos) => string.Join(HostStrings.ItemSeparator, photos);

    public static IReadOnlyList<string> Parse(string? text) =>
        string.IsNullOrEmpty(text) ? [] : HostStrings.Items(text);
}
