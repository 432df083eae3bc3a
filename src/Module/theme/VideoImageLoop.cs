using Quirelle.Engine.Core;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Theme;

/// <summary>
/// The image-slot filler of the standard flavour's video themes: pages through the editor's
/// photo list, the first page at creation and the later ones through the animation-event
/// driver; in preview mode the template keeps its own pictures.
/// </summary>
public class VideoImageLoop : VideoSlotFiller
{
    [ThreadStatic] public static VideoImageLoop? instance;
    [ListedAfter(nameof(Month_Bday_video))] public Text[] Year_Bday_video = [];
    [ListedAfter(nameof(Month_Bday_video))] public Text[] Time_Bday_video = [];
    [ListedAfter(nameof(Month_Bday_video))] public Text[] Dayofweek_Bday_video = [];

    protected override void Register() => instance = this;

    protected override ModuleFlavour Flavour => ModuleFlavour.Standard;

    protected override bool FillPictures()
    {
        if (!UserData.isPreView) return FillFirstPage();
        if (EditorPhotos == null) return false;
        loadImagePreview();
        return true;
    }

    public override void loadImage1() => FillFirstPage();

    /// <summary>Slot i shows photo i (photo i mod N when there are fewer photos than slots); false when there is no photo list.</summary>
    private bool FillFirstPage()
    {
        var photos = EditorPhotos;
        if (photos == null)
        {
            Log("UserData.Instance.Card_GetImages.Count is Nulled");
            return false;
        }
        Log("UserData.Instance.Card_GetImages.Count " + photos.Count);
        remImage = PictureSlots.FillFirstPage(VideoImg, photos);
        return true;
    }

    public override void loadDuplicateImage1(int duplicateindex)
    {
        var photo = PictureSlots.At(EditorPhotos, duplicateindex);
        if (photo == null) return;
        foreach (var slot in duplicateVideoImg ?? [])
            if (slot != null) slot.Sprite = photo;
    }

    protected override void LogTextMirrorAbsent() =>
        Log("load_multipleInstanceOfText() :before  inside if multipleInstanceOfSingleText is Empty");

    protected override void LogTextMirrorCount(int groups)
    {
        Log("load_multipleInstanceOfText() : before inside if " + groups);
        if (groups == 0) Log("load_multipleInstanceOfText() :before   multipleInstanceOfSingleText is length is 0");
    }

    public override void PauseParticle()
    {
        if (particalsystemList == null)
        {
            Log("PauseParticle() :before  inside if particalsystemList is Empty");
            return;
        }
        Log("PauseParticle() : before inside if " + particalsystemList.Length);
        if (particalsystemList.Length == 0) Log("PauseParticle() :before   particalsystemList is length is 0");
        else PauseEachParticleSystem();
    }

    public override void PauseRotation()
    {
        if (rotateImageList == null) return;
        if (rotateImageList.Length == 0) Log("rotateImageListPause() :before   rotateImageList is length is 0");
        else SetRotationSpeed(0);
    }
}
