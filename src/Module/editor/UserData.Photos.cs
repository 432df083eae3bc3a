using System.Collections;
using Quirelle.Engine.HostBridge.Messages;
using Quirelle.Engine.Rendering;
using Quirelle.Module.Core;

namespace Quirelle.Module.Editor;

/// <summary>The user's photos: the load spread over frames, and the host's gallery and arrange screens.</summary>
public partial class UserData
{
    /// <summary>Frame task: every photo of the store's path list into <see cref="ThemeEditor.Card_GetImages"/>, one at a time.</summary>
    public IEnumerator AsyncImageLoad()
    {
        var paths = S.Card_splitPath;
        if (paths != null) Log("StackManager.Instance.Card_splitPath.Count " + paths.Length);
        else Log("StackManager.Instance.StackManager.Count is Nulled");
        Card_GetImages.Clear();
        if (paths == null) throw new InvalidOperationException("no photo path list");
        foreach (var path in paths) yield return FetchAndCopy(path, finishedCopying);
    }

    protected override void PhotoCopied(Sprite sprite)
    {
        Card_GetImages.Add(sprite);
        Log("UserData.Instance.Card_GetImages.Count " + Card_GetImages.Count);
    }

    public void OpenGallary()
    {
        try
        {
            Log("OpenGallery : is CallToAndroid to call() ");
            IsAlowBack = false;
            PauseSong();
            CreateLoading(Parent2);
            HostCalls.Call(Engine, HostClasses.GallleryActivity, "OpenGallery");
        }
        catch (Exception) { /* the gallery may be missing; the editor stays as it is */ }
    }

    /// <summary>Leaves the preview for the host's photo selection.</summary>
    public override void CallGellery()
    {
        Log("CallGellery : is CallToAndroid to call() ");
        StopSong();
        isPreView = false;
        PopAndDestroy();
        ClearParent();
        Builder?.PreviewButtonPanel?.SetActive(false);
        imgPlay?.SetActive(false);
        CreateLoading(Parent2);
        HostCalls.Call(Engine, HostClasses.PhotoSelectionMagicActivity, "CallGellery");
    }

    public void ArrangeImage()
    {
        try
        {
            IsAlowBack = false;
            PauseSong();
            CreateLoading(PopUpParent);
            HostCalls.Call(Engine, HostClasses.ArrangeActivity, "CallForReArrange");
        }
        catch (Exception) { /* as with the gallery */ }
    }

    /// <summary>Host message: the photos in a new order (with song, bundle address and template name); the cached template is reused.</summary>
    public void AfterReArrangeImagesDone(string imgPath2)
    {
        // Read first: a message that does not read leaves the playing theme in place.
        var start = EditorStart.Parse(imgPath2);
        ClearParent();
        StoreStartString(start);
        isPreView = false;
        StopSong();
        S.GoingToChange = false;
        StartTask(InstantiateObjectReArrange(start.Bundle, start.Template), nameof(InstantiateObjectReArrange));
    }
}
