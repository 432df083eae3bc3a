using Quirelle.Engine.Tasks;

namespace Quirelle.Engine.Bundles;

/// <summary>A bundle being opened or fetched; when done, <see cref="Bundle"/> is set or <see cref="Error"/> says why not.</summary>
public sealed class BundleOpenOperation(string address) : AsyncOperation
{
    public string Address { get; } = address;
    public Bundle? Bundle { get; internal set; }
    public string Error { get; internal set; } = "";
    public bool Failed => Error.Length > 0;

    /// <summary>True when the bundle came from the on-disk cache without reading its address.</summary>
    public bool FromCache { get; internal set; }
}
