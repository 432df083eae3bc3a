/*
 * Holds a fixed lookup from class suffix to method names and answers two yes-or-no questions from
 * it; nothing here makes a call, so acting on a "no" is up to the caller.
 */
namespace Quirelle.Host;

/// <summary>
/// The host application's classes (by suffix after the application identifier) and their
/// static methods. A call outside this table fails as a device fails on a missing class or method.
/// </summary>
public static class HostClassTable
{
    /// <summary>
    /// Keys and names match exactly, case included, so the spellings must stay as callers send
    /// them. With this initializer form a repeated key would silently replace the earlier entry's
    /// methods instead of failing.
    /// </summary>
    private static readonly Dictionary<string, string[]> Methods = new()
    {
        [".HomeActivity"] = ["Call", "CallConsent", "CallBack", "setHight", "setWidth"],
        [".ArrangeActivity"] = ["initFulScreenAd", "Call", "CallForReArrange", "CallFBFullscreenAds", "CallRewardAd", "AddSound"],
        [".activities.PreviewActivity"] = ["Call"],
        [".MagicalPreviewActivity"] = ["Call"],
        [".CreateSongActivity"] = ["Call", "CallBack"],
        [".onlinecategorytheme.TarvelOnlineThemeListActivity"] = ["Call", "CallBack"],
        [".onlinecategorytheme.FabloThemeActivity"] = ["Call"],
        [".activities.GallleryActivity"] = ["OpenGallery", "CallGellery", "Call"],
        [".PhotoSelectionMagicActivity"] = ["OpenGallery", "CallGellery", "Call"],
        [".VexaPhotoSelectionMagicActivity"] = ["OpenGallery", "CallGellery", "Call"],
        [".activities.OnlineMusicActivity"] = ["Call"],
        [".audiocategoriesonline.FabloOnlineMagicalSongActivity"] = ["Call"],
        [".audiocategoriesonline.VexaOnlineMagicalSongActivity"] = ["Call"],
        [".onlinetarvelthemes.TarvelOnlineThemeListActivity"] = ["Call"],
        [".activities.EditTextActivity"] = ["Call"],
        [".FabloEdittextActivity"] = ["Call"],
        [""] = ["checkConnectivity", "ImageSelection", "downloadAudio"],
    };

    public static bool HasClass(string suffix) => Methods.ContainsKey(suffix);

    /// <summary>
    /// An unknown suffix gives false without throwing, so HasClass need not be asked first. For
    /// example, ".CreateSongActivity" with "CallBack" is true, but with "Callback" false.
    /// </summary>
    public static bool HasMethod(string suffix, string method) => Methods.TryGetValue(suffix, out var m) && m.Contains(method);
}
