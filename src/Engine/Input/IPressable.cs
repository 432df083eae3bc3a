namespace Quirelle.Engine.Input;

/// <summary>
/// Something a user can press, such as a button. Clicks in the window and the scenario
/// runner's <c>tap</c> both go through this, so a script presses exactly what a user would.
/// </summary>
public interface IPressable
{
    /// <summary>Presses once, as a completed click does (an inactive or disabled control ignores it).</summary>
    void Press();
}
