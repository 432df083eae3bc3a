using System.Numerics;
using System.Reflection;
using Quirelle.Engine.Core;
using Quirelle.Engine.Mathematics;

namespace Quirelle.Engine.Animation;

/// <summary>
/// Resolves a curve binding against an animator's object to a setter of one float. Numbers
/// are set as they are, bools as value &gt; 0.5 (the active flag of "SceneObject" too), and
/// parts of vectors and colours by their letter. The lookup is done once per animator and clip.
/// </summary>
internal static class MemberSetter
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase;

    public static Action<float>? Resolve(SceneObject root, CurveBinding binding, out string? problem)
    {
        problem = null;
        var target = string.IsNullOrEmpty(binding.Path) ? root : root.Find(binding.Path);
        if (target == null) { problem = $"no object at path '{binding.Path}'"; return null; }

        var dot = binding.Member.IndexOf('.');
        var memberName = dot < 0 ? binding.Member : binding.Member[..dot];
        var part = dot < 0 ? null : binding.Member[(dot + 1)..].ToLowerInvariant();

        if (binding.Type == nameof(SceneObject))
        {
            if (!memberName.Equals("active", StringComparison.OrdinalIgnoreCase)) { problem = $"SceneObject has no animated member '{memberName}'"; return null; }
            return v => target.SetActive(v > 0.5f);
        }

        var component = FindComponent(target, binding.Type);
        if (component == null) { problem = $"no {binding.Type} on '{target.Path}'"; return null; }
        var type = component.GetType();
        var field = type.GetField(memberName, Flags);
        var property = field == null ? type.GetProperty(memberName, Flags) : null;
        if (field == null && (property == null || !property.CanRead || !property.CanWrite))
        {
            problem = $"{binding.Type} has no settable member '{memberName}'";
            return null;
        }
        var memberType = field?.FieldType ?? property!.PropertyType;
        Func<object?> get = field != null ? () => field.GetValue(component) : () => property!.GetValue(component);
        Action<object?> set = field != null ? v => field.SetValue(component, v) : v => property!.SetValue(component, v);

        if (part == null)
        {
            if (memberType == typeof(float)) return v => set(v);
            if (memberType == typeof(double)) return v => set((double)v);
            if (memberType == typeof(int)) return v => set((int)MathF.Round(v));
            if (memberType == typeof(bool)) return v => set(v > 0.5f);
            problem = $"{binding.Type}.{memberName} is a {memberType.Name}; name a part such as '.x'";
            return null;
        }
        Func<object, float, object>? with = memberType switch
        {
            var t when t == typeof(Vector2) => (o, v) => WithPart((Vector2)o, part, v),
            var t when t == typeof(Vector3) => (o, v) => WithPart((Vector3)o, part, v),
            var t when t == typeof(Vector4) => (o, v) => WithPart((Vector4)o, part, v),
            var t when t == typeof(Color) => (o, v) => WithPart((Color)o, part, v),
            _ => null,
        };
        if (with == null || !ValidPart(memberType, part))
        {
            problem = $"{binding.Type}.{memberName} has no part '{part}'";
            return null;
        }
        if (property != null && memberType == typeof(Vector3))
        {
            // A property such as LocalEulerAngles reads back an equivalent triple, not the one
            // written (x = 100 reads as 80 with y and z turned by 180), so a curve that set one
            // part and the next that sets another would combine two different triples. The
            // curves of one member therefore share the triple last written, as long as the
            // member still reads what that write left.
            var memory = Memory(component, property.Name);
            return v =>
            {
                var now = (Vector3)get()!;
                var basis = memory.Written is { } w && memory.ReadBack == now ? w : now;
                var next = (Vector3)with(basis, v);
                set(next);
                memory.Written = next;
                memory.ReadBack = (Vector3)get()!;
            };
        }
        return v => set(with(get()!, v));
    }

    private sealed class WrittenVector
    {
        public Vector3? Written;
        public Vector3 ReadBack;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Component, Dictionary<string, WrittenVector>> Written = new();

    private static WrittenVector Memory(Component component, string member)
    {
        var byMember = Written.GetOrCreateValue(component);
        lock (byMember)
        {
            if (!byMember.TryGetValue(member, out var m)) byMember[member] = m = new WrittenVector();
            return m;
        }
    }

    private static Component? FindComponent(SceneObject target, string typeName)
    {
        foreach (var c in target.Components)
            for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                if (t.Name == typeName) return c;
        return null;
    }

    private static bool ValidPart(Type t, string part) => t == typeof(Color)
        ? part is "r" or "g" or "b" or "a"
        : part is "x" or "y" || (part == "z" && t != typeof(Vector2)) || (part == "w" && t == typeof(Vector4));

    private static object WithPart(Vector2 v, string p, float x) => p == "x" ? v with { X = x } : v with { Y = x };

    private static object WithPart(Vector3 v, string p, float x) => p switch { "x" => v with { X = x }, "y" => v with { Y = x }, _ => v with { Z = x } };

    private static object WithPart(Vector4 v, string p, float x) => p switch { "x" => v with { X = x }, "y" => v with { Y = x }, "z" => v with { Z = x }, _ => v with { W = x } };

    private static object WithPart(Color c, string p, float x) => p switch { "r" => c with { R = x }, "g" => c with { G = x }, "b" => c with { B = x }, _ => c with { A = x } };
}
