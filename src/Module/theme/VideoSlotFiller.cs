using Quirelle.Module.Core;
using Quirelle.Engine.Animation;
using Quirelle.Engine.Core;
using Quirelle.Engine.Graphics;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;

namespace Quirelle.Module.Theme;

/// <summary>
/// What the image-slot fillers of video themes share. Every video theme template carries one:
/// when the clone is created it registers itself as its class's singleton and puts the photos
/// into the picture slots; the editor, the text code, the animation-event driver and the
/// recording controller reach the theme's slots, animator, texts, particles and rotating
/// pictures through it. Every field but <see cref="remImage"/> is theme data.
/// </summary>
public abstract class VideoSlotFiller : Component
{
    /// <summary>The picture slots, in page order.</summary>
    public Image[] VideoImg = [];
    /// <summary>The theme's main animator; pause and resume switch it off and on.</summary>
    public Animator? MainpreviewAnim;
    /// <summary>Message slots: slot i shows message i of the edited texts.</summary>
    public Text[] YourName_BDay_video = [];
    public Text[] Date_Bday_video = [];
    public Text[] Month_Bday_video = [];
    /// <summary>Name slots, filled with message 0 where the text code fills them.</summary>
    public Text[] Name_BDay_video = [];
    /// <summary>Photos of the list not yet shown.</summary>
    public int remImage;
    /// <summary>Repeats the last photo of a final, partly filled page above the slots; may be absent.</summary>
    public Image? fadeImg;
    public Image? bgImage;
    /// <summary>Quotes the animation-event driver writes, one after the other, into two message slots.</summary>
    public string[] quates = [];
    /// <summary>Slots that all show one chosen photo.</summary>
    public Image[] duplicateVideoImg = [];
    public NPCImgs[]? multipleVideoImg;
    public TextModel[]? multipleInstanceOfSingleText;
    public ParticleSystem[]? particalsystemList;
    public RotateImageVexa[]? rotateImageList;

    /// <summary>Makes this filler its class's singleton (the newest filler wins).</summary>
    protected abstract void Register();

    /// <summary>Fills the first page of picture slots.</summary>
    public abstract void loadImage1();

    /// <summary>Every duplicate slot shows the chosen photo.</summary>
    public abstract void loadDuplicateImage1(int duplicateindex);

    /// <summary>The flavour whose editor's photos this filler shows.</summary>
    protected abstract ModuleFlavour Flavour { get; }

    /// <summary>The editor's photo list this flavour works on, or null when there is no editor.</summary>
    protected List<Sprite>? EditorPhotos => Flavour.EditorPhotos;

    /// <summary>Runs the creation-time fill: the photos, the duplicates and the mirror groups.</summary>
    protected override void OnCreated()
    {
        Register();
        if (!FillPictures()) return;
        loadDuplicateImage1(0);
        loadMulipleImageImage();
        load_multipleInstanceOfText();
    }

    /// <summary>The picture part of the creation-time fill; false ends the fill there.</summary>
    protected virtual bool FillPictures()
    {
        loadImage1();
        return true;
    }

    protected override void OnFirstFrame() => Log("Birthday");

    /// <summary>Fills the first page again; theme clips call it to restart the slideshow.</summary>
    public void Startvideoloop() => loadImage1();

    /// <summary>
    /// The editor's photo list becomes the slots' own template pictures, in slot order, so the
    /// rest of the theme works on them as if they were the user's photos.
    /// </summary>
    public void loadImagePreview()
    {
        var photos = EditorPhotos;
        if (photos == null) return;
        photos.Clear();
        foreach (var slot in VideoImg ?? [])
            if (slot?.Sprite is { } sprite) photos.Add(sprite);
    }

    /// <summary>Image mirror groups copy their source's sprite.</summary>
    public void loadMulipleImageImage()
    {
        foreach (var group in multipleVideoImg ?? []) group?.CopySource();
    }

    /// <summary>Text mirror groups copy their source's text; called again after texts are written.</summary>
    public void load_multipleInstanceOfText()
    {
        if (multipleInstanceOfSingleText == null)
        {
            LogTextMirrorAbsent();
            return;
        }
        LogTextMirrorCount(multipleInstanceOfSingleText.Length);
        foreach (var group in multipleInstanceOfSingleText) group?.CopySource();
    }

    protected abstract void LogTextMirrorAbsent();
    protected abstract void LogTextMirrorCount(int groups);

    /// <summary>Removes the aspect-ratio fitter of every picture slot, leaving each slot as it was last fitted.</summary>
    public void remooveComponent()
    {
        foreach (var slot in VideoImg ?? [])
            if (slot?.Owner.GetComponent<AspectRatioFitter>() is { } fitter) Runtime?.Destroy(fitter);
    }

    /// <summary>The theme's animation stops advancing.</summary>
    public void PauseAnimCard()
    {
        if (MainpreviewAnim != null) MainpreviewAnim.Enabled = false;
    }

    /// <summary>The theme's animation goes on from where it stood.</summary>
    public void ResumeAnimCard()
    {
        if (MainpreviewAnim != null) MainpreviewAnim.Enabled = true;
    }

    public abstract void PauseParticle();

    public void ResumeParticle()
    {
        foreach (var particles in particalsystemList ?? []) particles?.Play();
    }

    public abstract void PauseRotation();

    /// <summary>Every rotating picture turns again at the fixed resume speed of 110, whatever it turned at before.</summary>
    public void ResumeRotation() => SetRotationSpeed(ResumedRotationSpeed);

    /// <summary>The resume speed of rotating images, whatever they turned at before the pause.</summary>
    public const float ResumedRotationSpeed = 110;

    protected void PauseEachParticleSystem()
    {
        foreach (var particles in particalsystemList ?? []) particles?.Pause();
    }

    protected void SetRotationSpeed(float speed)
    {
        foreach (var rotating in rotateImageList ?? [])
            if (rotating != null) rotating.rotateSpeed = speed;
    }

    protected void Log(string text) => ComponentRuntime.Log(this, text);
}
