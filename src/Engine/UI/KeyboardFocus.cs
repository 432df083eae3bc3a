using Quirelle.Engine.Core;

namespace Quirelle.Engine.UI;

/// <summary>
/// Which control of a runtime has the keyboard: a text field being typed into, or a button or
/// toggle that Tab moved to (Enter then presses it). One per runtime, kept as its service. Tab
/// goes through the interactable text fields, buttons and toggles of the same canvas in the
/// order they are drawn. A control reads the frame's keys only when it held the keyboard before
/// the frame began, so one Tab moves the keyboard once; the typing that follows a Tab in the same
/// frame is handed to the next control with it.
/// </summary>
public sealed class KeyboardFocus
{
    private long since;

    /// <summary>The control with the keyboard, or null.</summary>
    public Selectable? Current { get; private set; }

    public static KeyboardFocus Of(EngineRuntime runtime)
    {
        if (runtime.GetService<KeyboardFocus>() is { } focus) return focus;
        focus = new KeyboardFocus();
        runtime.SetService(focus);
        return focus;
    }

    internal void Give(Selectable control, long frame)
    {
        if (ReferenceEquals(Current, control)) return;
        var old = Current;
        Current = control;
        since = frame;
        old?.KeyboardLost();
    }

    public void Clear()
    {
        var old = Current;
        Current = null;
        old?.KeyboardLost();
    }

    /// <summary>Whether <paramref name="control"/> has the keyboard and had it before frame <paramref name="frame"/>.</summary>
    internal bool TakesKeys(Selectable control, long frame) => ReferenceEquals(Current, control) && since < frame;

    /// <summary>The control Tab reaches from <paramref name="from"/> (Shift+Tab with a step of −1), in the drawing order of its canvas.</summary>
    public static Selectable Next(Selectable from, int step)
    {
        var scope = from.Owner;
        for (var o = from.Owner; o != null; o = o.Parent)
        {
            scope = o;
            if (o.GetComponent<Canvas>() != null) break;
        }
        var stops = scope.GetComponentsInChildren<Selectable>()
            .Where(s => s is InputField or Button or Toggle && (s.IsInteractable || ReferenceEquals(s, from))).ToList();
        var i = stops.IndexOf(from);
        if (i < 0) return from;
        return stops[((i + step) % stops.Count + stops.Count) % stops.Count];
    }
}
