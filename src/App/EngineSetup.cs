using Quirelle.Engine.Core;
using Quirelle.Engine.Input;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Scenes;
using Quirelle.Engine.Timing;

namespace Quirelle.App;

/// <summary>
/// Where the program is put together. Window mode, scripts and export all build their
/// engine here, so each part is installed in one place: the runtime, the scenes (with the
/// module's component types, which its documents need), and the frame systems.
/// </summary>
public static class EngineSetup
{
    public static EngineRuntime CreateRuntime(IClock clock, IEnumerable<ILogSink> sinks) =>
        new(new EngineOptions { Clock = clock, LogSinks = sinks.ToArray() });

    /// <summary>The scene the engine starts in.</summary>
    public static string FirstScene => StartScene.Name;

    /// <summary>
    /// Scene sources: the module's component types are registered and its scene documents
    /// added here. Without them the program starts in the small built-in start scene.
    /// </summary>
    public static void InstallScenes(EngineRuntime runtime)
    {
        runtime.Scenes.AddSource(new CodeSceneSource().Add(StartScene.Name, StartScene.Build));
    }

    /// <summary>
    /// Frame systems in frame order: input first; drawing and sound follow it here
    /// (drawing only with a display: <paramref name="hasDisplay"/>).
    /// </summary>
    public static void InstallSystems(EngineRuntime runtime, bool hasDisplay)
    {
        runtime.AddSystem(new InputState());
    }

    /// <summary>Builds a runtime with everything installed and the first scene loaded.</summary>
    public static EngineRuntime Start(IClock clock, IEnumerable<ILogSink> sinks, bool hasDisplay, Action<EngineRuntime>? beforeFirstScene = null)
    {
        var runtime = CreateRuntime(clock, sinks);
        InstallSystems(runtime, hasDisplay);
        InstallScenes(runtime);
        beforeFirstScene?.Invoke(runtime);
        runtime.Scenes.Load(FirstScene);
        return runtime;
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
