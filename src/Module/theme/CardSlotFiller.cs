using Quirelle.Module.Core;
using Quirelle.Engine.Animation;
using Quirelle.Engine.Core;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Theme;

/// <summary>
/// What the card fillers share. A card theme (kind "3D") shows one set of photos with no page
/// changes: on its first frame the filler puts the editor's photos into the card's picture
/// slots, repeating them when there are fewer photos than slots and leaving out the rest when
/// there are more.
/// </summary>
public abstract class CardSlotFiller : Component
{
    /// <summary>Month names, January first; kept for the card's own texts.</summary>
    public string[] FullMonth =
    [
        "January", "February", "March", "April", "May", "June",
        "July", "August", "September", "October", "November", "December",
    ];
    public Image[] CardImgs = [];
    public Animator? MainCardAnim;
    /// <summary>Message slots: slot i shows message i.</summary>
    public Text[] YourName_BDay = [];
    public Text[] Date_Bday = [];
    public Text[] Month_Bday = [];
    public int CardImage;

    /// <summary>Registers the singleton unless a live one is registered.</summary>
    protected abstract void Register();

    /// <summary>The flavour whose editor, store and frame-capture bridge this card works with.</summary>
    protected abstract ModuleFlavour Flavour { get; }

    /// <summary>The editor's photo list this flavour reads, or null when there is no editor.</summary>
    protected List<Sprite>? EditorPhotos => Flavour.EditorPhotos;

    protected override void OnCreated() => Register();

    protected override void OnFirstFrame()
    {
        this.Log("Birthday");
        StartCardloop();
    }

    /// <summary>Fills the card's picture slots with the photos.</summary>
    public void StartCardloop()
    {
        if (EditorPhotos is { } photos) PictureSlots.FillFirstPage(CardImgs, photos);
    }

    /// <summary>The editor of this flavour, which offers to watch again or export when the card ends outside an export.</summary>
    protected ThemeEditor? Editor => Flavour.Editor;

    /// <summary>The state store of this flavour, whose export flag decides what the end of the card does.</summary>
    protected StateStore? Store => Flavour.Store;

    /// <summary>The frame-capture bridge of this flavour's recording scene.</summary>
    protected Recording.FrameCaptureBridge? Bridge => Flavour.Bridge;

    /// <summary>
    /// The card's end, called by its clip: during an export the frame-capture bridge stops
    /// capturing (and a second later asks the host to add the song); otherwise the editor asks
    /// whether to watch again or export.
    /// </summary>
    public void stopCaptur()
    {
        if (Store is { IsExported: true }) Bridge?.StopCapturing();
        else Editor?.AskForConfirmation();
    }

    public void PauseAnimCard()
    {
        if (MainCardAnim != null) MainCardAnim.Enabled = false;
    }

    public void ResumeAnimCard()
    {
        if (MainCardAnim != null) MainCardAnim.Enabled = true;
    }
}
