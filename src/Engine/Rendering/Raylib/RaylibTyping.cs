using System.Text;
using Quirelle.Engine.Input;
using Raylib_cs;

namespace Quirelle.Engine.Rendering.Raylib;

/// <summary>
/// The window's typing for one frame: the characters typed (Unicode code points, so any script
/// the keyboard gives), the editing keys (held keys repeat), and Ctrl+V (or Shift+Insert) as a
/// paste of the system clipboard's text.
/// </summary>
public static class RaylibTyping
{
    private static readonly (KeyboardKey Key, EditKey Edit)[] Keys =
    [
        (KeyboardKey.Backspace, EditKey.Backspace), (KeyboardKey.Delete, EditKey.Delete),
        (KeyboardKey.Left, EditKey.Left), (KeyboardKey.Right, EditKey.Right),
        (KeyboardKey.Home, EditKey.Home), (KeyboardKey.End, EditKey.End),
    ];

    private static EditKey? Edit(KeyboardKey key, bool shift)
    {
        if (key == KeyboardKey.Tab) return shift ? EditKey.BackTab : EditKey.Tab;
        foreach (var (k, edit) in Keys)
            if (k == key) return edit;
        return null;
    }

    /// <summary>Feeds the frame's typing; <paramref name="pressed"/> are the keys that went down since the last frame (<see cref="RaylibWindow.TakePressedKeys"/>).</summary>
    public static void Feed(InputState input, IReadOnlyList<KeyboardKey> pressed)
    {
        var typed = new StringBuilder();
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) input.Type(typed.ToString());

        // Presses come from the window's queue, so a key pressed and let go within one frame (a
        // quick tap while frames are slow) still counts; a held key repeats.
        var shift = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightShift);
        foreach (var k in pressed)
            if (Edit(k, shift) is { } edit) input.PressEditKey(edit);
        foreach (var (key, edit) in Keys)
            if (Raylib_cs.Raylib.IsKeyPressedRepeat(key)) input.PressEditKey(edit);
        if (Raylib_cs.Raylib.IsKeyPressedRepeat(KeyboardKey.Tab)) input.PressEditKey(shift ? EditKey.BackTab : EditKey.Tab);

        var control = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (control && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.V) || shift && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Insert))
            input.Type(Raylib_cs.Raylib.GetClipboardText_() ?? "");
    }
}
