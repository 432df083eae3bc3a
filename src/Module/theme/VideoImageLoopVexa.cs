namespace Quirelle.Module.Theme;

/// <summary>The image-slot filler of Vexa video themes, also carried by standard themes of types other than "1".</summary>
public class VideoImageLoopVexa : VideoSlotFiller
{
    [ThreadStatic] public static VideoImageLoopVexa? instance;

    protected override string MirrorLogPrefix => "vexa  ";

    protected override bool LogsPauses => false;

    protected override void OnCreated() => instance = this;
}
