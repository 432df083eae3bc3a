using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Input;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Timing;
using Quirelle.Engine.UI;
using Quirelle.Host.Recording;

namespace Quirelle.App.Scripts;

/// <summary>
/// Runs a scenario script against a running engine on the fixed-step clock. Exit codes:
/// 0 when every line ran, 1 when an <c>expect</c> failed (the run stops there) or a line could
/// not be carried out (the run goes on, and ends with 1), 2 when a line does not parse (nothing runs).
/// </summary>
public sealed class ScriptRunner
{
    public const int Success = 0;
    public const int Failed = 1;
    public const int ParseError = 2;

    private readonly EngineRuntime runtime;
    private readonly ScriptOutput output;
    private readonly RecordingHost host;

    public ScriptRunner(EngineRuntime runtime, ScriptOutput output, RecordingHost host)
    {
        this.runtime = runtime;
        this.output = output;
        this.host = host;
    }

    /// <summary>The whole program on a script: <c>./quirelle script [--fps N] [--host desktop] FILE</c>.</summary>
    public static int RunFile(string file, double fps, bool desktopHost, TextWriter stdout, bool hostScreens = false)
    {
        var output = new ScriptOutput(stdout);
        IReadOnlyList<ScriptCommand> commands;
        try
        {
            // A folder, a device or a pipe is refused before reading: /dev/zero would never end.
            if (Engine.Platform.RegularFile.Problem(file) is { } problem)
            {
                output.Print($"error: the script {ScriptText.Excerpt(file, 200)} {problem}");
                return ParseError;
            }
            commands = ScriptParser.Parse(File.ReadAllText(file));
        }
        catch (ScriptParseException e)
        {
            output.Print($"error: {ScriptText.Excerpt(file, 200)}: line {e.Line}: {e.Reason}");
            return ParseError;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.Print($"error: cannot read {ScriptText.Excerpt(file, 200)}: {ScriptText.Excerpt(e.Message, 200)}");
            return ParseError;
        }

        RecordingHost? host = null;
        var runtime = EngineSetup.Start(new FixedStepClock(fps), [output], EngineSetup.HasDisplay, rt =>
        {
            var behind = desktopHost || hostScreens ? EngineSetup.CreateDesktopHost(rt, hostScreens) : null;
            host = new RecordingHost(rt.Host, output.Print, behind);
            rt.Host.Register(host);
            rt.Scenes.SceneLoaded += s => output.Print($"scene: {s.Name}");
        });
        try
        {
            return new ScriptRunner(runtime, output, host!).Run(commands);
        }
        finally
        {
            // A capture still running when the script ends leaves no half-written file.
            (host?.Behind as Host.Desktop.DesktopHost)?.Captures?.AbortAll();
            runtime.Host.DrainUiThread();
            runtime.Dispose();
        }
    }

    public int Run(IReadOnlyList<ScriptCommand> commands)
    {
        var result = Success;
        foreach (var command in commands)
        {
            if (command is ExpectCommand expect)
            {
                if (output.Contains(expect.Text)) continue;
                output.Print($"error: line {expect.Line}: expected a line containing \"{ScriptText.Excerpt(expect.Text)}\"");
                return Failed;
            }
            try
            {
                if (!Execute(command, out var problem))
                {
                    output.Print($"error: line {command.Line}: {problem}");
                    result = Failed;
                }
            }
            catch (Exception e)
            {
                output.Print($"error: line {command.Line}: {e.GetType().Name}: {ScriptText.Excerpt(e.Message, 200)}");
                result = Failed;
            }
            // A full disk (the data folder, a recording, the host's capture or merge) ends the run: nothing later can succeed.
            if (output.DiskFull is { } full)
            {
                output.Print($"error: {full}");
                return Failed;
            }
        }
        return result;
    }

