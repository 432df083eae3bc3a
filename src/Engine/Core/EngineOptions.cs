using Quirelle.Engine.Platform;

namespace Quirelle.Engine.Core;

/// <summary>What a runtime is built with. Defaults suit tests: fixed 60 fps, no sinks, a throw-away data folder is the caller's job.</summary>
public sealed class EngineOptions
{
    public Timing.IClock? Clock { get; init; }

    /// <summary>Folder of engine resources (scenes, loading indicators, built-in themes and songs).</summary>
    public string? ResourcesDir { get; init; }

    /// <summary>User data folder (preferences, bundle cache); defaults to <see cref="DataPaths.DataDir"/>.</summary>
    public string? DataDir { get; init; }

    /// <summary>Remote configuration file; defaults to <see cref="RemoteConfig.DefaultPath"/>.</summary>
    public string? RemoteConfigPath { get; init; }

    public IEnumerable<ILogSink> LogSinks { get; init; } = Array.Empty<ILogSink>();

    /// <summary>The file that keeps every logged exception with its stack trace (<see cref="TraceFileSink"/>); none when null.</summary>
    public string? LogFile { get; init; }
}
