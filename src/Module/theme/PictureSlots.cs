using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;

namespace Quirelle.Module.Theme;

/// <summary>
/// How a theme's picture slots take a photo: the slot and every child and grandchild under it
/// show the same sprite (deeper objects are left alone), and a page of photos fills the slots
/// in order, repeating the photos when there are fewer photos than slots.
/// </summary>
public static class PictureSlots
{
    /// <summary>
    /// The slot shows the photo; for each direct child in order, first the child's own children
    /// take it, then the child. Objects without an image are passed over.
    /// </summary>
    public static void Show(Image? slot, Sprite? photo)
    {
        if (slot == null) return;
        slot.Sprite = photo;
        foreach (var child in slot.Owner.Children)
        {
            foreach (var grandchild in child.Children)
                if (grandchild.GetComponent<Image>() is { } g) g.Sprite = photo;
            if (child.GetComponent<Image>() is { } c) c.Sprite = photo;
        }
    }

    /// <summary>
    /// First page: slot i shows photo i, or with fewer photos than slots photo (i mod N).
    /// Returns the photos still to come (never below 0). An empty list leaves the template's pictures.
    /// </summary>
    public static int FillFirstPage(Image[]? slots, IReadOnlyList<Sprite> photos)
    {
        if (slots == null || photos.Count == 0) return 0;
        var counter = 0;
        foreach (var slot in slots)
        {
            if (counter >= photos.Count) counter = 0;
            Show(slot, photos[counter]);
            counter++;
        }
        return Math.Max(0, photos.Count - slots.Length);
    }

    /// <summary>The photo at a list position, or null when the position is outside the list.</summary>
    public static Sprite? At(IReadOnlyList<Sprite>? photos, int index) =>
        photos != null && index >= 0 && index < photos.Count ? photos[index] : null;
}
