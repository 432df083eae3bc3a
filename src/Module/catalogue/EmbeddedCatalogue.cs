namespace Quirelle.Module.Catalogue;

/// <summary>
/// The catalogue the program carries (its root address, normally <c>file://</c> the built
/// <c>content/catalogue</c>), set by the program as an engine service. It serves when the
/// remote configuration gives no catalogue address of its own.
/// </summary>
public sealed record EmbeddedCatalogue(string Root);
