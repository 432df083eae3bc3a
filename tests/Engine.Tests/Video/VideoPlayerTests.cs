/*
 * Plays a small generated clip through VideoPlayer and checks which picture is showing after a
 * given number of engine frames. The constructor encodes the clip so that a picture's red value
 * gives away its index, which lets the tests compare reported frame numbers with the pixels
 * themselves. Pictures are observed through a Screen target, the FrameReady event or the player's
 * own texture. Time moves only by RunFrames, so the results follow from the engine's frame rate
 * and not from the clock.
 */
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Video;

namespace Quirelle.Engine.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-video-").FullName;
    private readonly string clip;

    public VideoPlayerTests()
    {
        // One second at 10 pictures per second; picture n has red = 20 n, so each picture tells its index.
        clip = Path.Combine(dir, "count.mkv");
        MediaTool.Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", "color=black:s=32x24:r=10:d=1,format=rgb24,geq=r='N*20':g='0':b='0'",
            "-c:v", "ffv1", clip);
    }

    public void Dispose() => Directory.Delete(dir, true);

    private sealed class Screen : IVideoFrameTarget
    {
        /// <summary>
        /// Red is the first byte of the picture, the red of its first pixel; one pixel is enough
        /// because the whole picture has one colour.
        /// </summary>
        public readonly List<(long Index, byte Red)> Shown = new();

        public void Present(ReadOnlySpan<byte> rgba, int width, int height, long frameIndex) => Shown.Add((frameIndex, rgba[0]));
    }

    [Fact]
    public void Prepare_reports_later_and_play_shows_the_picture_that_engine_time_has_reached()
    {
        using var engine = new TestEngine(fps: 30);
        var player = engine.Runtime.CreateObject("Video").AddComponent<VideoPlayer>();
        var screen = new Screen();
        var ready = new List<long>();
        var ended = 0;
        player.Url = clip;
        player.Target = screen;
        player.SendFrameReadyEvents = true;
        player.FrameReady += (_, i) => ready.Add(i);
        player.LoopPointReached += _ => ended++;

        player.Prepare();
        // Prepare returns before its result is visible; the flag turns only once frames have run.
        Assert.False(player.IsPrepared);
        engine.Runtime.RunFrames(2);
        Assert.True(player.IsPrepared);
        Assert.Equal((32, 24, 10.0), (player.Width, player.Height, player.FrameRate));

        player.Play();
        engine.Runtime.RunFrames(16); // 0.5 s after the start: picture 5
        Assert.Equal(5, player.Frame);
        Assert.Equal(100, player.FrameRgba[0]);
        Assert.Equal(new long[] { 0, 1, 2, 3, 4, 5 }, ready);

        // At 30 frames a second these 30 frames add a full second, which carries the player past
        // the end of the one-second clip.
        engine.Runtime.RunFrames(30);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (long)i), ready);
        Assert.All(screen.Shown, s => Assert.Equal(s.Index * 20, s.Red));
        Assert.Equal(1, ended);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Frame_ready_events_stay_off_without_the_switch_and_speed_skips_pictures()
    {
        using var engine = new TestEngine(fps: 10);
        var player = engine.Runtime.CreateObject("Video").AddComponent<VideoPlayer>();
        var screen = new Screen();
        var ready = 0;
        player.Url = "file://" + clip;
        player.Target = screen;
        player.PlaybackSpeed = 2;
        player.FrameReady += (_, _) => ready++;
        player.Play(); // prepares first, then plays
        engine.Runtime.RunFrames(10);
        Assert.Equal(0, ready);
        // An engine frame lasts 0.1 s, which at double speed is 0.2 s of the clip, or two
        // pictures. Five pictures shown this way use up the clip, so Take(5) covers it.
        Assert.Equal(new long[] { 0, 2, 4, 6, 8 }, screen.Shown.Select(s => s.Index).Take(5));
    }

    [Fact]
    public void A_missing_file_ends_preparing_with_an_error()
    {
        using var engine = new TestEngine();
        var player = engine.Runtime.CreateObject("Video").AddComponent<VideoPlayer>();
        player.Url = Path.Combine(dir, "none.mp4");
        var done = 0;
        player.PrepareCompleted += _ => done++;
        player.Prepare();
        engine.Runtime.RunFrames(2);
        // PrepareCompleted is raised for a failure too, so a listener has to look at IsPrepared or
        // Error to learn the outcome.
        Assert.Equal(1, done);
        Assert.False(player.IsPrepared);
        Assert.NotEmpty(player.Error);
    }

    [Fact]
    public void Without_a_target_the_player_shows_into_a_render_texture_that_a_frame_copy_can_read()
    {
        using var engine = new TestEngine(fps: 30);
        var player = engine.Runtime.CreateObject("Video").AddComponent<VideoPlayer>();
        player.Url = clip;
        var copy = new Quirelle.Engine.Rendering.Texture2D(2, 2);
        player.SendFrameReadyEvents = true;
        player.FrameReady += (source, _) =>
        {
            // What a theme's video component does with each picture: resize, read, apply.
            var rt = Assert.IsType<Quirelle.Engine.Rendering.RenderTexture>(source.Texture);
            // The copy starts at 2 × 2, so the first picture makes it 32 × 24 and later ones leave
            // its size alone.
            if (copy.Width != rt.Width || copy.Height != rt.Height) copy.Resize(rt.Width, rt.Height);
            copy.ReadPixels(rt);
            copy.Apply();
        };
        player.Play();
        engine.Runtime.RunFrames(17);
        Assert.Equal("count", player.Texture!.Name);
        Assert.Equal((32, 24), (copy.Width, copy.Height));
        // The expected value follows whichever picture is current: picture 5 would give 100 / 255,
        // about 0.39. Two decimals absorb the rounding between bytes and floats.
        Assert.Equal(player.Frame * 20 / 255f, copy.GetPixel(5, 5).R, 2);
    }
}
