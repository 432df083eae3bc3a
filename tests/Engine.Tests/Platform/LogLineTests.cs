/*
 * Sends oversized and multi-line text through the engine's log and checks the lines a capture sink
 * received. The theory posts host messages that fail in three ways and expects the quoted text to
 * be cut, while the fact calls the log directly and compares whole lines.
 */
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Platform;

namespace Quirelle.Engine.Tests.Platform;

/// <summary>A warning or an error quotes outside text (a host message, a path): it stays one line of bounded length.</summary>
public class LogLineTests
{
    private sealed class Receiver : Component
    {
        public void Take(string text) => throw new FormatException($"cannot read {text}");
    }

    public static TheoryData<string, string> Messages => new()
    {
        { "no receiver", "missing" },
        { "no method", "method" },
        { "failing receiver", "throws" },
    };

    [Theory, MemberData(nameof(Messages))]
    public void A_host_message_of_300_kilobytes_is_echoed_to_its_first_200_characters_and_its_length(string fault, string kind)
    {
        using var t = new TestEngine();
        t.Runtime.CreateObject("Receiver").AddComponent<Receiver>();
        var huge = new string('x', 300_000);
        // Just one part is huge in each case, so the same 300,000 characters reach the log as the
        // object name, as the method name or, by way of the exception thrown in Take, as the
        // argument.
        var (obj, method, text) = kind switch
        {
            "missing" => (huge, "Take", ""),
            "method" => ("Receiver", huge, ""),
            _ => ("Receiver", "Take", huge),
        };
        t.Runtime.Host.PostMessage(obj, method, text);
        t.Runtime.RunFrames(1);

        // Info lines are left out of the count, and a fault that logged two warnings or errors
        // would fail here.
        var line = Assert.Single(t.Log.Lines, l => l.Level != LogLevel.Info).Text;
        Assert.True(line.Length < 600, $"{fault}: {line.Length} characters");
        Assert.Contains(new string('x', 200) + "… (300000 characters)", line);
    }

    [Fact]
    public void Line_breaks_in_an_error_are_escaped_and_an_ordinary_line_is_left_as_it_is()
    {
        using var t = new TestEngine();
        t.Runtime.Log.Error("no theme 'a\nb'");
        t.Runtime.Log.Warn("Été 🎂 fine");
        t.Runtime.Log.Info("info\nas it is");
        // The newline in the error becomes the four characters \x0A, while the info line keeps its
        // real line break.
        Assert.Equal(["no theme 'a\\x0Ab'", "Été 🎂 fine", "info\nas it is"], t.Log.Texts);
    }
}
