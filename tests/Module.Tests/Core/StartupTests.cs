/*
 * Drives the program's start in a ModuleTestEngine, from the splash screen's consent question
 * through Intermediate to an editor scene, and checks what that leaves behind. The tests play the
 * host: they script answers or send messages to named objects, run frames where a scene change
 * needs them, then compare host calls, log lines, the active scene and the stores. StackManager
 * and StackManagerVexa are reached through static instances that live on across scene changes, so
 * the order of loads and sends within a test matters. Host calls are often cleared midway, so that
 * the final comparison covers just the step under test.
 */
using Quirelle.Engine.HostBridge;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;

namespace Quirelle.Module.Tests.Core;

public class StartupTests
{
    [Fact]
    public void Start_up_asks_consent_reaches_Intermediate_with_the_home_call_and_LoadMainMenu_keeps_the_store()
    {
        using var t = new ModuleTestEngine();
        // The answer has to be scripted before Start, because the splash screen asks for consent
        // as it starts. The scripted "1" then reaches DoneConsentSDK without the test sending it.
        t.Host!.Answer(".HomeActivity", "CallConsent", nameof(SplashScreen), nameof(SplashScreen.DoneConsentSDK), "1");
        t.Start();
        Assert.Equal(new[] { ".HomeActivity CallConsent", ".HomeActivity setHight 1280", ".HomeActivity setWidth 720" }, t.Host.Calls);
        Assert.Empty(t.Host.Raw[1].Arguments.OfType<Engine.HostBridge.HostActivity>());

        // The move to Intermediate completes while frames run, so the scene and its home call are
        // checked after stepping.
        t.Runtime.RunFrames(3);
        Assert.Equal(SceneNames.Intermediate, t.ActiveScene);
        Assert.Equal(".HomeActivity Call", t.Host.Calls.Last());
        // The whole log is compared in order, odd spacing included, so adding, dropping or moving
        // a log line in the start path fails here.
        Assert.Equal(new[]
        {
            "SplashScreen : is Start() ", "LoadYourAsyncScene : is DoneConsentSDK() ", "LoadYourAsyncScene : is Intermediate() ",
            "Intermediate : is Start () ", "Intermediate : stack  False", "LoadYourAsyncScene : is CallToAndroid to call() ",
        }, t.Lines);

        // These values are planted before the scene change. Afterwards Assert.Same proves the
        // store object survived, and the messages prove its contents were not reset.
        var store = StackManager.Instance!;
        store.AnimationURl = "file:///themes/hearts.bundle";
        store.data.messages = new[] { "Anna" };
        // Backquotes separate the four fields of a start string: photos joined by "?", the song
        // descriptor, the bundle address and the template name. Here that gives two photos,
        // "song.mp3?0?-1", "url" and "Hearts", which is why AnimationURl ends as "url" in place of
        // the planted address.
        t.Send(nameof(Intermediate), nameof(Intermediate.LoadMainMenu), "a.jpg?b.jpg`song.mp3?0?-1`url`Hearts");

        Assert.Equal(new[] { SceneNames.Start, SceneNames.Intermediate, SceneNames.MainMenu }, t.LoadedScenes);
        Assert.Contains("Intermediate : is LoadYourAsyncSceneMainMenu () ", t.Lines);
        Assert.Same(store, StackManager.Instance);
        Assert.Equal("url", store.AnimationURl); // the editor took the start string's bundle address
        Assert.Equal(new[] { "Anna" }, store.data.messages);
        Assert.True(store.IsFrom);
        Assert.Equal("a.jpg?b.jpg`song.mp3?0?-1`url`Hearts", StackManager.intentextra);
        Assert.True(StackManager.isAfterPreview);
    }

    /// <summary>
    /// No answer is scripted, so start-up waits at the consent question until the test sends one.
    /// The answer decides isEUads alone; both rows end in the same scene.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void DoneConsentSDK_goes_on_to_Intermediate_whatever_the_answer(string answer, bool euAds)
    {
        using var t = new ModuleTestEngine();
        t.Start();
        t.Send(nameof(SplashScreen), nameof(SplashScreen.DoneConsentSDK), answer);
        Assert.Equal(SceneNames.Intermediate, t.ActiveScene);
        Assert.Equal(euAds, SplashScreen.isEUads);
    }

