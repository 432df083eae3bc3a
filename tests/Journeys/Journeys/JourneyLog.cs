using Quirelle.Journeys.Tests.Desk;

namespace Quirelle.Journeys.Tests.Journeys;

/// <summary>
/// A journey's steps as they happened: each passed, failed with what the screen showed, or was
/// not reached because a step it needs failed first. The journey runs once; each test asserts
/// one of its steps.
/// </summary>
public sealed class JourneyLog
{
    private readonly Dictionary<string, string?> outcomes = new();
    private readonly List<string> order = [];
    private string? stop;

    /// <summary>
    /// Runs a step. A failed step that the rest needs (<paramref name="needed"/>) stops the journey
    /// there; a step run <paramref name="always"/> runs even then.
    /// </summary>
    public bool Step(string name, Action action, bool needed = true, bool always = false)
    {
        order.Add(name);
        if (stop != null && !always)
        {
            outcomes[name] = $"not reached: {stop}";
            return false;
        }
        try
        {
            action();
            outcomes[name] = null;
            return true;
        }
        catch (Exception e) when (e is JourneyFault or Xunit.Sdk.XunitException or InvalidOperationException or IOException or TimeoutException)
        {
            outcomes[name] = e.Message;
            if (needed) stop = $"the step \"{name}\" failed";
            return false;
        }
    }

    /// <summary>Ends the journey early (the window is gone): later steps are not reached.</summary>
    public void Stop(string why) => stop ??= why;

    public void AssertPassed(string name)
    {
        Assert.True(outcomes.ContainsKey(name), $"the journey has no step \"{name}\"");
        var failure = outcomes[name];
        Assert.True(failure == null, $"{name}: {failure}\n\nthe journey:\n{Summary()}");
    }

    /// <summary>One line a step; with <paramref name="full"/>, a failed step's whole message (what the screen showed, the log).</summary>
    public string Summary(bool full = false) => string.Join('\n', order.Select(n => outcomes[n] is { } f ? $"  FAIL {n}: {(full ? f : f.Split('\n')[0])}" : $"  pass {n}"));
}
