/*
 * Checks how an AudioSource keeps its position and what it sends to the mixer. Each test builds an
 * AudioTestRig, starts a source on a constant clip and advances the engine by a known number of
 * frames, so the expected times follow from the frame count alone.
 */
using Quirelle.Engine.Audio;

namespace Quirelle.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void Time_follows_engine_time_through_play_pause_unpause_stop_and_seek()
    {
        using var rig = new AudioTestRig();
        var source = rig.Source(AudioTestRig.Clip(48000 * 10, 48000, _ => 0.1f));
        rig.Runtime.Step();

        source.Play();
        // 30 frames at 60 per second are 0.5 s. The step before Play has already moved the engine
        // clock, so the position must count from Play.
        rig.Runtime.RunFrames(30);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5, source.Time, 4);

        source.Pause();
        rig.Runtime.RunFrames(30);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5, source.Time, 4);

        source.UnPause();
        rig.Runtime.RunFrames(15);
        Assert.Equal(0.75, source.Time, 4);

        source.Time = 5f;
        // A seek during playback goes on from the new place: 5 + 6 / 60 = 5.1 s.
        rig.Runtime.RunFrames(6);
        Assert.Equal(5.1, source.Time, 4);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.Time);
        rig.Runtime.RunFrames(6);
        Assert.Equal(0, source.Time);
    }

    [Fact]
    public void A_frame_longer_than_a_second_plays_all_of_its_time()
    {
        using var rig = new AudioTestRig(fps: 0.4); // 2.5 s a frame
        var source = rig.Source(AudioTestRig.Clip(48000 * 10, 48000, _ => 0.1f));
        rig.Runtime.Step();
        source.Play();
        rig.Runtime.Step();
        Assert.Equal(2.5, source.Time, 4);
    }

    [Fact]
    public void A_clip_of_another_rate_plays_in_its_own_seconds()
    {
        using var rig = new AudioTestRig();
        var source = rig.Source(AudioTestRig.Clip(22050 * 4, 22050, _ => 0.1f));
        source.Play();
        // One second mixes 48,000 output samples but must use up only 22,050 clip frames.
        rig.Runtime.RunFrames(60);
        Assert.Equal(1.0, source.Time, 3);
    }

    [Fact]
    public void The_end_of_a_clip_stops_the_source_unless_it_loops()
    {
        using var rig = new AudioTestRig();
        var once = rig.Source(AudioTestRig.Clip(4800, 48000, _ => 0.1f));
        var looped = rig.Source(AudioTestRig.Clip(4800, 48000, _ => 0.1f));
        looped.Loop = true;
        once.Play();
        looped.Play();
        // Nine frames mix 7200 samples of a 4800-sample clip. The one-shot source ends and returns
        // to 0; the looped one is 2400 samples into its second pass, which is 0.05 s.
        rig.Runtime.RunFrames(9); // 0.15 s of a 0.1 s clip
        Assert.False(once.IsPlaying);
        Assert.Equal(0, once.Time);
        Assert.True(looped.IsPlaying);
        Assert.Equal(0.05, looped.Time, 4);
    }

    [Fact]
    public void Volume_and_mute_shape_the_listener_but_not_the_source_output()
    {
        using var rig = new AudioTestRig();
        var source = rig.Source(AudioTestRig.Clip(48000, 48000, _ => 0.5f));
        source.Volume = 0.5f;
        source.Play();
        rig.Runtime.RunFrames(2);
        var own = new float[16];
        var heard = new float[16];
        // The source's own output is taken before volume, so it stays 0.5, while the listener gets
        // 0.5 * 0.5 = 0.25.
        source.GetOutputData(own, 0);
        rig.Mixer.GetOutputData(heard, 1);
        Assert.All(own, v => Assert.Equal(0.5f, v));
        Assert.All(heard, v => Assert.Equal(0.25f, v));

        source.Mute = true;
        // Output already mixed does not change, so a frame has to be mixed after muting. Its 800
        // samples more than cover the 16 that are read.
        rig.Runtime.Step();
        rig.Mixer.GetOutputData(heard, 0);
        Assert.All(heard, v => Assert.Equal(0f, v));
    }
}
