namespace Quirelle.Engine.Animation;

/// <summary>A call, by method name, at a time of a clip, with an optional int, float or string argument.</summary>
public sealed record AnimationEvent(float Time, string Function, object? Argument = null);
