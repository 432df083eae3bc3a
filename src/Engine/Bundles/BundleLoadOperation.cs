using Quirelle.Engine.Core;
using Quirelle.Engine.Tasks;

namespace Quirelle.Engine.Bundles;

/// <summary>A named object being loaded from a bundle; when done, <see cref="Result"/> is the detached template or null.</summary>
public sealed class BundleLoadOperation(string objectName) : AsyncOperation
{
    public string ObjectName { get; } = objectName;
    public SceneObject? Result { get; internal set; }
    public string Error { get; internal set; } = "";
    public bool Failed => Error.Length > 0;
}
