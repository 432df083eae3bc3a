namespace Quirelle.Engine.Bundles;

/// <summary>
/// A bundle that is refused (broken, too large, an entry outside the archive) or cannot serve a
/// request. Its message is one line of bounded length, whatever names the archive held.
/// </summary>
public sealed class BundleException(string message, Exception? inner = null) : Exception(Platform.Printable.OneLine(message), inner);
