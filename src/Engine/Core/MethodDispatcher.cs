using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;

namespace Quirelle.Engine.Core;

/// <summary>
/// Calls a method of an object by name, the way host messages, animation events, timed
/// invokes and named frame tasks do. A method qualifies when it takes no argument or one
/// string, int, float or bool argument (public or not, found as <see cref="TypeMembers"/>
/// finds methods). The argument is converted from what the caller has: a host message's
/// text parses to the number or bool the method wants. The lookup per (type, name) is
/// compiled once and cached.
/// </summary>
public sealed class MethodDispatcher
{
    public static MethodDispatcher Shared { get; } = new();

    private readonly ConcurrentDictionary<(Type, string), Invoker?> cache = new();

    private delegate object? Invoker(object target, object? argument);

    /// <summary>True when the type has a method of that name that this dispatcher can call.</summary>
    public bool Has(Type type, string method) => Lookup(type, method) != null;

    /// <summary>Calls the method; <paramref name="found"/> is false when the type has none.</summary>
    public object? Invoke(object target, string method, object? argument, out bool found)
    {
        var invoker = Lookup(target.GetType(), method);
        found = invoker != null;
        return invoker?.Invoke(target, argument);
    }

    private Invoker? Lookup(Type type, string method) =>
        cache.GetOrAdd((type, method), static key => Build(key.Item1, key.Item2));

    private static Invoker? Build(Type type, string name)
    {
        // The most derived class with a method of that name that can be called here wins.
        MethodInfo? best = null;
        foreach (var m in TypeMembers.Of(type).Methods(name))
        {
            if (best != null && m.DeclaringType != best.DeclaringType) break;
            var ps = m.GetParameters();
            if (ps.Length == 0 || (ps.Length == 1 && IsSupported(ps[0].ParameterType)))
            {
                // Prefer the one-argument form: a host message always carries a text.
                if (best == null || ps.Length == 1) best = m;
            }
        }
        if (best == null) return null;

        var target = Expression.Parameter(typeof(object), "target");
        var arg = Expression.Parameter(typeof(object), "argument");
        var instance = Expression.Convert(target, best.DeclaringType!);
        var pars = best.GetParameters();
        Expression call = pars.Length == 0
            ? Expression.Call(instance, best)
            : Expression.Call(instance, best, Expression.Convert(
                Expression.Call(typeof(MethodDispatcher).GetMethod(nameof(Convert), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(pars[0].ParameterType), arg), pars[0].ParameterType));
        Expression body = best.ReturnType == typeof(void)
            ? Expression.Block(call, Expression.Constant(null))
            : Expression.Convert(call, typeof(object));
        return Expression.Lambda<Invoker>(body, target, arg).Compile();
    }

    private static bool IsSupported(Type t) => t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(bool);

    private static T Convert<T>(object? value)
    {
        if (value is T t) return t;
        object? result = typeof(T) switch
        {
            var x when x == typeof(string) => value switch
            {
                null => "",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString() ?? "",
            },
            var x when x == typeof(int) => value switch
            {
                null => 0,
                string s => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0,
                IConvertible c => System.Convert.ToInt32(c, CultureInfo.InvariantCulture),
                _ => 0,
            },
            var x when x == typeof(float) => value switch
            {
                null => 0f,
                string s => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f,
                IConvertible c => System.Convert.ToSingle(c, CultureInfo.InvariantCulture),
                _ => 0f,
            },
            var x when x == typeof(bool) => value switch
            {
                null => false,
                string s => s == "1" || s.Equals("true", StringComparison.OrdinalIgnoreCase),
                IConvertible c => System.Convert.ToBoolean(c, CultureInfo.InvariantCulture),
                _ => false,
            },
            _ => default(T),
        };
        return (T)result!;
    }
}
