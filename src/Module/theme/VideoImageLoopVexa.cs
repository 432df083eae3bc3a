using Quirelle.Engine.Rendering;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Theme;

/// <summary>
/// The Vexa flavour's video filler, also carried by standard themes of the second text layout:
/// every picture slot shows the user's single photo. When the Vexa store holds none (a standard
/// theme played by the standard editor) the standard editor's first photo stands in.
/// </summary>
public class VideoImageLoopVexa : VideoSlotFiller
{
    [ThreadStatic] public static VideoImageLoopVexa? instance;

    protected override void Register() => instance = this;

    protected override ModuleFlavour Flavour => ModuleFlavour.Vexa;

    /// <summary>The user's single photo, or null to keep the template's pictures.</summary>
    private static Sprite? SinglePhoto =>
        ModuleFlavour.Vexa.Store?.User_GetImages ?? PictureSlots.At(ModuleFlavour.Standard.EditorPhotos, 0);

    /// <summary>Every slot shows the single photo (their children are left alone); the photos still to come drop by the slot count.</summary>
    public override void loadImage1()
    {
        var photo = SinglePhoto;
        var slots = VideoImg ?? [];
        if (photo != null)
            foreach (var slot in slots)
                if (slot != null) slot.Sprite = photo;
        remImage -= slots.Length;
    }

    /// <summary>Every duplicate slot shows the single photo, whatever photo is asked for.</summary>
    public override void loadDuplicateImage1(int duplicateindex)
    {
        var photo = SinglePhoto;
        if (photo == null) return;
        foreach (var slot in duplicateVideoImg ?? [])
            if (slot != null) slot.Sprite = photo;
    }

    protected override void LogTextMirrorAbsent() =>
        Log("vexa  load_multipleInstanceOfText() :before  inside if multipleInstanceOfSingleText is Empty");

    protected override void LogTextMirrorCount(int groups) =>
        Log("vexa  load_multipleInstanceOfText() : before inside if " + groups);

    public override void PauseParticle() => PauseEachParticleSystem();

    public override void PauseRotation() => SetRotationSpeed(0);
}
