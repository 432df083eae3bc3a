using Quirelle.Engine.Platform;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Tests.Core.SongLoading;

/// <summary>
/// The song load on the fixed clock (60 frames a second) with a real file: 2 s of an 8 kHz
/// stereo ramp, fetched by file address. The fetch is decoded by the next frame; the load
/// looks at the clip every 0.1 s, that is every sixth frame.
/// </summary>
public sealed class LoadSongTests : IDisposable
{
    private const int Rate = 8000;
    private const int Frames = 2 * Rate;
    private readonly ModuleTestEngine t = new();
    private readonly string wav;
    private int releases;

    public LoadSongTests()
    {
        wav = Songs.RampWav(t.DataDir, "ramp.wav", Rate, 2, Frames);
        t.Start();
        t.Runtime.UnusedAssetsReleased += () => releases++;
    }

    public void Dispose() => t.Dispose();

    private string Song(string cut) => "file://" + wav + cut;

    [Fact]
    public void The_cut_is_placed_on_the_player_at_the_first_look_after_the_clip_has_loaded()
    {
        t.Load(SceneNames.MainMenu);
        var store = StackManager.Instance!;
        store.AudioPath = Song("?0.5?1.5");

        var task = store.StartTask(store.LoadSong(), nameof(StackManager.LoadSong))!;

        Assert.Contains("LoadSong : " + store.AudioPath, t.Lines);
        t.Runtime.RunFrames(5);
        Assert.Null(store.audioSource!.Clip);
        Assert.Equal("Run", UserData.Instance!.IsAudioDownloaded);
        t.Runtime.Step();
        Assert.True(task.IsDone);
        Assert.Equal("Done", UserData.Instance.IsAudioDownloaded);
        Assert.Equal(1, releases);

        // L = 1 s × 8000 × 2 values from frame 4000; the clip is L frames, its second half silent.
        var clip = store.audioSource.Clip!;
        Assert.Equal(("ramp-sub", 16_000, 2), (clip.Name, clip.Frames, clip.Channels));
        var data = Songs.Data(clip);
        for (var k = 0; k < data.Length; k++)
        {
            var expected = k < 16_000 ? Songs.WavValue(8_000 + k, 2L * Frames) : 0f;
            if (data[k] != expected) Assert.Fail($"value {k}: {data[k]}, expected {expected}");
        }
        Assert.False(store.audioSource.IsPlaying);
    }

    [Fact]
    public void A_stop_of_minus_one_puts_the_whole_song_untouched_and_the_Vexa_store_logs_nothing()
    {
        t.Load(SceneNames.MainMenuVexa);
        var store = StackManagerVexa.Instance!;
        store.AudioPath = Song("?3?-1");
        t.Log.Clear();

        store.StartTask(store.LoadSong());
        t.Runtime.RunFrames(6);

        var clip = store.audioSource!.Clip!;
        Assert.Equal(("ramp", Frames, 2, Rate), (clip.Name, clip.Frames, clip.Channels, clip.Frequency));
        Assert.Equal(Enumerable.Range(0, 2 * Frames).Select(i => Songs.WavValue(i, 2L * Frames)), Songs.Data(clip));
        Assert.Equal("Done", UserDataVexa.Instance!.IsAudioDownloaded);
        Assert.Empty(t.Lines);
    }

    public static TheoryData<string, int, string?> Failures() => new()
    {
        // song (as a descriptor suffix of the ramp file, or a whole descriptor), frames until it ends, error
        { "file:///nowhere/missing.wav?0?-1", 0, null },   // known at once: ends quietly
        { "?0", 6, "the song descriptor needs three fields" },       // no stop field: found once the clip has loaded
        { "?0?end", 6, "the song's stop is not a number of seconds" },
        { "?1?1", 6, "the song's stop does not come after its start" }, // a cut of no length is refused
        { "not-audio", 6, null },                          // bytes that are not audio: ends quietly at the first look
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_song_that_cannot_be_placed_leaves_the_player_and_the_status_alone(string song, int frames, string? error)
    {
        t.Load(SceneNames.MainMenu);
        var store = StackManager.Instance!;
        store.AudioPath = song switch
        {
            "not-audio" => "file://" + WriteText("notes.mp3", "not a song"),
            _ when song.StartsWith("file:") => song,
            _ => Song(song),
        };
        releases = 0;

        var task = store.StartTask(store.LoadSong())!;
        t.Runtime.RunFrames(frames);

        Assert.True(task.IsDone);
        Assert.Null(store.audioSource!.Clip);
        Assert.Equal("Run", UserData.Instance!.IsAudioDownloaded);
        var errors = t.Log.Lines.Where(l => l.Level == LogLevel.Error && !ModuleTestEngine.IsEmptyEditorStart(l.Text)).Select(l => l.Text).ToList();
        if (error == null)
        {
            Assert.Empty(errors);
            Assert.Equal(1, releases);
        }
        else Assert.Contains(errors, e => e.Contains(error));
    }

    private string WriteText(string name, string text)
    {
        var path = Path.Combine(t.DataDir, name);
        File.WriteAllText(path, text);
        return path;
    }
}
