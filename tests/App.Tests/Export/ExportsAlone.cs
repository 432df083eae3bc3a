namespace Quirelle.Host.Tests.Export;

/// <summary>
/// Tests that run many exports at once run on their own, after the others: their load would
/// otherwise starve the tests that wait for an export's first progress line.
/// </summary>
[CollectionDefinition(nameof(ExportsAlone), DisableParallelization = true)]
public sealed class ExportsAlone;
