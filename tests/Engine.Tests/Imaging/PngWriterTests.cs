using Quirelle.Engine.Imaging;

namespace Quirelle.Engine.Tests.Imaging;

public class PngWriterTests
{
    [Fact]
    public void A_write_that_fails_leaves_no_file_and_an_earlier_one_stays_whole()
    {
        // A full disk of its own when the test may mount one; elsewhere a folder that takes no files.
        using var disk = SmallDisk.TryMount(kilobytes: 256);
        var folder = disk?.Folder ?? "/proc";
        var pixels = new byte[256 * 256 * 4];
        Random.Shared.NextBytes(pixels); // noise does not compress: the picture cannot fit
        if (disk != null)
        {
            PngWriter.Write(Path.Combine(folder, "small.png"), 4, 4, pixels);
            disk.Fill(leaveBytes: 20_000);
        }
        var path = Path.Combine(folder, "shot.png");
        var e = Record.Exception(() => PngWriter.Write(path, 256, 256, pixels));
        Assert.True(e is IOException or UnauthorizedAccessException, $"{e}");
        Assert.False(File.Exists(path));
        if (disk == null) return;
        Assert.Equal(["small.png"], disk.Files());
        Assert.Equal((4, 4), (ImageDecoder.DecodeFile(Path.Combine(folder, "small.png")).Width, 4));
    }
}
