namespace Quirelle.Engine.UI;

/// <summary>
/// A component that moves through its screen with the arrow keys itself (a photo grid with its
/// own selection): while one is active, the arrows do not move the keyboard focus between buttons.
/// </summary>
public interface IOwnArrowKeys
{
}
