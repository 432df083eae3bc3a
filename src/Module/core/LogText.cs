using System.Globalization;
using System.Numerics;

namespace Quirelle.Module.Core;

/// <summary>The text form of numbers and vectors in log lines: invariant culture, vectors as "(x, y, z)" with two decimals.</summary>
public static class LogText
{
    public static string Of(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Of(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");
}
