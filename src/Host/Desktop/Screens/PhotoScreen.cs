using Quirelle.Engine.Input;
using Quirelle.Engine.UI;

namespace Quirelle.Host.Desktop.Screens;

/// <summary>
/// The host's photo screen (the document <c>host/PhotoScreen</c>): the photos of the shelf as
/// thumbnails, "Choose N photos" and a counter "k of N". A click (or Space on the photo in
/// focus) picks or unpicks a photo, and its badge shows its place in the picks; files and
/// folders dropped onto the window join the shelf. "Done" (Enter) answers with the picks in the
/// order picked, repeated in order when there are fewer than asked; "Back" (Escape) leaves the
/// choice to the caller. A photo that cannot be decoded leaves the screen with a toast.
/// </summary>
public sealed class PhotoScreen
{
    public const string Document = "PhotoScreen";

    private readonly HostScreenDeck deck;
    private readonly PhotoThumbnails thumbnails;
    private readonly Action<string>? tellUser;

    public PhotoScreen(HostScreenDeck deck, PhotoShelf shelf, PhotoThumbnails thumbnails, Action<string>? tellUser)
    {
        this.deck = deck;
        Shelf = shelf;
        this.thumbnails = thumbnails;
        this.tellUser = tellUser;
    }

    /// <summary>The photos offered, kept between showings (what was dropped stays).</summary>
    public PhotoShelf Shelf { get; }

    /// <summary>
    /// Asks for <paramref name="count"/> photos; <paramref name="done"/> gets the answer, <paramref name="back"/> runs when the
    /// user leaves without one. With <paramref name="orElse"/>, "Done" with nothing picked answers with those photos.
    /// </summary>
    public void Choose(int count, Action<IReadOnlyList<string>> done, Action back, IReadOnlyList<string>? orElse = null) =>
        Choose(count, done, back, orElse, title: null, repeat: true);

    /// <summary>Asks for photos to add to a video's: any number up to <paramref name="count"/>, answered as picked (not repeated).</summary>
    public void ChooseMore(int count, Action<IReadOnlyList<string>> done, Action back) =>
        Choose(count, done, back, orElse: null, title: "Choose photos to add", repeat: false);

