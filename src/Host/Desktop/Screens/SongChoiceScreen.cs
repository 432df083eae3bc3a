using System.Globalization;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge.Messages;
using Quirelle.Engine.Input;
using Quirelle.Engine.Platform;
using Quirelle.Engine.UI;

namespace Quirelle.Host.Desktop.Screens;

/// <summary>
/// The song screen (<c>host/SongScreen</c>): the demo songs, a song file typed (or dropped) by
/// path, the song's waveform with its beats and the time under it (measured on a worker and drawn
/// as it comes), the cut as a range on it that a drag moves by its body or stretches by an edge
/// (edges land on beats unless Shift is held; the arrow keys move the chosen edge a beat, with
/// Shift a second), the cut's start and stop seconds (typed, or − / + by a second), where the
/// video ends, the suggested stretch (the song's most energetic stretch as long as the cut) as a
/// band with its progress while it is found, Listen (Space), which plays the cut through the
/// engine's audio with a playhead, and Done, which answers with the song descriptor of the cut.
/// A file that cannot be read or a cut that does not fit the song puts a line on the screen and
/// keeps the previous choice. Escape (or Back) answers with the song as it came.
/// </summary>
public sealed class SongChoiceScreen : AnsweringScreen
{
    public const string Document = "SongScreen";

    /// <summary>How long the suggested stretch is when the song came without a cut.</summary>
    public const double DefaultCutSeconds = 30;

    private static readonly string[] SongExtensions = [".mp3", ".ogg", ".wav"];

    private readonly DebugLog log;
    private readonly string given;
    private readonly double cutSeconds;
    private readonly InputField path, start, stop;
    private readonly Text chosen, suggested, problem, listenLabel, themeNote;
    private readonly SongWaveView wave;
    private readonly SceneObject progress;
    private readonly List<(string File, Image Image)> songButtons = new();
    private string address = "";
    private string? file;
    private double length = double.NaN;
    private (double Start, double Stop)? suggestion;
    private AudioFileReader? listening;
    private AudioSource? player;
    private double listenUntil;
    private double? playhead;
    private SongRange? range;
    private string shownStart = "", shownStop = "";
    private SongSurvey? survey;
    private bool surveyFailed;
    private CancellationTokenSource? surveying;
    private IReadOnlyList<double> beats = [];
    private CutGrip edge = CutGrip.Start, grip;
    private SongRange? grabbed;
    private double grabbedAt;

    private SongChoiceScreen(HostScreenDeck deck, SceneObject screen, DebugLog log, string given, Action<string> answer) : base(deck, screen, answer)
    {
        this.log = log;
        this.given = given;
        path = Screen.Find("Path")!.GetComponent<InputField>()!;
        start = Screen.Find("Start")!.GetComponent<InputField>()!;
        stop = Screen.Find("Stop")!.GetComponent<InputField>()!;
        chosen = Screen.Find("Chosen")!.GetComponent<Text>()!;
        suggested = Screen.Find("Suggested")!.GetComponent<Text>()!;
        problem = Screen.Find("Problem")!.GetComponent<Text>()!;
        listenLabel = Screen.Find("Listen/Label")!.GetComponent<Text>()!;
        themeNote = Screen.Find("ThemeNote")!.GetComponent<Text>()!;
        progress = Screen.Find("SuggestProgress")!;
        wave = new SongWaveView(Screen.Find("Wave")!);
        var cameCut = Given is { IsWholeSong: false } cut ? cut.Stop - cut.Start : (double?)null;
        cutSeconds = cameCut ?? DefaultCutSeconds;
        // The host is not told the theme's length: the cut the song came with is the best it knows.
        themeNote.Content = cameCut != null
            ? $"Yellow line: a {SongCut.Clock(cutSeconds)} video's end (as long as the cut it came with)"
            : $"Yellow line: a {SongCut.Clock(cutSeconds)} video's end (the theme's length is not known here)";
    }

