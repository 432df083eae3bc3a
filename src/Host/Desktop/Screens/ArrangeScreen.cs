using Quirelle.Engine.Core;
using Quirelle.Engine.Input;
using Quirelle.Engine.UI;

namespace Quirelle.Host.Desktop.Screens;

/// <summary>
/// The host's arrange screen (the document <c>host/ArrangeScreen</c>): the chosen photos as
/// numbered thumbnails in their order. A photo moves by a drag onto another's place, or, once
/// selected (a click, or the arrow keys), by "Earlier" and "Later"; Space picks the selected
/// photo up so the arrow keys carry it, and puts it down again. "Remove" takes the selected
/// photo out (one always stays); "Add" opens the photo screen and puts the photos picked there
/// at the end. "Done" (Enter) answers with the new list, "Back" (Escape) leaves it to the caller.
/// </summary>
public sealed class ArrangeScreen
{
    public const string Document = "ArrangeScreen";

    private readonly HostScreenDeck deck;
    private readonly PhotoThumbnails thumbnails;
    private readonly PhotoScreen? more;
    private readonly Action<string>? tellUser;

    public ArrangeScreen(HostScreenDeck deck, PhotoThumbnails thumbnails, PhotoScreen? more = null, Action<string>? tellUser = null)
    {
        this.deck = deck;
        this.thumbnails = thumbnails;
        this.more = more;
        this.tellUser = tellUser;
    }

    public void Arrange(IReadOnlyList<string> photos, Action<IReadOnlyList<string>> done, Action back) => Arrange(photos, done, back, 0);

    private void Arrange(IReadOnlyList<string> photos, Action<IReadOnlyList<string>> done, Action back, int start)
    {
        var order = photos.ToList();
        var held = false;
        void Leave() { deck.Hide(); back(); }
        void Finish()
        {
            deck.Hide();
            deck.Runtime.Log.Info("Desktop host: the arrange screen's order: " + PhotoScreen.Names(order));
            done(order);
        }

        var screen = deck.Show(Document, onBack: Leave, onEnter: Finish);
        if (screen == null)
        {
            back();
            return;
        }
        var grid = new PhotoGrid(screen, thumbnails, deck.Runtime);

        void Status()
        {
            var at = grid.Focus;
            PhotoScreen.SetText(screen, "Status", at < 0 ? "No photos to arrange."
                : held ? $"Photo {at + 1} of {order.Count} is picked up: the arrow keys move it, Space puts it down."
                : $"Photo {at + 1} of {order.Count} is selected.");
            for (var i = 0; i < order.Count; i++) grid.Badge(i, (i + 1).ToString());
        }
        void Rebuild(int focus)
        {
            grid.Show(order);
            for (var i = 0; i < grid.Cells.Count; i++)
            {
                var from = i;
                var drag = grid.Cells[i].AddComponent<ArrangeDrag>();
                // While dragged, the focus shows the place the photo will take.
                drag.Moved = point => { if (grid.CellAt(point) is >= 0 and var over) grid.SetFocus(over); };
                drag.Ended = point => Move(from, grid.CellAt(point));
            }
            grid.SetFocus(focus);
            Status();
        }
        void Move(int from, int to)
        {
            if (from < 0 || from >= order.Count || to < 0 || to >= order.Count)
            {
                grid.SetFocus(Math.Clamp(from, 0, order.Count - 1));
                Status();
                return;
            }
            var photo = order[from];
            order.RemoveAt(from);
            order.Insert(to, photo);
            Rebuild(to);
        }

        grid.Pressed += place =>
        {
            held = false;
            grid.SetFocus(place);
            Status();
        };
        var keys = screen.AddComponent<PhotoScreenKeys>();
        keys.Arrow = key =>
        {
            if (held) Move(grid.Focus, grid.Neighbour(grid.Focus, key));
            else grid.MoveFocus(key);
            Status();
        };
        keys.Select = () =>
        {
            held = !held && order.Count > 1;
            Status();
        };
        // Tab hands the keyboard to the buttons (Enter then presses the one that holds it).
        keys.Tab = () => screen.Find("Move/Earlier")?.GetComponent<Button>()?.TakeKeyboard();
        void Remove()
        {
            var at = grid.Focus;
            if (at < 0 || at >= order.Count) return;
            if (order.Count == 1)
            {
                tellUser?.Invoke("A video needs at least one photo.");
                return;
            }
            order.RemoveAt(at);
            held = false;
            Rebuild(Math.Min(at, order.Count - 1));
        }
        void Add()
        {
            if (more == null) return;
            var kept = order.ToList();
            // The arrange screen comes back with the photos picked there at the end, or as it was.
            more.ChooseMore(Math.Max(1, more.Shelf.Photos.Count),
                picked => Arrange([.. kept, .. picked], done, back, kept.Count),
                () => Arrange(kept, done, back, 0));
        }

        deck.OnClick("Move/Earlier", () => Move(grid.Focus, grid.Focus - 1));
        deck.OnClick("Move/Remove", Remove);
        deck.OnClick("Move/Add", Add);
        deck.OnClick("Move/Later", () => Move(grid.Focus, grid.Focus + 1));
        deck.OnClick("Buttons/Done", Finish);
        deck.OnClick("Buttons/Back", Leave);
        Rebuild(Math.Clamp(start, 0, Math.Max(0, order.Count - 1)));
    }
}
