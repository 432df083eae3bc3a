namespace Quirelle.Engine.Platform;

/// <summary>The drawing surface's size in pixels and the device's sleep timeout.</summary>
public sealed class Screen
{
    public const int NeverSleep = -1;

    public int Width { get; private set; } = 720;
    public int Height { get; private set; } = 1280;
    public bool FullScreen { get; private set; }

    /// <summary>Seconds before the device may sleep; <see cref="NeverSleep"/> keeps it awake.</summary>
    public int SleepTimeout { get; set; } = -2;

    /// <summary>Raised after the resolution changed (the window resizes its canvas).</summary>
    public event Action<Screen>? Resized;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) return;
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        Resized?.Invoke(this);
    }
}
