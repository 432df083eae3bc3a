using Quirelle.Engine.HostBridge.Messages;
using Quirelle.Engine.Rendering;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Quirelle.Module.Recording;

namespace Quirelle.Module.Theme;

/// <summary>
/// The animation-event driver of themes that carry the Vexa video filler. It pages with the
/// standard editor's photos, restarts the song when a pass begins and, during an export,
/// ends it with the sound-merge answer instead of pausing.
/// </summary>
public class Anim_eventVexa : AnimationEventDriver
{
    [ThreadStatic] public static Anim_eventVexa? Instance;

    protected override ModuleFlavour Flavour => ModuleFlavour.Vexa;

    protected override void Register() => Singleton.Register(ref Instance, this);

    /// <summary>The background always shows the current photo (when the list has one there).</summary>
    protected override void ShowBackground(VideoSlotFiller filler, List<Sprite>? photos)
    {
        if (filler.bgImage != null && PictureSlots.At(photos, totalImage - 1) is { } photo) filler.bgImage.Sprite = photo;
    }

    /// <summary>After the reset the song starts again: the recording's during an export, else the editor's.</summary>
    public override void falseValue()
    {
        base.falseValue();
        if (Store is { IsExported: true }) Singleton.Alive(RecordVideo.Instance)?.PlayTheme();
        else Singleton.Alive(UserData.Instance)?.PlayTheme();
    }

    public override void _End()
    {
        if (Store is { IsExported: true } store)
        {
            store.SoundAdded(SoundAnswer.Finished("").Format());
            return;
        }
        Singleton.Alive(UserData.Instance)?.PauseTheme();
        Singleton.Alive(RecordVideo.Instance)?.PauseTheme();
    }
}
