using Quirelle.Engine.Audio;
using Quirelle.Engine.Bundles;
using Quirelle.Engine.Core;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.Video;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Tests.BeatSync;

namespace Quirelle.Module.Tests.Theme;

/// <summary>
/// The editor scene with sound, headless drawing and video clips installed, the editor's photos
/// set, and a theme of content/themes cloned under the theme holder from its source folder, as
/// the editor's template load would clone it; a click-track song plays beside it.
/// </summary>
public sealed class ThemeRig : IDisposable
{
    public ThemeRig(string theme, int photos = 4)
    {
        Slots = new SlotRig();
        DrawingSetup.Install(Runtime, headless: true);
        SoundSetup.Install(Runtime, withDevice: false);
        VideoClip.RegisterLoader(Runtime);
        Slots.SetPhotos(photos);
        var template = SourceBundles.LoadTemplate(Runtime, Path.Combine(ModuleTestEngine.ContentDir(), "themes", theme));
        Theme = Runtime.Instantiate(template, ContentCreater.Instance!.Parent1!.Owner);
        Song = Runtime.CreateObject("Song").AddComponent<AudioSource>();
        Song.Clip = BeatRig.ClickTrack(20);
        Song.Play();
    }

    public SlotRig Slots { get; }
    public EngineRuntime Runtime => Slots.Runtime;
    public SceneObject Theme { get; }
    public AudioSource Song { get; }
    public IEnumerable<string> Lines => Slots.Lines;

    public T Get<T>(string path) where T : class => Theme.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    public void Dispose() => Slots.Dispose();
}
