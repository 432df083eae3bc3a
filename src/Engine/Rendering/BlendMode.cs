namespace Quirelle.Engine.Rendering;

/// <summary>How drawn colour meets what is already there.</summary>
public enum BlendMode
{
    /// <summary>Ordinary transparency: source over destination by source alpha.</summary>
    Alpha,

    /// <summary>Light adds up (glows, particles, lines): destination + source × source alpha.</summary>
    Additive,
}
