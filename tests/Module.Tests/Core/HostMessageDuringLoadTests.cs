using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Platform;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;

namespace Quirelle.Module.Tests.Core;

/// <summary>Host messages that arrive while the scene they are meant for is still loading.</summary>
public class HostMessageDuringLoadTests
{
    private const string Start = "a.jpg`song.mp3?0?-1`file:///nowhere/Slideshow.bundle`Slideshow";

    [Fact]
    public void A_message_for_the_scene_being_loaded_waits_for_it_instead_of_being_dropped()
    {
        using var t = new ModuleTestEngine();
        t.StartToIntermediate();
        // The start message and the catalogue's first category in one frame, as a quick host sends them.
        t.Runtime.Host.PostMessage(nameof(Intermediate), nameof(Intermediate.LoadMainMenu), Start);
        t.Runtime.Host.PostMessage(nameof(ContentCreater), nameof(ContentCreater.ResponceFromAndroid), "7");
        t.Runtime.Host.PostMessage("NoSuchReceiver", "Anything", "x");
        t.Runtime.RunFrames(4);

        Assert.Equal(SceneNames.MainMenu, t.ActiveScene);
        Assert.DoesNotContain(t.Log.Lines, l => l.Text.Contains("no scene object 'ContentCreater'"));
        Assert.Equal("7", JsonReader.Instance!.CATEGORYID);
        // A receiver the new scene lacks as well is dropped with the warning once the scene is in place.
        Assert.Contains(t.Log.Lines, l => l.Level == LogLevel.Warn && l.Text == "Host message Anything: no scene object 'NoSuchReceiver'");
        Assert.Equal(0, t.Runtime.Host.PendingMessages);
    }
}
