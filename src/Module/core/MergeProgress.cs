using System.Globalization;
using Quirelle.Engine.Core;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.UI;

namespace Quirelle.Module.Core;

/// <summary>
/// What both flavours' merge progress indicators share: the percentage the host reports while
/// it adds the song to a recorded video, as a label and an image that fades in as it grows.
/// </summary>
public abstract class MergeProgress : Component
{
    public Image? Progres;
    public Text? Text;
    /// <summary>The last percentage shown.</summary>
    public int Value;

    /// <summary>The flavour's registered indicator (its static <c>Instance</c>).</summary>
    protected abstract MergeProgress? Registered { get; set; }

    protected override void OnFirstFrame()
    {
        if (Singleton.IsMissing(Registered)) Registered = this;
    }

    /// <summary>A decimal percentage; any other text leaves the indicator as it was.</summary>
    public void StoredValue(string value)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var percent)) return;
        Value = percent;
        if (Text != null) Text.Content = Value.ToString(CultureInfo.InvariantCulture) + " %";
        if (Progres != null) Progres.Color = new Color(1, 1, 1, Value / 100f);
    }
}
