/*
 * Load supplies the size the window opens with, and Save records the last size once the run has
 * ended. File errors are swallowed on both sides, so an unreadable or unwritable file costs only
 * the remembered size.
 */
using System.Text.Json;
using Quirelle.Engine.Platform;

namespace Quirelle.App.Window;

/// <summary>
/// The window's size between runs, in <c>window.json</c> of the data folder. A missing,
/// unreadable or absurd file gives the default portrait size.
/// </summary>
public static class WindowSize
{
    public const int DefaultWidth = 450, DefaultHeight = 800;
    private const int Smallest = 200, Largest = 16384;

    private static string FilePath => Path.Combine(DataPaths.DataDir, "window.json");

    public static (int Width, int Height) Load()
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
            var w = doc.RootElement.GetProperty("width").GetInt32();
            var h = doc.RootElement.GetProperty("height").GetInt32();
            // Both sides must be in range or neither is used: 450 by 100 fails on its height and
            // falls through to the default pair.
            if (w is >= Smallest and <= Largest && h is >= Smallest and <= Largest) return (w, h);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException) { }
        return (DefaultWidth, DefaultHeight);
    }

    public static void Save((int Width, int Height) size)
    {
        // Too small a size is not written, so the file keeps its previous content.
        if (size.Width < Smallest || size.Height < Smallest) return;
        try { DataPaths.WriteAtomically(FilePath, JsonSerializer.Serialize(new { width = size.Width, height = size.Height })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
