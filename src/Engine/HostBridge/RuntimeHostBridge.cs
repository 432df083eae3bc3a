using Quirelle.Engine.Core;

namespace Quirelle.Engine.HostBridge;

/// <summary>The runtime's bridge to the host, put in by the engine's factory.</summary>
public static class RuntimeHostBridge
{
    extension(EngineRuntime runtime)
    {
        public HostBridge Host => runtime.Require<HostBridge>();
    }
}
