using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Quirelle.Engine.Core;

/// <summary>
/// The settings of a type (see <see cref="TypeMembers"/> for the rule that finds them), with
/// getters and setters compiled once per type for cloning and binding at speed.
/// </summary>
public static class SettingMembers
{
    private static readonly ConcurrentDictionary<Type, SettingAccessor[]> AccessorCache = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, SettingAccessor>> ByName = new();

    public static IReadOnlyList<MemberInfo> Of(Type type) => TypeMembers.Of(type).Settings;

    /// <summary>Compiled getters and setters of <see cref="Of"/>, for cloning and binding at speed.</summary>
    public static SettingAccessor[] Accessors(Type type) =>
        AccessorCache.GetOrAdd(type, static t => Of(t).Select(m => new SettingAccessor(m)).ToArray());

    public static SettingAccessor? FindAccessor(Type type, string name) =>
        ByName.GetOrAdd(type, static t => Accessors(t).ToDictionary(a => a.Name, StringComparer.Ordinal))
            .GetValueOrDefault(name);

    public static Type MemberType(MemberInfo m) => TypeMembers.ValueType(m);

    public static object? Get(MemberInfo m, object target) => m is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)m).GetValue(target);

    public static void Set(MemberInfo m, object target, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m).SetValue(target, value);
    }

    public static MemberInfo? Find(Type type, string name) => TypeMembers.Of(type).Setting(name);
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
