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

    /// <summary>Makes <paramref name="candidate"/> the registered one when none is (or it has gone); true when it did.</summary>
    public static bool Register<T>(ref T? registered, T candidate) where T : Component
    {
        if (!IsMissing(registered)) return false;
        registered = candidate;
        return true;
    }

    public static bool Exists(SceneObject? obj) => obj is { IsDestroyed: false };
}
