using System.Collections;
using Quirelle.Engine.Audio;

namespace Quirelle.Module.Core;

/// <summary>The song side of the state stores: loading and cutting the song, and the host's ways to set or play one.</summary>
public abstract partial class StateStore
{
    /// <summary>The song descriptor (the store's <c>AudioPath</c>).</summary>
    protected abstract string? SongDescriptor { get; set; }

    /// <summary>The song player (the store's <c>audioSource</c>).</summary>
    protected abstract AudioSource? SongPlayer { get; }

    /// <summary>The default song (the store's <c>audioClip</c>).</summary>
    protected abstract AudioClip? DefaultSong { get; }

    /// <summary>Notes that the host gave a song path of its own (<c>SDCardorDefalt</c> "1").</summary>
    protected abstract void MarkSongFromHost();

    /// <summary>Notes that a new theme or song is being prepared (<c>GoingToChange</c>).</summary>
    protected abstract void MarkSongChanging();

    /// <summary>Sets the flavour's editor song status to "Done", when there is an editor.</summary>
    protected abstract void MarkSongDone();

    /// <summary>Has the flavour's editor load its theme again with the current song and photos.</summary>
    public abstract void WaitForLoading();

    /// <summary>Returns a new clip holding seconds <paramref name="start"/> to <paramref name="stop"/> of <paramref name="clip"/>.</summary>
    public static AudioClip MakeSubclip(AudioClip clip, double start, double stop) => SubclipMaker.MakeSubclip(clip, start, stop);

    /// <summary>Writes the first line of a song load; the standard store names the song, the Vexa one says nothing.</summary>
    protected virtual void LogSongLoad(string? descriptor) { }

    /// <summary>The store's <c>LoadSong</c>: the song of the descriptor onto the song player, without playing it.</summary>
    protected IEnumerator LoadSongOntoPlayer() => RunSongLoad(SongDescriptor, new SongLoad(this.Engine(), SongDescriptor, () => SongPlayer, MarkSongDone));

    private IEnumerator RunSongLoad(string? named, SongLoad load)
    {
        LogSongLoad(named);
        yield return load.Run();
    }

    /// <summary>Host message: a new song for the theme in the editor, which loads the theme again.</summary>
    public void AudioPathFun(string musicPath)
    {
        MarkSongChanging();
        SongPlayer?.Stop();
        SongDescriptor = musicPath;
        MarkSongFromHost();
        WaitForLoading();
    }

    /// <summary>Host message: play this song now.</summary>
    public void AudioPlay(string musicPath)
    {
        SongPlayer?.Stop();
        SongDescriptor = musicPath;
        MarkSongFromHost();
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
        var descriptor = musicDir.Contains('?') ? musicDir : musicDir + "?0?-1";
        var load = new SongLoad(this.Engine(), descriptor, () => SongPlayer, MarkSongDone);
        yield return RunSongLoad(musicDir, load);
        if (load.Placed != null) SongPlayer?.Play();
    }

    public void PlayDefaultAudio() => PlayOnSongPlayer(DefaultSong);

    /// <summary>Plays the engine resource "Audio/" + <paramref name="name"/>; a missing one leaves the player without a clip.</summary>
    public void PlayAudioFromResource(string name) => PlayOnSongPlayer(EngineResources.Load<AudioClip>(this.Engine(), "Audio/" + name));

    private void PlayOnSongPlayer(AudioClip? clip)
    {
        if (SongPlayer is not { } player) return;
        player.Clip = clip;
        player.Play();
    }
}
