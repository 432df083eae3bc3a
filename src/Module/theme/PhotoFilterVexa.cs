using Quirelle.Engine.Core;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.UI;

namespace Quirelle.Module.Theme;

/// <summary>
/// The Vexa scenes' filter on the theme's own photo: after every frame's animation, the photo
/// slots of the theme under <see cref="theme"/> take the look (tint and colour effect) of the
/// chosen entry of <see cref="looks"/>, so the filter changes the photo the video is about, in
/// the editor and in the recording alike. The looks themselves stay out of the picture.
/// </summary>
public class PhotoFilterVexa : Component
{
    /// <summary>The filters' looks, in the picker's order (scene data; the scenes' alternative frames).</summary>
    public Image[] looks = [];
    /// <summary>Parent of the theme clone (scene data).</summary>
    public Transform? theme;

    // Each photo's own colour, so the tint of one choice never carries into the next.
    private readonly Dictionary<Image, Color> ownColours = new();

    protected override void OnLateFrame()
    {
        var choice = ToggleSelectionFilterVexa.finalPosition;
        if (choice < 0 || choice >= looks.Length || looks[choice] is not { } look) return;
        if (theme?.Owner.GetComponentInChildren<VideoImageLoopVexa>() is not { } filler) return;
        var effect = look.GetComponent<ColorEffect>();
        foreach (var photo in filler.VideoImg.Concat(filler.duplicateVideoImg))
            if (photo != null) Apply(photo, look.Color, effect);
    }

    private void Apply(Image photo, Color tint, ColorEffect? effect)
    {
        if (!ownColours.TryGetValue(photo, out var own))
        {
            foreach (var gone in ownColours.Keys.Where(i => i.IsDestroyed).ToList()) ownColours.Remove(gone);
            ownColours[photo] = own = photo.Color;
        }
        photo.Color = new Color(own.R * tint.R, own.G * tint.G, own.B * tint.B, own.A);
        var target = photo.GetComponent<ColorEffect>();
        if (effect == null)
        {
            if (target != null) target.EffectFactor = target.ColorFactor = 0;
            return;
        }
        target ??= photo.Owner.AddComponent<ColorEffect>();
        target.EffectFactor = effect.EffectFactor;
        target.ColorFactor = effect.ColorFactor;
        target.EffectColor = effect.EffectColor;
    }
}
