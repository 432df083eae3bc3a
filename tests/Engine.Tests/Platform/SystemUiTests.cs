/*
 * Drives SystemUi through the runtime's frames and checks when its effects appear: clipboard text
 * can be read back at once but reaches the system callback in the next step, and a toast expires
 * by engine time.
 */
using Quirelle.Engine.Platform;
using Quirelle.Engine.UI;

namespace Quirelle.Engine.Tests.Platform;

/// <summary>The device's toasts and clipboard, posted from another thread and taken on the engine's frame.</summary>
public class SystemUiTests
{
    [Fact]
    public void Clipboard_text_reaches_the_system_clipboard_on_the_main_thread_at_the_next_frame()
    {
        using var t = new TestEngine();
        var ui = t.Runtime.SystemUi;
        var received = new List<(string, int)>();
        ui.SystemClipboard = text => received.Add((text, Environment.CurrentManagedThreadId));
        var main = Environment.CurrentManagedThreadId;

        var worker = new Thread(() => ui.SetClipboard("ünïcode ✓"));
        worker.Start();
        // Joining first means the empty list below proves that the text is queued, not that the
        // worker has yet to run.
        worker.Join();
        Assert.Equal("ünïcode ✓", ui.ClipboardText);
        Assert.Empty(received);

        t.Runtime.Step();
        Assert.Equal(new[] { ("ünïcode ✓", main) }, received);
        // A second frame must not hand the same text over again.
        t.Runtime.Step();
        Assert.Single(received);
    }

    [Fact]
    public void A_newer_toast_replaces_the_one_showing_and_shows_for_two_seconds_of_its_own()
    {
        using var t = new TestEngine();
        var ui = t.Runtime.SystemUi;
        ui.ShowToast("first");
        t.Runtime.Step();
        t.Runtime.RunFor(1.5);
        ui.ShowToast("second");
        t.Runtime.Step();
        Assert.Equal("second", ui.ShowingToast);
        var label = t.Runtime.Find(SystemUi.ToastObjectName)!.Find("Panel/Text")!.GetComponent<Text>()!;
        Assert.Equal("second", label.Content);

        // The first toast had already used 1.5 s, so on its timer the label would vanish after
        // another 0.5 s. The second lasts through 1.9 s and is gone at 2.05 s.
        t.Runtime.RunFor(1.9);
        Assert.Equal("second", ui.ShowingToast);
        t.Runtime.RunFor(0.15);
        Assert.Null(ui.ShowingToast);
        Assert.Equal(new[] { "first", "second" }, ui.ToastHistory);
    }
}
