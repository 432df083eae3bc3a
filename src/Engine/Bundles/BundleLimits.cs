namespace Quirelle.Engine.Bundles;

/// <summary>Size limits a bundle must keep to be opened at all.</summary>
public sealed class BundleLimits
{
    /// <summary>Largest archive file accepted (fetched or opened).</summary>
    public long MaxArchiveBytes { get; set; } = 1L << 30;

    /// <summary>Largest unpacked entry; checked against the declared size and again while reading.</summary>
    public long MaxEntryBytes { get; set; } = 256L << 20;

    public int MaxEntries { get; set; } = 20_000;
}
