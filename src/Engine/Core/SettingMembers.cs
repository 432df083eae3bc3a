using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Quirelle.Engine.Core;

/// <summary>
/// The settings of a type: public instance fields, public properties with a public getter and
/// setter, and members marked <see cref="SettingAttribute"/>; minus <see cref="NotSettingAttribute"/>
/// and the plumbing that <see cref="Component"/> itself declares. In declaration order, base
/// class first. Lookups and compiled accessors are built once per type.
/// </summary>
public static class SettingMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<MemberInfo>> Cache = new();
    private static readonly ConcurrentDictionary<Type, SettingAccessor[]> AccessorCache = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, SettingAccessor>> ByName = new();

    // Members of the component base class that are wiring, not data. Only the base class's own
    // members are skipped: a module component may well declare a setting called "Name".
    private static readonly HashSet<string> Plumbing = new() { "Owner", "Transform", "Runtime", "IsDestroyed", "IsActiveAndEnabled", "Name" };

    public static IReadOnlyList<MemberInfo> Of(Type type) => Cache.GetOrAdd(type, Build);

    /// <summary>Compiled getters and setters of <see cref="Of"/>, for cloning and binding at speed.</summary>
    public static SettingAccessor[] Accessors(Type type) =>
        AccessorCache.GetOrAdd(type, static t => Of(t).Select(m => new SettingAccessor(m)).ToArray());

    public static SettingAccessor? FindAccessor(Type type, string name) =>
        ByName.GetOrAdd(type, static t => Accessors(t).ToDictionary(a => a.Name, StringComparer.Ordinal))
            .GetValueOrDefault(name);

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
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Insert(0, t);
        var list = new List<MemberInfo>();
        var seen = new HashSet<string>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var m in t.GetMembers(flags).OrderBy(m => m.MetadataToken))
            {
                if (m.IsDefined(typeof(NotSettingAttribute), true)) continue;
                if (t == typeof(Component) && Plumbing.Contains(m.Name)) continue;
                var marked = m.IsDefined(typeof(SettingAttribute), true);
                var ok = m switch
                {
                    FieldInfo f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)) && (f.IsPublic || marked),
                    PropertyInfo p => p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 &&
                                      ((p.GetMethod!.IsPublic && p.SetMethod!.IsPublic) || marked),
                    _ => false,
                };
                if (!ok) continue;
                // A member hidden by a derived one of the same name: the derived one counts.
                if (seen.Add(m.Name)) list.Add(m);
                else list[list.FindIndex(x => x.Name == m.Name)] = m;
            }
        }
        return list;
    }
}

/// <summary>One setting with a compiled getter and setter (reflection for members of value types).</summary>
public sealed class SettingAccessor
{
    public SettingAccessor(MemberInfo member)
    {
        Member = member;
        Name = member.Name;
        Type = SettingMembers.MemberType(member);
        IsPlainValue = Type == typeof(string) || (Type.IsValueType && !ContainsReferences(Type));
        var owner = member.DeclaringType!;
        if (owner.IsValueType)
        {
            Get = target => SettingMembers.Get(member, target);
            Set = (target, value) => SettingMembers.Set(member, target, value);
            return;
        }
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var typed = Expression.Convert(target, owner);
        var access = member is FieldInfo f ? Expression.Field(typed, f) : Expression.Property(typed, (PropertyInfo)member);
        Get = Expression.Lambda<Func<object, object?>>(Expression.Convert(access, typeof(object)), target).Compile();
        Set = Expression.Lambda<Action<object, object?>>(
            Expression.Assign(access, Expression.Convert(value, Type)), target, value).Compile();
    }

    public MemberInfo Member { get; }
    public string Name { get; }
    public Type Type { get; }
    public Func<object, object?> Get { get; }
    public Action<object, object?> Set { get; }

    /// <summary>Plain data (numbers, bools, enums, vectors, strings) that a copy can share as is.</summary>
    public bool IsPlainValue { get; }

    private static bool ContainsReferences(Type t) =>
        (bool)typeof(System.Runtime.CompilerServices.RuntimeHelpers)
            .GetMethod(nameof(System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(t).Invoke(null, null)!;
}
