/*
 * Gives the animation tests a running engine with one object that carries an Animator and an
 * EventRecorder. A test assigns a controller, often from Single, steps time with Frames and reads
 * the results from the animator, the object or the recorder's list.
 */
using Quirelle.Engine.Animation;
using Quirelle.Engine.Core;

namespace Quirelle.Engine.Tests.Animation;

/// <summary>Records the animation events it receives, in order.</summary>
public sealed class EventRecorder : Component
{
    public readonly List<string> Calls = new();

    /// <summary>
    /// Clips name these methods as strings, so renaming one breaks the tests whose events call it.
    /// </summary>
    public void Mark(string label) => Calls.Add(label);

    public void Count(int n) => Calls.Add($"count {n}");

    public void Ping() => Calls.Add("ping");
}

public sealed class AnimatorRig : IDisposable
{
    public AnimatorRig(double fps = 60)
    {
        Engine = new TestEngine(fps);
        Engine.Runtime.AddSystem(new AnimatorSystem());
        // The rect transform lets curves with an empty path move the object's AnchoredPosition.
        Object = Engine.Runtime.CreateObject("Theme", rectTransform: true);
        Recorder = Object.AddComponent<EventRecorder>();
        Animator = Object.AddComponent<Animator>();
    }

    public TestEngine Engine { get; }
    public SceneObject Object { get; }
    public EventRecorder Recorder { get; }
    public Animator Animator { get; }

    public void Frames(int n) => Engine.Runtime.RunFrames(n);

    /// <summary>A controller with one state playing <paramref name="clip"/>.</summary>
    public static AnimatorController Single(AnimationClip clip, bool loop = false, float speed = 1)
    {
        var c = new AnimatorController("c");
        c.AddState("Main", clip, speed, loop);
        return c;
    }

    /// <summary>
    /// The rig owns its engine, so tests hold it in a using declaration.
    /// </summary>
    public void Dispose() => Engine.Dispose();
}
