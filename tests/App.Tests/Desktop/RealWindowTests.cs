namespace Quirelle.Host.Tests.Desktop;

/// <summary>The real window under X input events, as a person's quick key taps, clicks and typing come.</summary>
public sealed class RealWindowTests
{
    [Fact]
    public void Quick_key_taps_a_click_and_typing_reach_the_screens_of_the_real_window()
    {
        using var window = new RealWindow();
        window.WaitFor("SplashScreen : is Start()");
        window.Focus();
        // Consent, home's "Make a video", the photo screen's Done (the demo photos): three quick taps.
        Thread.Sleep(1000);
        window.Key("Return");
        window.WaitFor("LoadYourAsyncScene : is CallToAndroid to call()");
        Thread.Sleep(1000);
        window.Key("Return");
        Thread.Sleep(1000);
        window.Key("Return");
        window.WaitFor("the photo screen's choice: the demo photos");
        window.WaitFor("load_multipleInstanceOfText()");
        Thread.Sleep(1500);
        // The editor's Texts button, where the scene puts it; then a name typed at once, and Enter.
        var (x, y) = RealWindow.ButtonCentre("MainMenu", "Canvas/ButtonPanel/Texts");
        window.Click(x, y);
        window.WaitFor("EditText : is CallToAndroid to call()");
        Thread.Sleep(1000);
        window.Key("End");
        window.Type(" and Sam");
        Thread.Sleep(500);
        window.Key("Return");
        window.WaitFor("FromEditeMessageResponce()");
        Assert.Contains(window.Lines, l => l.Contains("FromEditeMessageResponce()") && l.Contains("Our Story and Sam"));
    }
}
