namespace Quirelle.App.Export;

/// <summary>What an export is made of: the photos in their order, the song file, the user's texts and the output file.</summary>
public sealed record SlideshowInputs(IReadOnlyList<string> Photos, string Song, IReadOnlyList<string> Texts, string OutputPath, double? Seconds)
{
    /// <summary>Texts shown when the user gave none.</summary>
    public static readonly IReadOnlyList<string> DefaultTexts = ["Our best moments", "Together", "Made with Quirelle"];
}
