namespace Quirelle.Engine.Tests.Rendering;

/// <summary>A test that draws real pixels: skipped (not failed) when there is no display; run it under <c>xvfb-run -a</c>.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs a display (run under xvfb-run -a)";
    }
}
