using Quirelle.Engine.Core;
using Quirelle.Engine.Animation;
using Quirelle.Engine.Audio;
using Quirelle.Module.Core;
using Quirelle.Module.Visualizer;

namespace Quirelle.Module.BeatSync;

/// <summary>
/// Cuts a theme's pictures to the beat of whatever song plays: on the theme's root beside its
/// animator, it finds the song's beat grid (<see cref="BeatGrid"/>) once the song is known, and
/// every frame sets the animator's speed so that the pass of the page state (and the intro)
/// ends on the beat nearest to where it would end by itself. The clips keep their shapes; a
/// page only stretches or shrinks by up to half a beat. Without a clear pulse it leaves the speed at 1.
/// </summary>
public class BeatCut : Component
{
    /// <summary>The states whose ends land on beats.</summary>
    public string[] States = ["Intro", "Photo"];

    private Animator? animator;
    private AudioClip? analysed;
    private BeatGrid? grid;
    private string targetState = "";
    private long targetPass = -1;
    private double target;

    /// <summary>The song's beat grid, once found.</summary>
    public BeatGrid? Grid => grid;

    protected override void OnFirstFrame() => animator = GetComponent<Animator>();

    protected override void OnFrame()
    {
        var song = SongPlayer();
        if (animator == null || song?.Clip is not { } clip) return;
        if (!ReferenceEquals(clip, analysed)) Analyse(clip);
        if (grid == null || !song.IsPlaying) { animator.Speed = 1f; return; }
        var info = animator.GetCurrentStateInfo();
        if (Array.IndexOf(States, info.Name) < 0 || info.ClipLength <= 0) { animator.Speed = 1f; return; }

        var dt = Runtime!.Time.DeltaTime;
        var now = (double)song.Time;
        var pass = info.Loop ? (long)Math.Floor(info.NormalizedTime) : 0;
        var left = (info.Loop ? 1 - (info.NormalizedTime - pass) : 1 - info.NormalizedTime) * info.ClipLength / Math.Max(1e-6, info.Speed);
        if (left <= 0) { animator.Speed = 1f; return; }
        if (info.Name != targetState || pass != targetPass || target < now - 1)
        {
            // A new pass aims at the beat nearest to its own end, at least a frame away.
            targetState = info.Name;
            targetPass = pass;
            target = grid.Nearest(now + left, now + dt);
        }
        var until = target - now;
        animator.Speed = until <= 0 ? 2f : (float)Math.Clamp(left / until, 0.5, 2.0);
    }

    /// <summary>
    /// The player of the theme's song: the one the registered sampler serves (the recording scene
    /// plays the song on a player of its own, and its sampler takes the slot there), else the store's.
    /// </summary>
    private static AudioSource? SongPlayer()
    {
        foreach (var sampler in new AudioSamplerCore?[] { Singleton.Alive(AudioSampler.instance), Singleton.Alive(AudioSamplerVexa.instance) })
            if (sampler?.audioSources.FirstOrDefault(s => s is { IsDestroyed: false, Clip: not null }) is { } served) return served;
        return StackManager.Instance?.audioSource;
    }

    private void Analyse(AudioClip clip)
    {
        analysed = clip;
        grid = null;
        var data = new float[(long)clip.Frames * clip.Channels];
        if (clip.Frames == 0 || !clip.GetData(data, 0)) return;
        grid = BeatGrid.Find(data, clip.Channels, clip.Frequency);
        this.Log(grid == null
            ? "BeatCut: no steady beat in " + clip.Name
            : $"BeatCut: {LogText.Of((float)grid.Tempo)} beats a minute, the first at {LogText.Of((float)grid.First)} s");
    }
}
