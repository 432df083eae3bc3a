using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Quirelle.Host.Desktop.Screens;
using Quirelle.Host.Tests.Export;

namespace Quirelle.Host.Tests.Desktop;

/// <summary>
/// The song screen in the real window on a virtual display of its own, driven by the real pointer
/// and keys (xdotool): the editor's Music button opens it, a typed path opens the click track,
/// the cut's start is dragged near a beat and lands on it, and Enter sends the cut.
/// </summary>
public sealed class SongWindowTests : IDisposable
{
    private static readonly string ClickTrack = Path.Combine(ExportProcess.RepositoryRoot, "tests", "scenarios", "media", "click-track.mp3");

    // The window opens at 450 × 800: the 720 × 1280 canvas at 0.625, filling it.
    private const double Scale = 450.0 / 720;

    private readonly string data = Directory.CreateTempSubdirectory("quirelle-song-window-").FullName;
    private readonly ConcurrentQueue<string> lines = new();
    private Process? xvfb, window;
    private string display = "";

    public void Dispose()
    {
        foreach (var p in new[] { window, xvfb })
        {
            try { if (p is { HasExited: false }) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p?.Dispose();
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    [Fact]
    public void Dragging_the_cut_s_start_near_a_beat_puts_it_on_the_beat_and_Enter_sends_that_cut()
    {
        if (!File.Exists("/usr/bin/Xvfb") || !File.Exists("/usr/bin/xdotool")) return;
        StartDisplay();
        StartWindow();

        // Enter takes each first screen's first choice (consent, "Make a video", the photos) up to the editor; its Music button (its canvas middle, y from the top) opens the song screen.
        Repeat(() => Key("Return"), "MainMenu : is Start", TimeSpan.FromSeconds(90));
        WaitFor(l => l.StartsWith("log: LoadSong", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
        WaitAndClick(60, 1280 - 80, "Desktop host: the song screen shows", TimeSpan.FromSeconds(90));

        // The path field holds the keyboard: the click track by its path, Enter opens it. The
        // screen is let settle first (the song it came with surveyed), as a person reads it before typing.
        WaitFor(l => l.Contains("the song screen suggests", StringComparison.Ordinal), TimeSpan.FromSeconds(90));
        Xdo("type", "--delay", "25", ClickTrack);
        Thread.Sleep(500);
        Key("Return");
        WaitFor(l => l.Contains("the song screen suggests", StringComparison.Ordinal) && l.Contains("click-track.mp3", StringComparison.Ordinal), TimeSpan.FromSeconds(90));

        // The beats the screen found are the survey's of the same file.
        using var survey = SongSurvey.Open(ClickTrack, 1);
        survey.Run();
        const double dropAt = 2.1;
        var beat = survey.Beats.MinBy(b => Math.Abs(b - dropAt));
        Assert.InRange(beat, 2.2, 2.3);

        // The waveform: 20 canvas units in from either side, its top 614 under the canvas's.
        const double waveLeft = 20, waveWidth = 680, waveMiddle = 614 + 75;
        double X(double seconds) => waveLeft + seconds / survey.LengthSeconds * waveWidth;
        Move(X(0) + 2, waveMiddle);
        Xdo("mousedown", "1");
        Thread.Sleep(300);
        for (var i = 1; i <= 8; i++)
        {
            Move(X(dropAt * i / 8) + 2, waveMiddle);
            Thread.Sleep(80);
        }
        Move(X(dropAt), waveMiddle);
        Thread.Sleep(400);
        Xdo("mouseup", "1");
        Thread.Sleep(400);
        Key("F12");
        Thread.Sleep(400);
        Key("Return");

        var answer = WaitFor(l => l.Contains("Desktop host: the song screen answers", StringComparison.Ordinal), TimeSpan.FromSeconds(30));
        var expected = string.Join('?', ClickTrack, SongCut.Number(beat), SongCut.Number(survey.LengthSeconds));
        Assert.EndsWith(expected, answer.Trim());
        CopyShot();
    }

    // The F12 shot, kept for the gallery when QUIRELLE_SONG_SHOT names a file.
    private void CopyShot()
    {
        var to = Environment.GetEnvironmentVariable("QUIRELLE_SONG_SHOT");
        var folder = Path.Combine(data, "screenshots");
        if (string.IsNullOrEmpty(to) || !Directory.Exists(folder)) return;
        if (Directory.EnumerateFiles(folder, "*.png").FirstOrDefault() is { } shot) File.Copy(shot, to, overwrite: true);
    }

    private void StartDisplay()
    {
        for (var n = 170 + Environment.ProcessId % 50; ; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            display = ":" + n;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { display, "-screen", "0", "1000x1000x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            xvfb = Process.Start(psi)!;
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            xvfb.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && !xvfb.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);
            if (!xvfb.HasExited) return;
            xvfb.Dispose();
        }
    }

    private void StartWindow()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = data };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quirelle.dll"));
        psi.Environment["QUIRELLE_DATA_DIR"] = data;
        psi.Environment["DISPLAY"] = display;
        psi.Environment["HOME"] = data;
        window = Process.Start(psi)!;
        window.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        window.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        window.BeginOutputReadLine();
        window.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(60);
        while (XdoOut("search", "--name", "^Quirelle$").Length == 0)
        {
            Assert.True(DateTime.UtcNow < until && !window.HasExited, "the window did not open:\n" + string.Join('\n', lines));
            Thread.Sleep(200);
        }
    }

    private string Window => XdoOut("search", "--name", "^Quirelle$").Split('\n')[0].Trim();

    // A canvas point (x from the left, y from the top) under the real pointer.
    private void Move(double x, double y) =>
        Xdo("mousemove", "--window", Window, ((int)Math.Round(x * Scale)).ToString(CultureInfo.InvariantCulture), ((int)Math.Round(y * Scale)).ToString(CultureInfo.InvariantCulture));

    // Clicks the point until the line comes (the editor may still be loading when the first click lands).
    private void WaitAndClick(double x, double y, string line, TimeSpan limit) => Repeat(() =>
    {
        Move(x, y);
        Xdo("click", "1");
    }, line, limit);

    // Does it again every few seconds until the line comes.
    private void Repeat(Action act, string line, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (!lines.Any(l => l.Contains(line, StringComparison.Ordinal)))
        {
            Assert.True(DateTime.UtcNow < until && !window!.HasExited, $"no \"{line}\":\n" + string.Join('\n', lines));
            act();
            var wait = DateTime.UtcNow.AddSeconds(3);
            while (DateTime.UtcNow < wait && !lines.Any(l => l.Contains(line, StringComparison.Ordinal))) Thread.Sleep(100);
        }
    }

    private string WaitFor(Func<string, bool> match, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (true)
        {
            if (lines.FirstOrDefault(match) is { } found) return found;
            if (DateTime.UtcNow > until || window!.HasExited)
            {
                if (Environment.GetEnvironmentVariable("QUIRELLE_SONG_SHOT") is { Length: > 0 } shot)
                    Process.Start(new ProcessStartInfo("import", ["-display", display, "-window", "root", shot + ".failed.png"]))!.WaitForExit();
                Assert.Fail((window!.HasExited ? $"the window ended ({window.ExitCode}); " : "") + "not seen in the window's output:\n" + string.Join('\n', lines));
            }
            Thread.Sleep(100);
        }
    }

    private void Xdo(params string[] args) => XdoOut(args);

    // A key held long enough for a frame of the window to see it down.
    private void Key(string key)
    {
        Xdo("keydown", key);
        Thread.Sleep(150);
        Xdo("keyup", key);
    }

    private string XdoOut(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
