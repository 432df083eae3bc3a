/*
 * Runs the main menu in a real engine runtime against a local catalogue server, and checks how it
 * copes with bad answers. Start builds the catalogue, points the remote configuration at the
 * server and steps the runtime until the menu is up; each test then changes what the server does
 * and triggers loads. The log is the main evidence: a test notes its length, causes a load, runs
 * some frames and examines only the lines added since. Both tests end by loading the good
 * catalogue, to show that the failures left the menu usable.
 */
using System.Text.RegularExpressions;
using Microsoft.Extensions.Time.Testing;
using Quirelle.App;
using Quirelle.App.Catalogue;
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Tests.Fuzzing;
using Quirelle.Engine.Timing;
using Quirelle.Host.Recording;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Xunit.Abstractions;

namespace Quirelle.Host.Tests.Catalogue;

/// <summary>
/// The main menu reading its catalogue from a server on 127.0.0.1 that answers with damaged
/// feeds, pages and descriptors, fault statuses, or not at all.
/// </summary>
public sealed partial class CatalogueFuzzTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-fuzz-catalogue-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// These paths serve both as files under the site folder and as keys of the server's overrides,
    /// so they have no leading slash.
    /// </summary>
    private const string Categories = "feeds/categories.json";
    private const string Page = "feeds/99/1/1.json";
    private const string Descriptor = "themes/99/1/1.json";

    /// <summary>
    /// Brings the application to the main menu and hands over the server and runtime, which the
    /// caller must dispose. The order matters: the server's address is known only once it listens,
    /// and the configuration with that address is written before the runtime is created.
    /// </summary>
    private (CatalogueServer Server, EngineRuntime Runtime, CaptureLogSink Log) Start()
    {
        var site = Path.Combine(dir, "site");
        CatalogueBuilder.Build(ContentPaths.ContentDir, site);
        var server = new CatalogueServer(site);
        var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
        var config = Path.Combine(data, "remote-config.json");
        File.WriteAllText(config, $"{{\"Home\":\"{server.Home}\"}}");
        var log = new CaptureLogSink();
        var rt = EngineFactory.Create(new EngineOptions { Clock = new FixedStepClock(60), DataDir = data, RemoteConfigPath = config, LogSinks = [log] });
        EngineSetup.InstallSystems(rt, hasDisplay: false);
        EngineSetup.InstallScenes(rt);
        rt.Host.Register(new RecordingHost(rt.Host, _ => { }));
        rt.Scenes.Load("Start");
        rt.Step();
        rt.Scenes.LoadAsync(SceneNames.MainMenu);
        // The scene loads asynchronously, so frames have to run before a message can reach the
        // menu's objects.
        rt.RunFrames(2);
        rt.Host.PostMessage(nameof(ForPermission), nameof(ForPermission.GetAllURLS), "");
        rt.RunFrames(2);
        return (server, rt, log);
    }

    /// <summary>
    /// Counts the children of the menu's grid. It needs the content creator's instance, so it can
    /// be read only after Start.
    /// </summary>
    private static int Cells => ContentCreater.Instance!.Parent!.Owner.Children.Count;

    /// <summary>
    /// Matches exceptions that point to a mistake in the code rather than to bad input. A parser's
    /// JsonException, for instance, does not match, since damaged JSON may well be reported that
    /// way.
    /// </summary>
    [GeneratedRegex(@"(NullReference|IndexOutOfRange|ArgumentOutOfRange|InvalidCast|DivideByZero|InvalidOperation|Overflow|UriFormat)Exception")]
    private static partial Regex ProgrammingFault();

    [Fact]
    public void Damaged_feeds_pages_and_descriptors_over_http_are_refused_with_bounded_lines_and_a_good_catalogue_loads_after()
    {
        var (server, rt, log) = Start();
        // Locals are disposed in reverse order, so the runtime goes before the server it reads
        // from.
        using var _ = server;
        using var __ = rt;
        // The fixed seed makes a run repeat the same inputs, so a reported fault can be
        // reproduced.
        var fuzz = new Fuzz(seed: 2406);
        var site = Path.Combine(dir, "site");
        // The good texts are kept in memory, and each round damages a fresh copy, so damage does
        // not add up from round to round.
        var good = new[] { Categories, Page, Descriptor }.ToDictionary(p => p, p => File.ReadAllText(Path.Combine(site, p)));
        var count = Fuzz.Count(300);
        var faults = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var path = fuzz.Pick(good.Keys.ToList());
            // About one body in ten is damaged as bytes and may stop being valid UTF-8; the others
            // are damaged as text.
            var body = fuzz.Chance(0.1) ? fuzz.Mutate(System.Text.Encoding.UTF8.GetBytes(good[path])) : System.Text.Encoding.UTF8.GetBytes(fuzz.Text(good[path]));
            // The status is drawn separately from the body, so a fault status can arrive with a
            // damaged body too.
            var status = fuzz.Chance(0.1) ? fuzz.Pick([404, 500, 301, 204]) : 200;
            server.Overrides[path] = (status, body);
            var seen = log.Lines.Count;
            var input = $"{path} {status} {System.Text.Encoding.UTF8.GetString(body)}";
            Fuzz.WithinLimit(input, () =>
            {
                // Each path has its own way in: the category list through its reader, a page
                // through the message the host would send, and a descriptor through the call that
                // loads an animation.
                if (path == Categories) JsonReader.Instance!.LoadTextCategory();
                else if (path == Page) rt.Host.PostMessage(nameof(ContentCreater), nameof(ContentCreater.ResponceFromAndroid), "1");
                else ContentCreater.Instance!.LoadAnimation("99", "1", "1");
                rt.RunFrames(4);
            });
            foreach (var (level, line) in log.Lines.Skip(seen))
            {
                // Info lines pass unless they report a failed load; lines of other levels are all
                // checked for length and for faults.
                if (level == LogLevel.Info && !line.Contains("not loaded") && !line.Contains("unreadable")) continue;
                Fuzz.AssertOneLine(line, input);
                // Faults are collected rather than asserted at once, so one run can report up to
                // ten different ones.
                if (ProgrammingFault().IsMatch(line)) faults.Add($"{path}: {Fuzz.Describe(input)} => {Fuzz.Describe(line)}");
            }
            // Without this the damaged answer would still be served in later rounds and in the
            // final check.
            server.Overrides.Clear();
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(10)));

        // Still usable: the good catalogue's first category is read without a fault and its themes are in the grid.
        var before = log.Lines.Count;
        rt.Host.PostMessage(nameof(ContentCreater), nameof(ContentCreater.ResponceFromAndroid), "1");
        rt.RunFrames(4);
        Assert.DoesNotContain(log.Lines.Skip(before), l => l.Text.Contains("not loaded") || l.Text.Contains("unreadable") || l.Level == LogLevel.Error);
        Assert.Contains(ContentCreater.Instance!.Parent!.Owner.Children, c => c.Name == "Preview6");
        output.WriteLine($"catalogue over http: {count} inputs");
    }

    /// <summary>
    /// A server that takes the connection and never answers: the fetch, on a worker, fails
    /// after the stall limit of 10 s with one line, the loading indicator goes, and the same
    /// tap loads the category once the server answers again.
    /// </summary>
    [Fact]
    public void A_server_that_never_answers_fails_the_category_within_10_s_and_a_second_tap_loads_it()
    {
        var (server, rt, log) = Start();
        using var _ = server;
        using var __ = rt;
        // This clock moves only when told to, so the 10 s limit can pass without the test waiting
        // for it.
        var clock = new FakeTimeProvider();
        rt.Web.WallClock = clock;
        server.Stalling = true;
        // Each request that reaches the stalled server finds the machine's clock 10 s on.
        var advancing = Task.Run(() =>
        {
            while (server.StalledRequests.Wait(TimeSpan.FromSeconds(60))) clock.Advance(rt.Web.StallLimit);
        });
        var seen = log.Lines.Count;
        rt.Host.PostMessage(nameof(ContentCreater), nameof(ContentCreater.ResponceFromAndroid), "1");
        rt.RunFrames(6);

        var said = log.Lines.Skip(seen).Where(l => l.Text.Contains("not loaded")).Select(l => l.Text).ToList();
        Assert.NotEmpty(said);
        // A load may log several lines, and each must give the stall as its reason.
        Assert.All(said, l => Assert.Contains("the server sent nothing for 10 s", l));
        // Ties the "10 s" in the message to the limit by which the clock is advanced.
        Assert.Equal(TimeSpan.FromSeconds(10), rt.Web.StallLimit);
        Assert.Equal(0, Cells);

        // New requests are answered from here on; those already held stay open until the server is
        // disposed.
        server.Stalling = false;
        rt.Host.PostMessage(nameof(ContentCreater), nameof(ContentCreater.ResponceFromAndroid), "1");
        rt.RunFrames(4);
        Assert.Equal(7, Cells);
    }
}
