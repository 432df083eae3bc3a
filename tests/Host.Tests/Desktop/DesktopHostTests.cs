/*
 * Plays the module's side against a DesktopHost and checks what the host answers. Static calls go
 * in through the runtime's host bridge, and answers come back as messages addressed to a scene
 * object and a method by name, where a recording component keeps them in Heard. An answer is only
 * queued by the call, so the tests create the receiver, make the call, run Step and then read the
 * list. The host also watches the messages it posts itself: a start message tells it which editor
 * is open and with which photos and song, and later answers are built from that.
 */
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;
using Quirelle.Host.Desktop;

namespace Quirelle.Host.Tests.Desktop;

public class DesktopHostTests
{
    /// <summary>
    /// Messages find these methods by name, so the names have to match what the host sends, odd
    /// spellings included. SaveVideo drops its text and is heard as plain "save".
    /// </summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> Heard = new();
        public void DoneConsentSDK(string s) => Heard.Add("consent " + s);
        public void LoadMainMenu(string s) => Heard.Add("menu " + s);
        public void ResponceOfInternetCategory(string s) => Heard.Add("network " + s);
        public void _SpritePathString(string s) => Heard.Add("photos " + s);
        public void SaveVideo(string s) => Heard.Add("save");
        public void DirectMakeAnimation(string s) => Heard.Add("theme " + s);
    }

    /// <summary>
    /// Builds a demo folder inside the runtime's data folder. The files hold only "x", so a test
    /// passes on names and places, not on content. The photos are written in reverse order and
    /// notes.txt is neither photo, song nor bundle, which shows that the loader sorts and selects.
    /// Without a manifest, the loader has to choose by itself.
    /// </summary>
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
        // The calls have returned but their answers are still in the queue; Step delivers them.
        Assert.Empty(splash.Heard);
        t.Runtime.Step();

        Assert.Equal(["consent 1"], splash.Heard);
        var photos = $"{dir}/photos/1.png?{dir}/photos/2.jpg";
        // Four fields parted by backticks: the photos joined by question marks, the song with its
        // start and stop, the bundle and the template name. With no manifest the cut is 0 and -1,
        // and the template is named like the bundle without its extension.
        Assert.Equal([$"menu {photos}`{dir}/song.mp3?0?-1`{dir}/Birthday.zip`Birthday"], intermediate.Heard);
        // setWidth sends no message back; its only trace is the value the host keeps.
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
        // The second argument names the object that asked, and the answer is addressed to that
        // object.
        t.Runtime.Host.CallStatic("", "checkConnectivity", activity, "Category2", "Category");
        // Two photos are asked for and the demo folder has two, so the answer is the whole set in
        // name order.
        t.Runtime.Host.CallStatic("", "ImageSelection", activity, 720, 1280, 2, "song.mp3", "song", 50);
        t.Runtime.Step();

        Assert.Equal(["network ok"], tab.Heard);
        Assert.Equal([$"photos {dir}/photos/1.png?{dir}/photos/2.jpg"], builder.Heard);
    }

    /// <summary>
    /// The first row has an unknown class, reported by its full name with the package put before
    /// the suffix. The second has a known class but an unknown method. Both errors are thrown out
    /// of the call itself instead of arriving as a message.
    /// </summary>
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
        // The manifest overrides what the folder alone would give: one photo instead of two, the
        // cut 10 to 40 instead of 0 to -1, and BirthdayCard instead of the bundle's own name.
        Assert.Equal($"{dir}/photos/2.jpg`{dir}/song.mp3?10?40`{dir}/Birthday.zip`BirthdayCard", demo.EditorStartString());
        Assert.Empty(demo.Missing);
    }

    [Fact]
    public void A_demo_manifest_cannot_point_outside_its_folder_and_an_empty_folder_says_what_is_missing()
    {
        using var t = new TestRuntime();
        var dir = DemoFolder(t, "{\"photos\": [\"../../etc/passwd\"]}");
        // One path that climbs out of the folder makes the whole load fail; the photo is not just
        // left out.
        Assert.Throws<InvalidDataException>(() => DemoContent.Load(dir));
        // The folder does not exist, yet loading it does not throw: the result is empty content
        // that lists what it lacks.
        var empty = DemoContent.Load(Path.Combine(t.DataDir, "nothing-here"));
        Assert.Equal(["photos", "a song", "a theme bundle", "a template name"], empty.Missing);
        // Three backticks part four empty fields. The song field is wholly empty, without the
        // question marks of a cut.
        Assert.Equal("```", empty.EditorStartString());
    }

    /// <summary>Hears every message the host may send, as "Method text".</summary>
    private sealed class Screen : Component
    {
        public readonly List<string> Heard = new();
        public void DoneConsentSDK(string s) => Heard.Add("DoneConsentSDK " + s);
        public void SaveVideo(string s) => Heard.Add("SaveVideo " + s);
        public void AfterReward(string s) => Heard.Add("AfterReward " + s);
        public void AfterReArrangeImagesDone(string s) => Heard.Add("AfterReArrangeImagesDone " + s);
        public void SpritePathString(string s) => Heard.Add("SpritePathString " + s);
        public void _SpritePathString(string s) => Heard.Add("_SpritePathString " + s);
        public void AfterImageSelectionDone(string s) => Heard.Add("AfterImageSelectionDone " + s);
        public void FromMusicReplaced(string s) => Heard.Add("FromMusicReplaced " + s);
        public void FromMusicReplacedMagic(string s) => Heard.Add("FromMusicReplacedMagic " + s);
        public void FromEditeMessageResponce(string s) => Heard.Add("FromEditeMessageResponce " + s);
        public void IsAudioResponce(string s) => Heard.Add("IsAudioResponce " + s);
        public void ResponceOfInternetCategory(string s) => Heard.Add("ResponceOfInternetCategory " + s);
    }

    /// <summary>
    /// A standard start message, with four fields. The Vexa ones in the rows below have three:
    /// photos, song and template, with no bundle. The file names differ from those in the demo
    /// folder, so an answer shows which of the two it was built from.
    /// </summary>
    private const string Start = "a.jpg?b.jpg`song.mp3?2?20`file:///t/Slideshow.bundle`Slideshow";
    /// <summary>
    /// A text record as the editor passes it along. The host hands it back unchanged, but takes the
    /// lines in "messages" out of it when a lyric theme's song changes.
    /// </summary>
    private const string Record = "{\"date\":\"9\",\"month\":\"May\",\"messages\":[\"Ann\",\"Hi\"]}";

    // Each screen's answer with the user's defaults, after the home screen's start message
    // (standard or Vexa): the receiver and the message the module expects back.
    [Theory]
    [InlineData("LoadMainMenu", Start, ".ArrangeActivity", "CallFBFullscreenAds", "", "UserData", "SaveVideo ")]
    [InlineData("LoadMainMenuVexa", "p.jpg`song.mp3?0?-1`Birthday", ".ArrangeActivity", "CallFBFullscreenAds", "", "UserDataVexa", "SaveVideo ")]
    [InlineData("LoadMainMenu", Start, ".ArrangeActivity", "CallRewardAd", "", "UserData", "AfterReward 1")]
    [InlineData("LoadMainMenu", Start, ".ArrangeActivity", "CallForReArrange", "", "UserData", "AfterReArrangeImagesDone " + Start)]
    [InlineData("LoadMainMenu", Start, ".activities.GallleryActivity", "OpenGallery", "", "UserData", "SpritePathString a.jpg?b.jpg")]
    [InlineData("LoadMainMenuVexa", "p.jpg`song.mp3?0?-1`Birthday", ".VexaPhotoSelectionMagicActivity", "Call", "", "UserDataVexa", "AfterImageSelectionDone p.jpg")]
    [InlineData("LoadMainMenu", Start, ".activities.EditTextActivity", "Call", Record, "UserData", "FromEditeMessageResponce " + Record + "`song.mp3?2?20")]
    [InlineData("LoadMainMenuVexa", "p.jpg`song.mp3?0?-1`Birthday", ".FabloEdittextActivity", "Call", Record, "UserDataVexa", "FromEditeMessageResponce " + Record)]
    [InlineData("LoadMainMenu", Start, ".audiocategoriesonline.FabloOnlineMagicalSongActivity", "Call", "", "UserData", "FromMusicReplacedMagic song.mp3?2?20")]
    [InlineData("LoadMainMenuVexa", "p.jpg`song.mp3?0?-1`Birthday", ".audiocategoriesonline.VexaOnlineMagicalSongActivity", "Call", "", "UserDataVexa", "FromMusicReplacedMagic song.mp3?0?-1")]
    public void Each_screen_answers_with_the_user_s_defaults(string startMethod, string start, string suffix, string method, string argument, string receiver, string expected)
    {
        using var t = new TestRuntime();
        t.Runtime.Host.Register(new DesktopHost(t.Runtime.Host, DemoContent.Load(DemoFolder(t)), t.Runtime.Log));
        var screen = t.Runtime.CreateObject(receiver).AddComponent<Screen>();
        // There is no object called Intermediate in this scene. The host takes the flavour, photos
        // and song from the message as it is posted, so no receiver is needed for that.
        t.Runtime.Host.PostMessage("Intermediate", startMethod, start);
        t.Runtime.Step();

        var activity = t.Runtime.Host.CurrentActivity;
        // An empty argument in a row stands for a call with the activity alone; passing the empty
        // text would be a call with one more parameter.
        if (argument.Length > 0) t.Runtime.Host.CallStatic(suffix, method, activity, argument);
        else t.Runtime.Host.CallStatic(suffix, method, activity);
        Assert.Empty(screen.Heard);
        t.Runtime.Step();
        // The whole list is compared, so a second answer would fail as well. For Start, the
        // gallery returns only the first field, a.jpg?b.jpg, while rearranging returns the
        // complete start message.
        Assert.Equal([expected], screen.Heard);
    }

    [Fact]
    public void A_lyric_theme_s_song_change_keeps_the_lines_of_the_last_text_record()
    {
        using var t = new TestRuntime();
        t.Runtime.Host.Register(new DesktopHost(t.Runtime.Host, DemoContent.Load(DemoFolder(t)), t.Runtime.Log));
        var editor = t.Runtime.CreateObject("UserData").AddComponent<Screen>();
        t.Runtime.Host.PostMessage("Intermediate", "LoadMainMenu", Start);
        // This later message replaces the cut 2 to 20 of the start message with 5 to 25 and brings
        // the lines Ann and Hi.
        t.Runtime.Host.PostMessage("UserData", "FromEditeMessageResponce", Record + "`song.mp3?5?25");
        t.Runtime.Step();
        // The editor has itself heard the text message just posted; clearing the list leaves only
        // the answer to the song change.
        editor.Heard.Clear();

        t.Runtime.Host.CallStatic(".activities.OnlineMusicActivity", "Call", t.Runtime.Host.CurrentActivity);
        t.Runtime.Step();
        // The song comes with its latest cut, then a backtick and the record's lines joined by
        // question marks. The date and month are not passed on.
        Assert.Equal(["FromMusicReplaced song.mp3?5?25`Ann?Hi"], editor.Heard);
    }

    [Fact]
    public void The_consent_answer_is_remembered_in_the_stored_preferences()
    {
        using var t = new TestRuntime();
        // The services share the runtime's own preferences, so the test can read what the host
        // stored and change it between the two calls.
        var services = new DesktopServices { Preferences = t.Runtime.Preferences };
        t.Runtime.Host.Register(new DesktopHost(t.Runtime.Host, DemoContent.Load(DemoFolder(t)), t.Runtime.Log, services));
        var splash = t.Runtime.CreateObject("SplashScreen").AddComponent<Screen>();

        t.Runtime.Host.CallStatic(".HomeActivity", "CallConsent", t.Runtime.Host.CurrentActivity);
        t.Runtime.Step();
        // With nothing stored beforehand the consent call answers 1 and saves that same answer.
        Assert.Equal("1", t.Runtime.Preferences.GetString(DesktopHost.ConsentPreference));
        // The answer has also reached the preferences file by now, not just memory.
        Assert.True(File.Exists(t.Runtime.Preferences.FilePath));

        // A user who declined once is not asked again: the stored answer goes back.
        t.Runtime.Preferences.SetString(DesktopHost.ConsentPreference, "0");
        t.Runtime.Host.CallStatic(".HomeActivity", "CallConsent", t.Runtime.Host.CurrentActivity);
        t.Runtime.Step();
        Assert.Equal(["DoneConsentSDK 1", "DoneConsentSDK 0"], splash.Heard);
    }

    [Fact]
    public void A_catalogue_theme_s_photo_request_gets_its_song_first_and_as_many_photos_as_it_takes()
    {
        using var t = new TestRuntime();
        var dir = DemoFolder(t);
        t.Runtime.Host.Register(new DesktopHost(t.Runtime.Host, DemoContent.Load(dir), t.Runtime.Log));
        var editor = t.Runtime.CreateObject("UserData").AddComponent<Screen>();
        var builder = t.Runtime.CreateObject("ContentCreater").AddComponent<Screen>();

        // The theme takes three photos and the demo folder has two, so the list starts again from
        // the front: 1.png, 2.jpg, 1.png.
        t.Runtime.Host.CallStatic("", "ImageSelection", t.Runtime.Host.CurrentActivity, 720, 1280, 3, "file:///c/songs/s.mp3", "s", 100);
        t.Runtime.Step();
        // The song takes two messages in this order: the address with its cut, then "Done". They
        // go to UserData, while the photos go to ContentCreater.
        Assert.Equal(["IsAudioResponce file:///c/songs/s.mp3?0?-1", "IsAudioResponce Done"], editor.Heard);
        Assert.Equal([$"_SpritePathString {dir}/photos/1.png?{dir}/photos/2.jpg?{dir}/photos/1.png"], builder.Heard);
    }

    [Fact]
    public void An_unreachable_catalogue_is_told_to_the_user_and_the_tab_does_not_hear_ok()
    {
        using var t = new TestRuntime();
        var told = new List<string>();
        // Loading a shelf from a folder that does not exist gives a shelf without a catalogue and
        // does not throw. TellUser collects the text meant for the user.
        var services = new DesktopServices { Themes = ThemeShelf.Load(Path.Combine(t.DataDir, "no-catalogue")), TellUser = told.Add };
        t.Runtime.Host.Register(new DesktopHost(t.Runtime.Host, DemoContent.Load(DemoFolder(t)), t.Runtime.Log, services));
        var tab = t.Runtime.CreateObject("Category1").AddComponent<Screen>();

        t.Runtime.Host.CallStatic("", "checkConnectivity", t.Runtime.Host.CurrentActivity, "Category1", "Category");
        t.Runtime.Step();
        // The tab still gets an answer, so it is not left waiting, but the text is "offline" where
        // a host without a theme shelf says "ok".
        Assert.Equal(["ResponceOfInternetCategory offline"], tab.Heard);
        Assert.Equal([DesktopHost.NoCatalogueMessage], told);
    }

    [Fact]
    public void The_host_follows_the_user_by_its_own_messages_and_the_module_s_calls_not_by_the_scenes()
    {
        using var t = new TestRuntime();
        var host = new DesktopHost(t.Runtime.Host, DemoContent.Load(DemoFolder(t)), t.Runtime.Log);
        t.Runtime.Host.Register(host);
        // Both editors' receivers are in the scenes all along: only what the host saw decides.
        var standard = t.Runtime.CreateObject("UserData").AddComponent<Receiver>();
        var vexa = t.Runtime.CreateObject("UserDataVexa").AddComponent<Receiver>();
        var activity = t.Runtime.Host.CurrentActivity;
        // Makes the same call for both editors. Nothing in it tells which one is open, so the
        // receiver of SaveVideo shows what the host has worked out.
        void Advert()
        {
            t.Runtime.Host.CallStatic(".ArrangeActivity", "CallFBFullscreenAds", activity);
            t.Runtime.Step();
        }

        Assert.Equal(ModulePlace.Starting, host.Where.Place);
        t.Runtime.Host.PostMessage("SplashScreen", "DoneConsentSDK", "1");
        // The place changes while the message is being posted, without a Step in between.
        Assert.Equal(ModulePlace.Resting, host.Where.Place);

        t.Runtime.Host.PostMessage("Intermediate", "LoadMainMenuVexa", "p.jpg`s.mp3?0?-1`Birthday");
        Advert();
        Assert.Equal(["save"], vexa.Heard);
        Assert.Empty(standard.Heard);
        Assert.True(host.Where.InEditor(HostFlavour.Vexa));

        // Back at rest once the module opens the finished video.
        t.Runtime.Host.CallStatic(".MagicalPreviewActivity", "Call", activity, "");
        Assert.Equal(ModulePlace.Resting, host.Where.Place);

        t.Runtime.Host.PostMessage("Intermediate", "LoadMainMenu", "p.jpg`s.mp3?0?-1`b.bundle`Slides");
        // The Vexa receiver still holds the "save" from the first advert; without clearing it, the
        // check that it hears nothing this time would fail.
        vexa.Heard.Clear();
        Advert();
        Assert.Equal(["save"], standard.Heard);
        Assert.Empty(vexa.Heard);
        Assert.True(host.Where.InEditor(HostFlavour.Standard));
    }
}
