/*
 * Follows a video through whole scene changes, once for the standard menu and once for Vexa, with
 * the host's messages sent by hand. Both roads run from start-up to the Intermediate scene, into
 * the main menu, through the recording scene and back to Intermediate, where the finished video is
 * passed to a preview activity. The recording scene is loaded directly instead of being reached
 * through the editor's controls. Both end by requiring that nothing above Info level was logged.
 */
using Quirelle.Engine.Platform;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Module.Tests.Core;

/// <summary>The road of a video through the program's own scene and resource documents, as the program reads them.</summary>
public class DocumentScenesTests
{
    [Fact]
    public void Standard_road_from_start_up_through_the_editor_and_the_recording_scene_back_to_the_preview()
    {
        using var t = new ModuleTestEngine();
        // The answer to the consent call must be set up before Start, because the splash screen
        // waits for it before it moves on to Intermediate.
        t.Host!.Answer(".HomeActivity", "CallConsent", nameof(SplashScreen), nameof(SplashScreen.DoneConsentSDK), "1");
        t.Start();
        t.Runtime.RunFrames(3);
        Assert.Equal(SceneNames.Intermediate, t.ActiveScene);

        t.Send(nameof(Intermediate), nameof(Intermediate.LoadMainMenu), Editor.EditorFixture.StartString(Editor.EditorFixture.PackBundle(t.DataDir), Editor.EditorFixture.Standard, 1));
        Assert.Equal(SceneNames.MainMenu, t.ActiveScene);
        var builder = ContentCreater.Instance!;
        // Shows that the references in the scene document reach the right objects: grid, preview
        // area and tabs.
        Assert.Equal(("ThemeGrid", "Theme", "Tabs"), (builder.Parent!.Owner.Name, builder.Parent1!.Owner.Name, builder.Parent2!.Owner.Name));
        Assert.NotNull(builder.watermark);
        Assert.NotNull(UserData.Instance);
        var loading = StackManager.Instance!.Loading!;
        Assert.Same(builder.Parent2.Owner, loading.Parent);
        Assert.NotNull(loading.FindChild("Background")); // "ScreenLoading": the home screen has been opened

        t.Load(SceneNames.RecordingScene);
        t.Host.Calls.Clear();
        // The text before the question mark is the message: a number only moves the progress
        // value, while "NiceAudio" ends the recording and the rest is the video's path.
        t.Send(nameof(StackManager), nameof(StackManager.SoundAdded), "50?");
        Assert.Equal(50, ProgresManager.Instance!.Value);
        t.Send(nameof(StackManager), nameof(StackManager.SoundAdded), "NiceAudio?/videos/hearts.mp4");

        Assert.Equal(SceneNames.Intermediate, t.ActiveScene);
        Assert.Equal(new[] { ".activities.PreviewActivity Call /videos/hearts.mp4" }, t.Host.Calls);
        Assert.NotNull(t.Runtime.Find(LoadingIndicator.ObjectName));
        Assert.DoesNotContain(t.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Vexa_road_shows_its_indicator_in_the_preview_area_hides_the_splash_and_returns_to_the_magical_preview()
    {
        using var t = new ModuleTestEngine();
        t.StartToIntermediate();

        // Three parts joined by backticks: the photo, the song descriptor and a name.
        t.Send(nameof(Intermediate), nameof(Intermediate.LoadMainMenuVexa), Editor.EditorFixture.Photo(1) + "`" + Editor.EditorFixture.SongDescriptor + "`Hearts");
        Assert.Equal(SceneNames.MainMenuVexa, t.ActiveScene);
        var builder = ContentCreaterVexa.Instance!;
        Assert.Same(builder.Parent1!.Owner, StackManagerVexa.Instance!.Loading!.Parent);
        Assert.False(builder.SplashScreen!.ActiveSelf);

        t.Load(SceneNames.RecordingSceneVexa);
        t.Host!.Calls.Clear();
        t.Send(nameof(StackManagerVexa), nameof(StackManagerVexa.SoundAdded), "NiceAudio?/videos/v.mp4");

        Assert.Equal(SceneNames.Intermediate, t.ActiveScene);
        // The Vexa road ends in a different activity from the standard one.
        Assert.Equal(new[] { ".MagicalPreviewActivity Call /videos/v.mp4" }, t.Host.Calls);
        Assert.DoesNotContain(t.Log.Lines, l => l.Level != LogLevel.Info);
    }
}
