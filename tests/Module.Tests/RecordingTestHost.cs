using System.Globalization;
using Quirelle.Engine.HostBridge;

namespace Quirelle.Module.Tests;

/// <summary>
/// A host that records every call as "SUFFIX METHOD ARG1 | ARG2" (the activity left out, "-" for
/// the unnamed class) and answers only what a test tells it to, through the message queue.
/// </summary>
public sealed class RecordingTestHost : IHost
{
    private readonly HostBridge bridge;
    private readonly Dictionary<(string Suffix, string Method), (string Object, string Method, string Text)> answers = new();

    public RecordingTestHost(HostBridge bridge)
    {
        this.bridge = bridge;
        bridge.Register(this);
    }

    public List<string> Calls { get; } = new();

    public List<HostCall> Raw { get; } = new();

    /// <summary>From now on, answer that call with that message.</summary>
    public void Answer(string suffix, string method, string toObject, string toMethod, string text = "") =>
        answers[(suffix, method)] = (toObject, toMethod, text);

    public void Call(HostCall call)
    {
        Raw.Add(call);
        Calls.Add(Format(call));
        if (answers.TryGetValue((call.Suffix, call.Method), out var a)) bridge.PostMessage(a.Object, a.Method, a.Text);
    }

    public static string Format(HostCall call)
    {
        var args = call.Arguments.Where(a => a is not HostActivity)
            .Select(a => Convert.ToString(a, CultureInfo.InvariantCulture) ?? "null");
        var suffix = call.Suffix.Length == 0 ? "-" : call.Suffix;
        var line = $"{suffix} {call.Method}";
        var joined = string.Join(" | ", args);
        return joined.Length == 0 ? line : line + " " + joined;
    }
}