    private bool Execute(ScriptCommand command, out string problem)
    {
        problem = "";
        switch (command)
        {
            case SendCommand c:
                runtime.Host.PostMessage(c.ObjectName, c.Method, c.Text);
                return true;
            case StepCommand c:
                runtime.RunFrames(c.Frames);
                return true;
            case WaitCommand c:
                return Wait(c.Seconds, out problem);
            case TapCommand c:
                return Tap(c.Path, out problem);
            case DragCommand c:
                return Drag(c, out problem);
            case BackKeyCommand:
                Keys().PressBack();
                return true;
            case ConfirmKeyCommand:
                Keys().PressConfirm();
                return true;
            case SelectKeyCommand:
                // Space in the window: the select key, and a space typed into a text field.
                Keys().PressSelect();
                Keys().Type(" ");
                return true;
            case ArrowKeyCommand c:
                Keys().PressArrow(c.Key);
                if (c.Key is ArrowKey.Left or ArrowKey.Right) Keys().PressEditKey(c.Key == ArrowKey.Left ? EditKey.Left : EditKey.Right);
                return true;
            case DropCommand c:
                return Drop(c.Paths, out problem);
            case EditKeyCommand c:
                Keys().PressEditKey(c.Key);
                return true;
            case TypeCommand c:
                Keys().Type(c.Text);
                return true;
            case AnswerCommand c:
                host.Answer(c.Suffix, c.Method, c.ObjectName, c.ObjectMethod, c.Text);
                return true;
            case DumpCommand c:
                return Dump(c.Path, c.Field, out problem);
            case ShotCommand c:
                return Shot(c.File, out problem);
            default:
                problem = $"cannot run {command.GetType().Name}";
                return false;
        }
    }

    private InputState Keys() => runtime.GetSystem<InputState>() ?? runtime.AddSystem(new InputState());

    /// <summary>Drops the files onto the window by their full paths, as the window reports them; a path that names nothing is the script's mistake.</summary>
    private bool Drop(IReadOnlyList<string> paths, out string problem)
    {
        problem = "";
        var full = new List<string>();
        foreach (var path in paths)
        {
            if (FullPath(path) is not { } f) { problem = Unnamed(path, "drop"); return false; }
            full.Add(f);
        }
        if (full.FirstOrDefault(p => !File.Exists(p) && !Directory.Exists(p)) is { } missing)
        {
            problem = $"drop: there is no file or folder {ScriptText.Excerpt(missing)}";
            return false;
        }
        Keys().Drop(full);
        return true;
    }

    // Engine time can be paused (time scale 0); a wait then gives up instead of hanging the run.
    private bool Wait(double seconds, out string problem)
    {
        problem = "";
        const int stalledFrameLimit = 600;
        var until = runtime.Time.Time + seconds - 1e-7;
        var stalled = 0;
        while (runtime.Time.Time < until && output.DiskFull == null)
        {
            var before = runtime.Time.Time;
            runtime.Step();
            stalled = runtime.Time.Time > before ? 0 : stalled + 1;
            if (stalled < stalledFrameLimit) continue;
            problem = $"wait: engine time did not move for {stalledFrameLimit} frames (is it paused?)";
            return false;
        }
        return AwaitHostWork(out problem);
    }

    /// <summary>
    /// Work the desktop host runs beside the engine (adding the song to a capture with ffmpeg)
    /// ends before a wait does, and its answer is delivered: a script then reads the same lines
    /// however fast the machine is.
    /// </summary>
    private bool AwaitHostWork(out string problem)
    {
        problem = "";
        if (output.DiskFull != null) return true;
        // The song screen's suggestion is read from the song on a worker: it is shown before the wait ends.
        if (host.Behind is Host.Desktop.DesktopHost { ScreenWork: { IsCompleted: false } screenWork } && screenWork.Wait(TimeSpan.FromMinutes(1)))
            runtime.RunFrames(2);
        if (host.Behind is not Host.Desktop.DesktopHost { Sound.Running: { IsCompleted: false } work }) return true;
        if (!work.Wait(TimeSpan.FromMinutes(2)))
        {
            problem = "wait: the desktop host's sound merge did not end within 2 minutes";
            return false;
        }
        runtime.RunFrames(2);
        return true;
    }

    private bool Tap(string path, out string problem)
    {
        problem = "";
        var obj = ScenePath.Resolve(runtime, path);
        if (obj == null) { problem = $"tap: no object at {ScriptText.Excerpt(path)}"; return false; }
        if (!obj.ActiveInHierarchy) { problem = $"tap: {ScriptText.Excerpt(path)} is not active, so it cannot be pressed"; return false; }
        var pressable = obj.Components.OfType<IPressable>().FirstOrDefault(p => p is Component { IsDestroyed: false });
        if (pressable == null) { problem = $"tap: {ScriptText.Excerpt(path)} has nothing to press"; return false; }
        pressable.Press();
        return true;
    }

