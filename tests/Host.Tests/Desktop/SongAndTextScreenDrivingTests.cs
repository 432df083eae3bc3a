/*
 * Drives the text and song screens inside a real engine runtime: the tests fill fields, press
 * buttons and keys, run frames, then read what the screens show and which strings they send back.
 * The constructor builds the runtime on a temporary data folder and puts the screen deck on it,
 * and Dispose takes both down. Typed text and key presses go in through the shared input system
 * and need a frame before their effect is checked. The answers list collects what a screen sends
 * to its callback, so an empty list means that nothing has been sent.
 */
using System.Text.Json;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.Input;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Timing;
using Quirelle.Engine.UI;
using Quirelle.Host.Desktop;
using Quirelle.Host.Desktop.Screens;
using Quirelle.Host.Tests.Export;

namespace Quirelle.Host.Tests.Desktop;

/// <summary>The song and text screens driven through their documents, as a user's keys and clicks would.</summary>
public sealed class SongAndTextScreenDrivingTests : IDisposable
{
    /// <summary>
    /// January differs from the March date the first test sets on the clock, so that test can tell
    /// today's month from the record's. The year "0" has no field in these tests and must come back
    /// as it went in.
    /// </summary>
    private const string Record = """{"date":"1","month":"January","year":"0","time":"0","dayofweek":"0","messages":["Our Story","",""]}""";

    /// <summary>
    /// The checks below count on this song lasting 24 seconds: its length shows as 0:24, and a
    /// start at 30 is refused as past the end.
    /// </summary>
    private static readonly string DemoSong = Path.Combine(ExportProcess.RepositoryRoot, "content", "demo", "songs", "demo-song.mp3");

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this folder, the runtime and the
    /// answers are not shared between tests. Tests also put their made files here.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("quirelle-screens-test-").FullName;
    private readonly EngineRuntime runtime;
    private readonly InputState input;
    private readonly HostScreenDeck deck;
    private readonly List<string> answers = new();

    /// <summary>
    /// The runtime comes first because the systems and the deck are attached to it. The fixed-step
    /// clock advances time by frames and not by the machine's speed, which lets the playback tests
    /// check positions within narrow ranges.
    /// </summary>
    public SongAndTextScreenDrivingTests()
    {
        runtime = EngineFactory.Create(new EngineOptions
        {
            Clock = new FixedStepClock(60),
            DataDir = data,
            ResourcesDir = Path.Combine(ExportProcess.RepositoryRoot, "content", "resources"),
            RemoteConfigPath = Path.Combine(data, "remote-config.json"),
            LogSinks = [new CaptureLogSink()],
        });
        input = runtime.AddSystem(new InputState());
        runtime.AddSystem(new AudioMixer());
        deck = new HostScreenDeck(runtime);
    }

