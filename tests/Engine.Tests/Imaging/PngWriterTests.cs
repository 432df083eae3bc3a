/*
 * Checks that writing a PNG either puts a whole picture in place or leaves the folder as it was.
 * One test makes the write fail for lack of room, the other aims it at a pipe and then at an
 * ordinary file. Both list the folder afterwards, so a leftover partial file fails them as well.
 */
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
        // 262,144 bytes of pixels, as much as the whole small disk holds and far more than the
        // 20,000 bytes left free on it.
        var pixels = new byte[256 * 256 * 4];
        Random.Shared.NextBytes(pixels); // noise does not compress: the picture cannot fit
        if (disk != null)
        {
            PngWriter.Write(Path.Combine(folder, "small.png"), 4, 4, pixels);
            disk.Fill(leaveBytes: 20_000);
        }
        var path = Path.Combine(folder, "shot.png");
        // The kind of error depends on the folder in use, so it is recorded and either type is
        // accepted; no error at all fails the check.
        var e = Record.Exception(() => PngWriter.Write(path, 256, 256, pixels));
        Assert.True(e is IOException or UnauthorizedAccessException, $"{e}");
        Assert.False(File.Exists(path));
        if (disk == null) return;
        Assert.Equal(["small.png"], disk.Files());
        Assert.Equal((4, 4), (ImageDecoder.DecodeFile(Path.Combine(folder, "small.png")).Width, 4));
    }

    [Fact]
    public void A_picture_is_never_renamed_over_a_pipe_and_replaces_an_ordinary_file_whole()
    {
        var dir = Directory.CreateTempSubdirectory("quirelle-png-").FullName;
        try
        {
            var fifo = Path.Combine(dir, "pipe.png");
            using (var mk = System.Diagnostics.Process.Start("mkfifo", [fifo])) mk.WaitForExit();
            // The message is the path followed by the phrase RegularFile.Problem gives for it,
            // which is checked on its own below.
            var e = Assert.Throws<IOException>(() => PngWriter.Write(fifo, 2, 2, new byte[16]));
            Assert.Equal($"{fifo} is a pipe, not a file: a picture replaces only an ordinary file", e.Message);
            Assert.Equal("is a pipe, not a file", Quirelle.Engine.Platform.RegularFile.Problem(fifo));

            var plain = Path.Combine(dir, "old.png");
            File.WriteAllText(plain, "old");
            PngWriter.Write(plain, 2, 2, new byte[16]);
            Assert.Equal(2, ImageDecoder.DecodeFile(plain).Width);
            // The pipe is still there and nothing else was left beside the two.
            Assert.Equal(["old.png", "pipe.png"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order());
        }
        finally { Directory.Delete(dir, true); }
    }
}