    private void Choose(int count, Action<IReadOnlyList<string>> done, Action back, IReadOnlyList<string>? orElse, string? title, bool repeat)
    {
        var picks = new PhotoPicks(count);
        void Leave() { deck.Hide(); back(); }
        void Finish()
        {
            if (picks.Picked.Count == 0 && orElse is { Count: > 0 })
            {
                deck.Hide();
                deck.Runtime.Log.Info("Desktop host: the photo screen's choice: the demo photos");
                done(orElse);
                return;
            }
            if (picks.Picked.Count == 0)
            {
                tellUser?.Invoke(picks.Wanted == 1 ? "Pick a photo first." : "Pick at least one photo first.");
                return;
            }
            deck.Hide();
            var answer = repeat ? picks.Answer() : picks.Picked.ToList();
            deck.Runtime.Log.Info("Desktop host: the photo screen's choice: " + Names(answer));
            done(answer);
        }

        Action enter = Finish;
        var screen = deck.Show(Document, onBack: Leave, onEnter: () => enter());
        if (screen == null)
        {
            back();
            return;
        }
        SetText(screen, "Title", title ?? (picks.Wanted == 1 ? "Choose 1 photo" : $"Choose {picks.Wanted} photos"));
        var grid = new PhotoGrid(screen, thumbnails, deck.Runtime);
        var doneButton = screen.Find("Buttons/Done")?.GetComponent<Button>();
        var field = screen.Find("Folder/Field")?.GetComponent<InputField>();

        void Refresh()
        {
            for (var i = 0; i < Shelf.Photos.Count; i++)
                grid.Badge(i, picks.OrderOf(Shelf.Photos[i]) is var at and >= 0 ? (at + 1).ToString() : null);
            SetText(screen, "Counter", picks.Picked.Count == 0 && orElse is { Count: > 0 } ? picks.Counter + "   ·   Done: the demo photos" : picks.Counter);
            if (doneButton != null) doneButton.Interactable = picks.Picked.Count > 0 || orElse is { Count: > 0 };
        }
        // A click elsewhere ends typing in the folder field, so Enter is "Done" again.
        void EndTyping()
        {
            if (field?.HasKeyboard == true) KeyboardFocus.Of(deck.Runtime).Clear();
        }
        void Press(int place)
        {
            EndTyping();
            if (place < 0 || place >= Shelf.Photos.Count) return;
            grid.SetFocus(place);
            if (!picks.Toggle(Shelf.Photos[place]))
                tellUser?.Invoke($"All {picks.Wanted} photos are picked: unpick one to pick another.");
            Refresh();
        }
        void Rebuild()
        {
            grid.Show(Shelf.Photos);
            Refresh();
        }

        grid.Pressed += Press;
        grid.Unreadable += (path, reason) =>
        {
            picks.Forget(path);
            // Every cell that showed the photo reports it (an earlier showing's too): the first report takes it away.
            if (Shelf.Photos.Contains(path))
            {
                Shelf.Remove(path);
                deck.Runtime.Log.Warn($"Desktop host: the photo {path} cannot be read: {reason}");
                tellUser?.Invoke($"{Path.GetFileName(path)} cannot be read as a photo and was left out.");
            }
            if (Engine.Core.SceneObject.Exists(screen) && grid.Cells.Count != Shelf.Photos.Count) Rebuild();
        };
        void Add(IReadOnlyList<string> paths)
        {
            var before = Shelf.Photos.Count;
            var result = Shelf.Add(paths);
            foreach (var reason in result.Refused) tellUser?.Invoke(reason);
            if (result.Added.Count == 0) return;
            tellUser?.Invoke(result.Added.Count == 1 ? "1 photo added." : $"{result.Added.Count} photos added.");
            Rebuild();
            grid.SetFocus(before);
        }
        void AddTyped()
        {
            if (field == null) return;
            var typed = TypedPath(field.Value);
            if (typed == null) tellUser?.Invoke("Type the folder of your photos first.");
            else if (!Directory.Exists(typed) && !File.Exists(typed)) tellUser?.Invoke($"There is no folder {typed}.");
            else
            {
                field.Value = "";
                EndTyping();
                Add([typed]);
            }
        }

        // Enter in the folder field adds the folder typed; elsewhere it is "Done".
        enter = () => { if (field?.HasKeyboard == true) AddTyped(); else Finish(); };
        var keys = screen.AddComponent<PhotoScreenKeys>();
        keys.Arrow = key => grid.MoveFocus(key);
        keys.Select = () => Press(grid.Focus);
        keys.Dropped = Add;
        keys.Tab = () => field?.TakeKeyboard();
        deck.OnClick("Folder/Add", AddTyped);
        deck.OnClick("Buttons/Done", Finish);
        deck.OnClick("Buttons/Back", Leave);
        Rebuild();
        grid.SetFocus(0);
    }

    /// <summary>
    /// A folder as the user typed it: spaces and quotes around it go, "~" is the home folder, and a
    /// relative path is taken from the working folder; null when nothing was typed.
    /// </summary>
    public static string? TypedPath(string typed)
    {
        var path = typed.Trim().Trim('"', '\'').Trim();
        if (path.Length == 0) return null;
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal))
            path = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), path.Length > 2 ? path[2..] : "");
        return Path.GetFullPath(path);
    }

    /// <summary>The file names of the photos, for the log.</summary>
    internal static string Names(IEnumerable<string> photos) => string.Join(", ", photos.Select(Path.GetFileName));

    internal static void SetText(Engine.Core.SceneObject screen, string path, string text)
    {
        if (screen.Find(path)?.GetComponent<Text>() is { } label) label.Content = text;
    }
}
