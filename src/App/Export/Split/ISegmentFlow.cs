namespace Quirelle.App.Export.Split;

/// <summary>
/// A make flow whose pictures are a pure function of its inputs (it runs on the fixed-step
/// clock): started afresh in any process it reaches picture n in the same state, so a
/// segment of the video can be made by replaying it to the segment's start without drawing.
/// </summary>
public interface ISegmentFlow : IDisposable
{
    /// <summary>Builds the engine and plays up to the recording's start.</summary>
    void Begin();

    /// <summary>
    /// Plays on until the next picture is made, drawn only when <paramref name="draw"/> (the
    /// pictures before the segment are not); false when the video ended before it.
    /// </summary>
    bool Next(bool draw);

    int Width { get; }
    int Height { get; }

    /// <summary>Copies the picture that <see cref="Next"/> made (RGBA, rows from the top).</summary>
    void ReadFrame(Span<byte> rgba);

    /// <summary>Removes the flow's files from any thread, just before the process ends without cleaning up (its exporting process has gone).</summary>
    void Abandon();
}
