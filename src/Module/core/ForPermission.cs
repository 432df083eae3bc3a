using Quirelle.Module.Catalogue;

namespace Quirelle.Module.Core;

/// <summary>Standard flavour: stores the remote base addresses in the store and opens the host's theme screen.</summary>
public class ForPermission : PermissionReceiver
{
    [ThreadStatic] public static ForPermission? Instance;

    protected override void OnFirstFrame()
    {
        if (Singleton.IsMissing(Instance)) Instance = this;
        var store = StackManager.Instance!;
        store.CreateLoading(ContentCreater.Instance?.Parent2, LoadingTemplate(store.IsFrom));
    }

    public void GetAllURLS(string Status)
    {
        var urls = ReadRemoteAddresses();
        var store = StackManager.Instance!;
        store.CategoryURL = urls.Category;
        store.HomeActivity = urls.Home;
        store.PreviewURL = urls.Preview;
        store.TheamURL = urls.Theme;
        HostCalls.TryCall(this.Engine(), HostClasses.FabloThemeActivity, "Call");
    }
}
