using System.Collections;
using Quirelle.Engine.Rendering;
using Quirelle.Module.Core;
using Quirelle.Module.Theme;

namespace Quirelle.Module.Editor;

/// <summary>The Vexa editor's one photo and the host's photo selection.</summary>
public partial class UserDataVexa
{
    /// <summary>Frame task: the store's one photo, copied over frames into the store's sprite.</summary>
    public IEnumerator AsyncImageLoad() => FetchAndCopy(S.UserImagePath ?? "", finishedCopying);

    protected override void PhotoCopied(Sprite sprite)
    {
        S.User_GetImages = sprite;
        loadImage1();
    }

    /// <summary>Every image of the editor's own <see cref="VideoImg"/> shows the user's photo.</summary>
    public void loadImage1()
    {
        foreach (var image in VideoImg) if (image != null) image.Sprite = S.User_GetImages;
    }

    /// <summary>The Vexa editor has no gallery of its own.</summary>
    public void OpenGallary() { }

    public override void CallGellery()
    {
        StopSong();
        PopAndDestroy();
        ClearParent();
        CreateLoading(Parent1, LoadingIndicator.PreviewScreenLoading);
        HostCalls.Call(Engine, HostClasses.VexaPhotoSelectionMagicActivity, "Call");
    }

    public void ArrangeImage()
    {
        try
        {
            IsAlowBack = false;
            PauseSong();
            HostCalls.Call(Engine, HostClasses.VexaPhotoSelectionMagicActivity, "Call");
        }
        catch (Exception) { /* the host may lack the photo screen */ }
    }

    /// <summary>Host message: photos, song, bundle address and template name; the photo is loaded again into the running theme.</summary>
    public void AfterReArrangeImagesDone(string imgPath2)
    {
        StoreStartString(imgPath2);
        S.GoingToChange = false;
        StartTask(InstantiateObjectReArrange(), nameof(InstantiateObjectReArrange));
    }

    /// <summary>Host message: the path of the newly chosen photo.</summary>
    public void AfterImageSelectionDone(string imgPath2)
    {
        S.IsExported = false;
        S.IsEditText = false;
        S.UserImagePath = imgPath2;
        S.GoingToChange = false;
        StartTask(InstantiateObjectReArrange(), nameof(InstantiateObjectReArrange));
    }

    /// <summary>Frame task: the photo again, shown by the running theme's slots; no song reload and no new clone.</summary>
    public IEnumerator InstantiateObjectReArrange()
    {
        IsAlowBack = false;
        yield return AsyncImageLoad();
        ClearParent();
        Store?.DestoyLoading();
        Singleton.Alive(VideoImageLoopVexa.instance)?.loadImage1();
        ButtonPanel?.SetActive(true);
        IsAlowBack = true;
    }
}
