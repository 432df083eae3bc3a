using Quirelle.Engine.Core;
using Quirelle.Engine.Drawing;
using Quirelle.Engine.Recording;
using Quirelle.Engine.Rendering;

namespace Quirelle.App.Export.Split;

/// <summary>
/// The module's make flow as a segment: the host's screens, the theme and the recording scene
/// play as in a single pass, but the screen recorder hands its pictures to this tap instead of
/// encoding them, and the pictures before the segment are not drawn.
/// </summary>
public sealed class ModuleSegmentFlow : ISegmentFlow, IPictureTap
{
    private readonly ModuleExport export;
    private EngineRuntime? runtime;
    private RenderSystem? drawing;
    private IFrameSource? source;
    private int pending;
    private bool ended, pendingDrawn;

    public ModuleSegmentFlow(ExportInputs inputs, TextWriter errors, string? decodedSong = null) =>
        export = new ModuleExport(inputs, errors) { Tap = this, Draws = false, DecodedSong = decodedSong };

    public int Width => source?.Width ?? 0;
    public int Height => source?.Height ?? 0;

    public void Begin()
    {
        export.Prepare();
        // The host's screens up to the export are not drawn; the steps into the recording are,
        // since the first picture may come from the last of them.
        runtime = export.StartToExport(out _);
        drawing = runtime.GetSystem<RenderSystem>();
        if (drawing != null) drawing.SkipDrawing = false;
        export.StepToRecording(runtime);
    }

    public bool Next(bool draw)
    {
        if (drawing != null) drawing.SkipDrawing = !draw;
        // A picture owed more than once (never on the fixed clock of an export) repeats.
        while (pending == 0 && !ended) runtime!.Step();
        if (pending == 0) return false;
        // A picture made by a step that was not drawn cannot be shown: it would be a stale canvas.
        if (draw && !pendingDrawn) throw new ExportException("a picture of the segment was made without drawing");
        pending--;
        return true;
    }

    public void ReadFrame(Span<byte> rgba)
    {
        if (source is null || source.Width * source.Height * 4 != rgba.Length) throw new ExportException("the recording has no picture of its size");
        source.ReadFrame(rgba);
    }

    void IPictureTap.Pictures(long first, int copies, IFrameSource? frames)
    {
        source = frames ?? source;
        pending += copies;
        pendingDrawn = drawing is not { SkipDrawing: true };
    }

    void IPictureTap.Stopped(long pictures) => ended = true;

    public void Abandon() => export.Abandon();

    public void Dispose() => export.End(runtime);
}
