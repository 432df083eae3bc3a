using System.Collections;
using System.Reflection;

namespace Quirelle.Engine.Core;

/// <summary>Copies the settings of one component onto another, remapping references through a clone map.</summary>
internal static class FieldCopier
{
    public static void Copy(object source, object target, Dictionary<object, object> map)
    {
        foreach (var m in SettingMembers.Of(source.GetType()))
        {
            object? value;
            try { value = SettingMembers.Get(m, source); }
            catch (TargetInvocationException) { continue; }
            SettingMembers.Set(m, target, CopyValue(value, SettingMembers.MemberType(m), map));
        }
    }

    internal static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Component: return map.TryGetValue(value, out var mapped) ? mapped : value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (type.IsArray)
        {
            var src = (Array)value;
            var elem = type.GetElementType()!;
            var arr = Array.CreateInstance(elem, src.Length);
            for (var i = 0; i < src.Length; i++) arr.SetValue(CopyValue(src.GetValue(i), elem, map), i);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) list.Add(CopyValue(item, elem, map));
            return list;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsValueType && type.GetConstructor(Type.EmptyTypes) != null)
        {
            // A nested record: a fresh copy, so the clone's edits never reach the template.
            var copy = Activator.CreateInstance(type)!;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                f.SetValue(copy, CopyValue(f.GetValue(value), f.FieldType, map));
            return copy;
        }
        if (value is ICloneForInstance c) return c.CloneForInstance(map);
        return value; // assets and other shared objects
    }
}

/// <summary>A setting value that needs its own copy in each clone (scene events, gradients).</summary>
public interface ICloneForInstance
{
    object CloneForInstance(IReadOnlyDictionary<object, object> referenceMap);
}
