using System.Text.Json;

namespace Quirelle.Engine.Platform;

/// <summary>Remote configuration: strings by key from a JSON object file; a missing key gives the caller's default.</summary>
public sealed class RemoteConfig
{
    private readonly Dictionary<string, string> values = new();

    public RemoteConfig(string? filePath, DebugLog log)
    {
        FilePath = filePath;
        if (filePath == null || !File.Exists(filePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(filePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        catch (Exception e) { log.Warn($"Remote configuration {filePath} unreadable: {e.Message}"); }
    }

    public string? FilePath { get; }

    public string GetString(string key, string defaultValue) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void Set(string key, string value) => values[key] = value;

    /// <summary>The file named by <c>QUIRELLE_REMOTE_CONFIG</c>, else remote-config.json in the data folder.</summary>
    public static string DefaultPath =>
        Environment.GetEnvironmentVariable(DataPaths.RemoteConfigVariable) is { Length: > 0 } p
            ? p
            : Path.Combine(DataPaths.DataDir, "remote-config.json");
}