    [Fact]
    public void A_second_entry_into_Intermediate_makes_no_home_call_of_its_own()
    {
        using var t = new ModuleTestEngine();
        t.Start();
        t.Send(nameof(SplashScreen), nameof(SplashScreen.DoneConsentSDK), "1");
        t.Send(nameof(Intermediate), nameof(Intermediate.LoadMainMenuPreview), "start");
        Assert.Equal(SceneNames.MainMenu, t.ActiveScene);
        // The first entry has already made its home call. Clearing the list here means the exact
        // comparison below would expose a second one.
        t.Host!.Calls.Clear();

        t.Send(nameof(StackManager), nameof(StackManager.GoToHome), "v.mp4");

        Assert.Equal(SceneNames.Intermediate, t.ActiveScene);
        Assert.Equal(new[] { ".activities.PreviewActivity Call v.mp4" }, t.Host.Calls);
        // The last matching line is taken because the first pass through Intermediate logged one
        // with the same prefix.
        Assert.Equal("Intermediate : stack  True", t.Lines.Last(l => l.StartsWith("Intermediate : stack")));
    }

    [Fact]
    public void Intermediate_without_a_store_still_opens_the_home_screen()
    {
        using var t = new ModuleTestEngine();
        // Loading Intermediate directly skips the start scene, so no store exists when it starts.
        // It must log that and still make its home call, with nothing above Info level.
        t.Runtime.Scenes.Load(SceneNames.Intermediate);
        t.Runtime.Step();
        Assert.Contains("Intermediate : stack nulled ", t.Lines);
        Assert.Equal(new[] { ".HomeActivity Call" }, t.Host!.Calls);
        Assert.DoesNotContain(t.Log.Lines, l => l.Level != Engine.Platform.LogLevel.Info);
    }

    [Fact]
    public void Start_up_calls_are_not_guarded_and_without_a_host_it_stops_at_the_consent_call()
    {
        using var t = new ModuleTestEngine(withHost: false);
        var calls = new List<string>();
        // CallMade reports a call even when no host is there to receive it, which lets the test
        // see how far start-up got.
        t.Runtime.Host.CallMade += c => calls.Add(c.Method);
        t.Start();
        t.Runtime.RunFrames(3);

        // With a host, CallConsent is followed by setHight and setWidth. Seeing CallConsent alone
        // shows that its failure ended the splash screen's start code, so wrapping that call in a
        // guard would change this result.
        Assert.Equal(new[] { "CallConsent" }, calls);
        Assert.Contains("SplashScreen : is Start() ", t.Lines);
        Assert.Contains(t.Log.Lines, l => l.Level == Engine.Platform.LogLevel.Error);
        Assert.Equal(SceneNames.Start, t.ActiveScene);
    }

    [Fact]
    public void The_home_calls_of_the_splash_screen_the_store_and_Intermediate_swallow_a_missing_host()
    {
        using var t = new ModuleTestEngine(withHost: false);
        t.Runtime.Scenes.Load(SceneNames.Start);
        // The component is fetched while its scene is loaded and used after two scene changes, so
        // videoCreate must work without the splash scene.
        var splash = t.Runtime.Find(nameof(SplashScreen))!.GetComponent<SplashScreen>()!;
        t.Load(SceneNames.Intermediate);
        // The editor reaches Intermediate through its singleton after that scene is gone.
        t.Load(SceneNames.MainMenu);
        Assert.True(Intermediate.Instance!.IsDestroyed);
        var calls = new List<string>();
        // Subscribing after the loads keeps the home call made on entering Intermediate out of the
        // list. Each entry ends with the argument count, so the four callers must each pass
        // exactly one argument.
        t.Runtime.Host.CallMade += c => calls.Add(c.Suffix + " " + c.Method + " " + c.Arguments.Count);

        splash.videoCreate();
        StackManager.Instance!.videoCreate();
        StackManagerVexa.Instance!.videoCreate();
        Intermediate.Instance.CallToAndroid();

        Assert.Equal(Enumerable.Repeat(".HomeActivity Call 1", 4), calls);
    }

    [Fact]
    public void The_start_messages_set_the_start_string_and_pick_the_editor_scene()
    {
        using var t = new ModuleTestEngine();
        t.Start();
        t.Load(SceneNames.Intermediate);

        t.Send(nameof(Intermediate), nameof(Intermediate.LoadMainMenuPreview), "preview`x");
        Assert.Equal(SceneNames.MainMenu, t.ActiveScene);
        Assert.False(StackManager.isAfterPreview);
        Assert.Contains("Intermediate : isStackManager.intentextra  preview`x", t.Lines);

        // Leaving for the editor destroyed the Intermediate object, so the scene is loaded again
        // to give the second message a receiver.
        t.Load(SceneNames.Intermediate);
        t.Send(nameof(Intermediate), nameof(Intermediate.LoadMainMenuVexa), "photo.jpg`song`Hearts");
        Assert.Equal(SceneNames.MainMenuVexa, t.ActiveScene);
        Assert.Equal("photo.jpg`song`Hearts", StackManagerVexa.intentextra);
        // The two editors keep separate start strings: the Vexa message fills
        // StackManagerVexa.intentextra and leaves the standard one at "preview`x".
        Assert.Equal("preview`x", StackManager.intentextra);
    }

