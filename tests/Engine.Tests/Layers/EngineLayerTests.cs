/*
 * Checks the order of the engine's folders by reading its source text. EngineSources loads the
 * files, and Problems ranks the folders, gathers the types each declares and asks FolderReferences
 * what each file names, giving one line per breach. One test runs this over the real engine with
 * Layers; the other runs it over tiny made-up sources with three layers, to show that the checker
 * itself reports what it should and nothing more.
 */
using System.Runtime.CompilerServices;

namespace Quirelle.Engine.Tests.Layers;

/// <summary>
/// The engine's folders are layered: code in a folder names only folders of lower layers, so no
/// folder depends on itself through others. Read from the sources (using lines and qualified
/// names, <see cref="FolderReferences"/>), so an edge the wrong way fails here with its file.
/// </summary>
public class EngineLayerTests
{
    /// <summary>
    /// The engine's layers, top first. A folder may use the folders of the rows below its own,
    /// never one of its own row or above. The same order stands in the README's layout section.
    /// </summary>
    public static readonly string[][] Layers =
    [
        ["Runtime"],
        ["Resources"],
        ["Bundles", "Drawing"],
        ["Graphics", "Recording"],
        ["UI", "Imaging", "Video"],
        ["Rendering", "Documents", "Audio"],
        ["Animation", "Events", "Input", "HostBridge"],
        ["Core"],
        ["Platform"],
        ["Mathematics", "Timing", "Assets", "Tasks", "Processes"],
    ];

