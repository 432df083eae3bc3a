/*
 * Runs a preview from start to exit code: it finds the theme's folder, has ThemePreview open and
 * play it, saves the screenshot if asked, and turns the expected failures into one error line and
 * a 1.
 */
using Quirelle.Engine.Platform;

namespace Quirelle.App.Preview;

/// <summary><c>quirelle preview THEME</c>: plays a theme of content/themes with a song for some seconds, optionally ending with a screenshot.</summary>
public static class PreviewCommand
{
    public static int Run(string theme, string? song, double seconds, string? shot)
    {
        // An existing folder wins over a theme name, so a folder called Slideshow in the working
        // directory hides the theme Slideshow.
        var dir = Directory.Exists(theme) ? theme : ThemePreview.ThemeDir(theme);
        if (!Directory.Exists(dir))
        {
            Console.Error.WriteLine($"error: no theme '{theme}' (looked in {dir})");
            return 1;
        }
        // Tested before opening, since Shot would throw for want of a display only after the whole
        // preview had played.
        if (shot != null && !EngineSetup.HasDisplay)
        {
            Console.Error.WriteLine("error: --shot needs a display (run under xvfb-run -a)");
            return 1;
        }
        try
        {
            using var preview = ThemePreview.Open(dir, song, EngineSetup.HasDisplay, [new ConsoleLogSink()]);
            preview.Run(seconds);
            if (shot != null)
            {
                preview.Shot(shot);
                Console.WriteLine(Path.GetFullPath(shot));
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or UnauthorizedAccessException
                                   or Engine.Documents.DocumentException or Engine.Bundles.BundleException)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }
}
