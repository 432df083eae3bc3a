using Quirelle.Module.Core;

namespace Quirelle.Module.Theme;

/// <summary>The image-slot filler of Vexa video themes, also carried by standard themes of types other than "1".</summary>
public class VideoImageLoopVexa : VideoSlotFiller
{
    public static VideoImageLoopVexa? instance;

    protected override string MirrorLogPrefix => "vexa  ";

    protected override bool LogsPauses => false;

    protected override void OnCreated() => instance = this;

    /// <summary>Every picture slot shows the store's one photo; the photos still to come drop by the number of slots.</summary>
    public void loadImage1()
    {
        var photo = Singleton.Alive(StackManagerVexa.Instance)?.User_GetImages;
        foreach (var slot in VideoImg) if (slot != null) slot.Sprite = photo;
        remImage -= VideoImg.Length;
    }
}
