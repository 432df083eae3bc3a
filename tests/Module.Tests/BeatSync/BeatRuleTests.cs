using Quirelle.Engine.Audio;
using Quirelle.Module.BeatSync;

namespace Quirelle.Module.Tests.BeatSync;

public class BeatRuleTests
{
    private static (BeatRig, AudioSyncer) Syncer(float bias, float timeStep, double fps = 10)
    {
        var rig = new BeatRig(fps);
        var s = rig.Add<AudioSyncer>();
        s.bias = bias;
        s.timeStep = timeStep;
        return (rig, s);
    }

    // Frames of 0.1 s, bias 0.5, timeStep 0.1; three frames below the threshold bring the timer to 0.3.
    [Theory]
    [InlineData(new[] { 0.2f, 0.2f, 0.2f, 0.6f }, 1)]          // one rising beat
    [InlineData(new[] { 0.2f, 0.2f, 0.2f, 0.6f, 0.4f }, 1)]    // the fall right after is inside the dead time
    [InlineData(new[] { 0.2f, 0.2f, 0.2f, 0.6f, 0.6f, 0.4f }, 2)] // ... one frame later the timer has passed 0.1
    [InlineData(new[] { 0.6f, 0.6f, 0.6f, 0.5f }, 1)]          // equal to bias after a level above falls (the first 0.6 rose at timer 0)
    [InlineData(new[] { 0.2f, 0.2f, 0.2f, 0.5f, 0.5f }, 0)]    // equal to bias after one below is no crossing
    [InlineData(new[] { 0.6f }, 0)]                            // the timer starts at 0: no beat in the first frame
    [InlineData(new[] { float.NaN, 0.6f, float.NaN, 0.6f }, 0)] // comparisons with NaN are false
    public void Crossings_of_the_threshold_beat_outside_the_dead_time(float[] levels, int beats)
    {
        var (rig, _) = Syncer(0.5f, 0.1f);
        using var _r = rig;
        rig.Frames(levels);
        Assert.Equal(beats, rig.Beats);
    }

    [Fact]
    public void A_beat_sets_the_flag_and_resets_the_timer()
    {
        var (rig, s) = Syncer(0.5f, 0.1f);
        using var _r = rig;
        rig.Frames(0.2f, 0.2f, 0.2f, 0.6f);
        Assert.True(s.m_isBeat);
        Assert.Equal(0.1f, s.m_timer, 5);
        Assert.Equal(0.6f, s.m_audioValue);
        Assert.Equal(0.2f, s.m_previousAudioValue);
    }

    [Fact]
    public void With_a_time_step_of_0_a_crossing_one_frame_after_a_beat_still_beats()
    {
        var (rig, _) = Syncer(0.5f, 0f);
        using var _r = rig;
        rig.Frames(0.2f, 0.6f, 0.2f, 0.6f);
        Assert.Equal(3, rig.Beats);
    }

    [Fact]
    public void Without_a_reader_a_loud_song_gives_no_beats_and_with_one_each_click_beats()
    {
        foreach (var withReader in new[] { false, true })
        {
            using var rig = new BeatRig(60, sound: true);
            var song = rig.Runtime.CreateObject("Song").AddComponent<AudioSource>();
            song.Clip = BeatRig.ClickTrack(3);
            song.Play();
            if (withReader) rig.Add<AudioSpectrum>("Reader", rect: false);
            var s = rig.Add<AudioSyncScale>();
            (s.bias, s.timeStep, s.timeToBeat, s.restSmoothTime) = (5, 0.2f, 0.1f, 10);
            (s.beatScale, s.restScale) = (new(1.2f, 1.2f, 1), new(1, 1, 1));
            rig.Runtime.RunFor(3);
            Assert.Equal(withReader ? 6 : 0, rig.Beats);
            if (!withReader) Assert.Equal(0, AudioSpectrum.spectrumValue);
        }
    }

    [Theory]
    [InlineData(10, 0)]
    [InlineData(22040, 512)]
    [InlineData(1000, 23)]
    [InlineData(21, 0)]      // below half a bin (21.5 Hz)
    [InlineData(22, 1)]      // 0.51 rounds up
    public void Frequency_to_bin_index(int freq, int index)
    {
        using var rig = new BeatRig();
        var s = rig.Add<AudioSyncer>();
        Assert.Equal(43.06640625f, s.getBandWidth());
        Assert.Equal(index, s.freqToIndex(freq));
    }

    [Fact]
    public void Averages_accumulate_the_history_and_grow_it()
    {
        using var rig = new BeatRig();
        var s = rig.Add<AudioSyncer>();
        s.listAvg.AddRange([1, 2]);
        s.computeAverages();
        s.computeAverages();
        Assert.Equal([1, 2, 3, 9], s.listAvg);
        Assert.Contains(" maxAverageCount: 3", rig.Log.Texts);
        Assert.Contains(" averageValue: 9", rig.Log.Texts);
    }
}
