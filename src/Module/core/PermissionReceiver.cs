using Quirelle.Engine.Core;

namespace Quirelle.Module.Core;

/// <summary>
/// What both flavours' <c>ForPermission</c> share: the loading indicator on the first frame,
/// the remote base addresses into the flavour's store and the media-library status.
/// </summary>
public abstract class PermissionReceiver : Component
{
    public const string LibraryLoadedKey = "IsLibLoaded";
    public const string MissingAddress = "Default";

    /// <summary>The flavour whose store takes the addresses.</summary>
    protected abstract ModuleFlavour Flavour { get; }

    /// <summary>The flavour's state store; there always is one once the first scene has run.</summary>
    protected StateStore Store => Flavour.Store!;

    /// <summary>Where the flavour's loading indicator goes.</summary>
    protected abstract Transform? LoadingParent { get; }

    /// <summary>Becomes the flavour's <c>Instance</c> unless one is registered.</summary>
    protected abstract void Register();

    /// <summary>Runs once the loading indicator is shown.</summary>
    protected virtual void AfterLoadingShown() { }

    /// <summary>Runs once the addresses are in the store.</summary>
    protected virtual void AfterAddressesStored() { }

    protected override void OnFirstFrame()
    {
        Register();
        var store = Store;
        store.CreateLoading(LoadingParent, store.IsFrom ? LoadingIndicator.ScreenLoading : LoadingIndicator.PreviewScreenLoading);
        AfterLoadingShown();
    }

    public void GetAllURLS(string Status)
    {
        var config = this.Engine().RemoteConfig;
        var category = config.GetString("Category", MissingAddress);
        var home = config.GetString("Home", MissingAddress);
        var preview = config.GetString("Preview", MissingAddress);
        var theme = config.GetString("Theme", MissingAddress);
        var store = Store;
        store.CategoryURL = category;
        store.HomeActivity = home;
        store.PreviewURL = preview;
        store.TheamURL = theme;
        AfterAddressesStored();
    }

    /// <summary>The host reports its media library; only an exact "ok" counts.</summary>
    public void FFMpegStatus(string Status)
    {
        if (Status == "ok") this.Engine().Preferences.SetString(LibraryLoadedKey, "1");
    }
}
