using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quirelle.Engine.Core;

/// <summary>
/// Copies the settings of one component onto another, remapping references through a clone
/// map: objects and components of the copied tree become their clones, nested records, arrays
/// and lists are copied deeply, assets and anything outside the tree are shared.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RecordFields = new();
    private static readonly ConcurrentDictionary<Type, bool> IsRecordType = new();

    public static void Copy(object source, object target, Dictionary<object, object> map)
    {
        foreach (var a in SettingMembers.Accessors(source.GetType()))
        {
            object? value;
            try { value = a.Get(source); }
            catch (Exception) { continue; } // a getter that needs a live owner; nothing to copy
            a.Set(target, a.IsPlainValue ? value : CopyValue(value, map));
        }
    }

    internal static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Component: return map.TryGetValue(value, out var mapped) ? mapped : value;
            case ICloneForInstance c: return c.CloneForInstance(map);
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (type.IsArray)
        {
            var src = (Array)value;
            var arr = Array.CreateInstance(type.GetElementType()!, src.Length);
            for (var i = 0; i < src.Length; i++) arr.SetValue(CopyValue(src.GetValue(i), map), i);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var srcList = (IList)value;
            var list = (IList)Activator.CreateInstance(type, srcList.Count)!;
            foreach (var item in srcList) list.Add(CopyValue(item, map));
            return list;
        }
        if (IsRecord(type))
        {
            // A nested record: a fresh copy, so the clone's edits never reach the template.
            // Value types are copied field by field too, so lists and references inside them are.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var f in RecordFields.GetOrAdd(type, static t =>
                         t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)))
                f.SetValue(copy, CopyValue(f.GetValue(value), map));
            return copy;
        }
        return value; // assets and other shared objects
    }

    private static bool IsRecord(Type type) => IsRecordType.GetOrAdd(type, static t =>
        // Records are the program's own [Serializable] types; the runtime's collections are not.
        t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t) &&
        !t.Assembly.FullName!.StartsWith("System.") && t.Assembly != typeof(object).Assembly &&
        (!t.IsValueType || ContainsReferences(t)));

    private static bool ContainsReferences(Type t) =>
        (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(t).Invoke(null, null)!;
}

/// <summary>A setting value that needs its own copy in each clone (scene events, gradients).</summary>
public interface ICloneForInstance
{
    object CloneForInstance(IReadOnlyDictionary<object, object> referenceMap);
}
