using Quirelle.Engine.HostBridge;
using Quirelle.Host.Recording;

namespace Quirelle.Module.Tests;

/// <summary>
/// The scripts' recording host as tests drive it: every call as the scenario runner prints it,
/// without the "host: " in front ("SUFFIX METHOD ARG1 | ARG2", "-" for the unnamed class), in a
/// list a test may clear; it answers only what a test tells it to, through the message queue.
/// </summary>
public sealed class RecordingTestHost
{
    private const string Prefix = "host: ";
    private readonly RecordingHost recorder;

    public RecordingTestHost(HostBridge bridge)
    {
        recorder = new RecordingHost(bridge, line => Calls.Add(line.StartsWith(Prefix) ? line[Prefix.Length..] : line));
        bridge.Register(recorder);
    }

    public List<string> Calls { get; } = new();

    /// <summary>Every call as it was made, activity included.</summary>
    public IReadOnlyList<HostCall> Raw => recorder.Calls;

    /// <summary>From now on, answer that call with that message.</summary>
    public void Answer(string suffix, string method, string toObject, string toMethod, string text = "") =>
        recorder.Answer(suffix, method, toObject, toMethod, text);
}
