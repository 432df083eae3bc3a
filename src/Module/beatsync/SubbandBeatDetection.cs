using System.Numerics;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Module.Core;

namespace Quirelle.Module.BeatSync;

/// <summary>
/// Measures each frame the energy of the lowest <see cref="numSubbands"/> spectrum bins of both
/// channels and hands it to every subscriber of <see cref="subBand"/>; subscribers decide what
/// counts as a beat. Subscribers find it on the object named "PresetPlayManager" or, failing
/// that, "AudioManager". Without an <see cref="audioSource"/> it reads what the listener hears.
/// </summary>
public class SubbandBeatDetection : Component
{
    public AudioSource? audioSource;
    public int numSubbands;
    public int numSamples = 64;
    public float sensititivty = 1;
    public FftWindow FFTWindow = FftWindow.Rectangular;
    public float maxHeight = 10;
    public Vector3 scaleAxis = Vector3.UnitY;
    public float lerpSpeed = 1;
    public SubBand subBand = new();
    [NotSetting] public float[] samplesLeftChannel = [];
    [NotSetting] public float[] samplesRightChannel = [];
    private bool badSize;

    public delegate void OnBeatHandler(SubBand sub);

    /// <summary>The detector's own beat subscribers; it never calls them (its sub-band's are the ones called).</summary>
    public event Action OnBeat
    {
        add => ownSubscribers.Add(value);
        remove => ownSubscribers.Remove(value);
    }

    private readonly List<Action> ownSubscribers = new();

    /// <summary>The energy published each frame, and who receives it.</summary>
    public sealed class SubBand
    {
        private readonly List<OnBeatHandler> handlers = new();

        public event OnBeatHandler OnBeat
        {
            add => handlers.Add(value);
            remove => handlers.Remove(value);
        }

        public float instantEnergy;
        public float comparableInstantEnergy;

        /// <summary>Multiplies the comparable energy by the sensitivity once more and calls every subscriber; a subscriber's failure is dropped.</summary>
        internal void Publish(float sensitivity)
        {
            comparableInstantEnergy *= sensitivity;
            // By index over a copy-free list: a handler may unsubscribe itself while it is called.
            for (var i = 0; i < handlers.Count; i++)
            {
                var handler = handlers[i];
                try { handler(this); }
                catch (Exception) { /* the detector goes on with the next subscriber */ }
                if (i < handlers.Count && handlers[i] != handler) i--;
            }
        }
    }

    protected override void OnCreated()
    {
        var n = Math.Max(numSamples, 0);
        samplesLeftChannel = new float[n];
        samplesRightChannel = new float[n];
    }

    protected override void OnFrame()
    {
        var energy = 0f;
        if (Read(samplesLeftChannel, 0) && Read(samplesRightChannel, 1))
        {
            var bins = Math.Min(numSubbands, samplesLeftChannel.Length);
            for (var i = 0; i < bins; i++)
                energy += samplesLeftChannel[i] * samplesLeftChannel[i] + samplesRightChannel[i] * samplesRightChannel[i];
        }
        subBand.comparableInstantEnergy = energy * sensititivty * 100;
        subBand.instantEnergy = energy * sensititivty;
        subBand.Publish(sensititivty);
    }

    private bool Read(float[] into, int channel)
    {
        if (badSize || into.Length == 0) return false;
        try
        {
            if (audioSource != null) audioSource.GetSpectrumData(into, channel, FFTWindow);
            else if (Runtime?.GetSystem<AudioMixer>() is { } mixer) mixer.GetSpectrumData(into, channel, FFTWindow);
            else return false;
            return true;
        }
        catch (ArgumentException e)
        {
            // A size the spectrum cannot have: the energy stays 0, said once.
            badSize = true;
            Runtime?.Log.Warn("SubbandBeatDetection: " + e.Message);
            return false;
        }
    }

    /// <summary>The detector on "PresetPlayManager", or else on "AudioManager".</summary>
    public static SubbandBeatDetection? Find(EngineRuntime runtime) =>
        (runtime.Find("PresetPlayManager") ?? runtime.Find("AudioManager"))?.GetComponent<SubbandBeatDetection>();
}
