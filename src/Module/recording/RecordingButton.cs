using Quirelle.Engine.Core;

namespace Quirelle.Module.Recording;

/// <summary>A marker the recording scene's data may carry; it has no behaviour.</summary>
public class RecordingButton : Component
{
}
