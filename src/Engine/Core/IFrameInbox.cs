namespace Quirelle.Engine.Core;

/// <summary>
/// Messages from outside the engine (a host's answers), queued from any thread and delivered
/// on the engine's thread at the start of each frame, before pending scene loads switch scenes.
/// </summary>
public interface IFrameInbox
{
    void DeliverQueued();

    /// <summary>The runtime is being disposed: deliver nothing more.</summary>
    void Shutdown();
}
