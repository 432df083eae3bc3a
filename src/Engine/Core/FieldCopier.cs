using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quirelle.Engine.Core;

/// <summary>
/// Copies the settings of one component onto another, remapping references through a clone
/// map: objects and components of the copied tree become their clones, nested records, arrays,
/// lists, dictionaries, sets, stacks and queues are copied deeply, assets and anything outside
/// the tree are shared. The copy of
/// each value type is worked out once and compiled, since cloning templates runs often.
/// </summary>
internal static class FieldCopier
{
    private delegate object ValueCopy(object value, Dictionary<object, object> map);

    private static readonly ConcurrentDictionary<Type, ValueCopy> Copiers = new();
    private static readonly ValueCopy Share = static (v, _) => v;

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
        return Copiers.GetOrAdd(value.GetType(), Build)(value, map);
    }

    private static ValueCopy Build(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || (type.IsValueType && !ContainsReferences(type))) return Share;
        if (type.IsArray && type.GetArrayRank() == 1) return Generic(nameof(CopyArray), type.GetElementType()!);
        if (type.IsGenericType)
        {
            // The clone gets collections of its own, or its edits would reach the template.
            var definition = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            if (definition == typeof(List<>)) return Generic(nameof(CopyList), args);
            if (definition == typeof(Dictionary<,>)) return Generic(nameof(CopyDictionary), args);
            if (definition == typeof(HashSet<>)) return Generic(nameof(CopySet), args);
            if (definition == typeof(Stack<>)) return Generic(nameof(CopyStack), args);
            if (definition == typeof(Queue<>)) return Generic(nameof(CopyQueue), args);
        }
        if (IsRecord(type)) return RecordCopier(type);
        return Share; // assets and other shared objects
    }

    private static ValueCopy Generic(string method, params Type[] arguments) =>
        typeof(FieldCopier).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(arguments).CreateDelegate<ValueCopy>();

    private static object CopyArray<T>(object value, Dictionary<object, object> map)
    {
        var src = (T[])value;
        var arr = new T[src.Length];
        if (IsPlain<T>.Value) { Array.Copy(src, arr, src.Length); return arr; }
        for (var i = 0; i < src.Length; i++) arr[i] = (T)CopyValue(src[i], map)!;
        return arr;
    }

    private static object CopyList<T>(object value, Dictionary<object, object> map)
    {
        var src = (List<T>)value;
        var list = new List<T>(src.Count);
        if (IsPlain<T>.Value) { list.AddRange(src); return list; }
        foreach (var item in src) list.Add((T)CopyValue(item, map)!);
        return list;
    }

    private static object CopyDictionary<TKey, TValue>(object value, Dictionary<object, object> map) where TKey : notnull
    {
        var src = (Dictionary<TKey, TValue>)value;
        var copy = new Dictionary<TKey, TValue>(src.Count, src.Comparer);
        foreach (var (k, v) in src) copy[(TKey)CopyValue(k, map)!] = (TValue)CopyValue(v, map)!;
        return copy;
    }

    private static object CopySet<T>(object value, Dictionary<object, object> map)
    {
        var src = (HashSet<T>)value;
        var copy = new HashSet<T>(src.Comparer);
        foreach (var item in src) copy.Add((T)CopyValue(item, map)!);
        return copy;
    }

    // A stack enumerates from the top; pushing in reverse keeps its order.
    private static object CopyStack<T>(object value, Dictionary<object, object> map) =>
        new Stack<T>(((Stack<T>)value).Reverse().Select(item => (T)CopyValue(item, map)!));

    private static object CopyQueue<T>(object value, Dictionary<object, object> map) =>
        new Queue<T>(((Queue<T>)value).Select(item => (T)CopyValue(item, map)!));

    private static class IsPlain<T>
    {
        public static readonly bool Value = typeof(T) == typeof(string) || !RuntimeHelpers.IsReferenceOrContainsReferences<T>();
    }

    /// <summary>
    /// A nested record: a fresh copy, so the clone's edits never reach the template. Value
    /// types are copied field by field too, so lists and references inside them are.
    /// </summary>
    private static ValueCopy RecordCopier(Type type)
    {
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (type.IsValueType || fields.Any(f => f.IsInitOnly))
        {
            return (value, map) =>
            {
                var copy = RuntimeHelpers.GetUninitializedObject(type);
                foreach (var f in fields) f.SetValue(copy, CopyValue(f.GetValue(value), map));
                return copy;
            };
        }
        var valueParam = Expression.Parameter(typeof(object), "value");
        var mapParam = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var src = Expression.Variable(type, "src");
        var dst = Expression.Variable(type, "dst");
        var body = new List<Expression>
        {
            Expression.Assign(src, Expression.Convert(valueParam, type)),
            Expression.Assign(dst, Expression.Convert(
                Expression.Call(typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.GetUninitializedObject))!, Expression.Constant(type)), type)),
        };
        var copyValue = typeof(FieldCopier).GetMethod(nameof(CopyValue), BindingFlags.NonPublic | BindingFlags.Static)!;
        foreach (var f in fields)
        {
            Expression read = Expression.Field(src, f);
            var plain = f.FieldType == typeof(string) || (f.FieldType.IsValueType && !ContainsReferences(f.FieldType));
            if (!plain) read = Expression.Convert(Expression.Call(copyValue, Expression.Convert(read, typeof(object)), mapParam), f.FieldType);
            body.Add(Expression.Assign(Expression.Field(dst, f), read));
        }
        body.Add(Expression.Convert(dst, typeof(object)));
        return Expression.Lambda<ValueCopy>(Expression.Block(new[] { src, dst }, body), valueParam, mapParam).Compile();
    }

    // Records are the program's own [Serializable] types; the runtime's collections are not.
    private static bool IsRecord(Type t) =>
        t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t) &&
        t.Assembly != typeof(object).Assembly && !t.Assembly.FullName!.StartsWith("System.", StringComparison.Ordinal);

    private static bool ContainsReferences(Type t) =>
        (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(t).Invoke(null, null)!;
}

/// <summary>A setting value that needs its own copy in each clone (scene events, gradients).</summary>
public interface ICloneForInstance
{
    object CloneForInstance(IReadOnlyDictionary<object, object> referenceMap);
}
