namespace Quirelle.Engine.HostBridge;

/// <summary>The host's current activity, passed as the first argument of most host calls.</summary>
public sealed class HostActivity(string name)
{
    public string Name { get; } = name;
    public override string ToString() => Name;
}
