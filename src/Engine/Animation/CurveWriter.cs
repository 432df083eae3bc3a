namespace Quirelle.Engine.Animation;

/// <summary>
/// Where one curve's value goes: the object it writes to and a setter compiled once per type
/// and member (see <see cref="CurveSetters"/>), so a frame's write costs no lookup and no boxing.
/// A default writer is a curve whose target did not resolve; it writes nothing.
/// </summary>
internal readonly struct CurveWriter(object target, Action<object, float> write)
{
    public bool IsBound => write != null;

    public void Write(float value) => write(target, value);
}
