using Quirelle.Engine.Core;

namespace Quirelle.Engine.Documents;

/// <summary>The runtime's document loader and the component classes its documents may name, put in by the engine's factory.</summary>
public static class RuntimeDocuments
{
    extension(EngineRuntime runtime)
    {
        /// <summary>Component classes that documents may name; the module registers its assembly here.</summary>
        public ComponentRegistry ComponentTypes => runtime.Require<ComponentRegistry>();

        public DocumentLoader Documents => runtime.Require<DocumentLoader>();
    }
}
