namespace Quirelle.App.Export;

/// <summary>An export that cannot go on, with the reason in words for the user.</summary>
public sealed class ExportException(string message) : Exception(message);
