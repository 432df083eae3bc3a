namespace Quirelle.Engine.Tests;

/// <summary>A test on a small disk of its own (<see cref="SmallDisk"/>): skipped (not passed) where none can be mounted, as without root.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute() => Skip = Missing;

    /// <summary>Why a small disk cannot be had here, or null when it can.</summary>
    internal static string? Missing => SmallDisk.CanMount ? null : "needs root to mount a small disk of its own";
}
