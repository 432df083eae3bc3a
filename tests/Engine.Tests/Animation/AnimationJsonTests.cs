/*
 * Checks how JSON documents become animator controllers and animation clips, and how audio bytes
 * become a clip through the same asset loaders. The first test runs the whole path: an in-memory
 * store hands the controller text to the engine's loaders, which come back to that store for the
 * clip the controller refers to. The refusal cases skip the store and call the JSON reader
 * directly with a file name that its errors must carry. The audio test feeds a generated tone to
 * the loaders without a store.
 */
using System.Text;
using Quirelle.Engine.Animation;
using Quirelle.Engine.Assets;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Runtime;

namespace Quirelle.Engine.Tests.Animation;

public class AnimationJsonTests
{
    /// <summary>
    /// The keys mix the array and object forms, and the events are deliberately out of time order,
    /// so the test can tell sorted events from events kept in document order.
    /// </summary>
    private const string Outro = """
        { "name": "Outro", "length": 2, "loop": true,
          "curves": [ { "path": "Photo", "type": "RectTransform", "member": "AnchoredPosition.x",
                        "keys": [ [0, 0], { "time": 1, "value": 10, "interpolation": "smooth" }, [2, 0, "constant"] ] } ],
          "events": [ { "time": 1.5, "function": "Count", "arg": 3 }, { "time": 0.5, "function": "Mark", "arg": "a" },
                      { "time": 1, "function": "Scale", "arg": 0.5 }, { "time": 1.9, "function": "Ping" } ] }
        """;

    /// <summary>
    /// One clip is inline and one is a reference. The state "End" names its clip "Outro", which is
    /// the name inside the referenced document, not its path.
    /// </summary>
    private const string Controller = """
        { "name": "Theme",
          "parameters": { "isFinish": false, "isLoop": true },
          "clips": [ { "name": "Intro", "length": 3, "events": [ { "time": 3, "function": "isVideoFinish" } ] },
                     { "asset": "anim/outro.json" } ],
          "defaultState": "Intro",
          "states": [ { "name": "Intro", "clip": "Intro" }, { "name": "End", "clip": "Outro", "speed": 0.5 } ],
          "transitions": [ { "from": "Intro", "to": "End", "conditions": { "isFinish": true }, "exitTime": 1 },
                           { "from": "*", "to": "Intro", "conditions": { "isLoop": false } } ] }
        """;

    /// <summary>A store of in-memory documents that loads through the runtime's loaders.</summary>
    private sealed class MemoryStore(AssetLoaders loaders, Dictionary<string, string> files) : IAssetStore
    {
        public string StoreName => "memory";
        public bool Contains(string path) => files.ContainsKey(path);

        /// <summary>
        /// Passing this store in the request lets a nested reference such as "anim/outro.json" be
        /// found in the same dictionary. The bytes are looked up only when the loader calls the
        /// lambda, so an unknown path throws there.
        /// </summary>
        public object Load(Type assetType, string path) => loaders.Load(assetType,
            new AssetRequest(Path.GetFileNameWithoutExtension(path), path, () => Encoding.UTF8.GetBytes(files[path]), this));
    }

    [Fact]
    public void A_controller_document_loads_with_its_inline_and_referenced_clips()
    {
        using var engine = new TestEngine();
        SoundSetup.Install(engine.Runtime, withDevice: false);
        var store = new MemoryStore(engine.Runtime.AssetLoaders, new() { ["anim/theme.json"] = Controller, ["anim/outro.json"] = Outro });
        var controller = (AnimatorController)store.Load(typeof(AnimatorController), "anim/theme.json");

        Assert.Equal("Theme", controller.Name);
        Assert.Equal(new[] { "Intro", "Outro" }, controller.AnimationClips.Select(c => c.Name));
        Assert.Equal("Intro", controller.DefaultState);
        Assert.True(controller.Parameters["isLoop"]);
        var end = controller.FindState("End")!;
        Assert.Equal(0.5f, end.Speed);
        // The state itself says nothing about looping; the value comes from "loop": true in the
        // Outro clip.
        Assert.True(end.Loop);
        Assert.Equal(AnimatorTransition.AnyState, controller.Transitions[1].From);
        // An absent "exitTime" must stay null, distinct from an exit time of zero.
        Assert.Null(controller.Transitions[1].ExitTime);

        var outro = end.Clip!;
        // Sorted by time, 0.5, 1, 1.5 and 1.9 give "a", 0.5f, 3 and null. The number 3 arrives as
        // an int, 0.5 as a float, and an event without "arg" has a null argument.
        Assert.Equal(new object?[] { "a", 0.5f, 3, null }, outro.Events.Select(e => e.Argument));
        Assert.Equal(KeyInterpolation.Smooth, outro.Curves[0].Curve.Keys[1].Interpolation);
        Assert.Equal(0f, outro.Curves[0].Curve.Evaluate(2f));
    }

    /// <summary>
    /// Each document breaks one rule. The event without a time is only required to name the file,
    /// while the others must also name the fault.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "B" } ] }""", "no state named 'B'")]
    [InlineData("""{ "states": [ { "name": "A", "clip": "X" } ] }""", "no clip named 'X'")]
    [InlineData("""{ "parameters": { "speed": 1 } }""", "only bool parameters")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "to": "A", "conditions": { "isFade": true } } ] }""", "no parameter named 'isFade'")]
    [InlineData("""{ "clips": [ { "name": "c", "events": [ { "function": "F" } ] } ] }""", "theme.json")]
    [InlineData("""{ "states": [ """, "not a JSON document")]
    public void Bad_documents_are_refused_with_a_message_naming_the_fault(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => AnimationJson.ReadController(Encoding.UTF8.GetBytes(json), "theme.json"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("theme.json", e.Message);
    }

    [Fact]
    public void Audio_clip_assets_decode_from_their_bytes()
    {
        var dir = Directory.CreateTempSubdirectory("quirelle-asset-").FullName;
        try
        {
            var wav = File.ReadAllBytes(MediaTool.Tone(dir, "beep.wav", seconds: 0.25, rate: 22050, channels: 1));
            using var engine = new TestEngine();
            SoundSetup.Install(engine.Runtime, withDevice: false);
            var clip = (AudioClip)engine.Runtime.AssetLoaders.Load(typeof(AudioClip), new AssetRequest("beep", "Audio/beep.wav", () => wav, null!));
            Assert.Equal(("beep", 1, 22050, AudioLoadState.Loaded), (clip.Name, clip.Channels, clip.Frequency, clip.LoadState));
            Assert.Equal(0.25, clip.LengthSeconds, 3);
        }
        finally { Directory.Delete(dir, true); }
    }
}
