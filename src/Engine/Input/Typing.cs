namespace Quirelle.Engine.Input;

/// <summary>The editing keys a text field understands.</summary>
public enum EditKey { None, Backspace, Delete, Left, Right, Home, End, Tab, BackTab }

/// <summary>One piece of typing in a frame, in the order it came: typed (or pasted) text, or an editing key.</summary>
public readonly record struct Typing(string Text, EditKey Key)
{
    public static Typing Of(string text) => new(text, EditKey.None);
    public static Typing Of(EditKey key) => new("", key);
}
