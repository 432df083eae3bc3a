using System.Text.Json;
using System.Text.Json.Serialization;
using Quirelle.App.Export;

namespace Quirelle.App.Batch;

/// <summary>One video of a batch, as <c>make</c> takes it; paths are relative to the batch file's folder.</summary>
public sealed record BatchVideo(
    string? Out, IReadOnlyList<string>? Photos, string? Song, IReadOnlyList<string>? Texts = null, string? Theme = null, string? Flavour = null,
    double? Start = null, double? Stop = null, double? Seconds = null);

/// <summary>A batch file: <c>{ "videos": [ { "out": "a.mp4", "photos": ["a.jpg"], "song": "a.mp3", ... } ] }</c>.</summary>
public sealed record BatchFile(IReadOnlyList<BatchVideo>? Videos)
{
    /// <summary>Reads and checks a batch file: every video names its output, photos and song, and no two share an output.</summary>
    public static IReadOnlyList<BatchVideo> Load(string path)
    {
        BatchFile? file;
        try
        {
            using var stream = File.OpenRead(path);
            file = JsonSerializer.Deserialize(stream, BatchFileJson.Default.BatchFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ExportException($"the batch {path} cannot be read: {e.Message}");
        }
        catch (JsonException e)
        {
            throw new ExportException($"the batch {path} is not a batch file: {e.Message}");
        }
        if (file?.Videos is not { Count: > 0 } videos) throw new ExportException($"the batch {path} has no videos: give {{\"videos\": [{{\"out\": ..., \"photos\": [...], \"song\": ...}}]}}");
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string Full(string p) => Path.GetFullPath(p, folder);
        var checkedVideos = new List<BatchVideo>();
        for (var i = 0; i < videos.Count; i++)
        {
            var v = videos[i] ?? throw new ExportException($"video {i + 1} of the batch is empty");
            if (string.IsNullOrWhiteSpace(v.Out)) throw new ExportException($"video {i + 1} of the batch has no \"out\"");
            if (v.Photos is not { Count: > 0 } photos || photos.Any(string.IsNullOrWhiteSpace)) throw new ExportException($"video {i + 1} of the batch has no \"photos\"");
            if (string.IsNullOrWhiteSpace(v.Song)) throw new ExportException($"video {i + 1} of the batch has no \"song\"");
            checkedVideos.Add(v with { Out = Full(v.Out), Photos = [.. photos.Select(Full)], Song = Full(v.Song) });
        }
        var twice = checkedVideos.GroupBy(v => v.Out, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (twice != null) throw new ExportException($"two videos of the batch are written to {twice.Key}");
        return checkedVideos;
    }
}

/// <summary>The batch file's JSON, read by code made at build time.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(BatchFile))]
internal sealed partial class BatchFileJson : JsonSerializerContext;
