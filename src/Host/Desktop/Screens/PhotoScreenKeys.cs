using Quirelle.Engine.Core;
using Quirelle.Engine.Input;
using Quirelle.Engine.UI;

namespace Quirelle.Host.Desktop.Screens;

/// <summary>
/// Gives a photo screen the input the deck leaves to the screen in front: the arrow keys, the
/// select key (Space), the files dropped onto the window, and Tab while no control holds the
/// keyboard, each frame they come. It moves through its own grid, so the arrows do not move the
/// keyboard focus between its buttons.
/// </summary>
public sealed class PhotoScreenKeys : Component, IOwnArrowKeys
{
    public Action<ArrowKey>? Arrow;
    public Action? Select;
    public Action<IReadOnlyList<string>>? Dropped;
    public Action? Tab;

    protected override void OnFrame()
    {
        if (Runtime?.GetSystem<InputState>() is not { } keys) return;
        if (keys.DroppedFiles.Count > 0) Dropped?.Invoke(keys.DroppedFiles);
        var holder = KeyboardFocus.Of(Runtime).Current;
        // While a text field is typed into, the arrow keys and Space are its own.
        if (holder is InputField) return;
        // With no control holding the keyboard, Tab gives it to the screen's first one.
        if (holder == null && keys.Typed.Any(t => t.Key == EditKey.Tab)) Tab?.Invoke();
        foreach (var key in keys.ArrowKeysDown) Arrow?.Invoke(key);
        // A button that Tab reached presses itself on Space: the grid's pick is not also made.
        if (keys.SelectKeyDown && holder == null) Select?.Invoke();
    }
}
