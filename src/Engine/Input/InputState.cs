namespace Quirelle.Engine.Input;

/// <summary>Keys as they stand this frame; the window (or a script's <c>key back</c>) sets them.</summary>
public sealed class InputState
{
    /// <summary>True during the one frame in which the back key went down.</summary>
    public bool BackKeyDown { get; set; }
}