    /// <summary>The song as it came, when it reads as a descriptor.</summary>
    private SongDescriptor? Given => SongDescriptor.ParseOrNull(given);

    /// <summary>The suggestion being worked out for the chosen song, if any (scripts wait for it).</summary>
    public Task? Suggesting { get; private set; }

    /// <summary>Shows the screen for the song descriptor <paramref name="song"/>; <paramref name="answer"/> gets the chosen descriptor once the user is done.</summary>
    public static SongChoiceScreen? Show(HostScreenDeck deck, DemoContent demo, string song, DebugLog log, Action<string> answer)
    {
        var self = Open(deck, Document, song, answer, screen => new SongChoiceScreen(deck, screen, log, song, answer));
        self?.Wire(demo);
        if (self != null) log.Info("Desktop host: the song screen shows " + song);
        return self;
    }

    private void Wire(DemoContent demo)
    {
        var template = Screen.Find("Songs/Song")!;
        var folder = demo.Song is { } demoSong ? Path.GetDirectoryName(demoSong) : null;
        var songs = folder != null && Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder).Where(p => SongExtensions.Contains(Path.GetExtension(p).ToLowerInvariant())).Order(StringComparer.Ordinal).Take(3).ToList()
            : [];
        for (var i = 0; i < songs.Count; i++)
        {
            var item = Screen.Runtime!.Instantiate(template, template.Parent);
            item.Name = "Song" + i;
            item.SetActive(true);
            item.RectTransform!.AnchoredPosition = template.RectTransform!.AnchoredPosition - new System.Numerics.Vector2(0, i * 80);
            item.Find("Label")!.GetComponent<Text>()!.Content = Path.GetFileNameWithoutExtension(songs[i]);
            var songFile = songs[i];
            item.GetComponent<Button>()!.OnClick.AddListener(() =>
            {
                if (Choose(songFile, keepCut: false)) path.Value = "";
            });
            songButtons.Add((songFile, item.GetComponent<Image>()!));
        }
        Deck.OnClick("Open", () => Choose(path.Value.Trim(), keepCut: false));
        Deck.OnClick("StartLess", () => Nudge(start, -1));
        Deck.OnClick("StartMore", () => Nudge(start, 1));
        Deck.OnClick("StopLess", () => Nudge(stop, -1));
        Deck.OnClick("StopMore", () => Nudge(stop, 1));
        Deck.OnClick("UseSuggested", UseSuggestion);
        Deck.OnClick("Listen", ToggleListen);
        Deck.OnClick("Back", Cancel);
        Deck.OnClick("Done", Done);
        Screen.AddComponent<ScreenFrame>().Tick = Frame;
        var drag = Screen.Find("Wave")!.AddComponent<SongWaveDrag>();
        drag.Pressed = point => Press(point.X);
        drag.Moved = point => DragTo(point.X);

