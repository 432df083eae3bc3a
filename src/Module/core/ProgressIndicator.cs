using System.Globalization;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Core;

/// <summary>What both flavours' merge progress indicators share: the percentage the host reports while it adds the song to a recorded video.</summary>
public abstract class ProgressIndicator : Component
{
    public int Value;

    /// <summary>Becomes the flavour's <c>Instance</c> unless one is registered.</summary>
    protected abstract void Register();

    protected override void OnFirstFrame() => Register();

    /// <summary>A decimal percentage; any other text leaves the indicator as it was.</summary>
    public void StoredValue(string value)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var percent)) Value = percent;
    }
}
