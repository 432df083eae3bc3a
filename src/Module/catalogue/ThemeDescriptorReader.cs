using System.Collections;
using System.Text.Json;
using Quirelle.Engine.Core;
using Quirelle.Module.Core;

namespace Quirelle.Module.Catalogue;

/// <summary>
/// What reads theme descriptors (the content builder and each grid cell): the descriptor's
/// fields, its fetch, and the photo request that follows. A descriptor is a JSON array of
/// records of a theme's bundle, template, kind, song and photo needs; every record is read in
/// order and overwrites the values before it, so the last one wins, and a fault stops the
/// reading where it happens, leaving what was read.
/// </summary>
public abstract class ThemeDescriptorReader : Component
{
    /// <summary>The descriptor's keys, in the order they are read.</summary>
    public static readonly string[] Keys =
    [
        "animation_file", "animation_file_name", "video_type", "animation_sound_file",
        "animation_sound_file_name", "number_of_image", "image_width", "image_height",
    ];

    public string AnimationURL = "";
    public string PrefabName = "";
    public string VideoType = "";
    public string AnimationSoundFile = "";
    public string AnimationSoundFileName = "";
    public string NoOfImage = "";
    public string ImageWidth = "";
    public string ImageHight = "";

    protected abstract CatalogueFlavour Flavour { get; }

    /// <summary>Reads a descriptor into these fields and the state store (bundle and template at once, the rest after), then asks for photos.</summary>
    public void Processjson(string jsonString)
    {
        using var doc = JsonDocument.Parse(jsonString);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("the descriptor is not a JSON array");
        CatalogueLimits.Check(doc.RootElement, CatalogueLimits.DescriptorRecords, "records", "the descriptor");
        var store = Flavour.Store;
        foreach (var record in doc.RootElement.EnumerateArray())
        {
            AnimationURL = CatalogueText.Get(record, Keys[0]);
            if (store != null) store.AnimationURl = AnimationURL;
            PrefabName = CatalogueText.Get(record, Keys[1]);
            if (store != null) store.PrefabName = PrefabName;
            VideoType = CatalogueText.Get(record, Keys[2]);
            AnimationSoundFile = CatalogueText.Get(record, Keys[3]);
            AnimationSoundFileName = CatalogueText.Get(record, Keys[4]);
            NoOfImage = CatalogueText.Get(record, Keys[5]);
            ImageWidth = CatalogueText.Get(record, Keys[6]);
            ImageHight = CatalogueText.Get(record, Keys[7]);
        }
        store?.SaveImportantData(ImageWidth, ImageHight, VideoType, NoOfImage);
        store?.AudioData(AnimationSoundFile, AnimationSoundFileName);
        GetSelectedImageData();
    }

    /// <summary>
    /// Asks the host for the user's photos: "ImageSelection" with the photo size and count, the
    /// store's song and 100 for slide themes (50 otherwise). A number that does not parse and any
    /// failure of the call are dropped without a log.
    /// </summary>
    public void GetSelectedImageData()
    {
        try
        {
            var store = Flavour.Store;
            HostCalls.Call(this.Engine(), HostClasses.Unnamed, "ImageSelection",
                int.Parse(ImageWidth, System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(ImageHight, System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(NoOfImage, System.Globalization.CultureInfo.InvariantCulture),
                store?.AudioURL, store?.AudioName, VideoType == "Slide" ? 100 : 50);
        }
        catch (Exception)
        {
            // The host may not take photos now; the indicator stays until another step removes it.
        }
    }

    public void LoadAnimation(string AppID, string CategoryID, string Number) =>
        StartTask(DownLoadAnimation(AppID, CategoryID, Number), nameof(DownLoadAnimation));

    /// <summary>
    /// Frame task: the descriptor of theme <paramref name="num"/> of a category, its bundle and
    /// song addresses made absolute against the "Theme" base, then <see cref="Processjson"/>. A
    /// fetch or a descriptor that fails logs one line and removes the loading indicator.
    /// </summary>
    public IEnumerator DownLoadAnimation(string AppID, string CategoryID, string num)
    {
        var runtime = this.Engine();
        var bases = Flavour.Bases(runtime);
        var what = GetType().Name + " : theme " + num + " of category " + CategoryID;
        string? text = null;
        yield return CatalogueFetch.Text(runtime, bases.Descriptor(AppID, CategoryID, num), t => text = t, reason =>
        {
            this.Log(Engine.Platform.Printable.OneLine(what + " not loaded: " + reason));
            Flavour.DestoyLoading();
        });
        if (text == null) yield break;
        try { Processjson(CatalogueText.ResolveAddresses(text, bases.ResolveTheme, "animation_file", "animation_sound_file")); }
        catch (Exception e) when (e is JsonException or KeyNotFoundException)
        {
            this.Log(Engine.Platform.Printable.OneLine(what + " unreadable: " + e.Message));
            Flavour.DestoyLoading();
        }
    }
}
