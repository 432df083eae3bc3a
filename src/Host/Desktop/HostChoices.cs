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

    /// <summary>Follows one message posted to the module.</summary>
    public void Heard(string objectName, string method, string text)
    {
        var f = text.Split('`');
        lock (gate)
        {
            switch (method)
            {
                case "LoadMainMenu" when f.Length >= 4:
                    Flavour = HostFlavour.Standard;
                    photos = SplitPhotos(f[0]);
                    (Song, Bundle, Template, ThemeType) = (f[1], f[2], f[3], "");
                    break;
                case "LoadMainMenuPreview" when f.Length >= 3:
                    Flavour = HostFlavour.Standard;
                    (Song, Bundle, Template) = (f[0], f[1], f[2]);
                    ThemeType = f.Length > 3 ? f[3] : "";
                    break;
                case "LoadMainMenuVexa" when f.Length >= 3:
                    Flavour = HostFlavour.Vexa;
                    photos = SplitPhotos(f[0]);
                    (Song, Bundle, Template, ThemeType) = (f[1], "", f[2], "");
                    break;
                case "AfterReArrangeImagesDone" when f.Length >= 4:
                    photos = SplitPhotos(f[0]);
                    (Song, Bundle, Template) = (f[1], f[2], f[3]);
                    break;
                case "_SpritePathString" or "SpritePathString" or "AfterImageSelectionDone":
                    photos = SplitPhotos(text);
                    break;
                case "FromMusicReplaced":
                    Song = f[0];
                    break;
                case "FromMusicReplacedMagic" or "AudioPathFun" or "AudioPlay":
                    Song = text;
                    break;
                case "IsAudioResponce" when text is not ("Run" or "Done" or "Error"):
                    Song = text;
                    break;
                case "FromEditeMessageResponce":
                    TextRecord = f[0];
                    if (f.Length > 1 && objectName == "UserData") Song = f[1];
                    break;
            }
        }
    }

    private static List<string> SplitPhotos(string list) =>
        list.Length == 0 ? new List<string>() : list.Split('?').ToList();
}
