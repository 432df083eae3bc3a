using Quirelle.Engine.Core;

namespace Quirelle.Module.Core;

/// <summary>
/// A theme and its song start together, in the editor and in the recording: from that frame
/// the physics steps that drive its beat listeners and visualizers count afresh, so the theme
/// sees the same steps at the same times from its start in both, and the video shows what the
/// editor showed.
/// </summary>
public static class ThemeClock
{
    public static void Start(EngineRuntime runtime) => runtime.Time.RestartFixedSteps();
}
