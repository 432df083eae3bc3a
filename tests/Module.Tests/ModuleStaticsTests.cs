/*
 * Finds the module's changeable static fields by reflection and checks that they belong to one
 * engine. One test changes them all and expects a new engine to restore them, another requires
 * each to be thread-static, and the last runs two engines side by side and compares what each one
 * sees. ChangeableStatics feeds the first two, so a newly added static is covered without touching
 * this code, unless Changed does not know its type.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Quirelle.Module.Core;

namespace Quirelle.Module.Tests;

/// <summary>The module's class-level state belongs to one engine: a new one starts clean, and two at once keep their own.</summary>
public class ModuleStaticsTests
{
    /// <summary>Every static of the module that code can change, found here on its own (not through the reset's list).</summary>
    private static List<FieldInfo> ChangeableStatics() =>
        typeof(ModuleTypes).Assembly.GetTypes()
            .Where(t => !t.ContainsGenericParameters && !FromCompiler(t))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly)
            .ToList();

    /// <summary>
    /// Walks outward through the enclosing types, because a nested type may lack the mark while the
    /// type around it has it. Such types hold, for example, cached lambdas, which are not state of
    /// the module.
    /// </summary>
    private static bool FromCompiler(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }

    [Fact]
    public void Every_static_of_the_module_is_back_at_its_declared_value_when_a_new_engine_starts()
    {
        var statics = ChangeableStatics();
        // Guards the search itself: if the filter found nothing, the checks below would pass on an
        // empty list.
        Assert.Contains(statics, f => f.DeclaringType == typeof(StackManager) && f.Name == nameof(StackManager.intentextra));

        Dictionary<FieldInfo, object?> declared;
        // The values are read after the constructor has run, so fields that an earlier test on
        // this thread left changed are already reset.
        using (new ModuleTestEngine())
            declared = statics.ToDictionary(f => f, f => f.GetValue(null));
        Assert.Equal("", declared[typeof(StackManager).GetField(nameof(StackManager.intentextra))!]);

        foreach (var f in statics) f.SetValue(null, Changed(f.FieldType, declared[f]));
        // Proves that each field really changed. One that kept its value would look restored below
        // even if no reset touched it.
        Assert.All(statics, f => Assert.NotEqual(declared[f], f.GetValue(null)));

        // Made on the same thread as the first engine, so it meets the changed fields and not a
        // fresh thread's defaults.
        using var next = new ModuleTestEngine();
        var survivors = statics.Where(f => !Equals(declared[f], f.GetValue(null))).Select(f => f.DeclaringType!.Name + "." + f.Name);
        Assert.Empty(survivors);
    }

    [Fact]
    public void Every_static_of_the_module_belongs_to_the_thread_of_its_engine()
    {
        // Two engines may run at once (tests side by side, export segments); each needs its own singletons.
        var shared = ChangeableStatics()
            .Where(f => !f.IsDefined(typeof(ThreadStaticAttribute), false))
            .Select(f => f.DeclaringType!.Name + "." + f.Name);
        Assert.Empty(shared);
    }

    [Fact]
    public void Two_engines_on_two_threads_each_keep_their_own_singletons_and_start_strings()
    {
        // Holds each thread until both engines have started. With a shared singleton, the later
        // engine would have replaced the earlier one's by then, and the comparison at the end
        // would fail.
        using var bothStarted = new Barrier(2);
        using var bothSent = new Barrier(2);
        (bool OwnStore, string Extra, bool AfterPreview) Run(string start, bool arranged)
        {
            using var t = new ModuleTestEngine();
            t.StartToIntermediate();
            bothStarted.SignalAndWait();
            var intermediate = t.Runtime.Find(nameof(Intermediate))!.GetComponent<Intermediate>()!;
            // The two entry points leave different flags: LoadMainMenu ends with isAfterPreview
            // true, LoadMainMenuPreview with false.
            if (arranged) intermediate.LoadMainMenu(start);
            else intermediate.LoadMainMenuPreview(start);
            // Nothing is read until both threads have written. A shared field would then hold one
            // value for both, and one of the two results would be wrong.
            bothSent.SignalAndWait();
            return (StackManager.Instance == t.Runtime.FindComponent<StackManager>(), StackManager.intentextra, StackManager.isAfterPreview);
        }

        var results = new (bool, string, bool)[2];
        var faults = new Exception?[2];
        Thread Engine(int i, string start, bool arranged) => new(() =>
        {
            // An exception that left the thread would end the process, so it is kept for the main
            // thread. The failed thread also leaves both barriers, or the other would wait for it
            // forever.
            try { results[i] = Run(start, arranged); }
            catch (Exception e) { faults[i] = e; bothStarted.RemoveParticipant(); bothSent.RemoveParticipant(); }
        });
        var threads = new[] { Engine(0, "first", arranged: true), Engine(1, "second", arranged: false) };
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();

        // Checked first, so a failure inside an engine shows as its own exception and not as a
        // default result. The expected array is two nulls.
        Assert.Equal(new Exception?[2], faults);
        Assert.Equal((true, "first", true), results[0]);
        Assert.Equal((true, "second", false), results[1]);
    }

    /// <summary>A value of the field's type that differs from <paramref name="declared"/>.</summary>
    private static object? Changed(Type type, object? declared)
    {
        // Also works for null, which counts as empty in a concatenation: null and "" both become
        // "changed".
        if (type == typeof(string)) return declared + "changed";
        if (type == typeof(bool)) return !(bool)declared!;
        if (type == typeof(int)) return (int)declared! + 7;
        if (type == typeof(float)) return (float)declared! + 7;
        if (type == typeof(double)) return (double)declared! + 7;
        if (type == typeof(long)) return (long)declared! + 7;
        if (type.IsEnum)
        {
            // Takes the first member that differs. An enum with no other member falls through to
            // the exception at the end.
            var values = Enum.GetValues(type);
            foreach (var v in values) if (!v.Equals(declared)) return v;
        }
        if (typeof(Delegate).IsAssignableFrom(type) && declared == null)
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => System.Linq.Expressions.Expression.Parameter(p.ParameterType)).ToArray();
            // Builds a delegate of the exact type that ignores its arguments and returns the
            // default of the return type, so any signature is covered.
            return System.Linq.Expressions.Expression.Lambda(type, System.Linq.Expressions.Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        // No constructor runs, so making the object has no side effects. It only has to be
        // something other than null.
        if (!type.IsValueType && !type.IsAbstract && declared == null) return RuntimeHelpers.GetUninitializedObject(type);
        // A static of an unknown type fails the test here and is not skipped, so the reset check
        // cannot quietly miss it.
        throw new NotSupportedException($"the test cannot change a static of type {type.Name}; teach it one");
    }
}
