/*
 * Copies six labels' texts into their six twins, once, on the first frame. A first copy changed
 * after that reaches its twin only when setData is called again.
 */
using Quirelle.Engine.Core;
using Quirelle.Engine.UI;

namespace Quirelle.Module.Theme;

/// <summary>An anniversary card whose texts appear twice: on its first frame each second copy takes its first's text.</summary>
public abstract class AnniversaryCardCopies : Component
{
    public Text? happyAnni;
    public Text? happyAnni2;
    public Text? jornystarted;
    public Text? jornystarted2;
    public Text? bride;
    public Text? groom;
    public Text? groom1;
    public Text? bride1;
    public Text? date;
    public Text? date1;
    public Text? month;
    public Text? month1;

    protected override void OnFirstFrame() => setData();

    public void setData()
    {
        Copy(happyAnni, happyAnni2);
        Copy(date, date1);
        Copy(jornystarted, jornystarted2);
        Copy(month, month1);
        Copy(bride, bride1);
        Copy(groom, groom1);
    }

    private static void Copy(Text? from, Text? to)
    {
        // A pair with either label unset is skipped, so a card may carry just some of the pairs.
        if (from != null && to != null) to.Content = from.Content;
    }
}
