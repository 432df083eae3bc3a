using Quirelle.App.Export;
using Quirelle.App.Export.Flow;
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Tests.Rendering;
using Quirelle.Module.Core;

namespace Quirelle.Host.Tests.Export;

/// <summary>
/// An export whose flow breaks on the way (a host screen that never answers, an editor scene
/// without the receiver the export's button talks to, the user sent back before the preview
/// loaded, a host that never adds the song to its capture) fails with the step that did not come, as soon as it cannot come or within that step's
/// bound in engine frames, and leaves nothing behind.
/// </summary>
// In-process exports draw in this process's window: one at a time, with the editor parity runs.
[Collection(nameof(EditorParity))]
public sealed class BrokenFlowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-broken-flow-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    public enum Break
    {
        /// <summary>The host's text screen opens and never answers.</summary>
        TextScreenNeverAnswers,
        /// <summary>The editor's receiver is gone when the export is asked for, as in a scene without it.</summary>
        EditorWithoutReceiver,
        /// <summary>The user goes back to the host's screens while the theme's preview still loads.</summary>
        BackDuringPreview,
        /// <summary>The host takes the recording scene's "AddSound" and never answers.</summary>
        SoundNeverAdded,
    }

    [DisplayTheory]
    [InlineData(Flavour.Standard, "GoldenHour", Break.TextScreenNeverAnswers, "the texts did not reach the theme within 300 frames", ExportFlowDriver.StepFrames)]
    [InlineData(Flavour.Vexa, "Birthday", Break.TextScreenNeverAnswers, "the texts did not reach the theme within 300 frames", ExportFlowDriver.StepFrames)]
    [InlineData(Flavour.Standard, "GoldenHour", Break.EditorWithoutReceiver, "the recording did not start: 'UserData' took no message ExportVideo", 2)]
    [InlineData(Flavour.Vexa, "Birthday", Break.EditorWithoutReceiver, "the recording did not start: 'UserDataVexa' took no message ExportVideo", 2)]
    [InlineData(Flavour.Standard, "GoldenHour", Break.BackDuringPreview, "the theme's preview did not load: the scene Intermediate loaded instead", 4)]
    [InlineData(Flavour.Standard, "BlushCard", Break.SoundNeverAdded, "the video did not reach the host's preview within 300 frames", ExportFlowDriver.StepFrames)]
    public void A_broken_flow_fails_naming_the_step_that_did_not_come_within_its_frames(Flavour flavour, string theme, Break broken, string error, int frames)
    {
        var choice = ThemeChoice.Find(flavour, theme);
        var inputs = new ExportInputs(EditorAndExport.DemoPhotos, EditorAndExport.DemoSong, ExportInputs.DefaultTexts, Path.Combine(dir, "video.mp4"),
            2, flavour, choice, 0, -1, choice.Recorder);
        EngineRuntime? engine = null;
        long brokeAt = -1;
        var export = new ModuleExport(inputs, TextWriter.Null)
        {
            Starting = (rt, host) =>
            {
                engine = rt;
                if (broken == Break.TextScreenNeverAnswers)
                    rt.Host.Register(new SilentScreen(host, c => c.Suffix is HostClasses.EditTextActivity or HostClasses.FabloEdittextActivity, () => brokeAt = rt.Time.FrameCount));
                if (broken == Break.SoundNeverAdded)
                    rt.Host.Register(new SilentScreen(host, c => c.Method == "AddSound", () => brokeAt = rt.Time.FrameCount));
                if (broken == Break.BackDuringPreview)
                    rt.Scenes.SceneLoaded += s =>
                    {
                        if (s.Name != SceneNames.MainMenu || brokeAt >= 0) return;
                        brokeAt = rt.Time.FrameCount;
                        rt.Host.PostMessage(nameof(StackManager), nameof(StackManager.BackFromMagicThemes), "");
                    };
            },
            InEditor = rt =>
            {
                if (broken != Break.EditorWithoutReceiver) return;
                brokeAt = rt.Time.FrameCount;
                rt.Find(flavour == Flavour.Vexa ? "UserDataVexa" : "UserData")!.Name = "Elsewhere";
            },
        };

        var e = Assert.Throws<ExportException>(() => export.Run());

        Assert.Equal(error, e.Message);
        Assert.True(brokeAt >= 0, "the flow did not reach the point where it breaks");
        var waited = engine!.Time.FrameCount - brokeAt;
        Assert.InRange(waited, 1, frames + 1);
        // The work folder went with the export.
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }

    /// <summary>The desktop host, but the calls <paramref name="silent"/> picks are taken and never answered.</summary>
    private sealed class SilentScreen(IHost host, Func<HostCall, bool> silent, Action called) : IHost
    {
        public void Call(HostCall call)
        {
            if (silent(call)) called();
            else host.Call(call);
        }
    }
}
