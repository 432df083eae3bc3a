/*
 * Keeps typed settings in a dictionary that is filled from a JSON file once, at construction, and
 * then answers all reads from memory. Each change goes through the dictionary and rewrites the
 * whole file at once. A failed load or save is logged as a warning, so callers carry on with the
 * values in memory.
 */
using System.Text.Json;

namespace Quirelle.Engine.Platform;

/// <summary>Stored preferences: strings, ints and floats by key, persisted as JSON in the data folder.</summary>
public sealed class Preferences
{
    private readonly Dictionary<string, JsonElement> values = new();
    private readonly DebugLog log;

    public Preferences(string filePath, DebugLog log)
    {
        FilePath = filePath;
        this.log = log;
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// A value of another kind gives the default: after SetInt("a", 5) this returns "" though
    /// HasKey("a") is true.
    /// </summary>
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    /// <summary>
    /// A stored 2.5 or 3000000000 does not fit an int, so TryGetInt32 fails and the default is
    /// returned.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : defaultValue;

    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));
    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));
    public void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void DeleteKey(string key) { if (values.Remove(key)) Save(); }

    private void Set(string key, JsonElement value)
    {
        values[key] = value;
        Save();
    }

    public void Save()
    {
        // On failure the old file stays and the change lives on in memory, so the next successful
        // save includes it.
        try { DataPaths.WriteAtomically(FilePath, JsonSerializer.Serialize(values, new JsonSerializerOptions { WriteIndented = true })); }
        catch (Exception e) { log.Warn($"Preferences not saved to {FilePath}: {WriteFailures.Describe(e, Path.GetDirectoryName(Path.GetFullPath(FilePath))!)}"); }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(FilePath));
            // A file holding just null parses to null and adds nothing.
            if (parsed != null) foreach (var (k, v) in parsed) values[k] = v.Clone();
        }
        catch (Exception e) { log.Warn($"Preferences file {FilePath} unreadable, starting empty: {e.Message}"); }
    }
}
