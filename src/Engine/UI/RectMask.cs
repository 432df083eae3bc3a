using Quirelle.Engine.Core;

namespace Quirelle.Engine.UI;

/// <summary>Clips this element's children (and itself) to its rectangle, as a scroll view's viewport does.</summary>
public sealed class RectMask : Component
{
}
