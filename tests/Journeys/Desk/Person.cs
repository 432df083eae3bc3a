using System.Diagnostics;

namespace Quirelle.Journeys.Tests.Desk;

/// <summary>A journey step that did not happen as a person expects; its message says what the screen showed.</summary>
public sealed class JourneyFault(string message) : Exception(message);

/// <summary>
/// A person at the window: moves the real pointer to where a control is drawn (from the scene
/// map), presses and releases the button, types with the keyboard, presses keys, and looks at
/// the screen. Every wait is for what the screen shows, bounded by a generous limit.
/// </summary>
public sealed class Person(WindowProgram window)
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public WindowProgram Window => window;

    /// <summary>Waits until the map satisfies <paramref name="ready"/>; a gone program or the limit is a fault.</summary>
    public SceneMap WaitFor(string what, Func<SceneMap, bool> ready, TimeSpan? limit = null)
    {
        var clock = Stopwatch.StartNew();
        SceneMap? map = null;
        while (clock.Elapsed < (limit ?? Patience))
        {
            if (!window.Running) throw new JourneyFault($"the program ended while waiting for {what}:\n{window.LogTail()}");
            map = window.Map;
            if (map != null && ready(map)) return map;
            Thread.Sleep(100);
        }
        throw new JourneyFault($"waited {(limit ?? Patience).TotalSeconds:0} s for {what}; the screen showed\n{map?.Describe() ?? "nothing"}\nlog:\n{window.LogTail()}");
    }

    /// <summary>The control (by path end or label) once it can be clicked and has stopped moving.</summary>
    public Control WaitForControl(string key, TimeSpan? limit = null)
    {
        Control? before = null;
        var map = WaitFor($"\"{key}\" to be clickable", m =>
        {
            var c = m.Find(key);
            var settled = c is { Hit: true } && before is { } b && b.X == c.X && b.Y == c.Y;
            before = c;
            return settled;
        }, limit);
        return map.Find(key)!;
    }

    public bool Sees(string key) => window.Map?.Find(key) is { Hit: true };

    public SceneMap WaitForText(string text, TimeSpan? limit = null) => WaitFor($"the text \"{text}\"", m => m.Shows(text), limit);

    /// <summary>
    /// A click as a quick hand makes it: down and up at once, with no hold (on a loaded machine
    /// both often reach the window between two of its frames, which must still take the click).
    /// The person then looks until the window has taken it (its count of clicks grew), so what
    /// they look at next is the screen after the click.
    /// </summary>
    public void Click(string key, TimeSpan? limit = null)
    {
        var c = WaitForControl(key, limit);
        var (x, y) = c.Middle;
        Xdo("mousemove", x.ToString(), y.ToString());
        Thread.Sleep(60);
        var before = window.Map?.Clicks ?? 0;
        Xdo("click", "1");
        WaitFor($"the click on {c} to reach the window", m => m.Clicks > before, TimeSpan.FromSeconds(30));
    }

    /// <summary>
    /// A quick click made while the window is held in one long frame (<see cref="WindowProgram.Freeze"/>):
    /// the press and the release both reach it between two of its frames, as they do when a load
    /// holds a frame on a busy machine.
    /// </summary>
    public void ClickWithinOneFrame(string key, TimeSpan? limit = null)
    {
        var c = WaitForControl(key, limit);
        var (x, y) = c.Middle;
        Xdo("mousemove", x.ToString(), y.ToString());
        Thread.Sleep(60);
        var before = window.Map?.Clicks ?? 0;
        using (window.Freeze())
        {
            Xdo("click", "1");
            Thread.Sleep(300);
        }
        WaitFor($"the click on {c} made within one frame to reach the window", m => m.Clicks > before, TimeSpan.FromSeconds(30));
    }

    /// <summary>Clicks that reached the window but did not do what they do (made again once by the journey).</summary>
    public List<string> ClickFaults { get; } = [];

    /// <summary>Letters typed that did not arrive as typed (the field's text then), each retyped once.</summary>
    public List<string> TypingFaults { get; } = [];

    /// <summary>
    /// Clicks a text field, empties it with End and Backspace, types the text and waits until the
    /// field holds it. A person who sees a letter missing types the field again: that happens once
    /// and is kept in <see cref="TypingFaults"/>; a second miss is a fault of the step.
    /// </summary>
    public void TypeInto(string field, string text)
    {
        for (var attempt = 1; ; attempt++)
        {
            Click(field);
            WaitFor($"{field} to hold the keyboard", m => m.Focused != null && m.Focused == m.Find(field)?.Path, TimeSpan.FromSeconds(10));
            Key("End");
            var old = window.Map?.Find(field)?.Label ?? "";
            for (var i = 0; i < old.Length + 2; i++) Key("BackSpace");
            WaitFor($"{field} to be empty", m => m.Find(field)?.Label == "", TimeSpan.FromSeconds(10));
            if (TryType(field, text, out var held)) return;
            TypingFaults.Add($"{field}: typed \"{text}\", the field held \"{held}\"");
            if (attempt == 2) throw new JourneyFault($"typed \"{text}\" into {field} twice; it holds \"{held}\"");
        }
    }

    private bool TryType(string field, string text, out string held)
    {
        MapLetters(text);
        Type(text);
        var ok = Wait(m => m.Find(field)?.Label == text, TimeSpan.FromSeconds(15));
        held = window.Map?.Find(field)?.Label ?? "";
        return ok;
    }

    private readonly Dictionary<char, int> mapped = [];

    /// <summary>
    /// Gives every letter outside the keyboard's layout a key of its own (xmodmap), on keys that
    /// are no modifier, before typing: xdotool would otherwise map a spare key to each letter in
    /// turn and back again, and on a loaded machine the window reads a key press against the map
    /// of the letter after it.
    /// </summary>
    private void MapLetters(string text)
    {
        var letters = text.Where(c => c > 127 && !char.IsSurrogate(c) && !mapped.ContainsKey(c)).Distinct().ToList();
        if (letters.Count == 0) return;
        var (_, modifiers, _) = Tools.Run("xmodmap", ["-pm"], window.Display.Name);
        var taken = System.Text.RegularExpressions.Regex.Matches(modifiers, @"\(0x([0-9a-f]+)\)").Select(m => Convert.ToInt32(m.Groups[1].Value, 16)).ToHashSet();
        var free = Enumerable.Range(210, 46).Where(k => !taken.Contains(k) && !mapped.ContainsValue(k)).ToList();
        if (free.Count < letters.Count) throw new JourneyFault($"no free keys for {letters.Count} letters");
        var lines = new List<string>();
        for (var i = 0; i < letters.Count; i++)
        {
            mapped[letters[i]] = free[i];
            lines.Add($"keycode {free[i]} = U{(int)letters[i]:X4} U{(int)letters[i]:X4}");
        }
        Tools.Check("xmodmap", ["-display", window.Display.Name, .. lines.SelectMany(l => new[] { "-e", l })]);
        Thread.Sleep(300); // the window reads the new map before the first key
    }

    /// <summary>Waits until the map satisfies <paramref name="ready"/>; false at the limit.</summary>
    private bool Wait(Func<SceneMap, bool> ready, TimeSpan limit)
    {
        try { WaitFor("", ready, limit); return true; }
        catch (JourneyFault) when (window.Running) { return false; }
    }

    /// <summary>Waits until the screen has been still (the map unchanged) for <paramref name="quiet"/>: a person looks before pressing.</summary>
    public void WaitForStill(TimeSpan quiet)
    {
        var seq = -1;
        var since = Stopwatch.StartNew();
        WaitFor($"the screen to be still for {quiet.TotalSeconds:0.#} s", m =>
        {
            if (m.Seq != seq) { seq = m.Seq; since.Restart(); }
            return since.Elapsed >= quiet;
        });
    }

    /// <summary>Typed key by key, with a short pause between keys as a hand makes.</summary>
    public void Type(string text) => Xdo("type", "--delay", "60", "--", text);

    /// <summary>
    /// A key pressed as a hand does: down, held until the window has seen it, up (a press and
    /// release between two frames of a loaded machine would reach the window as nothing).
    /// </summary>
    public void Key(string key)
    {
        if (!WatchedKeys.TryGetValue(key, out var name))
        {
            Xdo("key", key);
            return;
        }
        Xdo("keydown", key);
        try { WaitFor($"the key {key} to reach the window", m => m.Keys.Contains(name), TimeSpan.FromSeconds(20)); }
        finally { Xdo("keyup", key); }
        WaitFor($"the key {key} to be let go", m => !m.Keys.Contains(name), TimeSpan.FromSeconds(20));
    }

    /// <summary>The X key names whose state the scene map tells (by the window's names for them).</summary>
    private static readonly Dictionary<string, string> WatchedKeys = new()
    {
        ["Escape"] = "Escape", ["Return"] = "Enter", ["space"] = "Space", ["Tab"] = "Tab",
        ["Left"] = "Left", ["Right"] = "Right", ["Up"] = "Up", ["Down"] = "Down",
        ["BackSpace"] = "Backspace", ["Delete"] = "Delete", ["Home"] = "Home", ["End"] = "End",
    };

    /// <summary>A picture of the window as it is on the screen.</summary>
    public string Shot(string file)
    {
        var w = window.Map?.Window ?? throw new JourneyFault("no window to photograph");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        Tools.Check("import", "-display", window.Display.Name, "-window", "root", "-crop", $"{w.W}x{w.H}+{w.X}+{w.Y}", "+repage", file);
        return file;
    }

    private void Xdo(params string[] args)
    {
        var (code, _, err) = Tools.Run("xdotool", args, window.Display.Name, TimeSpan.FromSeconds(60));
        if (code != 0) throw new JourneyFault($"xdotool {string.Join(' ', args)} failed: {err}");
    }
}
