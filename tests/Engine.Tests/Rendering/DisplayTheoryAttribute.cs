namespace Quirelle.Engine.Tests.Rendering;

/// <summary>A table of cases that draws real pixels: skipped (not failed) without a display, as <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs a display (run under xvfb-run -a)";
    }
}
