namespace Quirelle.Engine.Animation;

/// <summary>
/// A curve driving one member: <see cref="Path"/> names the object below the animator's
/// ("" for its own, "A/B" for a grandchild), <see cref="Type"/> the component class
/// ("SceneObject" for the object itself) and <see cref="Member"/> the field or property,
/// with an optional part (".x", ".y", ".z", ".w" of a vector, ".r", ".g", ".b", ".a" of a colour).
/// </summary>
public sealed record CurveBinding(string Path, string Type, string Member, AnimationCurve Curve);
