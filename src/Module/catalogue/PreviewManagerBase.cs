using System.Collections;
using Quirelle.Engine.Bundles;
using Quirelle.Engine.Core;
using Quirelle.Engine.Imaging;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;
using Quirelle.Module.Core;

namespace Quirelle.Module.Catalogue;

/// <summary>
/// One cell of the theme grid, for both flavours: shows the theme's picture, plays the theme's
/// preview bundle in the preview area on request and, when the theme is chosen, reads its
/// descriptor and asks the host for photos.
/// </summary>
public abstract class PreviewManagerBase : ThemeDescriptorReader
{
    /// <summary>The template a preview bundle offers (this fixed name, whatever the file is called).</summary>
    public const string PreviewTemplate = "Name";

    /// <summary>The theme picture's address.</summary>
    public string URL = "";
    public string AppID = "";
    public string CategoryID = "";
    /// <summary>The theme's identifier within its category.</summary>
    public string ID = "";
    /// <summary>The folder of the preview bundle file.</summary>
    public string PreviewURL = "";
    public string PreviewName = "";
    public Image? PreviewPhoto;
    /// <summary>Chooses this theme.</summary>
    public Button? Animation;
    /// <summary>Shows the preview.</summary>
    public Button? See;

    public void FullAnimationClip() => Animation?.OnClick.AddListener(() =>
    {
        Flavour.CreateLoading(Flavour.Parent1);
        StartTask(DownLoadAnimation(AppID, CategoryID, ID), nameof(DownLoadAnimation));
    });

    public void PreviewClip() => See?.OnClick.AddListener(DefaultPreviewPlay);

    public void SawPreviewPhoto(string Name) => StartTask(GetLoadingImage(Name), nameof(GetLoadingImage));

    public void DefaultPreviewPlay()
    {
        Flavour.Store?.CreateLoading(Transform, LoadingIndicator.ScreenLoading);
        LoadPreview(PreviewURL, PreviewName);
    }

    public void LoadPreview(string URL, string Name)
    {
        See?.Owner.SetActive(false);
        StartTask(LoadPreviewBundle(URL, Name), nameof(LoadPreviewBundle));
    }

    /// <summary>
    /// Frame task: the cell's picture at <see cref="URL"/> into <see cref="PreviewPhoto"/>, kept
    /// on disk after the first fetch. A picture that does not come leaves the cell as it is.
    /// </summary>
    public IEnumerator GetLoadingImage(string Name)
    {
        var runtime = this.Engine();
        var fetch = PictureCache.Get(runtime, URL);
        while (!fetch.IsDone) yield return null;
        if (TextureFetch.TextureOf(fetch) is not { } texture)
        {
            this.Log("PreviewManager : picture of " + Name + " not loaded: " + fetch.Error);
            yield break;
        }
        if (PreviewPhoto != null && !PreviewPhoto.IsDestroyed) PreviewPhoto.Sprite = Sprite.Create(texture);
    }

    /// <summary>The preview bundle's file: the folder and the name joined with the platform's separator.</summary>
    public static string PreviewPath(string URL, string Name)
    {
        var folder = WebFetch.TryLocalPath(URL, out var local) ? local : URL;
        return Path.Combine(folder, Name);
    }

    /// <summary>Frame task: opens the preview bundle, plays its template "Name" in the preview area, and keeps the template for the editor.</summary>
    public IEnumerator LoadPreviewBundle(string URL, string Name)
    {
        var runtime = this.Engine();
        // A catalogue served over the network has its preview bundles fetched through the bundle cache.
        var remote = !WebFetch.TryLocalPath(URL, out _);
        var open = remote
            ? runtime.Bundles.Fetch(URL.TrimEnd('/') + "/" + Name, 0)
            : runtime.Bundles.OpenFileAsync(PreviewPath(URL, Name));
        while (!open.IsDone) yield return null;
        if (open.Bundle is not { } bundle)
        {
            this.Log("Failed to load AssetBundle! " + open.Error);
            yield break;
        }
        var load = bundle.LoadObjectAsync(PreviewTemplate);
        while (!load.IsDone) yield return null;
        if (load.Result is not { } template)
        {
            this.Log("PreviewManager : " + Name + " offers no template \"" + PreviewTemplate + "\": " + load.Error);
            bundle.Unload(false);
            yield break;
        }
        // One preview at a time: a new one takes the place of the last.
        Flavour.ClearPreviewArea(runtime);
        var clone = runtime.Instantiate(template, Flavour.Parent1?.Owner, keepWorldPlacement: false);
        Flavour.Builder?.PlaysPreview(this, clone);
        Flavour.PreviousPreview = template;
        bundle.Unload(false);
        // The preview plays: the tap's indicator has done its work (after a failure it stays).
        Flavour.DestoyLoading();
    }

    public void LoadTheme(string a, string b) { }

    /// <summary>The preview has played to its end or was taken away: the cell offers it again.</summary>
    public void PreviewEnded()
    {
        if (See?.Owner is { IsLive: true } button) button.SetActive(true);
    }
}
