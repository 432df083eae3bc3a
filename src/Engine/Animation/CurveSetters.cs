using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Quirelle.Engine.Core;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.Animation;

/// <summary>
/// Setters of one float into a member, compiled once per member and part and shared by every
/// curve and animator: numbers are set as they are (ints rounded), bools as value &gt; 0.5,
/// and a part of a vector or colour by its index (x y z w, r g b a). A part of a field is
/// written in place; a part of a property is read, changed and written back.
/// </summary>
internal static class CurveSetters
{
    public const int Whole = -1;

    private static readonly ConcurrentDictionary<(MemberInfo, int), Action<object, float>> Cache = new();
    private static readonly ConcurrentDictionary<(PropertyInfo, int), Action<object, float>> TripleCache = new();

    /// <summary>True for the member types a curve can write whole.</summary>
    public static bool TakesWhole(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(bool);

    /// <summary>The index of a part of a vector or colour type, or null when that type has no such part.</summary>
    public static int? PartIndex(Type t, string part)
    {
        var letters = t == typeof(Color) ? "rgba" : t == typeof(Vector2) ? "xy" : t == typeof(Vector3) ? "xyz" : t == typeof(Vector4) ? "xyzw" : "";
        var i = part.Length == 1 ? letters.IndexOf(part[0]) : -1;
        return i < 0 ? null : i;
    }

    /// <summary>A setter of the whole member (<see cref="Whole"/>) or of one part; the target passed is the member's owner.</summary>
    public static Action<object, float> For(MemberInfo member, int part) =>
        Cache.GetOrAdd((member, part), static key => Compile(key.Item1, key.Item2));

    /// <summary>
    /// A setter of one part of a Vector3 property through the triple that the member's curves
    /// share (see <see cref="SharedTriple"/>); the target passed is that triple.
    /// </summary>
    public static Action<object, float> ForSharedTriple(PropertyInfo property, int part) =>
        TripleCache.GetOrAdd((property, part), static key => CompileTriple(key.Item1, key.Item2));

    private static Action<object, float> Compile(MemberInfo member, int part)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(float), "value");
        var owner = Expression.Convert(target, member.DeclaringType!);
        var access = Access(owner, member);
        var type = TypeMembers.ValueType(member);
        Expression body;
        if (part == Whole)
        {
            Expression converted = type == typeof(float) ? value
                : type == typeof(double) ? Expression.Convert(value, typeof(double))
                : type == typeof(int) ? Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!, value), typeof(int))
                : Expression.GreaterThan(value, Expression.Constant(0.5f));
            body = Expression.Assign(access, converted);
        }
        else if (member is FieldInfo)
        {
            body = Expression.Assign(Expression.Field(access, PartName(type, part)), value);
        }
        else
        {
            var copy = Expression.Variable(type, "copy");
            body = Expression.Block([copy],
                Expression.Assign(copy, access),
                Expression.Assign(Expression.Field(copy, PartName(type, part)), value),
                Expression.Assign(access, copy));
        }
        return Expression.Lambda<Action<object, float>>(body, target, value).Compile();
    }

    private static Action<object, float> CompileTriple(PropertyInfo property, int part)
    {
        var owner = Expression.Parameter(typeof(object), "owner");
        var triple = Expression.Parameter(typeof(Vector3), "value");
        var access = Access(Expression.Convert(owner, property.DeclaringType!), property);
        var get = Expression.Lambda<Func<object, Vector3>>(access, owner).Compile();
        var set = Expression.Lambda<Action<object, Vector3>>(Expression.Assign(access, triple), owner, triple).Compile();
        return (target, value) => ((SharedTriple)target).Write(get, set, part, value);
    }

    private static Expression Access(Expression owner, MemberInfo member) =>
        member is FieldInfo f ? Expression.Field(owner, f) : Expression.Property(owner, (PropertyInfo)member);

    private static string PartName(Type t, int part) => (t == typeof(Color) ? "RGBA" : "XYZW")[part].ToString();
}
