namespace Quirelle.App.Export.Split;

/// <summary>
/// A make flow whose pictures are a pure function of its inputs (it runs on the fixed-step
/// clock): started afresh in any process it reaches picture n in the same state, so a
/// segment of the video can be made by replaying it to the segment's start without drawing.
/// </summary>
public interface ISegmentFlow : IDisposable
{
    /// <summary>Builds the engine and plays up to just before the first picture; returns how many pictures the video has.</summary>
    int Begin();

    int Width { get; }
    int Height { get; }

    /// <summary>Steps the engine to the next picture; with <paramref name="draw"/> false nothing is drawn (pictures before the segment).</summary>
    void Advance(bool draw);

    /// <summary>Copies the picture just drawn (RGBA, rows from the top).</summary>
    void ReadFrame(Span<byte> rgba);
}
