/*
 * Checks that a recording host prints a line for a call, keeps the call, and turns a scripted
 * answer into a message for a scene object. Two tests register it with the runtime and go through
 * CallStatic; the third calls it directly, with a second host behind it. Messages wait in the
 * runtime until it steps, so the order of answer, call and step matters.
 */
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;
using Quirelle.Host.Recording;

namespace Quirelle.Host.Tests.Recording;

public class RecordingHostTests
{
    private sealed class Splash : Component
    {
        public readonly List<(long Frame, string Text)> Consent = new();
        /// <summary>
        /// Found by the method name given in the answer, so the two must match. The frame number is
        /// kept to show when the message came.
        /// </summary>
        public void DoneConsentSDK(string s) => Consent.Add((Runtime!.Time.FrameCount, s));
    }

    private sealed class Behind : IHost
    {
        public readonly List<HostCall> Calls = new();
        public void Call(HostCall call) => Calls.Add(call);
    }

    [Fact]
    public void An_answered_call_arrives_as_a_host_message_on_the_next_frame()
    {
        using var t = new TestRuntime();
        var lines = new List<string>();
        var host = new RecordingHost(t.Runtime.Host, lines.Add);
        t.Runtime.Host.Register(host);
        var splash = t.Runtime.CreateObject("SplashScreen").AddComponent<Splash>();
        // Has to be set before the call, which looks for its answer when it is made.
        host.Answer(".HomeActivity", "CallConsent", "SplashScreen", "DoneConsentSDK", "1");

        t.Runtime.Step(); // frame 1
        t.Runtime.Host.CallStatic(".HomeActivity", "CallConsent", t.Runtime.Host.CurrentActivity);
        // Still empty, because the answer is queued and does not run inside CallStatic.
        Assert.Empty(splash.Consent);
        t.Runtime.Step(); // frame 2 delivers
        Assert.Equal([(2L, "1")], splash.Consent);
        Assert.Equal(["host: .HomeActivity CallConsent"], lines);
    }

    [Fact]
    public void Unanswered_calls_are_only_recorded_and_lines_leave_out_the_activity()
    {
        using var t = new TestRuntime();
        var lines = new List<string>();
        var host = new RecordingHost(t.Runtime.Host, lines.Add);
        t.Runtime.Host.Register(host);
        var activity = t.Runtime.Host.CurrentActivity;
        t.Runtime.Host.CallStatic(".HomeActivity", "setHight", 1280);
        t.Runtime.Host.CallStatic(".ArrangeActivity", "AddSound", activity, "/v/mute.mp4", "Quirelle 030224-090521.mp4");
        t.Runtime.Host.CallStatic("", "checkConnectivity", activity, true, 0.5f);
        t.Runtime.Step();
        Assert.Equal(0, t.Runtime.Host.PendingMessages);
        // Arguments are joined with " | ", an empty class prints as "-", and true and 0.5f print
        // in lower case and with a point.
        Assert.Equal([
            "host: .HomeActivity setHight 1280",
            "host: .ArrangeActivity AddSound /v/mute.mp4 | Quirelle 030224-090521.mp4",
            "host: - checkConnectivity true | 0.5",
        ], lines);
        Assert.Equal(3, host.Calls.Count);
    }

    [Fact]
    public void A_script_answer_wins_over_the_host_behind_which_gets_the_rest()
    {
        using var t = new TestRuntime();
        var behind = new Behind();
        var host = new RecordingHost(t.Runtime.Host, _ => { }, behind);
        // The "-" stands for the empty class suffix of the call below.
        host.Answer("-", "downloadAudio", "UserData", "IsAudioResponce", "Done");
        host.Answer("-", "downloadAudio", "UserData", "IsAudioResponce", "Error"); // a later answer replaces the earlier one
        host.Call(new HostCall("app.quirelle", "", "downloadAudio", []));
        host.Call(new HostCall("app.quirelle.HomeActivity", ".HomeActivity", "Call", []));
        // Two pending messages would mean that both answers were kept.
        Assert.Equal(1, t.Runtime.Host.PendingMessages);
        Assert.Equal(".HomeActivity", Assert.Single(behind.Calls).Suffix);
    }
}
