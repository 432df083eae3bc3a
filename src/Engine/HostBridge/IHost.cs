namespace Quirelle.Engine.HostBridge;

/// <summary>
/// The application that embeds the engine. It receives host calls and answers, if at all,
/// by posting host messages back through <see cref="HostBridge.PostMessage"/>.
/// </summary>
public interface IHost
{
    /// <summary>Handles a call or throws <see cref="HostCallException"/> when it has no such class or method.</summary>
    void Call(HostCall call);
}
