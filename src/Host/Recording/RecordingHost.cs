using System.Globalization;
using Quirelle.Engine.HostBridge;

namespace Quirelle.Host.Recording;

/// <summary>
/// The host of tests and scenario scripts. Every call is written as one line
/// (<c>host: SUFFIX METHOD ARG1 | ARG2</c>) and kept; a call is answered only when an
/// <see cref="Answer"/> rule names it, or, without one, by the host behind it (the desktop
/// host with <c>--host desktop</c>). Answers are host messages posted to the engine's queue,
/// so they arrive at the start of the next frame, as a real host's would.
/// </summary>
public sealed class RecordingHost : IHost
{
    private readonly HostBridge bridge;
    private readonly Action<string> output;
    private readonly List<HostCall> calls = new();
    private readonly List<HostAnswer> answers = new();

    public RecordingHost(HostBridge bridge, Action<string> output, IHost? behind = null)
    {
        this.bridge = bridge;
        this.output = output;
        Behind = behind;
    }

    /// <summary>The host that answers what no rule answers; null to only record.</summary>
    public IHost? Behind { get; }

    public IReadOnlyList<HostCall> Calls { get { lock (calls) return calls.ToList(); } }

    /// <summary>From now on, answer the call (suffix "-" or "" for the class without a name) with this message.</summary>
    public void Answer(string suffix, string method, string objectName, string objectMethod, string text)
    {
        lock (answers)
        {
            answers.RemoveAll(a => a.Suffix == NormalSuffix(suffix) && a.Method == method);
            answers.Add(new HostAnswer(NormalSuffix(suffix), method, objectName, objectMethod, text));
        }
    }

    public void Call(HostCall call)
    {
        lock (calls) calls.Add(call);
        output(Format(call));
        HostAnswer? rule;
        lock (answers) rule = answers.FirstOrDefault(a => a.Suffix == call.Suffix && a.Method == call.Method);
        if (rule != null) bridge.PostMessage(rule.ObjectName, rule.ObjectMethod, rule.Text);
        else Behind?.Call(call);
    }

    /// <summary>The line printed for a call: the leading activity argument is left out; "-" stands for no suffix.</summary>
    public static string Format(HostCall call)
    {
        var args = call.Arguments.SkipWhile((a, i) => i == 0 && a is HostActivity).Select(FormatArgument);
        var suffix = call.Suffix.Length == 0 ? "-" : call.Suffix;
        var text = string.Join(" | ", args);
        return text.Length == 0 ? $"host: {suffix} {call.Method}" : $"host: {suffix} {call.Method} {text}";
    }

    private static string FormatArgument(object? a) => a switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => a.ToString() ?? "",
    };

    private static string NormalSuffix(string suffix) => suffix == "-" ? "" : suffix;

    private sealed record HostAnswer(string Suffix, string Method, string ObjectName, string ObjectMethod, string Text);
}
