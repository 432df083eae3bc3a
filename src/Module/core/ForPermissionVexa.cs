using Quirelle.Module.Catalogue;

namespace Quirelle.Module.Core;

/// <summary>Vexa flavour: stores the remote base addresses in the Vexa store; no host call.</summary>
public class ForPermissionVexa : PermissionReceiver
{
    [ThreadStatic] public static ForPermissionVexa? Instance;

    protected override void OnFirstFrame()
    {
        if (Singleton.IsMissing(Instance)) Instance = this;
        var store = StackManagerVexa.Instance!;
        var builder = Singleton.Alive(ContentCreaterVexa.Instance);
        store.CreateLoading(builder?.Parent1, LoadingTemplate(store.IsFrom));
        builder?.SplashScreen?.SetActive(false);
    }

    public void GetAllURLS(string Status)
    {
        var urls = ReadRemoteAddresses();
        var store = StackManagerVexa.Instance!;
        store.CategoryURL = urls.Category;
        store.HomeActivity = urls.Home;
        store.PreviewURL = urls.Preview;
        store.TheamURL = urls.Theme;
    }
}
