/*
 * Names the host classes that callers hand to HostCalls as the suffix argument. The text must
 * match the host's own class name exactly, odd spellings included: a call that fails on a wrong
 * name throws out of Call but vanishes without a log in TryCall.
 */
namespace Quirelle.Module.Core;

/// <summary>Suffixes of the host classes the module calls; the bridge puts the application identifier in front.</summary>
public static class HostClasses
{
    /// <summary>
    /// The leading dot joins it to the identifier: com.example.app gives
    /// com.example.app.HomeActivity.
    /// </summary>
    public const string HomeActivity = ".HomeActivity";
    public const string PreviewActivity = ".activities.PreviewActivity";
    public const string MagicalPreviewActivity = ".MagicalPreviewActivity";
    public const string CreateSongActivity = ".CreateSongActivity";
    public const string TarvelOnlineThemeListActivity = ".onlinecategorytheme.TarvelOnlineThemeListActivity";
    public const string FabloThemeActivity = ".onlinecategorytheme.FabloThemeActivity";
    public const string ArrangeActivity = ".ArrangeActivity";
    public const string GallleryActivity = ".activities.GallleryActivity";
    public const string PhotoSelectionMagicActivity = ".PhotoSelectionMagicActivity";
    public const string VexaPhotoSelectionMagicActivity = ".VexaPhotoSelectionMagicActivity";
    public const string OnlineMusicActivity = ".activities.OnlineMusicActivity";
    public const string FabloOnlineMagicalSongActivity = ".audiocategoriesonline.FabloOnlineMagicalSongActivity";
    public const string VexaOnlineMagicalSongActivity = ".audiocategoriesonline.VexaOnlineMagicalSongActivity";
    public const string EditTextActivity = ".activities.EditTextActivity";
    public const string FabloEdittextActivity = ".FabloEdittextActivity";
    /// <summary>
    /// Ends in the same class name as TarvelOnlineThemeListActivity but sits under
    /// onlinetarvelthemes, not onlinecategorytheme, so the two constants name different classes and
    /// cannot be swapped.
    /// </summary>
    public const string TarvelThemeListActivity = ".onlinetarvelthemes.TarvelOnlineThemeListActivity";

    /// <summary>The host class for calls that name no class of their own.</summary>
    public const string Unnamed = "";
}
