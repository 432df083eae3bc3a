/*
 * Supplies the component types, the asset type and the throw-away engine that document and bundle
 * tests share. A test makes a ResourceEngine, places files with Write and loads them through its
 * Runtime, where Settings, Receiver and a loader for TestClip are already registered. Log and
 * LoaderCalls let it check afterwards what was reported and how often an asset was really loaded.
 */
using System.Numerics;
using Quirelle.Engine.Assets;
using Quirelle.Engine.Core;
using Quirelle.Engine.Documents;
using Quirelle.Engine.Events;
using Quirelle.Engine.Mathematics;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Timing;

namespace Quirelle.Engine.Tests.Documents;

public enum Mood { Calm, Lively }

[Serializable]
public sealed class PhotoSlot
{
    public string Caption = "";
    public SceneObject? Frame;
    public List<float> Times = new();
}

/// <summary>Media of the tests: the bytes of a file, decoded by a loader the tests register.</summary>
public sealed class TestClip(string name, byte[] bytes) : IAsset
{
    public string Name { get; } = name;
    public byte[] Bytes { get; } = bytes;
}

/// <summary>
/// Both methods append to one list, so a test sees the order of calls across text and number events
/// as well as their arguments.
/// </summary>
public sealed class Receiver : Component
{
    public List<object?> Got = new();
    public void Show(string text) => Got.Add(text);
    public void Level(float value) => Got.Add(value);
}

/// <summary>
/// Offers a member for each kind of value a document can set: numbers, text, enum, vectors,
/// colours, collections, nested records, references, an asset and events. The collections and
/// records start non-null, so code can use them when a document leaves them out.
/// </summary>
public sealed class Settings : Component
{
    public int Count;
    public float Speed;
    public string Title = "";
    public bool Loop;
    public Mood Mood;
    public Vector2 Size;
    public Vector3 Offset;
    public Color Tint = Color.White;
    public Color Shade;
    public int[] Steps = Array.Empty<int>();
    public List<string> Words = new();
    public PhotoSlot Slot = new();
    public List<PhotoSlot> Slots = new();
    public SceneObject? Target;
    public Receiver? TargetReceiver;
    public List<SceneObject> Targets = new();
    public TestClip? Clip;
    public SceneEvent Clicked = new();
    public SceneEvent<float> Changed = new();
    public new string Name = ""; // a module setting may be called Name
}

/// <summary>A runtime whose resources folder is a throw-away folder the test writes documents into.</summary>
public sealed class ResourceEngine : IDisposable
{
    public ResourceEngine()
    {
        Root = Directory.CreateTempSubdirectory("quirelle-res-").FullName;
        ResourcesDir = Path.Combine(Root, "resources");
        Directory.CreateDirectory(ResourcesDir);
        Runtime = EngineFactory.Create(new EngineOptions
        {
            Clock = new FixedStepClock(60),
            DataDir = Path.Combine(Root, "data"),
            ResourcesDir = ResourcesDir,
            RemoteConfigPath = Path.Combine(Root, "remote-config.json"),
            LogSinks = new[] { Log },
        });
        // Documents name components by type, as in "type": "Settings", so these have to be
        // registered before the first one is loaded.
        Runtime.ComponentTypes.Register(typeof(Settings));
        Runtime.ComponentTypes.Register(typeof(Receiver));
        // Counts each run of the loader, so a test can tell a fresh load from a clip that was
        // reused.
        Runtime.AssetLoaders.Register(r => { LoaderCalls++; return new TestClip(r.Name, r.ReadBytes()); });
    }

    public string Root { get; }
    public string ResourcesDir { get; }
    public EngineRuntime Runtime { get; }
    /// <summary>
    /// Set by an initializer, which runs before the constructor's body, so the sink already exists
    /// when it is handed to the engine options.
    /// </summary>
    public CaptureLogSink Log { get; } = new();
    public int LoaderCalls { get; private set; }

    public void Write(string relativePath, string text) => Write(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing folders first, so a path such as "media/beat.wav" works without preparation.
    /// An existing file is overwritten.
    /// </summary>
    public void Write(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(ResourcesDir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// The order matters: the runtime is shut down first, then its workers are waited for, and only
    /// then is the folder deleted.
    /// </summary>
    public void Dispose()
    {
        Runtime.Dispose();
        // Workers still running (the bundle cache prepares its folder on one) would make the folder again.
        SpinWait.SpinUntil(() => Runtime.Background.Pending == 0, TimeSpan.FromSeconds(30));
        // A folder that cannot be removed because of an IOException is left behind, so cleaning up
        // does not fail a test that has passed.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
