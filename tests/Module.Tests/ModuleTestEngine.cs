using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Timing;
using Quirelle.Module.Core;

namespace Quirelle.Module.Tests;

/// <summary>
/// A fixed-clock runtime with a captured log, a throw-away data folder, a recording host and
/// the module's class-level state reset. Its scenes and loading indicators are the program's
/// own scene and resource documents under content/, read as the program reads them.
/// </summary>
public sealed class ModuleTestEngine : IDisposable
{
    public ModuleTestEngine(bool withHost = true, IReadOnlyDictionary<string, string>? remoteConfig = null)
    {
        DataDir = Directory.CreateTempSubdirectory("quirelle-module-test-").FullName;
        var configPath = Path.Combine(DataDir, "remote-config.json");
        if (remoteConfig != null) File.WriteAllText(configPath, System.Text.Json.JsonSerializer.Serialize(remoteConfig));
        Runtime = EngineFactory.Create(new EngineOptions
        {
            Clock = new FixedStepClock(60),
            DataDir = DataDir,
            RemoteConfigPath = configPath,
            ResourcesDir = CopyContentResources(DataDir),
            LogSinks = new[] { Log },
        });
        ModuleTypes.Install(Runtime);
        // The program's scene documents show pictures from the resources folder, as the program reads them.
        Engine.Runtime.DrawingSetup.RegisterLoaders(Runtime.AssetLoaders);
        Runtime.Scenes.SceneLoaded += s => LoadedScenes.Add(s.Name);
        if (withHost) Host = new RecordingTestHost(Runtime.Host);
    }

    public EngineRuntime Runtime { get; }
    public CaptureLogSink Log { get; } = new();
    public RecordingTestHost? Host { get; }
    public List<string> LoadedScenes { get; } = new();
    public string DataDir { get; }

    public IEnumerable<string> Lines => Log.Texts;

    /// <summary>Loads the first scene and runs its first frame.</summary>
    public void Start()
    {
        Runtime.Scenes.Load(SceneNames.Start);
        Runtime.Step();
    }

    /// <summary>Starts the program and answers the consent, as a run does before any editor scene.</summary>
    public void StartToIntermediate()
    {
        Start();
        Send(nameof(SplashScreen), nameof(SplashScreen.DoneConsentSDK), "1");
    }

    /// <summary>Loads a scene the way the module does and runs until it is in place.</summary>
    public void Load(string sceneName)
    {
        Runtime.Scenes.LoadAsync(sceneName);
        Runtime.RunFrames(2);
    }

    /// <summary>Posts a host message and runs frames until it and what it starts have settled.</summary>
    public void Send(string objectName, string method, string text = "", int frames = 3)
    {
        Runtime.Host.PostMessage(objectName, method, text);
        Runtime.RunFrames(frames);
    }

    public string ActiveScene => Runtime.Scenes.Active.Name;

    /// <summary>
    /// The error line of an editor scene loaded without a start string (tests that load it
    /// directly): the editor's start fails when it reads the missing fields, as it should.
    /// </summary>
    public static bool IsEmptyEditorStart(string line) =>
        (line.StartsWith("UserData.first frame") || line.StartsWith("UserDataVexa.first frame")) && line.Contains("IndexOutOfRange");

    /// <summary>The program's resources folder as its build lays it out: content/resources, with the scenes in scenes/.</summary>
    private static string CopyContentResources(string dataDir)
    {
        var content = ContentDir();
        var resources = Path.Combine(dataDir, "resources");
        CopyTree(Path.Combine(content, "resources"), resources);
        CopyTree(Path.Combine(content, "scenes"), Path.Combine(resources, "scenes"));
        return resources;
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public static string ContentDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "scenes"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        // Workers still running (the bundle cache prepares its folder on one) would make the folder again.
        SpinWait.SpinUntil(() => Runtime.Background.Pending == 0, TimeSpan.FromSeconds(30));
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
