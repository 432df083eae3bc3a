namespace Quirelle.Engine.Rendering;

/// <summary>The drawing backend's view of the screen, for screenshots. Only a real display provides one.</summary>
public interface IScreenshotSource
{
    /// <summary>Writes the last drawn frame as a PNG file.</summary>
    void SaveScreenshot(string pngPath);
}
