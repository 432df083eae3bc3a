using Quirelle.Engine.Core;

namespace Quirelle.Engine.Resources;

/// <summary>The runtime's engine resources, put in by the engine's factory.</summary>
public static class RuntimeResources
{
    extension(EngineRuntime runtime)
    {
        /// <summary>Engine resources by name from the runtime's resources folder.</summary>
        public EngineResources Resources => runtime.Require<EngineResources>();
    }
}
