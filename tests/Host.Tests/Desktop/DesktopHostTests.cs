using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;
using Quirelle.Host.Desktop;

namespace Quirelle.Host.Tests.Desktop;

public class DesktopHostTests
{
    private sealed class Receiver : Component
    {
        public readonly List<string> Heard = new();
        public void DoneConsentSDK(string s) => Heard.Add("consent " + s);
        public void LoadMainMenu(string s) => Heard.Add("menu " + s);
        public void ResponceOfInternetCategory(string s) => Heard.Add("network " + s);
        public void _SpritePathString(string s) => Heard.Add("photos " + s);
    }

    private static string DemoFolder(TestRuntime t, string? manifest = null)
    {
        var dir = Directory.CreateDirectory(Path.Combine(t.DataDir, "demo")).FullName;
        Directory.CreateDirectory(Path.Combine(dir, "photos"));
        foreach (var name in new[] { "photos/2.jpg", "photos/1.png", "song.mp3", "Birthday.zip", "notes.txt" })
            File.WriteAllText(Path.Combine(dir, name), "x");
        if (manifest != null) File.WriteAllText(Path.Combine(dir, "demo.json"), manifest);
        return dir;
    }

    [Fact]
    public void Consent_and_the_home_screen_are_answered_through_the_message_queue()
    {
        using var t = new TestRuntime();
        var dir = DemoFolder(t);
        var host = new DesktopHost(t.Runtime.Host, DemoContent.Load(dir), t.Runtime.Log);
        t.Runtime.Host.Register(host);
        var splash = t.Runtime.CreateObject("SplashScreen").AddComponent<Receiver>();
        var intermediate = t.Runtime.CreateObject("Intermediate").AddComponent<Receiver>();

        var activity = t.Runtime.Host.CurrentActivity;
        t.Runtime.Host.CallStatic(".HomeActivity", "CallConsent", activity);
        t.Runtime.Host.CallStatic(".HomeActivity", "setWidth", 720);
        t.Runtime.Host.CallStatic(".HomeActivity", "Call", activity);
        Assert.Empty(splash.Heard);
        t.Runtime.Step();

        Assert.Equal(["consent 1"], splash.Heard);
        var photos = $"{dir}/photos/1.png?{dir}/photos/2.jpg";
        Assert.Equal([$"menu {photos}`{dir}/song.mp3?0?-1`{dir}/Birthday.zip`Birthday"], intermediate.Heard);
        Assert.Equal(720, host.ReportedWidth);
    }

    [Fact]
    public void The_catalogue_s_network_check_reaches_the_asking_tab_and_its_photo_request_gets_the_demo_photos()
    {
        using var t = new TestRuntime();
        var dir = DemoFolder(t);
        t.Runtime.Host.Register(new DesktopHost(t.Runtime.Host, DemoContent.Load(dir), t.Runtime.Log));
        var tab = t.Runtime.CreateObject("Category2").AddComponent<Receiver>();
        var builder = t.Runtime.CreateObject("ContentCreater").AddComponent<Receiver>();

        var activity = t.Runtime.Host.CurrentActivity;
        t.Runtime.Host.CallStatic("", "checkConnectivity", activity, "Category2", "Category");
        t.Runtime.Host.CallStatic("", "ImageSelection", activity, 720, 1280, 2, "song.mp3", "song", 50);
        t.Runtime.Step();

        Assert.Equal(["network ok"], tab.Heard);
        Assert.Equal([$"photos {dir}/photos/1.png?{dir}/photos/2.jpg"], builder.Heard);
    }

    [Theory]
    [InlineData(".NoSuchActivity", "Call", "ClassNotFoundException: app.quirelle.NoSuchActivity")]
    [InlineData(".HomeActivity", "Dance", "NoSuchMethodError")]
    public void Calls_outside_the_host_class_table_fail_as_on_a_device(string suffix, string method, string error)
    {
        using var t = new TestRuntime();
        t.Runtime.Host.Register(new DesktopHost(t.Runtime.Host, DemoContent.Load(DemoFolder(t)), t.Runtime.Log));
        var e = Assert.Throws<HostCallException>(() => t.Runtime.Host.CallStatic(suffix, method, t.Runtime.Host.CurrentActivity));
        Assert.Contains(error, e.Message);
    }

    [Fact]
    public void A_demo_manifest_picks_the_files_and_the_song_cut()
    {
        using var t = new TestRuntime();
        var dir = DemoFolder(t, "{\"photos\": [\"photos/2.jpg\"], \"song\": \"song.mp3\", \"songStart\": 10, \"songStop\": 40, \"bundle\": \"Birthday.zip\", \"template\": \"BirthdayCard\"}");
        var demo = DemoContent.Load(dir);
        Assert.Equal($"{dir}/photos/2.jpg`{dir}/song.mp3?10?40`{dir}/Birthday.zip`BirthdayCard", demo.EditorStartString());
        Assert.Empty(demo.Missing);
    }

    [Fact]
    public void A_demo_manifest_cannot_point_outside_its_folder_and_an_empty_folder_says_what_is_missing()
    {
        using var t = new TestRuntime();
        var dir = DemoFolder(t, "{\"photos\": [\"../../etc/passwd\"]}");
        Assert.Throws<InvalidDataException>(() => DemoContent.Load(dir));
        var empty = DemoContent.Load(Path.Combine(t.DataDir, "nothing-here"));
        Assert.Equal(["photos", "a song", "a theme bundle", "a template name"], empty.Missing);
        Assert.Equal("```", empty.EditorStartString());
    }
}
