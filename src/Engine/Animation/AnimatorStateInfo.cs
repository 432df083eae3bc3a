namespace Quirelle.Engine.Animation;

/// <summary>
/// Where a layer stands: its state, the state's normalized time (passes of its clip: 0.5 is
/// halfway through the first pass, 2.25 a quarter into the third; a state that does not loop
/// keeps counting past 1 while it holds its last pose), and its clip's length in seconds.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float ClipLength, float Speed, bool Loop)
{
    public bool IsName(string name) => Name == name;

    /// <summary>The state's length in seconds at its speed.</summary>
    public float Length => Speed == 0 ? float.PositiveInfinity : ClipLength / Math.Abs(Speed);
}
