/*
 * Reads and writes the members of a small component through SettingAccessor and checks both the
 * values and the exceptions. Accessor makes a fresh accessor and Used one that has already been
 * called a number of times. The theories run with 0 and 100 earlier calls, so the same
 * expectations cover both ways of access.
 */
using Quirelle.Engine.Core;

namespace Quirelle.Engine.Tests.Core;

/// <summary>An accessor behaves the same through reflection (its first calls) and compiled (once used often).</summary>
public class SettingAccessorTests
{
    public sealed class Settings : Component
    {
        public float Speed;
        public int? Limit;
        public string Label = "";
        public int Count { get; set; }
        /// <summary>
        /// The setter always throws, so this member must be tested with Accessor: the warming loop
        /// in Used would already fail on it.
        /// </summary>
        public int Guarded { get => 0; set => throw new InvalidOperationException("refused"); }
    }

    public sealed class Refusing : Component
    {
        public Refusing() => throw new InvalidOperationException("no");
    }

    private static SettingAccessor Accessor(string name) => new(SettingMembers.Find(typeof(Settings), name)!);

    /// <summary>An accessor used this many times already, on a throw-away owner.</summary>
    private static SettingAccessor Used(string name, int calls)
    {
        var a = Accessor(name);
        var spare = new Settings();
        // Writes back the value just read, which exercises getter and setter equally and leaves
        // the spare owner unchanged. With 0 calls the loop is skipped and the caller makes the
        // very first call.
        for (var i = 0; i < calls; i++) a.Set(spare, a.Get(spare));
        return a;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    public void ReadsAndWritesFieldsAndProperties(int calls)
    {
        var s = new Settings();
        Used("Speed", calls).Set(s, 2.5f);
        Used("Count", calls).Set(s, 7);
        // A plain boxed int has to fit the nullable field, and a null further down has to empty it
        // again.
        Used("Limit", calls).Set(s, 3);
        Used("Label", calls).Set(s, "x");
        Assert.Equal((2.5f, 7, (int?)3, "x"), (s.Speed, s.Count, s.Limit, s.Label));
        Assert.Equal(7, Used("Count", calls).Get(s));
        Used("Limit", calls).Set(s, null);
        Assert.Null(s.Limit);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    public void RefusesWhatTheCompiledSetterRefuses(int calls)
    {
        var s = new Settings();
        // Reflection alone would widen the int and write null as zero.
        Assert.Throws<InvalidCastException>(() => Used("Speed", calls).Set(s, 2));
        // Null cannot be unboxed to an int, hence a NullReferenceException here and not the
        // InvalidCastException of a wrong type.
        Assert.Throws<NullReferenceException>(() => Used("Count", calls).Set(s, null));
        Assert.Throws<InvalidCastException>(() => Used("Label", calls).Set(s, 5));
        // Here the owner is wrong, not the value: an object that is not a Settings is refused by
        // the cast as well.
        Assert.Throws<InvalidCastException>(() => Used("Label", calls).Set(new object(), "x"));
        // What a setter throws arrives as it is, never wrapped.
        Assert.Equal("refused", Assert.Throws<InvalidOperationException>(() => Accessor("Guarded").Set(s, 1)).Message);
        // Each refused write must leave its member untouched, so all three still hold their
        // initial values.
        Assert.Equal((0f, 0, ""), (s.Speed, s.Count, s.Label));
    }

    /// <summary>
    /// Creation by reflection would normally wrap the error in a TargetInvocationException; callers
    /// are to see the constructor's own exception.
    /// </summary>
    [Fact]
    public void NewComponentThrowsWhatTheConstructorThrows() =>
        Assert.Equal("no", Assert.Throws<InvalidOperationException>(() => Cloner.NewComponent(typeof(Refusing))).Message);
}
