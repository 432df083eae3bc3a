namespace Quirelle.Module.Core;

/// <summary>The Vexa flavour's label mirror; it behaves as <see cref="CopyText"/>.</summary>
public class CopyTextVexa : CopyText;
