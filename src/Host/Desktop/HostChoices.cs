using Quirelle.Engine.HostBridge.Messages;

namespace Quirelle.Host.Desktop;

/// <summary>Which editor the host's start message opened.</summary>
public enum HostFlavour { Standard, Vexa }

/// <summary>
/// The user's choices as the host knows them: what its screens (or a script standing in for
/// them) last told the module. The host's screens start from these, and the answers that must
/// repeat a choice (the song with edited texts, the theme with a new photo order) take it from here.
/// </summary>
public sealed class HostChoices
{
    private readonly object gate = new();
    private List<string> photos = new();

    public HostFlavour Flavour { get; private set; }

    public IReadOnlyList<string> Photos { get { lock (gate) return photos.ToList(); } }

    /// <summary>The song descriptor: address, start and stop seconds separated by "?".</summary>
    public string Song { get; private set; } = "";

    /// <summary>The theme bundle's address and its template; empty while the host has not heard them.</summary>
    public string Bundle { get; private set; } = "";
    public string Template { get; private set; } = "";

    /// <summary>The theme type code of a preview start ("1" to "4"); empty otherwise.</summary>
    public string ThemeType { get; private set; } = "";

    /// <summary>The last text record (JSON) sent to or heard from the text editor; null before any.</summary>
    public string? TextRecord { get; set; }

    /// <summary>The photo count and size the theme asked for with its photo request (0 when not asked).</summary>
    public int PhotoCount { get; set; }

    public bool KnowsTheme => Bundle.Length > 0 && Template.Length > 0;

    /// <summary>Follows one message posted to the module; a message that does not read as its kind changes nothing.</summary>
    public void Heard(string objectName, string method, string text)
    {
        lock (gate)
        {
            switch (method)
            {
                case "LoadMainMenu" when EditorStart.ParseOrNull(text) is { } start:
                    Flavour = HostFlavour.Standard;
                    photos = start.Photos.ToList();
                    (Song, Bundle, Template, ThemeType) = (start.Song, start.Bundle, start.Template, "");
                    break;
                case "LoadMainMenuPreview" when PreviewStart.ParseOrNull(text) is { } preview:
                    Flavour = HostFlavour.Standard;
                    (Song, Bundle, Template, ThemeType) = (preview.Song, preview.Bundle, preview.Template, preview.ThemeType);
                    break;
                case "LoadMainMenuVexa" when VexaStart.ParseOrNull(text) is { } card:
                    Flavour = HostFlavour.Vexa;
                    photos = PhotoList.Parse(card.Photo).ToList();
                    (Song, Bundle, Template, ThemeType) = (card.Song, "", card.Theme, "");
                    break;
                case "AfterReArrangeImagesDone" when EditorStart.ParseOrNull(text) is { } order:
                    photos = order.Photos.ToList();
                    (Song, Bundle, Template) = (order.Song, order.Bundle, order.Template);
                    break;
                case "_SpritePathString" or "SpritePathString" or "AfterImageSelectionDone":
                    photos = PhotoList.Parse(text).ToList();
                    break;
                case "FromMusicReplaced":
                    Song = HostStrings.Fields(text)[0];
                    break;
                case "FromMusicReplacedMagic" or "AudioPathFun" or "AudioPlay":
                    Song = text;
                    break;
                case "IsAudioResponce" when text is not ("Run" or "Done" or "Error"):
                    Song = text;
                    break;
                case "FromEditeMessageResponce" when objectName == "UserData" && TextAnswer.ParseOrNull(text) is { } answer:
                    (TextRecord, Song) = (answer.Record, answer.Song);
                    break;
                case "FromEditeMessageResponce":
                    TextRecord = text;
                    break;
            }
        }
    }
}
