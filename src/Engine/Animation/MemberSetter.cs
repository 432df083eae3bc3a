using System.Reflection;
using Quirelle.Engine.Core;

namespace Quirelle.Engine.Animation;

/// <summary>
/// Resolves a curve binding against an animator's object to a writer of one float: the
/// member is found as <see cref="TypeMembers"/> finds animated members, and written through a
/// setter of <see cref="CurveSetters"/>. Numbers are set as they are, bools as value &gt; 0.5
/// (the active flag of "SceneObject" too), and parts of vectors and colours by their letter.
/// The lookup is done once per animator and clip.
/// </summary>
internal static class MemberSetter
{
    private static readonly Action<object, float> SetActive = static (o, v) => ((SceneObject)o).SetActive(v > 0.5f);

    public static CurveWriter Resolve(SceneObject root, CurveBinding binding, out string? problem)
    {
        problem = null;
        var target = string.IsNullOrEmpty(binding.Path) ? root : root.Find(binding.Path);
        if (target == null) { problem = $"no object at path '{binding.Path}'"; return default; }

        var dot = binding.Member.IndexOf('.');
        var memberName = dot < 0 ? binding.Member : binding.Member[..dot];
        var part = dot < 0 ? null : binding.Member[(dot + 1)..].ToLowerInvariant();

        if (binding.Type == nameof(SceneObject))
        {
            if (!memberName.Equals("active", StringComparison.OrdinalIgnoreCase)) { problem = $"SceneObject has no animated member '{memberName}'"; return default; }
            return new CurveWriter(target, SetActive);
        }

        var component = FindComponent(target, binding.Type);
        if (component == null) { problem = $"no {binding.Type} on '{target.Path}'"; return default; }
        var member = TypeMembers.Of(component.GetType()).AnimatedMember(memberName);
        if (member == null)
        {
            problem = $"{binding.Type} has no settable member '{memberName}'";
            return default;
        }
        var memberType = TypeMembers.ValueType(member);

        if (part == null)
        {
            if (CurveSetters.TakesWhole(memberType)) return new CurveWriter(component, CurveSetters.For(member, CurveSetters.Whole));
            problem = $"{binding.Type}.{memberName} is a {memberType.Name}; name a part such as '.x'";
            return default;
        }
        if (CurveSetters.PartIndex(memberType, part) is not { } index)
        {
            problem = $"{binding.Type}.{memberName} has no part '{part}'";
            return default;
        }
        if (member is PropertyInfo property && memberType == typeof(System.Numerics.Vector3))
            return new CurveWriter(SharedTriple.Of(component, property.Name), CurveSetters.ForSharedTriple(property, index));
        return new CurveWriter(component, CurveSetters.For(member, index));
    }

    private static Component? FindComponent(SceneObject target, string typeName)
    {
        foreach (var c in target.Components)
            for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                if (t.Name == typeName) return c;
        return null;
    }
}
