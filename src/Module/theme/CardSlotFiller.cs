using Quirelle.Engine.Animation;
using Quirelle.Engine.UI;

namespace Quirelle.Module.Theme;

/// <summary>What the two card slot fillers share: the card's picture and text slots and its animator.</summary>
public abstract class CardSlotFiller : Engine.Core.Component
{
    public string[] FullMonth =
        ["January", "February", "March", "April", "May", "June", "July", "August", "September", "October", "November", "December"];
    public Image[] CardImgs = Array.Empty<Image>();
    public Animator? MainCardAnim;
    public Text[] YourName_BDay = Array.Empty<Text>();
    public Text[] Date_Bday = Array.Empty<Text>();
    public Text[] Month_Bday = Array.Empty<Text>();
    public int CardImage;

    public void PauseAnimCard()
    {
        if (MainCardAnim != null) MainCardAnim.Enabled = false;
    }

    public void ResumeAnimCard()
    {
        if (MainCardAnim != null) MainCardAnim.Enabled = true;
    }
}
