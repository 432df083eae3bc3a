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
    /// <summary>Texts shown when the user gave none.</summary>
    public static readonly IReadOnlyList<string> DefaultTexts = ["Our best moments", "Together", "Made with Quirelle"];

    /// <summary>The song descriptor the host hands the module: address, start and stop seconds.</summary>
    public string SongDescriptor => FormattableString.Invariant($"{Song}?{Start}?{Stop}");
}