    [Fact]
    public void ForPermission_shows_the_indicator_under_the_builders_container_by_the_stores_flag()
    {
        using var t = new ModuleTestEngine();
        t.Start();
        t.Load(SceneNames.MainMenu);
        var standard = StackManager.Instance!.Loading!;
        Assert.Same(ContentCreater.Instance!.Parent2!.Owner, standard.Parent);
        Assert.Null(standard.FindChild("Background")); // "PreviewScreenLoading": the home screen was never opened

        // The flag is set before the scene loads because the indicator is chosen during that load.
        // IsFrom false gave the variant without a Background child, and true gives the one with
        // it. The parent differs as well: Parent2 in the standard scene, Parent1 in the Vexa
        // scene.
        StackManagerVexa.Instance!.IsFrom = true;
        t.Load(SceneNames.MainMenuVexa);
        var vexa = StackManagerVexa.Instance.Loading!;
        Assert.Same(ContentCreaterVexa.Instance!.Parent1!.Owner, vexa.Parent);
        Assert.NotNull(vexa.FindChild("Background")); // "ScreenLoading"
        Assert.False(ContentCreaterVexa.Instance.SplashScreen!.ActiveSelf);
    }

    [Fact]
    public void GetAllURLS_without_keys_stores_Default_and_opens_the_theme_screen_and_Vexa_makes_no_call()
    {
        using var t = new ModuleTestEngine();
        t.Start();
        t.Load(SceneNames.MainMenu);
        t.Host!.Calls.Clear();

        t.Send(nameof(ForPermission), nameof(ForPermission.GetAllURLS), "");
        var s = StackManager.Instance!;
        Assert.Equal(new[] { "Default", "Default", "Default", "Default" }, new[] { s.CategoryURL, s.HomeActivity, s.PreviewURL, s.TheamURL });
        Assert.Equal(new[] { ".onlinecategorytheme.FabloThemeActivity Call" }, t.Host.Calls);

        t.Load(SceneNames.MainMenuVexa);
        t.Send(nameof(ForPermissionVexa), nameof(ForPermissionVexa.GetAllURLS), "");
        Assert.Equal("Default", StackManagerVexa.Instance!.TheamURL);
        // The single call is the theme screen opened by the standard scene above, so the Vexa
        // message has added none.
        Assert.Single(t.Host.Calls);
    }

    [Fact]
    public void GetAllURLS_reads_the_four_keys()
    {
        // Each key gets a different address, so a swapped pair would show in the comparison. The
        // message text is empty; the values come from the remote configuration.
        var config = new Dictionary<string, string> { ["Category"] = "https://c/", ["Home"] = "https://h/", ["Preview"] = "https://p/", ["Theme"] = "https://t/" };
        using var t = new ModuleTestEngine(remoteConfig: config);
        t.Start();
        t.Load(SceneNames.MainMenu);
        t.Send(nameof(ForPermission), nameof(ForPermission.GetAllURLS), "");
        var s = StackManager.Instance!;
        Assert.Equal(new[] { "https://c/", "https://h/", "https://p/", "https://t/" }, new[] { s.CategoryURL, s.HomeActivity, s.PreviewURL, s.TheamURL });
    }

    [Theory]
    [InlineData("ok", "1")]
    [InlineData("OK", null)]
    [InlineData("Ok", null)]
    [InlineData("ok ", null)]
    [InlineData("", null)]
    public void FFMpegStatus_stores_the_library_flag_only_for_exactly_ok(string status, string? stored)
    {
        using var t = new ModuleTestEngine();
        t.Start();
        t.Load(SceneNames.MainMenu);
        t.Send(nameof(ForPermission), nameof(ForPermission.FFMpegStatus), status);
        // HasKey separates a flag that was not written from one written with some other value. The
        // match is case-sensitive and untrimmed, so "OK" and "ok " store nothing.
        Assert.Equal(stored, t.Runtime.Preferences.HasKey("IsLibLoaded") ? t.Runtime.Preferences.GetString("IsLibLoaded") : null);
    }
}
