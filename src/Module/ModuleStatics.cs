using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;
using Quirelle.Module.Recording;

namespace Quirelle.Module;

/// <summary>The module's class-level state. Call <see cref="Reset"/> whenever a new engine runtime starts.</summary>
public static class ModuleStatics
{
    public static void Reset()
    {
        StackManager.Instance = null;
        StackManager.intentextra = "";
        StackManager.isAfterPreview = false;
        StackManagerVexa.Instance = null;
        StackManagerVexa.intentextra = "";
        SplashScreen.isEUads = false;
        Intermediate.Instance = null;
        ForPermission.Instance = null;
        ForPermissionVexa.Instance = null;
        ProgresManager.Instance = null;
        ProgresManagerVexa.Instance = null;
        ContentCreater.Instance = null;
        ContentCreaterVexa.Instance = null;
        UserData.Instance = null;
        UserDataVexa.Instance = null;
        RecordVideo.width = 0;
        RecordVideo.height = 0;
    }
}
