namespace Quirelle.App.Scripts;

/// <summary>One parsed line of a scenario script; <see cref="Line"/> is its 1-based line number.</summary>
public abstract record ScriptCommand(int Line);

public sealed record SendCommand(int Line, string ObjectName, string Method, string Text) : ScriptCommand(Line);

public sealed record StepCommand(int Line, int Frames) : ScriptCommand(Line);

public sealed record WaitCommand(int Line, double Seconds) : ScriptCommand(Line);

public sealed record TapCommand(int Line, string Path) : ScriptCommand(Line);

/// <summary>Press on the object at <c>Path</c>, move the pointer by (<c>Dx</c>, <c>Dy</c>) canvas units (y up) and let go.</summary>
public sealed record DragCommand(int Line, string Path, float Dx, float Dy) : ScriptCommand(Line);

public sealed record BackKeyCommand(int Line) : ScriptCommand(Line);

/// <summary>The confirm key (Enter) goes down for one frame.</summary>
public sealed record ConfirmKeyCommand(int Line) : ScriptCommand(Line);

/// <summary>An editing key (Tab, Backspace, the arrows...) goes down for one frame.</summary>
public sealed record EditKeyCommand(int Line, Engine.Input.EditKey Key) : ScriptCommand(Line);

/// <summary>Types <c>Text</c> as the keyboard would, into the control that holds the keyboard.</summary>
public sealed record TypeCommand(int Line, string Text) : ScriptCommand(Line);

/// <summary>Space, the select key, goes down for one frame.</summary>
public sealed record SelectKeyCommand(int Line) : ScriptCommand(Line);

/// <summary>An arrow key goes down for one frame (left and right move a text field's cursor too, as in the window).</summary>
public sealed record ArrowKeyCommand(int Line, Quirelle.Engine.Input.ArrowKey Key) : ScriptCommand(Line);

/// <summary>Files or folders dropped onto the window together, as a user drags them from a file manager.</summary>
public sealed record DropCommand(int Line, IReadOnlyList<string> Paths) : ScriptCommand(Line);

/// <summary>From now on the host answers the call <c>Suffix Method</c> with a message to <c>ObjectName.ObjectMethod</c>.</summary>
public sealed record AnswerCommand(int Line, string Suffix, string Method, string ObjectName, string ObjectMethod, string Text) : ScriptCommand(Line);

public sealed record DumpCommand(int Line, string Path, string? Field) : ScriptCommand(Line);

public sealed record ExpectCommand(int Line, string Text) : ScriptCommand(Line);

public sealed record ShotCommand(int Line, string File) : ScriptCommand(Line);
