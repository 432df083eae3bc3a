namespace Quirelle.Engine.Tests;

/// <summary>A table of cases on a small disk of its own, skipped where none can be mounted, as <see cref="RootFactAttribute"/> (<see cref="Draws"/> as there).</summary>
public sealed class RootTheoryAttribute : TheoryAttribute
{
    private bool draws;

    public RootTheoryAttribute() => Skip = RootFactAttribute.Missing;

    /// <summary>The cases also draw real pixels: skipped without a display as well.</summary>
    public bool Draws
    {
        get => draws;
        set
        {
            draws = value;
            if (value) Skip ??= Rendering.DisplayFactAttribute.Missing;
        }
    }
}
