using System.Numerics;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Theme;

/// <summary>
/// Fits a rectangle made for a 9:16 screen to the screen it runs on, once, on its first frame:
/// narrower than 720 pixels it widens by the aspect ratio over 0.56, else it flattens by
/// height ÷ width over 1.78.
/// </summary>
public abstract class ScreenRatioScaler : Component
{
    protected override void OnFirstFrame()
    {
        if (Runtime == null) return;
        Transform.LocalScale = ScaleFor(Runtime.Screen.Width, Runtime.Screen.Height);
    }

    public static Vector3 ScaleFor(int w, int h)
    {
        if (w <= 0 || h <= 0) return Vector3.One;
        if (w < 720) return new Vector3((float)((double)w / h / (double)0.56f), 1, 1);
        return new Vector3(1, (float)h / w / 1.78f, 1);
    }
}
