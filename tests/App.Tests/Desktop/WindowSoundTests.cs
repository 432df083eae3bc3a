/*
 * Starts the built program as a separate process for five frames and reads both its output
 * streams, to check what it prints when there is no sound card. Each test gets its own data
 * folder, handed over through the environment and deleted by Dispose.
 */
using System.Diagnostics;
using Quirelle.Engine.Tests.Rendering;

namespace Quirelle.Host.Tests.Desktop;

/// <summary>The window program on a machine without a sound card.</summary>
public sealed class WindowSoundTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("quirelle-window-").FullName;

    public void Dispose() => Directory.Delete(data, true);

    /// <summary>
    /// A missing cards file counts as no card, just like a file that says so.
    /// </summary>
    private static bool HasSoundCard =>
        File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal);

    [DisplayFact]
    public void Without_a_card_one_line_says_the_sound_goes_to_a_silent_sink_and_the_audio_libraries_print_nothing()
    {
        if (HasSoundCard) return;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Quirelle.dll"), "--frames", "5" }) psi.ArgumentList.Add(a);
        psi.Environment["QUIRELLE_DATA_DIR"] = data;
        using var p = Process.Start(psi)!;
        // Standard output is read in the background while standard error is read to its end;
        // reading them one after the other could block both processes once a pipe fills.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        var all = stdout.Result + stderr;

        Assert.True(p.ExitCode == 0, all);
        Assert.Single(all.Split('\n'), l => l.Contains("No sound device: mixing to a silent sink"));
        Assert.DoesNotContain("ALSA lib", all);
        Assert.DoesNotContain("AUDIO:", all);
    }
}
