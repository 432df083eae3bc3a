using System.Text.RegularExpressions;
using Quirelle.Engine.Core;

namespace Quirelle.Module.Catalogue;

/// <summary>
/// The catalogue's base addresses and the addresses of its files (layout in docs/catalogue.md):
/// "Home" is the root; "Category", "Theme" and "Preview" default to its feeds/, themes/ and
/// previews/ folders. A value that is empty or "Default" counts as not given; with no "Home"
/// the embedded catalogue serves.
/// </summary>
public sealed partial record CatalogueBases(string Home, string Category, string Theme, string Preview)
{
    public const string NotGiven = "Default";

    /// <summary>
    /// The bases from the store's values; a value the store has not read yet (empty: the host
    /// has not asked for the addresses) is taken from the remote configuration itself.
    /// </summary>
    public static CatalogueBases From(EngineRuntime runtime, string? home, string? category, string? theme, string? preview)
    {
        string? Value(string? stored, string key) =>
            Given(string.IsNullOrEmpty(stored) ? runtime.RemoteConfig.GetString(key, NotGiven) : stored);
        var root = Value(home, "Home") ?? runtime.GetService<EmbeddedCatalogue>()?.Root ?? "";
        return new CatalogueBases(root,
            Value(category, "Category") ?? Join(root, "feeds"),
            Value(theme, "Theme") ?? Join(root, "themes"),
            Value(preview, "Preview") ?? Join(root, "previews"));
    }

    public string CategoryList => Join(Category, "categories.json");

    /// <summary>Page <paramref name="page"/> of a category's theme list; null when an identifier could change the address's path.</summary>
    public string? ThemePage(string app, string category, int page) =>
        IsSafe(app) && IsSafe(category) && page >= 1 ? Join(Category, app, category, page + ".json") : null;

    /// <summary>The descriptor of one theme; null when an identifier could change the address's path.</summary>
    public string? Descriptor(string app, string category, string theme) =>
        IsSafe(app) && IsSafe(category) && IsSafe(theme) ? Join(Theme, app, category, theme + ".json") : null;

    public string ResolvePreview(string address) => Resolve(Preview, address);

    public string ResolveTheme(string address) => Resolve(Theme, address);

    /// <summary>An address relative to <paramref name="baseAddress"/> made absolute; an absolute one (scheme or rooted path) as it stands.</summary>
    public static string Resolve(string baseAddress, string address) =>
        address.Length == 0 || IsAbsolute(address) ? address : Join(baseAddress, address);

    public static bool IsAbsolute(string address) =>
        address.Contains("://") || address.StartsWith("file:", StringComparison.OrdinalIgnoreCase) || address.StartsWith('/') || Path.IsPathRooted(address);

    /// <summary>Identifiers that go into an address: letters, digits, "-" and "_" only, so none can climb out of its folder.</summary>
    public static bool IsSafe(string? id) => id != null && SafeId().IsMatch(id);

    private static string? Given(string? value) =>
        string.IsNullOrWhiteSpace(value) || value.Trim() == NotGiven ? null : value.Trim();

    private static string Join(string baseAddress, params string[] parts) =>
        baseAddress.TrimEnd('/') + "/" + string.Join("/", parts);

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$", RegexOptions.CultureInvariant)]
    private static partial Regex SafeId();
}
