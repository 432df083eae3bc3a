namespace Quirelle.Engine.Bundles;

/// <summary>A bundle that is refused (broken, too large, an entry outside the archive) or cannot serve a request.</summary>
public sealed class BundleException(string message, Exception? inner = null) : Exception(message, inner);
