using Quirelle.Engine.Core;

namespace Quirelle.Module.Core;

/// <summary>
/// Registration rule of the module's singletons: a registered component whose scene has gone
/// (destroyed with it) counts as none, so the next scene's component takes its place.
/// </summary>
public static class Singleton
{
    public static bool IsMissing(Component? registered) => registered == null || registered.IsDestroyed;

    /// <summary>The registered component, or null when it is missing.</summary>
    public static T? Alive<T>(T? registered) where T : Component => IsMissing(registered) ? null : registered;

    public static bool Exists(SceneObject? obj) => obj is { IsDestroyed: false };
}
