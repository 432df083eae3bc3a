using System.Collections;
using Quirelle.Engine.Core;
using Quirelle.Module.Core;

namespace Quirelle.Module.BeatSync;

/// <summary>
/// What every beat effect shares: the threshold-crossing beat rule on its flavour's shared
/// spectrum level, and the one shape of an effect, a timed movement of a property towards a
/// beat value on each beat and a smooth drift back to rest between beats. Members say only
/// which property they drive (<see cref="BeginMovement"/>, <see cref="RestStep"/>).
/// </summary>
public abstract class BeatSyncer : Component
{
    /// <summary>Threshold on the shared level; a level equal to it counts as below.</summary>
    public float bias;
    /// <summary>A new beat needs more than this many seconds since the last one.</summary>
    public float timeStep;
    /// <summary>Seconds a beat movement takes.</summary>
    public float timeToBeat;
    /// <summary>Rate per second of the drift back to rest.</summary>
    public float restSmoothTime;
    public float m_previousAudioValue;
    public float m_audioValue;
    public float m_timer;
    /// <summary>A beat movement is running; the drift to rest waits until it ends.</summary>
    public bool m_isBeat;

    /// <summary>The shared level of this effect's flavour (its spectrum reader's value).</summary>
    protected abstract float SharedLevel { get; }

    protected float FrameSeconds => Runtime?.Time.DeltaTimeF ?? 0;

    protected override void OnFrame() => OnUpdate();

    /// <summary>The beat rule, then (with no movement running) one step of the drift to rest.</summary>
    public virtual void OnUpdate()
    {
        m_previousAudioValue = m_audioValue;
        m_audioValue = SharedLevel;
        if (m_previousAudioValue > bias && m_audioValue <= bias && m_timer > timeStep) OnBeat();
        if (m_previousAudioValue <= bias && m_audioValue > bias && m_timer > timeStep) OnBeat();
        m_timer += FrameSeconds;
        if (m_isBeat) return;
        RestStep(BeatValues.Clamp01(restSmoothTime * FrameSeconds));
    }

    public virtual void OnBeat()
    {
        this.Log("beat");
        m_isBeat = true;
        m_timer = 0;
        BeginMovement();
    }

    /// <summary>Starts the member's movement task towards its beat value.</summary>
    protected virtual void BeginMovement() { }

    /// <summary>Moves the member's property towards its rest value by <paramref name="factor"/> of the remaining distance.</summary>
    protected virtual void RestStep(float factor) { }

    /// <summary>
    /// Starts the movement task <paramref name="name"/> of a property towards <paramref name="target"/>
    /// over <see cref="timeToBeat"/>; a running task of that name is stopped first unless
    /// <paramref name="keepRunning"/>. <paramref name="begin"/> sees the initial value.
    /// </summary>
    internal void Move<T>(string name, BeatValue<T> kind, Func<T> read, Action<T> write, T target,
        bool keepRunning = false, Action<T>? begin = null)
    {
        if (!keepRunning) StopTask(name);
        StartTask(Movement(kind, read, write, target, begin), name);
    }

    /// <summary>
    /// The grey-scale kind of movement: it starts at the target, so the factor jumps to the beat
    /// value in the first step, and ends in the next one, which finds the factor there. It
    /// never stops an earlier one, which ends by itself within two steps.
    /// </summary>
    internal void Jump(string name, Func<float> read, Action<float> write, float target) =>
        StartTask(Jumping(read, write, target), name);

    private IEnumerator Movement<T>(BeatValue<T> kind, Func<T> read, Action<T> write, T target, Action<T>? begin)
    {
        var current = read();
        var initial = current;
        var timer = 0f;
        begin?.Invoke(initial);
        while (true)
        {
            if (kind.Same(current, target)) break;
            current = kind.Lerp(initial, target, timeToBeat > 0 ? timer / timeToBeat : 1);
            timer += FrameSeconds;
            write(current);
            yield return null;
        }
        m_isBeat = false;
    }

    private IEnumerator Jumping(Func<float> read, Action<float> write, float target)
    {
        while (!float.IsNaN(target) && read() != target)
        {
            write(target);
            // A factor that cannot hold the target (the effect strength is 0..1) has arrived where it stops.
            if (read() != target) target = read();
            yield return null;
        }
        m_isBeat = false;
    }
}
