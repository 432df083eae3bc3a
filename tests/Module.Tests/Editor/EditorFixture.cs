using System.Text.Json;
using Quirelle.Engine.Bundles;
using Quirelle.Module.Core;

namespace Quirelle.Module.Tests.Editor;

/// <summary>
/// A theme bundle of small templates, each carrying only what the editor needs: a slot filler
/// with picture slots, message, date and month slots. The bundle is packed into the test's data
/// folder and addressed by its path, as the host addresses a bundle. Also the demo photos and
/// song, and the start strings the host sends.
/// </summary>
public static class EditorFixture
{
    public const string Standard = "Slides";
    public const string Second = "SlidesTwo";
    public const string NoDate = "NoDate";
    public const string MonthOnly = "MonthOnly";
    public const string TwoDates = "TwoDates";
    public const string Card = "Card";

    public static string Photo(int n) => Path.Combine(ModuleTestEngine.ContentDir(), "demo", "photos", $"photo{n}.jpg");

    public static string Song => Path.Combine(ModuleTestEngine.ContentDir(), "demo", "songs", "demo-song.mp3");

    /// <summary>The song's first two seconds, so every load is quick.</summary>
    public static string SongDescriptor => Song + "?0?2";

    public static string Photos(params int[] numbers) => string.Join("?", numbers.Select(Photo));

    public static string StartString(string bundle, string template, params int[] photos) =>
        string.Join("`", Photos(photos), SongDescriptor, bundle, template);

    /// <summary>Packs the test bundle under <paramref name="dir"/> and returns its path.</summary>
    public static string PackBundle(string dir, string fileName = "editor-test.bundle")
    {
        var source = Path.Combine(dir, "bundle-source-" + Path.GetFileNameWithoutExtension(fileName));
        Directory.CreateDirectory(source);
        var objects = new Dictionary<string, string>();
        void Add(string name, string filler, int slots, int names, int dates, int months)
        {
            objects[name] = name + ".json";
            File.WriteAllText(Path.Combine(source, name + ".json"), Template(name, filler, slots, names, dates, months));
        }
        Add(Standard, "VideoImageLoop", slots: 3, names: 2, dates: 1, months: 1);
        Add(Second, "VideoImageLoopVexa", slots: 3, names: 2, dates: 1, months: 1);
        Add(NoDate, "VideoImageLoop", slots: 2, names: 1, dates: 0, months: 1);
        Add(MonthOnly, "VideoImageLoop", slots: 2, names: 0, dates: 0, months: 1);
        Add(TwoDates, "VideoImageLoop", slots: 2, names: 1, dates: 2, months: 1);
        Add(Card, "CardImageLoop", slots: 4, names: 0, dates: 0, months: 0);
        File.WriteAllText(Path.Combine(source, BundleManifest.EntryName),
            JsonSerializer.Serialize(new { format = 1, name = "editor-test", objects }));
        var path = Path.Combine(dir, fileName);
        BundleBuilder.PackTo(source, path);
        return path;
    }

    private static string Template(string name, string filler, int slots, int names, int dates, int months)
    {
        var children = new List<object>();
        List<object> Refs(string prefix, int count, Func<int, object> component)
        {
            var refs = new List<object>();
            for (var i = 0; i < count; i++)
            {
                children.Add(new { name = prefix + i, rect = new { sizeDelta = new[] { 200, 60 } }, components = new[] { component(i) } });
                refs.Add(new Dictionary<string, string> { ["ref"] = name + "/" + prefix + i });
            }
            return refs;
        }
        var fillerSettings = new Dictionary<string, object>
        {
            ["type"] = filler,
            [filler.StartsWith("Card") ? "CardImgs" : "VideoImg"] = Refs("Slot", slots, _ => new { type = "Image" }),
        };
        if (!filler.StartsWith("Card"))
        {
            fillerSettings["YourName_BDay_video"] = Refs("Message", names, i => new { type = "Text", Content = "Line " + i });
            fillerSettings["Date_Bday_video"] = Refs("Date", dates, i => new { type = "Text", Content = "date " + i });
            fillerSettings["Month_Bday_video"] = Refs("Month", months, i => new { type = "Text", Content = "month " + i });
        }
        var doc = new
        {
            format = 1,
            objects = new[]
            {
                new { name, rect = new { anchorMin = new[] { 0, 0 }, anchorMax = new[] { 1, 1 }, sizeDelta = new[] { 0, 0 } }, components = new object[] { fillerSettings }, children },
            },
        };
        return JsonSerializer.Serialize(doc);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="limit"/>.</summary>
    public static void RunUntil(ModuleTestEngine t, Func<bool> done, int limit = 600)
    {
        for (var i = 0; i < limit && !done(); i++) t.Runtime.Step();
        Assert.True(done(), "not reached within " + limit + " frames");
    }

    /// <summary>Starts the program, opens the standard editor with the test bundle and runs until its theme plays.</summary>
    public static (ModuleTestEngine T, string Bundle) OpenEditor(string template = Standard, string? themeType = "1", params int[] photos)
    {
        var t = new ModuleTestEngine();
        t.StartToIntermediate();
        var bundle = PackBundle(t.DataDir);
        if (themeType != null) StackManager.Instance!.ThemeType = themeType;
        t.Send(nameof(Intermediate), nameof(Intermediate.LoadMainMenu), StartString(bundle, template, photos.Length == 0 ? [1, 2] : photos));
        RunUntil(t, () => Quirelle.Module.Editor.UserData.Instance is { IsAlowBack: true });
        return (t, bundle);
    }
}
