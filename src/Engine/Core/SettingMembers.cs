using System.Collections.Concurrent;
using System.Reflection;

namespace Quirelle.Engine.Core;

/// <summary>
/// The settings of a type: public instance fields, public properties with a public getter and
/// setter, and members marked <see cref="SettingAttribute"/>; minus <see cref="NotSettingAttribute"/>
/// and the engine's own plumbing. In declaration order, base class first.
/// </summary>
public static class SettingMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<MemberInfo>> Cache = new();

    private static readonly HashSet<string> Plumbing = new() { "Owner", "Transform", "Runtime", "IsDestroyed", "IsActiveAndEnabled", "Name" };

    public static IReadOnlyList<MemberInfo> Of(Type type) => Cache.GetOrAdd(type, Build);

    public static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    public static object? Get(MemberInfo m, object target) => m is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)m).GetValue(target);

    public static void Set(MemberInfo m, object target, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m).SetValue(target, value);
    }

    public static MemberInfo? Find(Type type, string name)
    {
        foreach (var m in Of(type)) if (m.Name == name) return m;
        return null;
    }

    private static IReadOnlyList<MemberInfo> Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        var list = new List<MemberInfo>();
        var seen = new HashSet<string>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var m in t.GetMembers(flags).OrderBy(m => m.MetadataToken))
            {
                if (m.IsDefined(typeof(NotSettingAttribute), true) || Plumbing.Contains(m.Name)) continue;
                var marked = m.IsDefined(typeof(SettingAttribute), true);
                var ok = m switch
                {
                    FieldInfo f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) && (f.IsPublic || marked),
                    PropertyInfo p => p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 &&
                                      ((p.GetMethod!.IsPublic && p.SetMethod!.IsPublic) || marked),
                    _ => false,
                };
                if (ok && seen.Add(m.Name)) list.Add(m);
            }
        }
        return list;
    }
}
