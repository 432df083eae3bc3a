using Quirelle.Engine.UI;

namespace Quirelle.Module.Theme;

/// <summary>The image-slot filler of standard video themes (type "1"), registered when the theme is cloned.</summary>
public class VideoImageLoop : VideoSlotFiller
{
    [ThreadStatic] public static VideoImageLoop? instance;
    public Text[] Year_Bday_video = Array.Empty<Text>();
    public Text[] Time_Bday_video = Array.Empty<Text>();
    public Text[] Dayofweek_Bday_video = Array.Empty<Text>();

    protected override string MirrorLogPrefix => "";

    protected override bool LogsPauses => true;

    protected override void OnCreated() => instance = this;
}