    public void Dispose()
    {
        // The runtime goes before the folder, so files it holds open are let go before the delete.
        // A delete that still fails with an IOException only leaves a temporary folder behind and
        // does not fail the test.
        runtime.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Paths are relative to the deck's root object. A wrong path or a screen that is not open ends
    /// in a null reference here, not in a failed assertion. Hidden objects are found too, which the
    /// ActiveSelf checks need.
    /// </summary>
    private SceneObject Screen(string path) => runtime.Find(HostScreenDeck.RootName)!.Find(path)!;
    private InputField Field(string path) => Screen(path).GetComponent<InputField>()!;
    private string Shown(string path) => Screen(path).GetComponent<Text>()!.Content;
    /// <summary>
    /// Presses the button component directly, with no pointer position involved, then runs one
    /// frame so the caller can read the result at once.
    /// </summary>
    private void Tap(string path) { Screen(path).GetComponent<Button>()!.Press(); runtime.Step(); }

    [Fact]
    public void The_text_screen_starts_at_today_and_answers_the_record_built_from_its_fields()
    {
        // Set before Show, so the screen opens on this date: the fields give 1 and March although
        // the record says January.
        runtime.Time.LocalStart = new DateTime(2026, 3, 1, 10, 0, 0);
        TextEditorScreen.Show(deck, Record, answers.Add);
        runtime.Step();
        Assert.Equal(("Our Story", "1", "March"), (Field("TextScreen/Fields/Line0/Field").Value, Field("TextScreen/Day").Value, Field("TextScreen/Month").Value));

        // The name field holds the keyboard; Tab goes on to the first message.
        input.Type(", with love");
        input.PressEditKey(EditKey.Tab);
        runtime.Step();
        // The accented letters and the emoji, which takes two UTF-16 units, must survive both the
        // typing and the JSON of the answer.
        input.Type("Été 🎂");
        runtime.Step();

        // A day that is no day is refused on the screen; nothing is sent.
        Field("TextScreen/Day").Value = "32";
        Tap("TextScreen/Done");
        Assert.Empty(answers);
        Assert.Contains("from 1 to 31", Shown("TextScreen/Problem"));

        // The leading zero is dropped on the way out: "05" is answered as "5".
        Field("TextScreen/Day").Value = "05";
        input.PressConfirm();
        runtime.Step();
        // Assert.Single also proves that the refused press before and this Enter together sent
        // just one answer.
        var record = JsonDocument.Parse(Assert.Single(answers)).RootElement;
        Assert.Equal(["Our Story, with love", "Été 🎂", ""], record.GetProperty("messages").EnumerateArray().Select(m => m.GetString()));
        Assert.Equal(("5", "March", "0"), (record.GetProperty("date").GetString(), record.GetProperty("month").GetString(), record.GetProperty("year").GetString()));
        // An accepted answer also closes the screen, so the deck shows nothing.
        Assert.Null(deck.Showing);
    }

    [Fact]
    public void A_record_with_many_lines_gets_rows_that_do_not_cover_each_other()
    {
        // Starts from an empty record, so the twelve messages, the day and the month are all that
        // is given to the form.
        var many = TextRecordForm.With("", Enumerable.Range(1, 12).Select(i => "line " + i).ToList(), "1", "May");
        TextEditorScreen.Show(deck, many, answers.Add);
        runtime.Step();
        var rows = Enumerable.Range(0, 12).Select(i => Screen($"TextScreen/Fields/Line{i}/Field").RectTransform!.WorldBounds).ToList();
        // Y grows upwards: a later row lies lower, so its top (YMax) may at most touch the bottom
        // (Y) of the row before it.
        for (var i = 1; i < rows.Count; i++) Assert.True(rows[i].YMax <= rows[i - 1].Y, $"row {i} covers row {i - 1}");
        Assert.Equal("line 12", Field("TextScreen/Fields/Line11/Field").Value);
    }

    [Fact]
    public void Escape_on_the_text_screen_sends_the_record_unchanged()
    {
        TextEditorScreen.Show(deck, Record, answers.Add);
        runtime.Step();
        // This text lands in the field that holds the keyboard, so the equality below shows that
        // Escape drops edits yet still answers, with the very string that came in.
        input.Type("lost");
        runtime.Step();
        input.PressBack();
        runtime.Step();
        Assert.Equal([Record], answers);
    }

    [Fact]
    public void The_song_screen_refuses_a_bad_file_or_cut_on_the_screen_and_answers_the_cut()
    {
        // The song string carries its cut as path?start?stop in seconds, here 4 to 16. The
        // suggestion is worked out in a task, so the test waits for it and then runs frames for
        // the screen to show the result.
        SongChoiceScreen.Show(deck, DemoContent.Of([], DemoSong, 0, -1, null, null), DemoSong + "?4?16", runtime.Log, answers.Add)!
            .Suggesting!.Wait(TimeSpan.FromMinutes(1));
        runtime.RunFrames(2);
        Assert.StartsWith("Suggested: 0:", Shown("SongScreen/Suggested"));
        Assert.Equal(("4", "16"), (Field("SongScreen/Start").Value, Field("SongScreen/Stop").Value));
        Assert.Equal("demo-song.mp3   ·   0:24", Shown("SongScreen/Chosen"));

        // A typed path that is not a song: the line says so and the song stays.
        var notSong = Path.Combine(data, "notes.mp3");
        // The file exists and its name ends in .mp3, so only its contents can get it refused.
        File.WriteAllText(notSong, "not audio at all");
        input.Type(notSong);
        runtime.Step();
        Tap("SongScreen/Open");
        Assert.Contains("notes.mp3 cannot be played", Shown("SongScreen/Problem"));
        Assert.Equal("demo-song.mp3   ·   0:24", Shown("SongScreen/Chosen"));
        // Empties the field so the refused path no longer stands there while the cut is tested.
        Field("SongScreen/Path").Value = "";

        // Each pair breaks one rule: 4 to 2 runs backwards, while 30 to 40 is in order but starts
        // after the song's 24 seconds.
        foreach (var (start, stop, why) in new[] { ("4", "2", "The stop must come after the start."), ("30", "40", "The start is past the end of the song (0:24).") })
        {
            (Field("SongScreen/Start").Value, Field("SongScreen/Stop").Value) = (start, stop);
            Tap("SongScreen/Done");
            Assert.Equal(why, Shown("SongScreen/Problem"));
        }
        Assert.Empty(answers);

        // − / + move by a second; Listen plays the cut and ends at its stop.
        (Field("SongScreen/Start").Value, Field("SongScreen/Stop").Value) = ("4", "6");
        // Moves the start from 4 to 5, which leaves a one-second cut, 5 to 6, for the listening
        // below.
        Tap("SongScreen/StartMore");
        Assert.Equal("5", Field("SongScreen/Start").Value);
        Tap("SongScreen/Listen");
        var player = Screen("SongScreen").GetComponent<AudioSource>()!;
        Assert.True(player.IsPlaying);
        // Tap has run a single frame since the press, so playback can be only a little past the
        // start of the cut.
        Assert.InRange(player.Time, 5f, 5.1f);
        Assert.Equal("Stop listening", Shown("SongScreen/Listen/Label"));
        // Longer than the one-second cut, so the player must have stopped by itself and the button
        // must have its first label back.
        runtime.RunFor(1.2);
        Assert.False(player.IsPlaying);
        Assert.Equal("Listen", Shown("SongScreen/Listen/Label"));

        Tap("SongScreen/Done");
        Assert.Equal([DemoSong + "?5?6"], answers);
    }

    [Fact]
    public void Enter_in_the_path_field_opens_the_typed_song_and_a_second_Enter_is_Done()
    {
        var clicks = Path.Combine(ExportProcess.RepositoryRoot, "tests", "scenarios", "media", "click-track.mp3");
        // A stop of -1 means no stop, that is, the end of the song. The answer below keeps the -1
        // and does not turn it into the ten seconds of the new song.
        SongChoiceScreen.Show(deck, DemoContent.Of([], DemoSong, 0, -1, null, null), DemoSong + "?0?-1", runtime.Log, answers.Add);
        runtime.Step();
        input.Type(clicks);
        runtime.Step();
        // The typed path is not open yet, so this Enter opens it and sends nothing. With nothing
        // new to open, the next Enter sends the answer.
        input.PressConfirm();
        runtime.Step();
        Assert.Empty(answers);
        Assert.Equal("click-track.mp3   ·   0:10", Shown("SongScreen/Chosen"));
        input.PressConfirm();
        runtime.Step();
        Assert.Equal([clicks + "?0?-1"], answers);
    }

    [Fact]
    public void Escape_on_the_song_screen_keeps_the_song_as_it_came()
    {
        SongChoiceScreen.Show(deck, DemoContent.Of([], DemoSong, 0, -1, null, null), "https://example.org/song.mp3?0?-1", runtime.Log, answers.Add);
        runtime.Step();
        // For a song given by web address the line shows the file name without the cut, and its
        // origin where a local song has its length.
        Assert.Equal("song.mp3   ·   from the theme", Shown("SongScreen/Chosen"));
        input.PressBack();
        runtime.Step();
        Assert.Equal(["https://example.org/song.mp3?0?-1"], answers);
    }

    /// <summary>
    /// The left anchor is a fraction of the parent's width, so on the waveform it reads as time
    /// over song length: 1 s of a 10 s song is 0.1.
    /// </summary>
    private float Anchor(string path) => Screen(path).RectTransform!.AnchorMin.X;

    // A mono 16-bit WAV at 8 kHz: a 200 Hz tone at half loudness.
    private string Tone(double seconds)
    {
        const int rate = 8000;
        var frames = (int)(seconds * rate);
        var path = Path.Combine(data, $"tone-{seconds}.wav");
        // Closed as the method returns, so the caller gets the path of a complete file.
        using var w = new BinaryWriter(File.Create(path));
        // The u8 literals go out as bare bytes; an ordinary string would get a length prefix and
        // spoil the header. The size counts all that follows it: 36 header bytes and two bytes a
        // frame.
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVEfmt "u8);
        // The casts set the field widths: a plain int would write four bytes where the format has
        // two. In order: block size, PCM, one channel, rate, bytes a second, bytes a frame, bits a
        // sample.
        w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        for (var i = 0; i < frames; i++) w.Write((short)(0.5 * short.MaxValue * Math.Sin(2 * Math.PI * 200 * i / rate)));
        return path;
    }

    [Fact]
    public void The_cut_on_the_waveform_follows_the_fields_the_arrow_keys_nudge_its_edge_and_Space_plays_it_with_a_playhead()
    {
        var clicks = Path.Combine(ExportProcess.RepositoryRoot, "tests", "scenarios", "media", "click-track.mp3");
        SongChoiceScreen.Show(deck, DemoContent.Of([], DemoSong, 0, -1, null, null), clicks + "?1?5", runtime.Log, answers.Add)!
            .Suggesting!.Wait(TimeSpan.FromMinutes(1));
        runtime.RunFrames(2);
        // Time0 to Time5 split the song into five equal parts, two seconds each for this
        // ten-second track.
        Assert.Equal(("0:00", "0:02", "0:10"), (Shown("SongScreen/Times/Time0"), Shown("SongScreen/Times/Time1"), Shown("SongScreen/Times/Time5")));
        Assert.StartsWith("Yellow line: a 0:04 video's end", Shown("SongScreen/ThemeNote"));
        Assert.False(Screen("SongScreen/SuggestProgress").ActiveSelf);
        var texture = Screen("SongScreen/Wave/Peaks").GetComponent<RawImage>()!.Texture as Engine.Rendering.Texture2D;
        // Pixels are four bytes with alpha last, so one that is not transparent shows that a wave
        // has been drawn.
        Assert.Contains(texture!.RawRgba.ToArray().Chunk(4), p => p[3] != 0);

        // The range stands where the fields say, and the video's end four seconds after its start.
        Assert.Equal(0.1f, Anchor("SongScreen/Wave/CutStart"), 0.01f);
        Assert.Equal(0.5f, Anchor("SongScreen/Wave/CutStop"), 0.01f);
        Assert.Equal(0.5f, Anchor("SongScreen/Wave/ThemeEnd"), 0.01f);
        Field("SongScreen/Stop").Value = "8";
        runtime.Step();
        Assert.Equal(0.8f, Anchor("SongScreen/Wave/CutStop"), 0.01f);

        // With no field holding the keyboard the arrows move the start: a beat (every half second from 0.25 s), with Shift a second.
        KeyboardFocus.Of(runtime).Clear();
        // From 1 s the next beat is at 1.25 s; the range leaves room for the error of beat
        // finding.
        input.PressArrow(ArrowKey.Right);
        runtime.Step();
        Assert.InRange(double.Parse(Field("SongScreen/Start").Value, System.Globalization.CultureInfo.InvariantCulture), 1.23, 1.3);
        input.ShiftHeld = true;
        input.PressArrow(ArrowKey.Left);
        runtime.Step();
        // Let go before the next arrow, which must move by a beat and not by a second.
        input.ShiftHeld = false;
        Assert.InRange(double.Parse(Field("SongScreen/Start").Value, System.Globalization.CultureInfo.InvariantCulture), 0.23, 0.3);
        // In the stop's field, Up moves the stop to the next beat.
        Field("SongScreen/Stop").TakeKeyboard();
        input.PressArrow(ArrowKey.Up);
        runtime.Step();
        Assert.InRange(double.Parse(Field("SongScreen/Stop").Value, System.Globalization.CultureInfo.InvariantCulture), 8.23, 8.3);

        // Space plays the cut; the playhead moves across it and goes at its end.
        KeyboardFocus.Of(runtime).Clear();
        // The cut is now about 0.25 to 1.5 s. After 0.6 s the playhead is near 0.85 s, or 0.085 of
        // the width; 0.3 s later it is still inside, and one more second takes it past the stop.
        Field("SongScreen/Stop").Value = "1.5";
        runtime.Step();
        input.PressSelect();
        runtime.Step();
        Assert.Equal("Stop listening", Shown("SongScreen/Listen/Label"));
        runtime.RunFor(0.6);
        var at = Anchor("SongScreen/Wave/Playhead");
        Assert.InRange(at, 0.05f, 0.12f);
        runtime.RunFor(0.3);
        Assert.True(Anchor("SongScreen/Wave/Playhead") > at);
        runtime.RunFor(1);
        Assert.False(Screen("SongScreen/Wave/Playhead").ActiveSelf);
        Assert.Equal("Listen", Shown("SongScreen/Listen/Label"));
    }

    [Fact]
    public void A_ten_minute_song_gets_its_time_marks_and_suggestion_and_keeps_its_cut_inside_it()
    {
        var song = Tone(600);
        // The stop lies 20 seconds past the end of the 600-second song. Unlike a start past the
        // end, it is not refused but pulled back to 600.
        var screen = SongChoiceScreen.Show(deck, DemoContent.Of([], DemoSong, 0, -1, null, null), song + "?590?620", runtime.Log, answers.Add)!;
        runtime.Step();
        screen.Suggesting!.Wait(TimeSpan.FromMinutes(2));
        runtime.RunFrames(2);
        Assert.Equal(("0:00", "2:00", "10:00"), (Shown("SongScreen/Times/Time0"), Shown("SongScreen/Times/Time1"), Shown("SongScreen/Times/Time5")));
        // The cut came past the song's end: the range stops at the end, and so does the answer.
        Assert.Equal((590 / 600f, 1f), (Anchor("SongScreen/Wave/CutStart"), Anchor("SongScreen/Wave/CutStop")));
        Assert.False(Screen("SongScreen/SuggestProgress").ActiveSelf);
        Assert.StartsWith("Suggested: ", Shown("SongScreen/Suggested"));
        Tap("SongScreen/Done");
        Assert.Equal([song + "?590?600"], answers);
    }
}
