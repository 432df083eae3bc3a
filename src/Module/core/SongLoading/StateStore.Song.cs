using System.Collections;
using Quirelle.Engine.Audio;
using Quirelle.Engine.HostBridge.Messages;

namespace Quirelle.Module.Core;

/// <summary>The song side of the state stores: loading and cutting the song, and the host's ways to set or play one.</summary>
public abstract partial class StateStore
{
    /// <summary>Sets the flavour's editor song status to "Done", when there is an editor.</summary>
    private void MarkSongDone()
    {
        if (Singleton.Alive(Editor) is { } editor) editor.IsAudioDownloaded = "Done";
    }

    /// <summary>Has the flavour's editor load its theme again with the current song and photos.</summary>
    public void WaitForLoading() => Singleton.Alive(Editor)?.LoadingBundle();

    /// <summary>Returns a new clip holding seconds <paramref name="start"/> to <paramref name="stop"/> of <paramref name="clip"/>.</summary>
    public static AudioClip MakeSubclip(AudioClip clip, double start, double stop) => SubclipMaker.MakeSubclip(clip, start, stop);

    /// <summary>Writes the first line of a song load; the standard store names the song, the Vexa one says nothing.</summary>
    protected virtual void LogSongLoad(string? descriptor) { }

    /// <summary>Frame task: the song of <see cref="AudioPath"/> onto <see cref="audioSource"/>, not played.</summary>
    public IEnumerator LoadSong() => RunSongLoad(AudioPath, new SongLoad(this.Engine(), AudioPath, () => audioSource, MarkSongDone));

    private IEnumerator RunSongLoad(string? named, SongLoad load)
    {
        LogSongLoad(named);
        yield return load.Run();
    }

    /// <summary>Host message: a new song for the theme in the editor, which loads the theme again.</summary>
    public void AudioPathFun(string musicPath)
    {
        GoingToChange = true;
        audioSource?.Stop();
        AudioPath = musicPath;
        SDCardorDefalt = "1";
        WaitForLoading();
    }

    /// <summary>Host message: play this song now.</summary>
    public void AudioPlay(string musicPath)
    {
        audioSource?.Stop();
        AudioPath = musicPath;
        SDCardorDefalt = "1";
        // The newest song wins over one still loading.
        StopTask(nameof(DownloadPlaylist));
        StartTask(DownloadPlaylist(musicPath), nameof(DownloadPlaylist));
    }

    /// <summary>
    /// Loads a song descriptor, or a bare address for the whole song, onto the song player
    /// through the store's song load (its log line included), and plays it once it is in place.
    /// </summary>
    public IEnumerator DownloadPlaylist(string musicDir)
    {
        // A bare address is the whole song; anything else goes to the load as it came (which says what is wrong with it).
        var descriptor = musicDir.Contains(HostStrings.ItemSeparator) ? musicDir : SongDescriptor.WholeSong(musicDir).Format();
        var load = new SongLoad(this.Engine(), descriptor, () => audioSource, MarkSongDone);
        yield return RunSongLoad(musicDir, load);
        if (load.Placed != null) audioSource?.Play();
    }

    public void PlayDefaultAudio() => PlayOnSongPlayer(audioClip);

    /// <summary>Plays the engine resource "Audio/" + <paramref name="name"/>; a missing one leaves the player without a clip.</summary>
    public void PlayAudioFromResource(string name) => PlayOnSongPlayer(EngineResources.Load<AudioClip>(this.Engine(), "Audio/" + name));

    private void PlayOnSongPlayer(AudioClip? clip)
    {
        if (audioSource is not { } player) return;
        player.Clip = clip;
        player.Play();
    }
}
