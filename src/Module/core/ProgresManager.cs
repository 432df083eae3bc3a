using System.Globalization;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Core;

/// <summary>Shows the percentage the host reports while it adds the song to a recorded video.</summary>
public class ProgresManager : Component
{
    [ThreadStatic] public static ProgresManager? Instance;
    public int Value;

    protected override void OnFirstFrame()
    {
        if (Singleton.IsMissing(Instance)) Instance = this;
    }

    /// <summary>A decimal percentage; any other text leaves the indicator as it was.</summary>
    public void StoredValue(string value)
    {
        if (ParsePercent(value) is { } percent) Value = percent;
    }

    internal static int? ParsePercent(string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var percent) ? percent : null;
}
