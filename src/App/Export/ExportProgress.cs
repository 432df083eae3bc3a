using ShellProgressBar;

namespace Quirelle.App.Export;

/// <summary>
/// Shows how far an export is: a progress bar on a terminal, and a line every tenth
/// ("recording: 40%") when the output goes to a file or a pipe, so logs stay readable.
/// </summary>
public sealed class ExportProgress : IProgress<double>, IDisposable
{
    private readonly TextWriter lines;
    private readonly ProgressBar? bar;
    private int lastTenth = -1;
    private const int Ticks = 1000;

    public ExportProgress(TextWriter lines)
    {
        this.lines = lines;
        if (!Console.IsOutputRedirected && !Console.IsErrorRedirected)
            bar = new ProgressBar(Ticks, "recording", new ProgressBarOptions { ProgressCharacter = '─', CollapseWhenFinished = true, DisplayTimeInRealTime = false });
    }

    public void Report(double fraction)
    {
        fraction = Math.Clamp(fraction, 0, 1);
        if (bar != null)
        {
            bar.Tick((int)(fraction * Ticks), $"recording {fraction:P0}");
            return;
        }
        var tenth = (int)(fraction * 10);
        if (tenth <= lastTenth) return;
        lastTenth = tenth;
        lines.WriteLine($"recording: {tenth * 10}%");
    }

    public void Finish() => Report(1);

    public void Dispose() => bar?.Dispose();
}
