/*
 * Checks how AudioEventListener turns a stream of levels into beats and level events. Most tests
 * skip the clock: the Listener helper builds a small ring, Feed pushes levels straight into Step,
 * and the OnBeat handler marks which step fired. The last test lets rig frames drive the listener
 * from the sampler instead. The beats list is shared by the handler and Feed, so levels must go in
 * through Feed and not by a bare call to Step.
 */
using Quirelle.Module.Visualizer;

namespace Quirelle.Module.Tests.Visualizer;

public class AudioEventListenerTests
{
    /// <summary>
    /// The ring is replaced right after the component is added, so its length matches
    /// sampleBufferSize and it starts as zeros. Tests that need another starting average swap in an
    /// array of the same length.
    /// </summary>
    private static (VisualizerRig Rig, AudioEventListener Listener, List<bool> Beats) Listener(int ring = 4, bool automatic = true)
    {
        var rig = new VisualizerRig();
        var listener = rig.Object("Listener").AddComponent<AudioEventListener>();
        listener.sampleBufferSize = ring;
        listener.automatic = automatic;
        listener.sampleBuffer = new float[ring];
        var beats = new List<bool>();
        // Writes into the newest entry, so one must exist before a beat fires; on an empty list
        // this index would throw.
        listener.OnBeat.AddListener(() => beats[^1] = true);
        return (rig, listener, beats);
    }

    /// <summary>
    /// Gives one entry per level: false is added before Step, and a beat during that step flips it.
    /// The list keeps growing over repeated calls, so later asserts see earlier levels too.
    /// </summary>
    private static List<bool> Feed(AudioEventListener listener, List<bool> beats, params float[] levels)
    {
        foreach (var level in levels)
        {
            beats.Add(false);
            listener.Step(level);
        }
        return beats;
    }

    [Fact]
    public void Automatic_detection_disarms_after_a_beat_and_rearms_only_below_the_lower_bound()
    {
        var (rig, listener, beats) = Listener();
        using var disposeRig = rig;
        using var _ = rig;
        listener.sampleBuffer = [1, 1, 1, 1];
        // 3 jumps above the ring; 3 again cannot fire while disarmed; 0.5 drops below (2 − threshold) × average
        // and re-arms without firing itself; then 5 fires.
        Feed(listener, beats, 3, 3, 0.5f, 5);
        Assert.Equal(new[] { true, false, false, true }, beats);
        Assert.False(listener.canDetect);
        Assert.Equal(5, listener.lastFreq);
        Assert.Equal(listener.beatThreshold - 1, listener.lastVariance, 1e-6f);
    }

    [Fact]
    public void Silence_fires_nothing_and_keeps_a_disarmed_listener_disarmed()
    {
        var (rig, listener, beats) = Listener();
        using var disposeRig = rig;
        using var _ = rig;
        // Six zeros overrun the ring of four, so the average is exactly zero, where a ratio to it
        // could turn into NaN or infinity.
        Feed(listener, beats, 0, 0, 0, 0, 0, 0);
        Feed(listener, beats, 1); // the first sound is a beat over a silent ring
        Assert.False(listener.canDetect);
        Feed(listener, beats, 0, 0, 0, 0, 0, 0);
        Assert.Equal(1, beats.Count(b => b));
        Assert.False(listener.canDetect);
        Assert.True(float.IsFinite(listener.beatThreshold));
    }

