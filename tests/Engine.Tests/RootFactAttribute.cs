namespace Quirelle.Engine.Tests;

/// <summary>A test on a small disk of its own (<see cref="SmallDisk"/>): skipped (not passed) where none can be mounted, as without root.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    private bool draws;

    public RootFactAttribute() => Skip = Missing;

    /// <summary>The test also draws real pixels: skipped without a display as well.</summary>
    public bool Draws
    {
        get => draws;
        set
        {
            draws = value;
            if (value) Skip ??= Rendering.DisplayFactAttribute.Missing;
        }
    }

    /// <summary>Why a small disk cannot be had here, or null when it can.</summary>
    internal static string? Missing => SmallDisk.CanMount ? null : "needs root to mount a small disk of its own";
}
