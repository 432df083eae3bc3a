/*
 * Follows a finished export back to the Intermediate scene and on to the host's preview activity,
 * when the editor scene that started it has been unloaded or was never loaded. Each test moves
 * through the scenes, clears the recorded host calls and then sends the store the message that
 * ends the export. The stores outlive the scene changes, so they can still hold references to
 * objects that went with the editor.
 */
using Quirelle.Engine.Core;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Tests.Core;

/// <summary>An export returns from the recording scene: the editor scene that started it is long gone.</summary>
public class ReturnTaskTests
{
    [Theory]
    [InlineData(false)] // a loaded template stays detached and outlives the editor scene
    [InlineData(true)]  // one that was put in the editor scene went with it
    public void Standard_return_after_the_editor_scene_is_gone_releases_the_template_and_hands_over_to_the_preview(bool templateInScene)
    {
        using var t = new ModuleTestEngine();
        t.StartToIntermediate();
        t.Load(SceneNames.MainMenu);
        // CreateObject puts the template into the active scene, which destroys it on the next
        // load. The plain constructor leaves it detached, so there the return itself has to
        // destroy it.
        var template = templateInScene ? t.Runtime.CreateObject("HeartsTheme") : new SceneObject("HeartsTheme");
        UserData.Instance!.PreviousPreview = template;
        // Fetched while the editor scene is still loaded, so that its destruction can prove the
        // scene is gone before the message is sent.
        var tabs = ContentCreater.Instance!.Parent2!.Owner;

        t.Load(SceneNames.RecordingScene);
        Assert.True(tabs.IsDestroyed);
        t.Host!.Calls.Clear();

        // The text after the question mark is the video path, and it reaches the preview activity
        // unchanged.
        t.Send(nameof(StackManager), nameof(StackManager.SoundAdded), "NiceAudio?/videos/hearts.mp4");

        Assert.Equal(SceneNames.Intermediate, t.ActiveScene);
        Assert.True(template.IsDestroyed);
        Assert.Null(UserData.Instance!.PreviousPreview);
        var loading = t.Runtime.Find("Loading");
        Assert.NotNull(loading);
        Assert.Null(loading!.Parent); // its container went with the editor scene
        Assert.Equal(new[] { ".activities.PreviewActivity Call /videos/hearts.mp4" }, t.Host.Calls);
        // A return that touched the destroyed container or template carelessly would show up here
        // as a warning or an error. The lines of an editor started without content are exempt.
        Assert.DoesNotContain(t.Log.Lines, l => l.Level != Engine.Platform.LogLevel.Info && !ModuleTestEngine.IsEmptyEditorStart(l.Text));
    }

    [Fact]
    public void Vexa_return_after_the_editor_scene_is_gone_hands_over_to_the_magical_preview()
    {
        using var t = new ModuleTestEngine();
        t.StartToIntermediate();
        t.Load(SceneNames.MainMenuVexa);
        t.Load(SceneNames.RecordingSceneVexa);
        t.Host!.Calls.Clear();

        // The same message also carries progress: "30?" sets the number to 30, while "NiceAudio?"
        // followed by a path ends the export.
        t.Send(nameof(StackManagerVexa), nameof(StackManagerVexa.SoundAdded), "30?");
        Assert.Equal(30, ProgresManagerVexa.Instance!.Value);
        t.Send(nameof(StackManagerVexa), nameof(StackManagerVexa.SoundAdded), "NiceAudio?/videos/v.mp4");

        Assert.Equal(SceneNames.Intermediate, t.ActiveScene);
        Assert.True(StackManagerVexa.Instance!.IsFrom);
        Assert.Equal(new[] { ".MagicalPreviewActivity Call /videos/v.mp4" }, t.Host.Calls);
        Assert.DoesNotContain(t.Lines, l => l.StartsWith("RecordVideo.width"));
        Assert.DoesNotContain(t.Log.Lines, l => l.Level != Engine.Platform.LogLevel.Info && !ModuleTestEngine.IsEmptyEditorStart(l.Text));
    }

    [Fact]
    public void Standard_return_with_no_editor_ever_loaded_still_hands_over()
    {
        using var t = new ModuleTestEngine();
        t.StartToIntermediate();
        t.Host!.Calls.Clear();
        // GoToHome takes the bare path with no prefix and works with neither a template nor an
        // editor container to clean up.
        t.Send(nameof(StackManager), nameof(StackManager.GoToHome), "x.mp4");
        Assert.Equal(new[] { ".activities.PreviewActivity Call x.mp4" }, t.Host.Calls);
    }
}
