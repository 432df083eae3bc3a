/*
 * Checks that VideoClip stores bytes in a file whose path depends on their content. Every test
 * instance gets its own temporary folder, which Dispose deletes with all that was written.
 */
using Quirelle.Engine.Video;

namespace Quirelle.Engine.Tests.Video;

public sealed class VideoClipTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-clip-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_clip_is_written_once_under_the_data_folder_named_by_its_content()
    {
        byte[] a = [1, 2, 3], b = [4, 5, 6];
        var first = VideoClip.FromBytes("reel", ".MP4", a, dir);
        // Another name and an extension in capitals must not lead to a second file; only other
        // bytes do.
        var again = VideoClip.FromBytes("other", ".mp4", a, dir);
        var different = VideoClip.FromBytes("reel", ".mp4", b, dir);
        Assert.Equal(first.FilePath, again.FilePath);
        Assert.NotEqual(first.FilePath, different.FilePath);
        Assert.Equal(Path.Combine(dir, "videos"), Path.GetDirectoryName(first.FilePath));
        Assert.EndsWith(".mp4", first.FilePath);
        Assert.Equal(a, File.ReadAllBytes(first.FilePath));
        Assert.Equal(("reel", "other"), (first.Name, again.Name));
        // No partly written file may stay beside the finished ones.
        Assert.Empty(Directory.GetFiles(Path.Combine(dir, "videos"), "*.part"));
    }
}
