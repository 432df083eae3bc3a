namespace Quirelle.Engine.Tests.Rendering;

/// <summary>A test that draws real pixels: skipped (not failed) when there is no display; run it under <c>xvfb-run -a</c>.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = Missing;

    /// <summary>Why a drawing test cannot run here, or null when there is a display.</summary>
    internal static string? Missing =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "needs a display (run under xvfb-run -a)" : null;
}
