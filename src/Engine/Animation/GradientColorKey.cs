using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.Animation;

/// <summary>A colour of a gradient at a time from 0 to 1 (its alpha is ignored: alpha has keys of its own).</summary>
public readonly record struct GradientColorKey(Color Color, float Time);

/// <summary>An alpha of a gradient at a time from 0 to 1.</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);
