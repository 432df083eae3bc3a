/*
 * Plays real video files through the player components and checks speed, picture hand-over,
 * scaling and duplicates. Video makes the clips with ffmpeg, which must be installed, in a
 * temporary directory that Dispose deletes. NewPlayer wires a Player to its VideoPlayer and screen
 * image, and each test then moves time on by frames at 10 a second. Decoding needs a few frames
 * before there is a picture, so the tests run some before they look at textures.
 */
using System.Diagnostics;
using System.Numerics;
using Quirelle.Engine.UI;
using Quirelle.Engine.Video;
using Quirelle.Module.Tests.BeatSync;
using Quirelle.Module.Theme;

namespace Quirelle.Module.Tests.Theme;

public sealed class VideoPlaybackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each has its own directory and
    /// cannot meet another test's clips.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-video-module-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A short test-pattern video of the given size made by ffmpeg.</summary>
    private string Video(int w, int h, double seconds = 0.5)
    {
        var path = Path.Combine(dir, $"v{w}x{h}.mp4");
        // The name holds only the size, so a second request for the same size in one test gets the
        // file already made, with the length it was made with.
        if (File.Exists(path)) return path;
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        // The length is written in the invariant culture because ffmpeg needs 0.5 with a point,
        // which some system languages would print as a comma.
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", $"testsrc2=s={w}x{h}:r=10:d={seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
                     "-pix_fmt", "yuv420p", "-c:v", "libx264", "-preset", "ultrafast", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // The error output is read to its end before waiting, since ffmpeg would block on a full
        // pipe and the wait would never return.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, err);
        return path;
    }

    /// <summary>
    /// Puts the VideoPlayer and Player on one object and sets the fields before a frame has run, so
    /// the player finds its video, screen and transform when it starts.
    /// </summary>
    private static Player NewPlayer(BeatRig rig, string url)
    {
        var obj = rig.Runtime.CreateObject("Player", rectTransform: true);
        var video = obj.AddComponent<VideoPlayer>();
        video.Url = url;
        var player = obj.AddComponent<Player>();
        (player.m_player, player.m_playerImage, player.m_playerTrans) = (video, rig.Add<RawImage>("Screen"), obj.RectTransform);
        return player;
    }

    [Fact]
    public void Starting_with_a_file_list_plays_the_own_clip_at_0_83_times_the_speed()
    {
        using var rig = new BeatRig(fps: 10);
        var clip = Video(64, 36);
        var player = NewPlayer(rig, clip);
        rig.Runtime.RunFrames(3);
        Assert.Equal((1f, true), (player.m_player!.PlaybackSpeed, player.m_playing));
        player.StartPlayer(["other.mp4", "more.mp4"], 5, 1);
        // The 5 ends up in m_timePer, while the index is 0 although 1 was passed; the address
        // stays that of the own clip, not one from the list.
        Assert.Equal((0.83f, 5f, 0), (player.m_player.PlaybackSpeed, player.m_timePer, player.mp_vidIndex));
        Assert.Equal(clip, player.m_player.Url);
        Assert.Same(player, Player.inst);
    }

    [Fact]
    public void The_picture_is_handed_over_once_prepared_and_again_only_after_the_next_start()
    {
        using var rig = new BeatRig(fps: 10);
        var player = NewPlayer(rig, Video(64, 36));
        rig.Runtime.RunFrames(4);
        Assert.NotNull(player.m_playerImage!.Texture);
        Assert.Same(player.m_player!.Texture, player.m_playerImage.Texture);
        Assert.Equal((64, 36), (player.videoFrame!.Width, player.videoFrame.Height));   // frames are copied at the video's size
        Assert.True(player.mp_curTimePer > 0);

        player.ReturnToMainMenu();
        // Three frames are enough to bring the picture up after a start, so an image still empty
        // now shows that the hand-over really waits for StartPlayer.
        rig.Runtime.RunFrames(3);
        Assert.Null(player.m_playerImage.Texture);
        Assert.Equal((false, 0f), (player.m_playing, player.mp_curTimePer));
        player.StartPlayer();
        rig.Runtime.RunFrames(3);
        Assert.NotNull(player.m_playerImage.Texture);
    }

    /// <summary>
    /// The screen is 1080 / 1920 = 0.5625 wide for its height, and Y is that divided by the video's
    /// aspect: 0.5625 / 1.7778 = 0.3164 for 1280 × 720, 1 for 720 × 1280 and 0.5625 for a square.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1, 0.3164)]
    [InlineData(720, 1280, 1, 1)]
    [InlineData(360, 360, 1, 0.5625)]
    public void Scaling_fits_the_video_aspect_on_a_portrait_screen(int w, int h, double x, double y)
    {
        using var rig = new BeatRig(fps: 10);
        rig.Runtime.Screen.SetResolution(1080, 1920, false);
        var player = NewPlayer(rig, Video(w, h, 0.2));
        player.ScaleImagesAnyAspect();   // no picture yet: nothing
        Assert.Equal(Vector3.One, player.m_playerTrans!.LocalScale);
        rig.Runtime.RunFrames(3);
        player.ScaleImagesAnyAspect();
        Assert.Equal(x, player.m_playerTrans.LocalScale.X, 4);
        Assert.Equal(y, player.m_playerTrans.LocalScale.Y, 4);
    }

    [Fact]
    public void A_second_player_removes_itself()
    {
        using var rig = new BeatRig(fps: 10);
        var first = NewPlayer(rig, Video(64, 36));
        var second = NewPlayer(rig, Video(64, 36));
        rig.Runtime.Step();
        // Both players exist before the frame; the first keeps the static inst and the second
        // destroys itself.
        Assert.Same(first, Player.inst);
        Assert.True(second.IsDestroyed);
        Assert.Contains(rig.Log.Texts, t => t.Contains("found a duplicate of itself"));
    }

    [Fact]
    public void Stream_video_prepares_then_shows_and_plays()
    {
        using var rig = new BeatRig(fps: 10);
        var obj = rig.Runtime.CreateObject("Stream", rectTransform: true);
        var video = obj.AddComponent<VideoPlayer>();
        video.Url = Video(64, 36);
        var stream = obj.AddComponent<StreamVideoVexa>();
        (stream.videoPlayer, stream.rawImage) = (video, obj.AddComponent<RawImage>());
        rig.Runtime.RunFrames(15);
        // The test never calls Play, so the component itself has to prepare the video, hand over
        // its texture and start it.
        Assert.True(video.IsPlaying);
        Assert.Same(video.Texture, stream.rawImage.Texture);
        Assert.True(video.Frame > 0);
    }
}
