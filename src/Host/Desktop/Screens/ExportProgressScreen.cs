using System.Diagnostics;
using System.Globalization;
using Quirelle.Engine.Core;
using Quirelle.Engine.UI;
using Quirelle.Host.Desktop.Export;

namespace Quirelle.Host.Desktop.Screens;

/// <summary>
/// *Save video* (<c>host/ExportScreen</c>): a bar with the share done and the time left while
/// the video is made, and Cancel (or Escape), which stops the work and leaves no file. A failure
/// stays on the screen in words until the user goes back (Escape, Enter or Back); then, as after
/// a cancel, <c>back</c> returns the user to the editor. A finished video goes to <c>finished</c>
/// while the screen stays up until the module hands the video to the preview.
/// </summary>
public sealed class ExportProgressScreen
{
    public const string Document = "ExportScreen";

    private readonly HostScreenDeck deck;
    private readonly SceneObject screen;
    private readonly IVideoJob? job;
    private readonly Action back;
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private bool cancelling, ended;

    private ExportProgressScreen(HostScreenDeck deck, SceneObject screen, IVideoJob? job, Action back)
    {
        this.deck = deck;
        this.screen = screen;
        this.job = job;
        this.back = back;
    }

    /// <summary>Shows the progress of <paramref name="job"/>; null when the screen document is missing.</summary>
    public static ExportProgressScreen? Show(HostScreenDeck deck, IVideoJob job, Action<string> finished, Action back)
    {
        ExportProgressScreen? self = null;
        var screen = deck.Show(Document, onBack: () => self?.Cancel(), onEnter: () => self?.EnterKey());
        if (screen == null) return null;
        self = new ExportProgressScreen(deck, screen, job, back);
        deck.OnClick("Buttons/Cancel", self.Cancel);
        self.Shown(0);
        job.Progress += f => deck.Post(() => self.Shown(f));
        job.Finished.ContinueWith(t => deck.Post(() => self.Ended(t, finished)), TaskScheduler.Default);
        return self;
    }

    /// <summary>Shows a failure that came before any work began.</summary>
    public static void ShowFailure(HostScreenDeck deck, string reason, Action back)
    {
        ExportProgressScreen? self = null;
        var screen = deck.Show(Document, onBack: () => self?.Cancel(), onEnter: () => self?.EnterKey());
        if (screen == null) { back(); return; }
        self = new ExportProgressScreen(deck, screen, null, back);
        deck.OnClick("Buttons/Cancel", self.Cancel);
        self.Failed(reason);
    }

    private bool IsFront => SceneObject.Exists(screen) && screen.IsLive;

    private void Shown(double fraction)
    {
        if (ended || cancelling || !IsFront) return;
        fraction = Math.Clamp(fraction, 0, 1);
        if (screen.Find("Bar/Fill")?.RectTransform is { } fill) fill.AnchorMax = fill.AnchorMax with { X = (float)fraction };
        Set("Percent", ((int)(fraction * 100)).ToString(CultureInfo.InvariantCulture) + " %");
        Set("TimeLeft", TimeLeft(fraction, wall.Elapsed));
    }

    /// <summary>"About 12 s left" once enough is done to tell; the wall time so far shared out over what is left.</summary>
    public static string TimeLeft(double fraction, TimeSpan elapsed)
    {
        if (fraction >= 1) return "Almost done";
        if (fraction < 0.02 || elapsed < TimeSpan.FromSeconds(0.5)) return "Working out the time left…";
        var left = (int)Math.Ceiling(elapsed.TotalSeconds / fraction * (1 - fraction));
        return left >= 60 ? $"About {left / 60} min {left % 60} s left" : $"About {Math.Max(1, left)} s left";
    }

    private void Ended(Task<string> t, Action<string> finished)
    {
        if (ended) return;
        if (t.IsCompletedSuccessfully)
        {
            ended = true;
            Shown(1);
            Set("Status", "Your video is made: opening it");
            Set("TimeLeft", "");
            // The work is done: nothing is left to cancel while the module hands the video over.
            if (screen.Find("Buttons/Cancel") is { } button) button.SetActive(false);
            Set("Keys", "");
            finished(t.Result);
            return;
        }
        if (t.IsCanceled || cancelling)
        {
            ended = true;
            deck.Runtime.SystemUi.ShowToast("The export was cancelled: no video was saved.");
            Close();
            return;
        }
        Failed(t.Exception?.InnerException?.Message ?? "the export failed");
    }

    private void Failed(string reason)
    {
        ended = true;
        cancelling = false;
        if (!IsFront) return;
        Set("Title", "The video could not be made");
        Set("Status", "");
        Set("Percent", "");
        Set("TimeLeft", "");
        reason = reason.Trim().TrimEnd('.');
        Set("Message", reason.Length == 0 ? "The export failed." : char.ToUpperInvariant(reason[0]) + reason[1..] + ".");
        Set("Buttons/Cancel/Label", "Back");
        Set("Keys", "Esc or Enter: back to the video");
        if (screen.Find("Bar") is { } bar) bar.SetActive(false);
    }

    private void EnterKey()
    {
        // Enter takes the screen's first choice only once there is no work to stop.
        if (ended) Cancel();
    }

    private void Cancel()
    {
        if (ended)
        {
            // After a failure: back to the editor. (After success the module is already on its way.)
            if (job == null || job.Finished.IsFaulted) Close();
            return;
        }
        if (cancelling) return;
        cancelling = true;
        Set("Status", "Cancelling: removing what was made…");
        Set("TimeLeft", "");
        job?.Cancel();
    }

    private void Close()
    {
        if (IsFront) deck.Hide();
        back();
    }

    private void Set(string path, string content)
    {
        if (screen.Find(path)?.GetComponent<Text>() is { } label) label.Content = content;
    }
}
