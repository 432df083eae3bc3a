namespace Quirelle.App.Export;

public enum Flavour { Standard, Vexa }

public enum RecorderKind { Screen, Capture }

/// <summary>What an export is made of: the photos in order, the song and its cut, the texts, the theme and flavour, the recorder and the output file.</summary>
public sealed record ExportInputs(
    IReadOnlyList<string> Photos,
    string Song,
    IReadOnlyList<string> Texts,
    string OutputPath,
    double? Seconds,
    Flavour Flavour,
    ThemeChoice Theme,
    double Start,
    double Stop,
    RecorderKind Recorder)
{
    /// <summary>
    /// The text record the host's text screen answers with, as it stands (the window's export
    /// passes the record its editor holds); empty: the texts as the theme has them; null: <see cref="Texts"/>.
    /// </summary>
    public string? TextRecord { get; init; }

    /// <summary>The Vexa card's photo look (an index of <see cref="VexaLooks.Filters"/>) and overlay (of <see cref="VexaLooks.Overlays"/>).</summary>
    public int Filter { get; init; } = VexaLooks.OriginalFilter;
    public int Overlay { get; init; }

    /// <summary>Texts shown when the user gave none.</summary>
    public static readonly IReadOnlyList<string> DefaultTexts = ["Our best moments", "Together", "Made with Quirelle"];

    /// <summary>The song descriptor the host hands the module: address, start and stop seconds.</summary>
    public string SongDescriptor => new Engine.HostBridge.Messages.SongDescriptor(Song, Start, Stop).Format();
}
