using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Quirelle.Engine.Core;

namespace Quirelle.App.Scripts;

/// <summary>
/// What <c>dump</c> prints of a component: its settings and its readable public state (public
/// properties with a getter and public fields, read-only ones included, such as an audio
/// source's playing flag or a rect's size), in declaration order, base class first. Members that
/// would be huge or say nothing in one line are left out: raw buffers of numbers (pixels,
/// samples), matrices, spans, pointers, delegates and reflection objects.
/// </summary>
public static class DumpMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<MemberInfo>> Cache = new();

    // The component base class's wiring, as the settings leave it out.
    private static readonly HashSet<string> Plumbing = new() { "Owner", "Transform", "Runtime", "LastRuntime", "IsDestroyed", "IsActiveAndEnabled", "Name" };

    public static IReadOnlyList<MemberInfo> Of(Type type) => Cache.GetOrAdd(type, Build);

    public static MemberInfo? Find(Type type, string name)
    {
        foreach (var m in Of(type)) if (m.Name == name) return m;
        return null;
    }

    private static IReadOnlyList<MemberInfo> Build(Type type)
    {
        var settings = new HashSet<MemberInfo>(SettingMembers.Of(type));
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        var list = new List<MemberInfo>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var m in t.GetMembers(flags).OrderBy(m => m.MetadataToken))
            {
                if (t == typeof(Component) && Plumbing.Contains(m.Name)) continue;
                if (!settings.Contains(m) && !IsReadableState(m)) continue;
                // A member hidden by a derived one of the same name: the derived one counts, in the base's place.
                var at = list.FindIndex(x => x.Name == m.Name);
                if (at < 0) list.Add(m);
                else list[at] = m;
            }
        }
        return list;
    }

    private static bool IsReadableState(MemberInfo m) => m switch
    {
        FieldInfo f => f.IsPublic && !f.IsLiteral && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) && Printable(f.FieldType),
        PropertyInfo p => p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && Printable(p.PropertyType),
        _ => false,
    };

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
