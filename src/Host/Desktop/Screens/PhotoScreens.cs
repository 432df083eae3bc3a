namespace Quirelle.Host.Desktop.Screens;

/// <summary>The photo screen and the arrange screen of the window, sharing the shelf of photos and their thumbnails for the run.</summary>
public sealed class PhotoScreens
{
    public PhotoScreens(HostScreenDeck deck, IEnumerable<string> demoPhotos, Action<string>? tellUser)
    {
        var thumbnails = new PhotoThumbnails(deck.Runtime);
        Photos = new PhotoScreen(deck, new PhotoShelf(demoPhotos), thumbnails, tellUser);
        Arrange = new ArrangeScreen(deck, thumbnails, Photos, tellUser);
    }

    public PhotoScreen Photos { get; }
    public ArrangeScreen Arrange { get; }
}
