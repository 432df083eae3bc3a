using Quirelle.Engine.Core;

namespace Quirelle.Module.Recording;

/// <summary>The recording scene's controller; it saves the screen size it replaces for the state store to restore.</summary>
public class RecordVideo : Component
{
    /// <summary>Screen size in pixels before the recording size was forced; 0 when none is saved.</summary>
    [ThreadStatic] public static int width;
    [ThreadStatic] public static int height;
}
