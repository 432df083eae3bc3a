namespace Quirelle.App.Export.Flow;

/// <summary>
/// A point of the module's flow that the export waits for. <see cref="Missing"/> says what did
/// not come ("the theme did not load in the editor"), and is the export's error when the step
/// cannot come any more or has not come within <see cref="Frames"/> engine frames.
/// </summary>
/// <param name="Came">Checked after every frame; the step is there once it holds.</param>
public sealed record FlowStep(string Missing, int Frames, Func<bool> Came)
{
    /// <summary>The scenes that may load while the step is awaited; any other scene's load means the flow went elsewhere.</summary>
    public IReadOnlyList<string> Scenes { get; init; } = [];
}
