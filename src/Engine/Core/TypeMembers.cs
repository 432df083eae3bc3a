using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quirelle.Engine.Core;

/// <summary>
/// The members of a class as documents, dumps, animation curves and by-name calls find them, by one
/// rule: the class chain is read from the base class down, each class's own instance members
/// in declaration order, public or not. Of the members that qualify for a use, one that a
/// derived class declares under the name of a base one hides it. What qualifies:
/// <list type="bullet">
/// <item>settings (documents bind them, cloning copies them, dumps show them): public fields
///   and properties with a public getter and setter, and members marked <see cref="SettingAttribute"/>;
///   not those marked <see cref="NotSettingAttribute"/> nor the wiring of <see cref="Component"/> itself;</item>
/// <item>readable members (dumps show them): the settings and the readable public state, that
///   is public fields (read-only ones too) and properties with a public getter, again without
///   the wiring of <see cref="Component"/>;</item>
/// <item>animated members (curves write them): any field or property with a getter and a
///   setter, public or not, of which <see cref="Component"/>'s own count only when they are settings;</item>
/// <item>methods (by-name calls): any instance method, most derived class first.</item>
/// </list>
/// Constant and compiler-made fields never qualify, read-only ones only as readable state.
/// Built once per type.
/// </summary>
public sealed class TypeMembers
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, TypeMembers> Cache = new();

    // Members of the component base class that are wiring, not data. Only the base class's own
    // members are skipped: a module component may well declare a setting called "Name".
    private static readonly HashSet<string> Plumbing = new() { "Owner", "Transform", "Runtime", "LastRuntime", "IsDestroyed", "IsActiveAndEnabled", "Name" };

    private readonly Dictionary<string, MemberInfo> settingsByName;
    private readonly Dictionary<string, MemberInfo> animatedByName;
    private readonly Dictionary<string, MemberInfo> animatedAnyCase;
    private readonly Dictionary<string, MethodInfo[]> methodsByName;

    private TypeMembers(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null; t = t.BaseType) chain.Insert(0, t);
        var declared = chain.Select(t => (Type: t, Members: t.GetMembers(Declared).OrderBy(m => m.MetadataToken).ToArray())).ToList();

        Settings = Collect(declared, IsSetting);
        Readable = Collect(declared, (t, m) => IsSetting(t, m) || IsPublicState(t, m));
        Animated = Collect(declared, (t, m) => IsValue(m) && (t != typeof(Component) || IsSetting(t, m)));
        settingsByName = Settings.ToDictionary(m => m.Name, StringComparer.Ordinal);
        animatedByName = Animated.ToDictionary(m => m.Name, StringComparer.Ordinal);
        animatedAnyCase = new Dictionary<string, MemberInfo>(StringComparer.OrdinalIgnoreCase);
        // A name in another case takes a public member before a private one (the property, not its field).
        foreach (var m in Animated.OrderBy(m => IsPublic(m) ? 0 : 1)) animatedAnyCase.TryAdd(m.Name, m);

        methodsByName = declared.AsEnumerable().Reverse()
            .SelectMany(d => d.Members.OfType<MethodInfo>().Where(m => !m.IsGenericMethodDefinition))
            .GroupBy(m => m.Name, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.ToArray(), StringComparer.Ordinal);
    }

    public static TypeMembers Of(Type type) => Cache.GetOrAdd(type, static t => new TypeMembers(t));

    /// <summary>The settings, in declaration order, base class first.</summary>
    public IReadOnlyList<MemberInfo> Settings { get; }

    /// <summary>The settings and the readable public state, in declaration order, base class first.</summary>
    public IReadOnlyList<MemberInfo> Readable { get; }

    /// <summary>The members curves may write, in declaration order, base class first.</summary>
    public IReadOnlyList<MemberInfo> Animated { get; }

    public MemberInfo? Setting(string name) => settingsByName.GetValueOrDefault(name);

    /// <summary>
    /// The animated member of that name, or else one whose name differs only in case (public
    /// members first), so "color" reaches Color, and "LocalScale" the property, never its field localScale.
    /// </summary>
    public MemberInfo? AnimatedMember(string name) =>
        animatedByName.GetValueOrDefault(name) ?? animatedAnyCase.GetValueOrDefault(name);

    /// <summary>The instance methods of that name, most derived class first, each class's in declaration order.</summary>
    public IReadOnlyList<MethodInfo> Methods(string name) =>
        methodsByName.TryGetValue(name, out var list) ? list : Array.Empty<MethodInfo>();

    public static Type ValueType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    private static List<MemberInfo> Collect(List<(Type Type, MemberInfo[] Members)> declared, Func<Type, MemberInfo, bool> qualifies)
    {
        var list = new List<MemberInfo>();
        var at = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (type, members) in declared)
            foreach (var m in members)
            {
                if (m is not (FieldInfo or PropertyInfo) || !qualifies(type, m)) continue;
                if (at.TryGetValue(m.Name, out var i)) list[i] = m; // a derived member hides the base one in its place
                else { at[m.Name] = list.Count; list.Add(m); }
            }
        return list;
    }

    private static bool IsValue(MemberInfo m) => m switch
    {
        FieldInfo f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(CompilerGeneratedAttribute)),
        PropertyInfo p => p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0,
        _ => false,
    };

    private static bool IsPublicState(Type declaring, MemberInfo m)
    {
        if (declaring == typeof(Component) && Plumbing.Contains(m.Name)) return false;
        return m switch
        {
            FieldInfo f => f.IsPublic && !f.IsLiteral && !f.IsDefined(typeof(CompilerGeneratedAttribute)),
            PropertyInfo p => p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0,
            _ => false,
        };
    }

    private static bool IsPublic(MemberInfo m) => m is FieldInfo f ? f.IsPublic : ((PropertyInfo)m).GetMethod!.IsPublic;

    private static bool IsSetting(Type declaring, MemberInfo m)
    {
        if (!IsValue(m) || m.IsDefined(typeof(NotSettingAttribute), true)) return false;
        if (declaring == typeof(Component) && Plumbing.Contains(m.Name)) return false;
        if (m.IsDefined(typeof(SettingAttribute), true)) return true;
        return m is FieldInfo f ? f.IsPublic : ((PropertyInfo)m).GetMethod!.IsPublic && ((PropertyInfo)m).SetMethod!.IsPublic;
    }
}
