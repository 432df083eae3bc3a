namespace Quirelle.Engine.Tests.Rendering;

/// <summary>A table of cases that draws real pixels: skipped (not failed) without a display, as <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = DisplayFactAttribute.Missing;
}
