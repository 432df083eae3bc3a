namespace Quirelle.Engine.Rendering;

/// <summary>Writes what the canvas shows now as a PNG file.</summary>
public interface IScreenshotSource
{
    void SaveScreenshot(string path);
}
