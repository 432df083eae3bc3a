using Quirelle.Engine.Rendering;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Quirelle.Module.Recording;

namespace Quirelle.Module.Theme;

/// <summary>The animation-event driver of themes that carry the standard video filler.</summary>
public class Anim_event : AnimationEventDriver
{
    [ThreadStatic] public static Anim_event? Instance;

    protected override ModuleFlavour Flavour => ModuleFlavour.Standard;

    protected override void Register() => Singleton.Register(ref Instance, this);

    /// <summary>The background shows the current photo, as long as the step count is still within the list.</summary>
    protected override void ShowBackground(VideoSlotFiller filler, List<Sprite>? photos)
    {
        var n = photos?.Count ?? 0;
        this.Log("BGChange() :before  inside if " + n + "  " + totalImage);
        if (totalImage <= n && filler.bgImage != null && PictureSlots.At(photos, totalImage - 1) is { } photo)
            filler.bgImage.Sprite = photo;
    }

    /// <summary>Pauses the theme in the editor and in the recording scene, and ends a running screen recording.</summary>
    public override void _End()
    {
        this.Log("_End() :before  inside if _End called");
        Singleton.Alive(UserData.Instance)?.PauseTheme();
        Singleton.Alive(RecordVideo.Instance)?.PauseTheme();
        if (Store is { IsExported: true } store) store.replay?.StopRecording();
    }
}
