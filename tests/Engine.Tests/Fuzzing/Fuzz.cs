using System.Diagnostics;
using System.Text;

namespace Quirelle.Engine.Tests.Fuzzing;

/// <summary>
/// Generated hostile input for the fuzz tests, from a fixed seed so a failure repeats. The suite
/// runs a short form (a few hundred inputs an entry point); with the environment variable
/// <see cref="LongVariable"/> set (to a factor, or anything for 20) each tries that many times more.
/// Each test prints how many inputs it tried.
/// </summary>
public sealed class Fuzz(int seed)
{
    public const string LongVariable = "QUIRELLE_FUZZ_LONG";

    public Random Random { get; } = new(seed);

    /// <summary>How many inputs a fuzz test tries: <paramref name="short"/>, times the long factor when it is asked for.</summary>
    public static int Count(int @short)
    {
        var value = Environment.GetEnvironmentVariable(LongVariable);
        if (string.IsNullOrEmpty(value)) return @short;
        return @short * (int.TryParse(value, out var factor) && factor > 1 ? factor : 20);
    }

    /// <summary>The most one input may take before the test calls it a hang.</summary>
    public static readonly TimeSpan InputLimit = TimeSpan.FromSeconds(20);

    public bool Chance(double p) => Random.NextDouble() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Random.Next(items.Count)];

    private static readonly string[] Pieces =
    [
        "", " ", "?", "??", "`", "``", "|", "\"", "'", "\n", "\r\n", "\t", "\0", "\\", "/", "//", "..", "../", "~", "#", "%", "%00", "%2F",
        "{", "}", "[", "]", "{}", "[]", ":", ",", "=", "=>", "-", "--", "-1", "0", "1", "-0", "1e308", "-1e308", "NaN", "Infinity", "2147483648",
        "0.0001", "9999999999", "0x10", "null", "true", "é", "🎂", "\u202e", "\ud800", "\uffff", "\u0085", "NiceAudio", "NiceAudio?", "file:", "file:///",
        "http://127.0.0.1:9/", "/dev/zero", "/dev/null", "/proc/self/mem", "/tmp", "a.mp3", "b.png", ".mp4", "demo-song.mp3",
    ];

    /// <summary>A text made of hostile pieces, random characters and, now and then, parts of <paramref name="seeds"/> or a very long run.</summary>
    public string Text(params string[] seeds)
    {
        if (seeds.Length > 0 && Chance(0.3)) return Mutate(Pick(seeds));
        var b = new StringBuilder();
        var parts = Random.Next(0, 8);
        for (var i = 0; i < parts; i++)
        {
            switch (Random.Next(6))
            {
                case 0: b.Append((char)Random.Next(0, 0x80)); break;
                case 1: b.Append((char)Random.Next(0x80, 0x10000)); break;
                case 2 when seeds.Length > 0: b.Append(Pick(seeds)); break;
                case 3 when Chance(0.1): b.Append(Pick(new[] { 'x', '?', '`', ' ', '{', '/' }), Random.Next(1000, Chance(0.2) ? 300_000 : 5000)); break;
                default: b.Append(Pick(Pieces)); break;
            }
        }
        return b.ToString();
    }

    /// <summary>The seed with a few characters changed, cut, doubled or put in.</summary>
    public string Mutate(string seed)
    {
        var b = new StringBuilder(seed);
        var edits = Random.Next(1, 4);
        for (var i = 0; i < edits; i++)
        {
            var at = b.Length == 0 ? 0 : Random.Next(b.Length + 1);
            switch (Random.Next(5))
            {
                case 0 when b.Length > 0: b.Remove(Math.Min(at, b.Length - 1), Math.Min(Random.Next(1, 20), b.Length - Math.Min(at, b.Length - 1))); break;
                case 1: b.Insert(at, Pick(Pieces)); break;
                case 2 when b.Length > 0: b.Length = Random.Next(b.Length); break;
                case 3: b.Insert(at, b.ToString(0, Math.Min(b.Length, 50))); break;
                default: b.Insert(at, (char)Random.Next(0, 0x3000)); break;
            }
        }
        return b.ToString();
    }

    /// <summary>The bytes of a good file with some flipped, cut, repeated or overwritten: most inputs keep the header and break what follows.</summary>
    public byte[] Mutate(byte[] seed)
    {
        var bytes = new List<byte>(seed);
        var edits = Random.Next(1, 6);
        for (var i = 0; i < edits && bytes.Count > 0; i++)
        {
            var at = Random.Next(bytes.Count);
            switch (Random.Next(6))
            {
                case 0: bytes[at] ^= (byte)(1 << Random.Next(8)); break;
                case 1: bytes.RemoveRange(at, bytes.Count - at); break;
                case 2: bytes.InsertRange(at, Enumerable.Range(0, Random.Next(1, 64)).Select(_ => (byte)Random.Next(256))); break;
                case 3: bytes.RemoveRange(at, Math.Min(Random.Next(1, 256), bytes.Count - at)); break;
                case 4: for (var k = at; k < Math.Min(bytes.Count, at + 4); k++) bytes[k] = Pick(new byte[] { 0, 0xFF, 0x7F, 0x80 }); break;
                default: bytes.InsertRange(at, bytes.GetRange(at, Math.Min(bytes.Count - at, Random.Next(1, 512)))); break;
            }
        }
        return [.. bytes];
    }

    public double Number() => Random.Next(8) switch
    {
        0 => double.NaN,
        1 => Pick(new[] { double.PositiveInfinity, double.NegativeInfinity, double.MaxValue, double.Epsilon, -0.0 }),
        2 => -Random.NextDouble() * 100,
        3 => Random.NextDouble() / 10,
        _ => Random.NextDouble() * 30,
    };

    /// <summary>Runs one input within <see cref="InputLimit"/>, or fails the test naming it.</summary>
    public static void WithinLimit(string input, Action run)
    {
        var clock = Stopwatch.StartNew();
        run();
        Assert.True(clock.Elapsed < InputLimit, $"{Describe(input)} took {clock.Elapsed.TotalSeconds:0.0} s");
    }

    /// <summary>An input as a failure message shows it: short and printable.</summary>
    public static string Describe(string input) => Quirelle.Engine.Platform.Printable.Echo(input);

    /// <summary>A line the program prints for a bad input: one line, of bounded length.</summary>
    public static void AssertOneLine(string line, string input)
    {
        Assert.False(line.Contains('\n') || line.Contains('\r'), $"two lines for {Describe(input)}: {Describe(line)}");
        Assert.True(line.Length <= Quirelle.Engine.Platform.Printable.LineLength + 100, $"a line of {line.Length} characters for {Describe(input)}: {Describe(line)}");
    }
}
