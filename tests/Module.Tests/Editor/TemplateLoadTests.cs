using Quirelle.Engine.Platform;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Quirelle.Module.Theme;
using static Quirelle.Module.Tests.Editor.EditorFixture;

namespace Quirelle.Module.Tests.Editor;

/// <summary>The editor start: photos, song, the theme from its bundle, texts, playback; and the cached template.</summary>
public class TemplateLoadTests
{
    [Fact]
    public void Editor_start_loads_photos_song_and_theme_and_plays()
    {
        var (t, bundle) = OpenEditor(Standard, "1", 1, 2);
        using var _ = t;
        var editor = UserData.Instance!;
        var store = StackManager.Instance!;
        var builder = ContentCreater.Instance!;

        Assert.Equal(new[] { "photo1.jpg", "photo2.jpg" }, editor.Card_GetImages.Select(s => s.Name));
        Assert.All(editor.Card_GetImages, s => Assert.Equal((0.5f, 0.5f), (s.Pivot.X, s.Pivot.Y)));
        var clone = Assert.Single(builder.Parent1!.Owner.Children);
        Assert.Equal(Standard, editor.PreviousPreview!.Name);
        Assert.NotSame(editor.PreviousPreview, clone);
        Assert.Same(clone.GetComponent<VideoImageLoop>(), VideoImageLoop.instance);
        Assert.True(store.audioSource!.IsPlaying);
        Assert.True(builder.ButtonPanel!.ActiveSelf);
        Assert.False(builder.watermark!.ActiveSelf);
        Assert.Equal(new[] { "initFulScreenAd" }, t.Host!.Calls.Where(c => c.StartsWith(".ArrangeActivity")).Select(c => c.Split(' ')[1]));
        Assert.Contains("LogMY: after load img ", t.Lines);
        Assert.Contains("UserData.Instance.Card_GetImages.Count 2", t.Lines);
        Assert.Contains("Finished Copying Texture", t.Lines);
        Assert.DoesNotContain(t.Log.Lines, l => l.Level != LogLevel.Info);
        Assert.True(t.Runtime.Bundles.IsCached(bundle, ThemeBundles.BundleVersion));
    }
}