    /// <summary>
    /// A user's drag: the pointer goes down on the middle of the object's rectangle, moves by the
    /// distance in <see cref="DragSteps"/> frames, rests for <see cref="DragRest"/> frames (so a
    /// scroll view does not glide on) and comes up, all through the UI's event system, so what is
    /// drawn over the object takes the drag as it would a finger.
    /// </summary>
    private bool Drag(DragCommand c, out string problem)
    {
        problem = "";
        var obj = ScenePath.Resolve(runtime, c.Path);
        if (obj == null) { problem = $"drag: no object at {c.Path}"; return false; }
        if (obj.RectTransform is not { } rect) { problem = $"drag: {c.Path} is not on the canvas"; return false; }
        if (runtime.GetService<PointerInput>() is not { } pointer) { problem = "drag: the program has no pointer input"; return false; }
        var start = rect.WorldBounds.Center;
        var delta = new System.Numerics.Vector2(c.Dx, c.Dy);
        pointer.Position = start;
        pointer.Down = true;
        runtime.Step();
        for (var i = 1; i <= DragSteps; i++)
        {
            pointer.Position = start + delta * i / DragSteps;
            runtime.Step();
        }
        runtime.RunFrames(DragRest);
        pointer.Down = false;
        runtime.Step();
        return true;
    }

    private const int DragSteps = 10;
    private const int DragRest = 5;

    private bool Dump(string path, string? field, out string problem)
    {
        problem = "";
        var obj = ScenePath.Resolve(runtime, path);
        if (obj == null) { problem = $"dump: no object at {ScriptText.Excerpt(path)}"; return false; }
        if (field == null)
        {
            output.Print("dump: " + ObjectDump.Dump(obj));
            return true;
        }
        foreach (var component in obj.Components)
        {
            var member = DumpMembers.Find(component.GetType(), field);
            if (member == null) continue;
            foreach (var target in ObjectDump.Follow(SettingMembers.Get(member, component)))
            {
                var referenced = ObjectDump.AsObject(target);
                output.Print("dump: " + (referenced != null ? ObjectDump.Dump(referenced) : ObjectDump.Value(target)));
            }
            return true;
        }
        problem = $"dump: no component of {ScriptText.Excerpt(path)} has a field {ScriptText.Excerpt(field)}";
        return false;
    }

    /// <summary>The full path a script's word names, or null when it names none (empty, or with a NUL in it).</summary>
    private static string? FullPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        try { return Path.GetFullPath(path); }
        catch (ArgumentException) { return null; }
    }

    private static string Unnamed(string path, string verb) =>
        path.Length == 0 ? $"{verb}: an empty path names no file" : $"{verb}: {ScriptText.Excerpt(path)} names no file";

    /// <summary>
    /// Writes the screen's picture to FILE: a new name or an ordinary file, which the picture
    /// replaces whole. A pipe, a device, a socket or a folder at that name is left as it is
    /// (the picture is renamed into place, which would put it over a device node).
    /// </summary>
    private bool Shot(string file, out string problem)
    {
        problem = "";
        if (FullPath(file) is not { } full)
        {
            problem = Unnamed(file, "shot");
            return false;
        }
        if (Engine.Platform.RegularFile.ReplaceProblem(full) is { } kind)
        {
            problem = $"shot: {ScriptText.Excerpt(file)} {kind}: a screenshot goes only to an ordinary file or a new name";
            return false;
        }
        var source = runtime.GetService<IScreenshotSource>();
        if (source == null)
        {
            problem = "shot: a display is needed for screenshots (run under xvfb-run)";
            return false;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            source.SaveScreenshot(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The picture is written whole or not at all: a failed write leaves no file.
            problem = $"shot: {ScriptText.Excerpt(file)} could not be written: " +
                (Engine.Recording.RecordingFiles.IsDiskFull(e) ? Engine.Recording.RecordingFiles.NoSpace(Path.GetDirectoryName(full)!) : ScriptText.Excerpt(e.Message, 200));
            return false;
        }
        return true;
    }

}
