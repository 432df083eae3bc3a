using System.Text.RegularExpressions;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Tests.Fuzzing;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Xunit.Abstractions;
using static Quirelle.Module.Tests.Editor.EditorFixture;

namespace Quirelle.Module.Tests.Core;

/// <summary>
/// Host messages as a faulty or hostile host may send them, to every receiver the module has:
/// start strings, song descriptors, the text record, photo lists, the sound merge's
/// "NiceAudio?" answer, catalogue records and identifiers. Each bad one is told in lines of
/// bounded length, none a programming fault (an index, a null, a cast), within a time limit,
/// and afterwards the module still opens an editor from a good start string.
/// </summary>
public sealed partial class HostMessageFuzzTests(ITestOutputHelper output)
{
    /// <summary>Exceptions that are a receiver's own fault whatever the message said.</summary>
    [GeneratedRegex(@"(NullReference|IndexOutOfRange|ArgumentOutOfRange|InvalidCast|DivideByZero|KeyNotFound|InvalidOperation|Overflow|Format|Argument|NotSupported|UriFormat)Exception")]
    private static partial Regex ProgrammingFault();

    [GeneratedRegex(@"^[A-Za-z_]+\.(first frame|frame) on '")]
    private static partial Regex ModuleStep();

    [Fact]
    public void Garbled_host_messages_to_every_receiver_are_told_in_bounded_lines_and_leave_the_module_usable()
    {
        var (t, bundle) = OpenEditor();
        using var _ = t;
        var fuzz = new Fuzz(seed: 2405);
        var start = StartString(bundle, Standard, 1, 2);
        var preview = string.Join('`', SongDescriptor, bundle, Standard, "1", "Hello");
        var record = new TextData { date = "7", month = "July", messages = ["One", "Two"] }.ToJson() + "`" + SongDescriptor;
        var photos = Photos(1, 2, 3);
        var descriptor = "[{\"animation_file\":\"" + bundle + "\",\"animation_file_name\":\"Slides\",\"video_type\":\"3D\",\"animation_sound_file\":\"" + Song +
            "\",\"animation_sound_file_name\":\"s\",\"number_of_image\":\"2\",\"image_width\":\"720\",\"image_height\":\"1280\"}]";
        (string Object, string Method, string[] Seeds)[] receivers =
        [
            (nameof(Intermediate), nameof(Intermediate.LoadMainMenu), [start]),
            (nameof(Intermediate), nameof(Intermediate.LoadMainMenuPreview), [preview]),
            (nameof(Intermediate), nameof(Intermediate.LoadMainMenuVexa), [start]),
            (nameof(UserData), nameof(UserData.FromMusicReplaced), [SongDescriptor, SongDescriptor + "`Line`Other"]),
            (nameof(UserData), nameof(UserData.IsAudioResponce), [SongDescriptor, "1", "0"]),
            (nameof(UserData), nameof(UserData.FromEditeMessageResponce), [record]),
            (nameof(UserData), nameof(UserData.SpritePathString), [photos]),
            (nameof(UserData), nameof(UserData.AfterReArrangeImagesDone), [photos]),
            (nameof(UserDataVexa), nameof(UserDataVexa.AfterImageSelectionDone), [photos]),
            (nameof(ContentCreater), nameof(ContentCreater._SpritePathString), [photos]),
            (nameof(ContentCreater), nameof(ContentCreater.Processjson), [descriptor]),
            (nameof(ContentCreater), nameof(ContentCreater.ResponceFromAndroid), ["1", "99"]),
            (nameof(ContentCreater), nameof(ContentCreater.DirectMakeAnimation), ["1_2", "1_"]),
            (nameof(JsonReader), nameof(JsonReader.ProcessTextjson), ["{\"data\":[{\"application_id\":\"99\",\"id\":\"1\",\"category_name\":\"Love\"}]}"]),
            (nameof(StackManager), nameof(StackManager.SoundAdded), ["NiceAudio?" + Path.Combine(t.DataDir, "v.mp4"), "50?", "NiceAudio?"]),
        ];
        var count = Fuzz.Count(300);
        var faults = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var (obj, method, seeds) = fuzz.Pick(receivers);
            var text = fuzz.Chance(0.15) ? fuzz.Pick(seeds) : fuzz.Text(seeds);
            var seen = t.Log.Lines.Count;
            Fuzz.WithinLimit($"{obj}.{method} {text}", () =>
            {
                t.Runtime.Host.PostMessage(obj, method, text);
                t.Runtime.RunFrames(fuzz.Random.Next(1, 6));
            });
            foreach (var (level, line) in t.Log.Lines.Skip(seen))
            {
                if (level == LogLevel.Info) continue;
                Fuzz.AssertOneLine(line, text);
                // A receiver that could not read its message says so with the message, and the module's
                // own steps that read what it stored (its frame tasks, an editor's first frame) fail
                // as their fields say; nothing else (the engine, the bridge, loading) may fail by a programming fault.
                if (ProgrammingFault().IsMatch(line) && !line.StartsWith($"{obj}.{method} could not take '", StringComparison.Ordinal)
                    && !line.StartsWith("frame task ", StringComparison.Ordinal) && !ModuleStep().IsMatch(line))
                    faults.Add($"{obj}.{method} {Fuzz.Describe(text)} => {Fuzz.Describe(line)}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(15)));

        // Still usable: back to the resting scene, and a good start opens the editor.
        t.Load(SceneNames.Intermediate);
        t.Send(nameof(Intermediate), nameof(Intermediate.LoadMainMenu), start);
        RunUntil(t, () => UserData.Instance is { IsAlowBack: true } && t.ActiveScene == SceneNames.MainMenu);
        output.WriteLine($"host messages: {count} inputs to {receivers.Length} receivers");
    }
}
