/*
 * Line makes one random script line, and the test joins one to five of them into a script. The
 * script goes through ScriptParser.Parse and, if that accepts it, ScriptRunner.Run; what is
 * printed or logged lands in one ScriptOutput, whose new lines are checked after each script.
 * Engine, host and output live through the whole loop, so a script starts in whatever state the
 * earlier ones left. The seed is fixed, so adding or reordering random calls changes the scripts
 * that follow.
 */
using System.Text.RegularExpressions;
using Quirelle.App;
using Quirelle.App.Scripts;
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Tests.Fuzzing;
using Quirelle.Engine.Timing;
using Quirelle.Host.Recording;
using Xunit.Abstractions;

namespace Quirelle.Host.Tests.Scripts;

/// <summary>
/// Scenario scripts as a user may write them, garbled: each either does not parse (one line
/// that names the line) or runs on the program's own scenes, every line it could not carry out
/// told in one line, none by an exception that escaped the command, and the engine still steps.
/// One engine serves every script, as one long session would.
/// </summary>
public sealed partial class ScriptFuzzTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-fuzz-script-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Mixes names of objects, path forms, a quoted name with a space and an empty one, so a
    /// command can meet a missing object or lose an argument.
    /// </summary>
    private static readonly string[] Objects =
        ["SplashScreen", "Intermediate", "StackManager", "UserData", "ContentCreater", "JsonReader", "ForPermission", "ProgresManager", "ShowToast", "Canvas", "Main Camera", "**/Export", "type:UserData", "\"a b\"", ""];

    private static readonly string[] Methods =
        ["DoneConsentSDK", "LoadMainMenu", "LoadMainMenuVexa", "LoadMainMenuPreview", "SoundAdded", "GoToHome", "BackFromMagicThemes", "Processjson", "ProcessTextjson", "ResponceFromAndroid", "_SpritePathString", "FromEditeMessageResponce", "SaveVideo", "ToString", "Destroy", "OnFrame", ""];

    /// <summary>
    /// Picks a command, then fills it with arguments that may be good, out of range, of the wrong
    /// kind or empty. The result need not parse.
    /// </summary>
    private string Line(Fuzz fuzz)
    {
        // Offers texts in the shapes that messages use, with separators, JSON and file paths, as
        // samples for the fuzzer.
        string Text() => fuzz.Text("1", "a?b`c", "{\"data\":[]}", "NiceAudio?/tmp/x.mp4", Path.Combine(dir, "x.png"));
        string Path_() => fuzz.Pick(Objects) + (fuzz.Chance(0.5) ? "/" + fuzz.Pick(["Theme", "Slot0", "buttonsbg", "..", "", "**"]) : "");
        // Files the script writes or drops stay in the test's folder; the name itself is garbled.
        string File_() => fuzz.Chance(0.2) ? fuzz.Pick(["\"\"", "/dev/null", dir]) : Path.Combine(dir, new string(fuzz.Text().Where(c => c != '/' && !char.IsWhiteSpace(c) && c != '"').Take(30).ToArray()) + ".png");
        // Of 16 equal cases, three are send, so messages to objects come up three times as often
        // as any other command. The last case garbles whole lines, including some with an open
        // quote.
        var line = fuzz.Random.Next(16) switch
        {
            0 or 1 or 2 => $"send {fuzz.Pick(Objects)} {fuzz.Pick(Methods)} {Text()}",
            3 => $"step {fuzz.Pick(["0", "1", "3", "-1", "x", "", "99999999999", "1.5"])}",
            4 => $"wait {fuzz.Pick(["0", "0.1", "0.5", "-1", "NaN", "1e400", "", "abc"])}",
            5 => $"tap {Path_()}",
            6 => $"drag {Path_()} {fuzz.Pick(["10", "-5", "NaN", "1e39", ""])} {fuzz.Pick(["0", "3", "x"])}",
            7 => $"key {fuzz.Pick(["back", "enter", "tab", "up", "", "x"])}",
            8 => $"type {Text()}",
            9 => $"drop {File_()}",
            10 => $"answer {fuzz.Pick(["-", ".activities.EditTextActivity", ""])} {fuzz.Pick(Methods)} => {fuzz.Pick(Objects)} {fuzz.Pick(Methods)} {Text()}",
            11 => $"dump {Path_()} {fuzz.Pick(["", "Parent", "Many", "x"])}",
            12 => $"expect {Text()}",
            13 => $"shot {File_()}",
            14 => "# " + Text(),
            _ => fuzz.Text("send", "step 1", "tap \"", "answer - X => Y Z", "dump \"a"),
        };
        // One line in ten is changed as a whole, so the command word itself can break too.
        return fuzz.Chance(0.1) ? fuzz.Mutate(line) : line;
    }

    [GeneratedRegex(@"^error: line \d+: [A-Za-z]*Exception:")]
    private static partial Regex EscapedException();

    [Fact]
    public void Garbled_scripts_fail_with_one_line_each_and_leave_the_engine_running()
    {
        var fuzz = new Fuzz(seed: 2404);
        var sink = new StringWriter();
        var lines = new ScriptOutput(sink);
        // Data and remote config are kept in the test's folder, and the fixed clock makes a frame
        // a sixtieth of a second whatever the machine's speed. The runtime is disposed at the end
        // of the method, before Dispose deletes the folder.
        using var rt = EngineFactory.Create(new EngineOptions
        {
            Clock = new FixedStepClock(60), DataDir = Path.Combine(dir, "data"), RemoteConfigPath = Path.Combine(dir, "remote-config.json"), LogSinks = [lines],
        });
        EngineSetup.InstallSystems(rt, hasDisplay: false);
        EngineSetup.InstallScenes(rt);
        EngineSetup.InstallCatalogue(rt);
        // Registered before the first scene loads, so it is in place for what that scene asks of
        // the host. The same host goes to each runner.
        var host = new RecordingHost(rt.Host, lines.Print);
        rt.Host.Register(host);
        rt.Scenes.Load(EngineSetup.FirstScene);
        rt.Step();
        var count = Fuzz.Count(300);
        var (parsed, refused) = (0, 0);
        for (var i = 0; i < count; i++)
        {
            var script = string.Join('\n', Enumerable.Range(0, fuzz.Random.Next(1, 6)).Select(_ => Line(fuzz)));
            // The output only grows, so this mark separates the new script's lines from those
            // already checked.
            var seen = lines.Lines.Count;
            Fuzz.WithinLimit(script, () =>
            {
                IReadOnlyList<ScriptCommand> commands;
                // A script is parsed as a whole before it runs, so one bad line refuses all of it.
                // The return leaves just the lambda: the output checks below still follow.
                try { commands = ScriptParser.Parse(script); }
                catch (ScriptParseException e)
                {
                    Fuzz.AssertOneLine(e.Message, script);
                    refused++;
                    return;
                }
                var code = new ScriptRunner(rt, lines, host).Run(commands);
                // A script that went wrong may end as Failed, but no other exit code is accepted.
                Assert.True(code is ScriptRunner.Success or ScriptRunner.Failed, $"exit {code} for {Fuzz.Describe(script)}");
                parsed++;
            });
            foreach (var line in lines.Lines.Skip(seen))
            {
                Fuzz.AssertOneLine(line, script);
                Assert.False(EscapedException().IsMatch(line), $"{Fuzz.Describe(line)} for {Fuzz.Describe(script)}");
            }
            // True at 49, 99, 149 and so on, after each 50 scripts.
            if (i % 50 == 49)
            {
                // Still usable: time moves and a script of good lines runs.
                var before = rt.Time.FrameCount;
                Assert.Equal(ScriptRunner.Success, new ScriptRunner(rt, lines, host).Run(ScriptParser.Parse("step 2\nwait 0.1\n")));
                // The two steps alone give before + 2, so this also demands at least one frame
                // from the wait.
                Assert.True(rt.Time.FrameCount > before + 2);
            }
        }
        output.WriteLine($"scripts: {count} inputs, {parsed} ran, {refused} did not parse");
    }
}
