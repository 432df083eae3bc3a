using Quirelle.App.Export;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Tests.Fuzzing;
using Xunit.Abstractions;

namespace Quirelle.Host.Tests.Export;

/// <summary>
/// make's options as a user may type them, garbled, through everything the export checks
/// before its work (the options, the photos, the song, the output, the video's length), in this
/// process: each set is taken or refused with the export's own error, which make prints as one
/// line, and nothing is left in the output folder.
/// </summary>
public sealed class MakeOptionsFuzzTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-fuzz-make-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Garbled_options_are_taken_or_refused_with_one_line_before_any_work()
    {
        var fuzz = new Fuzz(seed: 2407);
        var photos = Directory.CreateDirectory(Path.Combine(dir, "photos")).FullName;
        var photo = Path.Combine(photos, "a.png");
        Engine.Imaging.PngWriter.Write(photo, 8, 8, new byte[8 * 8 * 4]);
        File.WriteAllBytes(Path.Combine(photos, "broken.jpg"), [0xFF, 0xD8, 0xFF, 1, 2]);
        var song = Path.Combine(dir, "song.wav");
        Assert.Equal(0, ToolRun.Run(dir, "ffmpeg", "-v", "error", "-f", "lavfi", "-i", "sine=duration=1", "-ac", "2", song).Code);
        var broken = Path.Combine(dir, "broken.mp3");
        File.WriteAllBytes(broken, new byte[3000]);
        var videos = Directory.CreateDirectory(Path.Combine(dir, "videos")).FullName;
        string[] photoChoices = [photo, photos, Path.Combine(dir, "missing.png"), "/dev/zero", broken, song];
        string[] songChoices = [song, broken, photos, "/dev/zero", Path.Combine(dir, "missing.wav"), photo];
        string[] themes = [.. ThemeChoice.Names(Flavour.Standard), .. ThemeChoice.Names(Flavour.Vexa), "Slideshow\n", ""];
        // Names stay inside the test's folder; what they hold is garbled.
        string Name() => new(fuzz.Text("out.mp4", "a b.mp4", ".mp4").Where(c => c != '/').Take(60).ToArray());
        string? Output() => fuzz.Random.Next(8) switch
        {
            0 => null,
            1 => fuzz.Pick(["", " ", "\n", videos, Path.Combine(videos, "missing", "x.mp4"), "/proc/x.mp4"]),
            2 or 3 => Path.Combine(videos, Name() + (fuzz.Chance(0.7) ? ".mp4" : "")),
            _ => Path.Combine(videos, "video.mp4"),
        };
        var count = Fuzz.Count(300);
        var (taken, refused) = (0, 0);
        var reasons = new Dictionary<string, int>();
        for (var i = 0; i < count; i++)
        {
            // Each option is mostly good, so a set is now and then taken and the checks after the first one run too.
            double Seconds(double good) => fuzz.Chance(0.75) ? good : fuzz.Number();
            var options = new MakeOptions(
                Demo: fuzz.Chance(0.1),
                Photos: Enumerable.Range(0, fuzz.Random.Next(0, 4)).Select(_ => fuzz.Chance(0.5) ? photo : fuzz.Chance(0.8) ? fuzz.Pick(photoChoices) : fuzz.Text(photo)).ToList(),
                Song: fuzz.Chance(0.05) ? null : fuzz.Chance(0.6) ? song : fuzz.Chance(0.8) ? fuzz.Pick(songChoices) : fuzz.Text(song),
                Texts: Enumerable.Range(0, fuzz.Random.Next(0, 3)).Select(_ => fuzz.Text("Hello", "Été 🎂")).ToList(),
                Output: Output(),
                Seconds: fuzz.Chance(0.3) ? null : Seconds(0.02 + fuzz.Random.NextDouble() * 3),
                Flavour: fuzz.Chance(0.95) ? fuzz.Pick(["standard", "vexa"]) : fuzz.Text("standard"),
                Theme: fuzz.Chance(0.5) ? null : fuzz.Chance(0.8) ? fuzz.Pick(themes) : fuzz.Text(themes),
                Start: fuzz.Chance(0.5) ? 0 : Seconds(fuzz.Random.NextDouble()),
                Stop: fuzz.Chance(0.5) ? -1 : Seconds(0.5 + fuzz.Random.NextDouble()),
                Recorder: fuzz.Chance(0.8) ? null : fuzz.Chance(0.8) ? fuzz.Pick(["screen", "capture"]) : fuzz.Text("screen"));
            var input = options.ToString();
            Fuzz.WithinLimit(input, () =>
            {
                try
                {
                    var inputs = MakeCommand.Resolve(options);
                    var limit = new ModuleExport(inputs, TextWriter.Null).Prepare();
                    Assert.True(limit * ModuleExport.FrameRate >= 1 - 1e-6, $"{limit} s taken for {Fuzz.Describe(input)}");
                    taken++;
                }
                catch (ExportException e)
                {
                    // As make prints it.
                    Fuzz.AssertOneLine(Printable.OneLine(e.Message), input);
                    Assert.False(string.IsNullOrWhiteSpace(e.Message));
                    refused++;
                    var reason = new string(e.Message.TakeWhile(c => c != ':').Take(40).ToArray());
                    reasons[reason] = reasons.GetValueOrDefault(reason) + 1;
                }
            });
            // Nothing is made before the work starts, whatever was taken or refused.
            Assert.Empty(Directory.GetFileSystemEntries(videos));
        }
        var good = MakeCommand.Resolve(new MakeOptions(false, [photo], song, [], Path.Combine(videos, "v.mp4"), 0.5));
        Assert.Equal(0.5, new ModuleExport(good, TextWriter.Null).Prepare(), 3);
        output.WriteLine($"make options: {count} inputs, {taken} taken, {refused} refused");
        foreach (var (reason, n) in reasons.OrderByDescending(r => r.Value).Take(12)) output.WriteLine($"  {n} × {Fuzz.Describe(reason)}");
    }
}