    [Fact]
    public void Every_folder_of_the_engine_names_only_lower_layers()
    {
        // An empty set of sources would give no problems and pass, so finding some is checked
        // first.
        var sources = EngineSources();
        Assert.NotEmpty(sources);
        var problems = Problems(sources, Layers);
        Assert.True(problems.Count == 0, "Engine folders named the wrong way:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Each row holds a description, the path and text of the added file, and the exact lines
    /// expected, in order. A reference is reported once per place, hence two equal lines for the
    /// static using and the alias. UI.ToString() gives none, because ToString is not a type
    /// declared in UI.
    /// </summary>
    public static TheoryData<string, string, string, string[]> Cases => new()
    {
        { "a using line up", "Core/A.cs", "using Quirelle.Engine.UI;\nnamespace Quirelle.Engine.Core;", ["Core/A.cs: Core names UI (Quirelle.Engine.UI)"] },
        { "a static using and an alias", "Core/A.cs", "using static Quirelle.Engine.UI.Widget;\nusing W = Quirelle.Engine.UI.Widget;\nnamespace Quirelle.Engine.Core;",
            ["Core/A.cs: Core names UI (Quirelle.Engine.UI)", "Core/A.cs: Core names UI (Quirelle.Engine.UI)"] },
        { "a fully qualified name in code", "Core/A.cs", "namespace Quirelle.Engine.Core;\nclass A { object w = new global::Quirelle.Engine.UI.Widget(); }", ["Core/A.cs: Core names UI (Quirelle.Engine.UI)"] },
        { "a short qualified type", "Core/A.cs", "namespace Quirelle.Engine.Core;\nclass A { UI.Widget? w; }", ["Core/A.cs: Core names UI (UI.Widget)"] },
        { "inside an interpolation hole", "Core/A.cs", "namespace Quirelle.Engine.Core;\nclass A { string s = $\"{UI.Widget.Name}\"; }", ["Core/A.cs: Core names UI (UI.Widget)"] },
        { "a member that shares a folder's name", "Core/A.cs", "namespace Quirelle.Engine.Core;\nclass A { object UI => this; string s => UI.ToString(); }", [] },
        { "comments and strings", "Core/A.cs", "namespace Quirelle.Engine.Core;\n// using Quirelle.Engine.UI;\n/* UI.Widget */ class A { string s = \"Quirelle.Engine.UI\", t = @\"UI.Widget\", u = \"\"\"\nUI.Widget\n\"\"\"; char c = '\\''; }", [] },
        { "a reference down", "UI/A.cs", "using Quirelle.Engine.Core;\nnamespace Quirelle.Engine.UI;\nclass B { Core.A? a; }", [] },
        { "a folder beside it", "Mathematics/A.cs", "using Quirelle.Engine.Timing;\nnamespace Quirelle.Engine.Mathematics;", ["Mathematics/A.cs: Mathematics names Timing (Quirelle.Engine.Timing)"] },
        { "a folder in no layer", "Extra/A.cs", "namespace Quirelle.Engine.Extra;", ["Extra/A.cs: the folder Extra is in no layer: place it in the engine's layers"] },
        { "a namespace of another folder", "Core/A.cs", "namespace Quirelle.Engine.UI;\nclass C { }", ["Core/A.cs: declares namespace Quirelle.Engine.UI, not one of Core"] },
        { "a file in no folder", "A.cs", "namespace Quirelle.Engine;", ["A.cs: is in no folder of the engine"] },
    };

    /// <summary>Each case adds one file beside UI/Widget.cs and Core/A0.cs, in layers UI over Core over Mathematics and Timing.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Reports_what_runs_the_wrong_way(string what, string path, string source, string[] expected)
    {
        // Widget and A must be declared here, since a short name such as UI.Widget or Core.A
        // counts as a reference only when that folder declares the type. Neither file causes a
        // problem of its own.
        var sources = new Dictionary<string, string>
        {
            ["UI/Widget.cs"] = "namespace Quirelle.Engine.UI;\npublic class Widget { public static string Name = \"\"; }",
            ["Core/A0.cs"] = "namespace Quirelle.Engine.Core;\npublic class A { }",
            [path] = source,
        };
        string[][] layers = [["UI"], ["Core"], ["Mathematics", "Timing"]];
        Assert.True(expected.SequenceEqual(Problems(sources, layers)), $"{what}: got {string.Join(" | ", Problems(sources, layers))}");
    }

    /// <summary>Every wrong-way reference, folder outside the layers and misplaced namespace, one line each.</summary>
    public static List<string> Problems(IReadOnlyDictionary<string, string> sources, string[][] layers)
    {
        // A higher number is a higher layer: with the three layers of the cases, UI is 3, Core 2,
        // and Mathematics and Timing both 1.
        var rank = new Dictionary<string, int>();
        for (var i = 0; i < layers.Length; i++)
            foreach (var f in layers[i]) rank[f] = layers.Length - i;

        // The types of all folders are gathered before any file is checked, because a file may
        // name a type whose own file comes later.
        var types = new Dictionary<string, HashSet<string>>();
        foreach (var (path, text) in sources.Where(s => s.Key.Contains('/')))
        {
            var folder = path.Split('/')[0];
            if (!types.TryGetValue(folder, out var set)) types[folder] = set = new HashSet<string>(StringComparer.Ordinal);
            set.UnionWith(FolderReferences.DeclaredTypes(text));
        }

        var problems = new List<string>();
        // A folder without a rank is reported once, with its first file by ordinal order, however
        // many files it has.
        foreach (var folder in types.Keys.Where(f => !rank.ContainsKey(f)).Order(StringComparer.Ordinal))
            problems.Add($"{sources.Keys.Order(StringComparer.Ordinal).First(p => p.StartsWith(folder + "/", StringComparison.Ordinal))}: the folder {folder} is in no layer: place it in the engine's layers");
        // Sorted by path, so the report reads the same whatever order the files were found in.
        foreach (var (path, text) in sources.OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            if (!path.Contains('/'))
            {
                problems.Add($"{path}: is in no folder of the engine");
                continue;
            }
            var folder = path.Split('/')[0];
            var ns = FolderReferences.NamespaceOf(text);
            // FolderReferences takes a file's own folder from its namespace, so with a namespace
            // of another folder its references would be judged from the wrong place; the file gets
            // this one line only. The bare root namespace belongs to no folder and is reported
            // here too. A file with no namespace goes on to the check below.
            if (ns != null && FolderReferences.FolderOf(ns) != folder)
            {
                problems.Add($"{path}: declares namespace {ns}, not one of {folder}");
                continue;
            }
            // Its folder was already reported above as being in no layer.
            if (!rank.TryGetValue(folder, out var own)) continue;
            // Only a strictly lower rank passes: UI (3) may name Core (2), while Core naming UI,
            // or Mathematics naming Timing (1 and 1), is reported. A folder in no layer is
            // reported as well.
            foreach (var r in FolderReferences.Of(text, types))
                if (!rank.TryGetValue(r.Folder, out var other) || other >= own)
                    problems.Add($"{path}: {folder} names {r.Folder} ({r.Text})");
        }
        return problems;
    }

    /// <summary>The engine's sources by path below src/Engine (folder/.../file.cs), build output left out.</summary>
    private static Dictionary<string, string> EngineSources([CallerFilePath] string here = "")
    {
        // The search goes up from the folder the tests run in, and if that finds nothing, from the
        // folder of this source file, whose path the compiler fills in for the parameter when the
        // caller leaves it out.
        var root = FindEngineFolder(AppContext.BaseDirectory) ?? FindEngineFolder(Path.GetDirectoryName(here)!)
            ?? throw new DirectoryNotFoundException("src/Engine not found above the tests");
        // Paths are made relative with forward slashes first, because the filters here and the
        // folder split in Problems rely on that form on every system.
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(p => !p.StartsWith("bin/", StringComparison.Ordinal) && !p.StartsWith("obj/", StringComparison.Ordinal))
            .ToDictionary(p => p, p => File.ReadAllText(Path.Combine(root, p)), StringComparer.Ordinal);
    }

    private static string? FindEngineFolder(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            // The project file is looked for, not just the folder, so an unrelated src/Engine
            // higher up is passed over. Above the root, Parent is null and the search ends with
            // null.
            var engine = Path.Combine(dir.FullName, "src", "Engine");
            if (File.Exists(Path.Combine(engine, "Quirelle.Engine.csproj"))) return engine;
        }
        return null;
    }
}