    [Fact]
    public void Beat_Detected_is_logged_only_while_the_flavour_event_has_subscribers()
    {
        var (rig, listener, beats) = Listener();
        using var disposeRig = rig;
        using var _ = rig;
        listener.debug = true;
        Feed(listener, beats, 1);
        Assert.True(beats.Single());
        Assert.DoesNotContain("Beat Detected", rig.Lines);
        Assert.Contains(rig.Lines, l => l.StartsWith("Freq: 1 beatThreshold: ", StringComparison.Ordinal));

        var heard = 0;
        BeatEvent count = () => heard++;
        AudioEventListener.BeatDetected += count;
        try
        {
            // The listener is still disarmed from the first beat: three ones complete a ring of
            // ones without firing, 0.1 re-arms it and 9 fires, so one beat is heard.
            Feed(listener, beats, 1, 1, 1, 0.1f, 9);
            Assert.Equal(1, heard);
            Assert.Single(rig.Lines, l => l == "Beat Detected");
            AudioEventListenerVexa.BeatDetected += count; // the other flavour's event is its own
            Assert.Equal(1, heard);
        }
        finally
        {
            // The event is static and outlives the listener, so a handler left behind would stay
            // subscribed during other tests. Removing one that was never added does nothing, so
            // this also works when an assert fails before the Vexa subscription.
            AudioEventListener.BeatDetected -= count;
            AudioEventListenerVexa.BeatDetected -= count;
        }
    }

    [Fact]
    public void Custom_detection_fires_above_the_fixed_ratio_and_leaves_the_armed_state_alone()
    {
        var (rig, listener, beats) = Listener(automatic: false);
        using var disposeRig = rig;
        using var _ = rig;
        listener.beatThreshold = 1.5f;
        listener.debug = true;
        listener.sampleBuffer = [1, 1, 1, 1];
        listener.canDetect = false;
        // A level enters the ring before the average is taken. The first 2 makes [2, 1, 1, 1],
        // average 1.25 and bound 1.875, and fires; the second makes the average 1.5 and the bound
        // 2.25, and does not.
        Feed(listener, beats, 2, 2);
        Assert.Equal(new[] { true, false }, beats);
        Assert.False(listener.canDetect);
        listener.canDetect = true;
        Assert.True(listener.canDetect);
        Assert.Contains("FreqVolume: 2 beatThreshold: 2.25", rig.Lines);
    }

    [Fact]
    public void The_level_event_sends_the_share_of_the_ring_peak_scaled_into_its_range()
    {
        var (rig, listener, beats) = Listener();
        using var disposeRig = rig;
        using var _ = rig;
        var sent = new List<float>();
        listener.onFrequencyChanged = new OnFrequencyChanged { minValue = 0, maxValue = 1 };
        listener.onFrequencyChanged.onChange.AddListener(sent.Add);
        // Shares are taken of the largest value in the ring, the new level included: 0 over a
        // silent ring sends 0, 2 ÷ 2 = 1, 1 ÷ 2 = 0.5, 4 ÷ 4 = 1 twice, 1 ÷ 4 = 0.25.
        Feed(listener, beats, 0, 2, 1, 4, 4, 1);
        Assert.Equal(new[] { 0f, 1f, 0.5f, 1f, 1f, 0.25f }, sent);

        listener.onFrequencyChanged.minValue = 10;
        listener.onFrequencyChanged.maxValue = 20;
        // The ring now holds 4, 4, 1 and 2, so 2 is half the peak and 10 + 0.5 × 10 = 15.
        Feed(listener, beats, 2);
        Assert.Equal(15f, sent[^1]);
    }

    [Fact]
    public void Each_physics_step_reads_the_band_from_the_sampler()
    {
        using var rig = new VisualizerRig();
        rig.PlayConstant(0.5f);
        var listener = rig.Object("Listener").AddComponent<AudioEventListener>();
        listener.frequencyRange = FrequencyRange.Bass;
        rig.Frames(5); // the first frame, at time 0, owes no physics step
        Assert.Equal(4, listener.index);
        Assert.Equal(rig.Sampler.GetFrequencyVol(0, FrequencyRange.Bass), listener.frequency, 1e-6f);
        Assert.True(listener.frequency > 0);

        var vexa = rig.Object("VexaListener").AddComponent<AudioEventListenerVexa>();
        rig.Frames(3);
        Assert.Equal(0, vexa.index); // no Vexa sampler: the Vexa listener waits
    }
}
