namespace Quirelle.Module.Core;

/// <summary>Suffixes of the host classes the module calls; the bridge puts the application identifier in front.</summary>
public static class HostClasses
{
    public const string HomeActivity = ".HomeActivity";
    public const string PreviewActivity = ".activities.PreviewActivity";
    public const string MagicalPreviewActivity = ".MagicalPreviewActivity";
    public const string CreateSongActivity = ".CreateSongActivity";
    public const string TarvelOnlineThemeListActivity = ".onlinecategorytheme.TarvelOnlineThemeListActivity";
    public const string FabloThemeActivity = ".onlinecategorytheme.FabloThemeActivity";

    /// <summary>The host class for calls that name no class of their own.</summary>
    public const string Unnamed = "";
}
