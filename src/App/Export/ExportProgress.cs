using ShellProgressBar;

namespace Quirelle.App.Export;

/// <summary>
/// Shows how far an export is: a progress bar on a terminal, and a line every tenth
/// ("recording: 40%") when the output goes to a file or a pipe, so logs stay readable; with
/// <c>everyHundredth</c> a line each hundredth and never a bar (a program that shows the progress itself reads them).
/// </summary>
public sealed class ExportProgress : IProgress<double>, IDisposable
{
    private readonly TextWriter lines;
    private ProgressBar? bar;
    private readonly int steps;
    private int lastStep = -1;
    private const int Ticks = 1000;

    public ExportProgress(TextWriter lines, bool everyHundredth = false)
    {
        this.lines = lines;
        steps = everyHundredth ? 100 : 10;
        if (!everyHundredth && !Console.IsOutputRedirected && !Console.IsErrorRedirected && TerminalWidth() >= 40)
            bar = new ProgressBar(Ticks, "recording", new ProgressBarOptions { ProgressCharacter = '─', CollapseWhenFinished = true, DisplayTimeInRealTime = false });
    }

    public void Report(double fraction)
    {
        fraction = Math.Clamp(fraction, 0, 1);
        if (bar != null)
        {
            try
            {
                bar.Tick((int)(fraction * Ticks), $"recording {fraction:P0}");
                return;
            }
            catch (Exception e) when (e is ArgumentException or IOException)
            {
                // A terminal that cannot report its size: carry on with plain lines.
                bar = null;
            }
        }
        var step = (int)(fraction * steps);
        if (step <= lastStep) return;
        lastStep = step;
        lines.WriteLine($"recording: {step * 100 / steps}%");
    }

    public void Finish() => Report(1);

    private static int TerminalWidth()
    {
        try { return Console.WindowWidth; }
        catch (IOException) { return 0; }
    }

    public void Dispose() => bar?.Dispose();
}