        address = Given?.Address ?? given;
        var current = LocalFile(address);
        if (current != null && Choose(current, keepCut: true)) { }
        else
        {
            // A song from the catalogue (or one that cannot be read here) keeps its cut as it came.
            chosen.Content = address.Length == 0 ? "No song yet: choose one." : Path.GetFileName(address) + "   ·   from the theme";
            if (Given is { } cut) SetCut(cut.Start, cut.IsWholeSong ? double.NaN : cut.Stop);
        }
        path.TakeKeyboard();
    }

    /// <summary>Takes <paramref name="candidate"/> as the song once it reads as audio; otherwise says why and keeps the previous one.</summary>
    private bool Choose(string candidate, bool keepCut)
    {
        if (candidate.Length == 0)
        {
            Say("Type the path of a song file first.");
            return false;
        }
        double seconds;
        try
        {
            using var reader = AudioFileReader.Open(candidate);
            seconds = reader.LengthSeconds;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Say($"{Path.GetFileName(candidate)} cannot be played: {e.Message}");
            return false;
        }
        StopListening();
        file = Path.GetFullPath(candidate);
        address = keepCut ? address : file;
        length = seconds;
        range = null;
        beats = [];
        chosen.Content = $"{Path.GetFileName(file)}   ·   {SongCut.Clock(seconds)}";
        foreach (var (songFile, image) in songButtons) image.Color = songFile == file ? new Engine.Mathematics.Color(0.93f, 0.33f, 0.45f, 1) : new Engine.Mathematics.Color(0.26f, 0.27f, 0.34f, 1);
        if (keepCut && Given is { } cut) SetCut(cut.Start, cut.IsWholeSong ? seconds : cut.Stop);
        else SetCut(0, Math.Min(cutSeconds, seconds));
        Say("");
        Survey();
        return true;
    }

    // One worker pass over the song: the waveform as it decodes, then the beats and the suggestion.
    private void Survey()
    {
        surveying?.Cancel();
        var cancel = surveying = new CancellationTokenSource();
        suggestion = null;
        survey = null;
        surveyFailed = false;
        suggested.Content = "Finding the liveliest part…";
        var songFile = file!;
        var seconds = Math.Min(cutSeconds, length);
        var columns = wave.Columns;
        Suggesting = Task.Run(() =>
        {
            try
            {
                using var measured = SongSurvey.Open(songFile, columns);
                Deck.Post(() => { if (file == songFile && !cancel.IsCancellationRequested) survey = measured; });
                measured.Run(cancel.Token);
                var cut = SongSuggestion.From(measured, seconds);
                var found = measured.Beats;
                Deck.Post(() => ShowSuggestion(songFile, cancel, cut, found));
            }
            catch (OperationCanceledException) { }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                log.Warn("Desktop host: the song cannot be read for a suggestion: " + e.Message);
                // The waveform keeps what was read; the progress goes.
                Deck.Post(() =>
                {
                    if (file != songFile) return;
                    suggested.Content = "";
                    surveyFailed = true;
                });
            }
        });
    }

    private void ShowSuggestion(string songFile, CancellationTokenSource cancel, (double Start, double Stop) cut, IReadOnlyList<double> found)
    {
        if (file != songFile || cancel.IsCancellationRequested || !SceneObject.Exists(Screen)) return;
        suggestion = cut;
        beats = found;
        range = range?.WithBeats(found);
        suggested.Content = $"Suggested: {SongCut.Clock(cut.Start)} to {SongCut.Clock(cut.Stop)}";
        log.Info($"Desktop host: the song screen suggests {SongCut.Number(cut.Start)} s to {SongCut.Number(cut.Stop)} s of {Path.GetFileName(songFile)}; {found.Count} beats");
    }

    private void UseSuggestion()
    {
        if (suggestion is { } s) SetCut(s.Start, s.Stop);
    }

    private void SetCut(double from, double to)
    {
        start.Value = SongCut.Number(from);
        stop.Value = double.IsNaN(to) ? "" : SongCut.Number(to);
        FollowFields();
    }

    // The range follows the fields whenever they read as a cut of the chosen song.
    private void FollowFields()
    {
        shownStart = start.Value;
        shownStop = stop.Value;
        if (!double.IsFinite(length) || file == null) return;
        var from = Seconds(start.Value) ?? (start.Value.Trim().Length == 0 ? 0 : (double?)null);
        var to = Seconds(stop.Value) ?? (stop.Value.Trim().Length == 0 ? length : (double?)null);
        if (from is { } a && to is { } b && a >= 0 && a < length && b > a) range = SongRange.Of(length, a, b, beats);
    }

    // The fields follow the range (a drag or a key).
    private void ShowRange(SongRange next)
    {
        range = next;
        start.Value = SongCut.Number(next.Start);
        stop.Value = SongCut.Number(next.Stop);
        shownStart = start.Value;
        shownStop = stop.Value;
    }

    private void Press(float x)
    {
        KeyboardFocus.Of(Screen.Runtime!).Clear();
        if (range == null) { grabbed = null; return; }
        var at = wave.SecondsAt(x, length);
        grip = range.GripAt(at, 14 * wave.SecondsPerUnit(length));
        // A press beside the cut takes the nearer edge there.
        if (grip == CutGrip.None)
        {
            grip = at < range.Start ? CutGrip.Start : CutGrip.Stop;
            ShowRange(range.Dragged(grip, grip == CutGrip.Start ? range.Start : range.Stop, at, Snapping));
        }
        if (grip != CutGrip.Body) edge = grip;
        (grabbed, grabbedAt) = (range, at);
    }

    private void DragTo(float x)
    {
        if (grabbed == null) return;
        ShowRange(grabbed.Dragged(grip, grabbedAt, wave.SecondsAt(x, length), Snapping));
    }

    private bool Snapping => Screen.Runtime?.GetSystem<InputState>() is not { ShiftHeld: true };

    private void NudgeEdge(CutGrip which, int direction, bool bySecond)
    {
        if (range == null) return;
        edge = which;
        ShowRange(range.Nudged(which, direction, bySecond));
    }

    private void Nudge(InputField field, int seconds)
    {
        var now = Seconds(field.Value) ?? (field == stop && double.IsFinite(length) ? length : 0);
        var next = Math.Max(0, now + seconds);
        if (double.IsFinite(length)) next = Math.Min(next, length);
        field.Value = SongCut.Number(next);
    }

    /// <summary>The cut as typed, or null with the reason on the Screen.</summary>
    private string? Cut()
    {
        // A path typed but not opened is opened first.
        if (TypedPathPending && !Choose(path.Value.Trim(), keepCut: false)) return null;
        var (descriptor, why) = SongCut.Describe(address, start.Value, stop.Value, length);
        if (why != null) Say(why);
        return descriptor;
    }

    private void ToggleListen()
    {
        if (listening != null)
        {
            StopListening();
            return;
        }
        if (file == null)
        {
            Say("Choose a song file to listen to.");
            return;
        }
        if (Cut() == null) return;
        var from = Seconds(start.Value) ?? 0;
        var to = Seconds(stop.Value) is { } s && s > from ? Math.Min(s, length) : length;
        try
        {
            listening = AudioFileReader.Open(file);
            player ??= Screen.AddComponent<AudioSource>();
            player.Clip = listening.ToClip(Path.GetFileNameWithoutExtension(file));
            player.Play();
            player.Time = (float)from;
            listenUntil = to;
            listenLabel.Content = "Stop listening";
            Say("");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            StopListening();
            Say($"{Path.GetFileName(file)} cannot be played: {e.Message}");
        }
    }

    private void StopListening()
    {
        playhead = null;
        player?.Stop();
        if (player != null) player.Clip = null;
        listening?.Dispose();
        listening = null;
        listenLabel.Content = "Listen";
    }

    private void Frame()
    {
        // A file dropped onto the window is taken as a typed path would be (the first song file of a drop).
        if (Screen.Runtime?.GetSystem<InputState>() is { DroppedFiles: { Count: > 0 } dropped })
        {
            var song = dropped.FirstOrDefault(d => SongExtensions.Contains(Path.GetExtension(d).ToLowerInvariant())) ?? dropped[0];
            if (Choose(song, keepCut: false)) path.Value = "";
        }
        if (listening != null && player != null && (!player.IsPlaying || player.Time >= listenUntil)) StopListening();
        else if (listening != null && player != null) playhead = Math.Min(player.Time, listenUntil);
        Keys();
        if (start.Value != shownStart || stop.Value != shownStop) FollowFields();
        var measuring = !surveyFailed && (survey is { Progress: < 1 } || (file != null && suggestion == null && Suggesting is { IsCompleted: false }));
        progress.SetActive(measuring);
        if (measuring)
        {
            var done = survey?.Progress ?? 0;
            progress.Find("Fill")!.RectTransform!.AnchorMax = new(done, 1);
            suggested.Content = $"Finding the liveliest part… {(int)(done * 100)}%";
        }
        wave.Paint(survey?.Peaks, beats, length);
        wave.Place(range, suggestion, range == null ? null : range.Start + cutSeconds, playhead, length);
        Times();
    }

    // The arrow keys move the chosen edge (Up and Down move the edge whose field is being typed in); Space is Listen.
    private void Keys()
    {
        if (Screen.Runtime?.GetSystem<InputState>() is not { } keys) return;
        var holder = KeyboardFocus.Of(Screen.Runtime).Current;
        foreach (var key in keys.ArrowKeysDown)
        {
            var direction = key is ArrowKey.Right or ArrowKey.Up ? 1 : -1;
            if (holder == start || holder == stop)
            {
                if (key is ArrowKey.Up or ArrowKey.Down) NudgeEdge(holder == start ? CutGrip.Start : CutGrip.Stop, direction, keys.ShiftHeld);
            }
            else if (holder is not InputField) NudgeEdge(edge, direction, keys.ShiftHeld);
        }
        // A button that Tab reached presses itself on Space.
        if (keys.SelectKeyDown && holder == null) ToggleListen();
    }

    private double timesFor = double.NaN;

    // The time under the waveform, at whole steps of 1 s to 5 min: at most six marks.
    private void Times()
    {
        if (timesFor.Equals(length)) return;
        timesFor = length;
        var known = double.IsFinite(length) && length > 0;
        var step = known ? new double[] { 1, 2, 5, 10, 15, 30, 60, 120, 300 }.FirstOrDefault(s => length / s < 6, 600) : 1;
        for (var i = 0; i < 6; i++)
        {
            var mark = Screen.Find("Times/Time" + i)!;
            var at = i * step;
            mark.SetActive(known && at <= length);
            if (!mark.ActiveSelf) continue;
            mark.RectTransform!.AnchorMin = new((float)(at / length), 0);
            mark.RectTransform.AnchorMax = new((float)(at / length), 1);
            mark.GetComponent<Text>()!.Content = SongCut.Clock(at);
        }
    }
    protected override void Done()
    {
        if (Cut() is { } descriptor)
        {
            log.Info("Desktop host: the song screen answers " + descriptor);
            Finish(descriptor);
        }
    }

    // Enter in the path field opens the typed file (a second Enter is Done).
    protected override void Enter()
    {
        if (path.HasKeyboard && TypedPathPending) Choose(path.Value.Trim(), keepCut: false);
        else Done();
    }

    private bool TypedPathPending => path.Value.Trim() is { Length: > 0 } typed && (file == null || FullPath(typed) != file);

    protected override void Cancel()
    {
        log.Info("Desktop host: the song screen keeps " + given);
        Finish(given);
    }

    protected override void Closing()
    {
        StopListening();
        surveying?.Cancel();
        wave.Dispose();
    }

    private void Say(string line) => problem.Content = line;

    private static string? FullPath(string typed)
    {
        try { return Path.GetFullPath(typed); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    private static string? LocalFile(string address)
    {
        if (address.StartsWith("file:", StringComparison.Ordinal))
            return Uri.TryCreate(address, UriKind.Absolute, out var u) ? u.LocalPath : null;
        return address.Contains("://") || address.Length == 0 ? null : address;
    }

    private static double? Seconds(string text) =>
        double.TryParse(text.Trim(), NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : null;

    /// <summary>Gives the screen a frame: Listen's end and playhead, the keys, the waveform. The arrow keys are the cut's, not the focus's.</summary>
    private sealed class ScreenFrame : Component, IOwnArrowKeys
    {
        public Action? Tick;
        protected override void OnFrame() => Tick?.Invoke();
    }
}
