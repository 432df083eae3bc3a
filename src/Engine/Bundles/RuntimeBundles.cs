using Quirelle.Engine.Core;

namespace Quirelle.Engine.Bundles;

/// <summary>The runtime's bundle cache, put in by the engine's factory.</summary>
public static class RuntimeBundles
{
    extension(EngineRuntime runtime)
    {
        public BundleCache Bundles => runtime.Require<BundleCache>();
    }
}
