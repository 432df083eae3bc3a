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

/// <summary>
/// One setting with a getter and setter: through reflection for its first calls, compiled once
/// it is used often (members of value types always through reflection). Most settings are
/// only ever bound once or twice, and compiling each one cost a process's start-up more than
/// the calls it would speed up.
/// </summary>
public sealed class SettingAccessor
{
    private const int CallsBeforeCompiling = 32;

    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;
    private readonly Type owner;
    private readonly bool takesNull;
    private int gets, sets; // counted loosely: a lost count only compiles a little later
    private Func<object, object?>? compiledGet;
    private Action<object, object?>? compiledSet;

    public SettingAccessor(MemberInfo member)
    {
        Member = member;
        Name = member.Name;
        Type = SettingMembers.MemberType(member);
        IsPlainValue = Type == typeof(string) || (Type.IsValueType && !ContainsReferences(Type));
        owner = member.DeclaringType!;
        if (owner.IsValueType)
        {
            Get = target => SettingMembers.Get(member, target);
            Set = (target, value) => SettingMembers.Set(member, target, value);
            return;
        }
        field = member as FieldInfo;
        property = member as PropertyInfo;
        takesNull = !Type.IsValueType || Nullable.GetUnderlyingType(Type) != null;
        Get = ReflectedGet;
        Set = ReflectedSet;
    }

    private object? ReflectedGet(object target)
    {
        // The compiled getter from the start for an owner of another type, so every failure is the compiled one's.
        if (++gets >= CallsBeforeCompiling || !owner.IsInstanceOfType(target)) return (Get = compiledGet ??= CompileGet())(target);
        return field != null ? field.GetValue(target) : property!.GetValue(target, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    private void ReflectedSet(object target, object? value)
    {
        // Reflection would convert (an int to a float field, null to a number's zero) where the compiled setter refuses.
        if (++sets >= CallsBeforeCompiling || !owner.IsInstanceOfType(target) || (value is null ? !takesNull : value.GetType() != Type && !Type.IsInstanceOfType(value)))
        {
            (Set = compiledSet ??= CompileSet())(target, value);
            return;
        }
        if (field != null) field.SetValue(target, value);
        else property!.SetValue(target, value, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    private Expression Access(ParameterExpression target)
    {
        var typed = Expression.Convert(target, owner);
        return field != null ? Expression.Field(typed, field) : Expression.Property(typed, property!);
    }

    private Func<object, object?> CompileGet()
    {
        var target = Expression.Parameter(typeof(object), "target");
        return Expression.Lambda<Func<object, object?>>(Expression.Convert(Access(target), typeof(object)), target).Compile();
    }

    private Action<object, object?> CompileSet()
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        return Expression.Lambda<Action<object, object?>>(Expression.Assign(Access(target), Expression.Convert(value, Type)), target, value).Compile();
    }

    public MemberInfo Member { get; }
    public string Name { get; }
    public Type Type { get; }
    public Func<object, object?> Get { get; private set; }
    public Action<object, object?> Set { get; private set; }

    /// <summary>Plain data (numbers, bools, enums, vectors, strings) that a copy can share as is.</summary>
    public bool IsPlainValue { get; }

    private static bool ContainsReferences(Type t) =>
        (bool)typeof(System.Runtime.CompilerServices.RuntimeHelpers)
            .GetMethod(nameof(System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(t).Invoke(null, null)!;
}
