using Quirelle.Engine.Core;

namespace Quirelle.Module.Core;

/// <summary>What both flavours' <c>ForPermission</c> share: the remote base addresses and the media-library status.</summary>
public abstract class PermissionReceiver : Component
{
    public const string LibraryLoadedKey = "IsLibLoaded";
    public const string MissingAddress = "Default";

    /// <summary>The host reports its media library; only an exact "ok" counts.</summary>
    public void FFMpegStatus(string Status)
    {
        if (Status == "ok") this.Engine().Preferences.SetString(LibraryLoadedKey, "1");
    }

    protected RemoteAddresses ReadRemoteAddresses()
    {
        var config = this.Engine().RemoteConfig;
        return new RemoteAddresses(
            config.GetString("Category", MissingAddress),
            config.GetString("Home", MissingAddress),
            config.GetString("Preview", MissingAddress),
            config.GetString("Theme", MissingAddress));
    }

    protected static string LoadingTemplate(bool homeOpened) =>
        homeOpened ? LoadingIndicator.ScreenLoading : LoadingIndicator.PreviewScreenLoading;

    protected readonly record struct RemoteAddresses(string Category, string Home, string Preview, string Theme);
}
