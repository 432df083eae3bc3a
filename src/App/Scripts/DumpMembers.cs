using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Quirelle.Engine.Core;

namespace Quirelle.App.Scripts;

/// <summary>
/// What <c>dump</c> prints of a component: its readable members as <see cref="TypeMembers"/>
/// finds them, that is its settings and its readable public state (public properties with a
/// getter and public fields, read-only ones included, such as an audio source's playing flag
/// or a rect's size), in listing order (<see cref="ListingOrder"/>). Members that
/// would be huge or say nothing in one line are left out: raw buffers of numbers (pixels,
/// samples), matrices, spans, pointers, delegates and reflection objects.
/// </summary>
public static class DumpMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<MemberInfo>> Cache = new();

    public static IReadOnlyList<MemberInfo> Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var members = TypeMembers.Of(t);
        return ListingOrder.Apply(members.Readable.Where(m => Equals(members.Setting(m.Name), m) || Printable(TypeMembers.ValueType(m))).ToList());
    });

    public static MemberInfo? Find(Type type, string name)
    {
        foreach (var m in Of(type)) if (m.Name == name) return m;
        return null;
    }

    private static bool Printable(Type t)
    {
        if (t.IsByRefLike || t.IsPointer || t == typeof(IntPtr) || t == typeof(UIntPtr)) return false;
        if (t == typeof(Matrix4x4) || t == typeof(Matrix3x2)) return false;
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(MemberInfo).IsAssignableFrom(t)) return false;
        if (t != typeof(string) && typeof(IEnumerable).IsAssignableFrom(t) && ElementType(t) is { } e && IsNumber(e)) return false;
        return true;
    }

    private static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        var enumerable = t.IsGenericType && t.GetGenericTypeDefinition() == typeof(IEnumerable<>)
            ? t
            : t.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>));
        return enumerable?.GetGenericArguments()[0];
    }

    private static bool IsNumber(Type t) => t.IsPrimitive && t != typeof(bool) && t != typeof(char);
}
