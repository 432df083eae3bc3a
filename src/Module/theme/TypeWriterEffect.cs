using Quirelle.Engine.Core;

namespace Quirelle.Module.Theme;

/// <summary>A typewriter marker that screens may carry; it does nothing.</summary>
public class TypeWriterEffect : Component
{
}
