/*
 * Tests the messages and calls that change the song in StackManager and StackManagerVexa, which
 * have separate players. The constructor starts the engine and leaves a clip playing on the
 * standard store, so a test can tell whether that song was stopped, replaced or left alone.
 * Loading from an address takes several frames, so those tests send a message, run frames and then
 * compare the stores' fields and players.
 */
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Runtime;
using Quirelle.Module.Core;

namespace Quirelle.Module.Tests.Core.SongLoading;

/// <summary>The host's song messages to the store, with no editor scene loaded.</summary>
public sealed class SongMessagesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no song or flag carries over.
    /// </summary>
    private readonly ModuleTestEngine t = new();
    private readonly StackManager store;

    public SongMessagesTests()
    {
        t.Start();
        store = StackManager.Instance!;
        // 8000 frames at 8000 a second last one second, longer than the frames run in these tests,
        // so the clip does not end by itself before it is checked.
        store.audioSource!.Clip = Songs.RampClip("playing", 8000, 1, 8000);
        store.audioSource.Play();
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void AudioPlay_stops_the_song_stores_the_path_and_plays_the_whole_song_of_a_bare_address()
    {
        // No start and stop fields follow the address, and all 4000 frames are expected on the
        // player.
        var wav = "file://" + Songs.RampWav(t.DataDir, "next.wav", 8000, 2, 4000);

        // A single frame delivers the message but is too short for the load, so the old song is
        // seen stopped before the new one starts.
        t.Send(nameof(StackManager), nameof(StackManager.AudioPlay), wav, frames: 1);
        Assert.False(store.audioSource!.IsPlaying);
        Assert.Equal((wav, "1", false), (store.AudioPath, store.SDCardorDefalt, store.GoingToChange));
        Assert.Contains("LoadSong : " + wav, t.Lines);

        // The load looks at its clip every 0.1 s, which is every sixth frame.
        t.Runtime.RunFrames(6);
        Assert.Equal(("next", 4000), (store.audioSource.Clip!.Name, store.audioSource.Clip.Frames));
        Assert.True(store.audioSource.IsPlaying);
    }

    [Fact]
    public void AudioPlay_on_the_Vexa_store_plays_the_newest_song_on_its_own_player_without_a_load_line()
    {
        var vexa = StackManagerVexa.Instance!;
        var older = "file://" + Songs.RampWav(t.DataDir, "older.wav", 8000, 1, 4000);
        // The suffix means start at 0 and, with -1 as the stop, play to the end.
        var newer = "file://" + Songs.RampWav(t.DataDir, "newer.wav", 8000, 1, 2000) + "?0?-1";
        t.Log.Clear();

        // Both messages are queued before a frame runs, so the two loads compete. Twelve frames
        // cover two looks at the clip, time enough for a late older song to show up wrongly.
        t.Runtime.Host.PostMessage(nameof(StackManagerVexa), nameof(StackManagerVexa.AudioPlay), older);
        t.Runtime.Host.PostMessage(nameof(StackManagerVexa), nameof(StackManagerVexa.AudioPlay), newer);
        t.Runtime.RunFrames(12);

        Assert.Equal((newer, "newer", true), (vexa.AudioPath, vexa.audioSource!.Clip?.Name, vexa.audioSource.IsPlaying));
        Assert.DoesNotContain(t.Lines, l => l.StartsWith("LoadSong"));
        Assert.True(store.audioSource!.IsPlaying); // the standard store's player is not touched
    }

    [Fact]
    public void AudioPathFun_stops_the_song_and_marks_the_change_for_the_editor_without_loading_anything()
    {
        var clip = store.audioSource!.Clip;

        // Eight frames outlast the six a load needs, and the player must still hold the same clip.
        // GoingToChange ends up true here, whereas AudioPlay leaves it false.
        t.Send(nameof(StackManager), nameof(StackManager.AudioPathFun), "file:///songs/b.mp3?0?-1", frames: 8);

        Assert.Equal(("file:///songs/b.mp3?0?-1", "1", true), (store.AudioPath, store.SDCardorDefalt, store.GoingToChange));
        Assert.False(store.audioSource.IsPlaying);
        Assert.Same(clip, store.audioSource.Clip);
    }

    [Fact]
    public void The_default_song_and_a_song_of_the_resources_play_on_the_song_player_and_a_missing_one_leaves_none()
    {
        SoundSetup.Install(t.Runtime, withDevice: false); // the engine's loaders of songs among the resources
        Directory.CreateDirectory(Path.Combine(t.Runtime.ResourcesDir, "Audio"));
        // The file is Audio/Beat.wav under the resources folder, and it is asked for as "Beat",
        // without folder or extension.
        Songs.RampWav(Path.Combine(t.Runtime.ResourcesDir, "Audio"), "Beat.wav", 8000, 1, 800);
        store.audioClip = Songs.RampClip("Default", 8000, 1, 800);

        // No frames run between these calls, so each must have put its clip on the player by the
        // time it returns.
        store.PlayDefaultAudio();
        Assert.Equal(("Default", true), (store.audioSource!.Clip!.Name, store.audioSource.IsPlaying));

        store.PlayAudioFromResource("Beat");
        Assert.Equal(("Beat", 800, true), (store.audioSource.Clip!.Name, store.audioSource.Clip.Frames, store.audioSource.IsPlaying));

        // An unknown name clears the player instead of keeping "Beat" on it.
        store.PlayAudioFromResource("Nothing");
        Assert.Null(store.audioSource.Clip);
        Assert.Contains(t.Lines, l => l.StartsWith("Resources : Audio/Nothing not loaded"));
    }
}
