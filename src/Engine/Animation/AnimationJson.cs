/*
 * Turns JSON bytes into a clip or a whole controller. Both public readers run inside Guard, which
 * turns lookup and conversion errors into InvalidDataException; Parse and Fail raise that type
 * themselves. A controller is built in dependency order: clips, parameters, states, default state,
 * then transitions, since each stage checks names against what earlier ones added. Clips written
 * inside a controller go through the same Clip method as standalone documents.
 */
using System.Text.Json;

namespace Quirelle.Engine.Animation;

/// <summary>
/// Reads animation clips and animator controllers from their JSON documents (shape in
/// docs/animation-format.md). Errors name the document and the entry at fault.
/// </summary>
public static class AnimationJson
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static AnimationClip ReadClip(byte[] json, string name) => Guard(name, () =>
    {
        // The document is disposed on return, so values must be copied out of it; a JsonElement
        // kept in the clip would be unusable afterwards.
        using var doc = Parse(json, name);
        return Clip(doc.RootElement, name, name);
    });

    /// <param name="loadClip">Loads a clip document referenced as <c>{ "asset": path }</c>.</param>
    public static AnimatorController ReadController(byte[] json, string name, Func<string, AnimationClip>? loadClip = null) =>
        Guard(name, () => Controller(json, name, loadClip));

    /// <summary>A missing required member or a value of the wrong kind becomes a readable error.</summary>
    private static T Guard<T>(string name, Func<T> read)
    {
        // InvalidDataException is not in the filter, so the more precise messages from Fail and
        // Parse pass through unchanged. The loadClip callback also runs in here, so its errors of
        // the listed kinds get this document's name.
        try { return read(); }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"{name}: {e.Message}", e);
        }
    }

    private static AnimatorController Controller(byte[] json, string name, Func<string, AnimationClip>? loadClip)
    {
        using var doc = Parse(json, name);
        var root = doc.RootElement;
        var controller = new AnimatorController(Str(root, "name") ?? name);
        var clips = new List<AnimationClip>();
        if (root.TryGetProperty("clips", out var clipArray))
        {
            // Counts asset entries too, so an unnamed inline clip after one asset is called
            // "clip1", and a state can refer to it by that name.
            var i = 0;
            foreach (var c in clipArray.EnumerateArray())
            {
                if (c.TryGetProperty("asset", out var asset))
                {
                    if (loadClip == null) throw Fail(name, $"clips[{i}]", "clip assets cannot be loaded here");
                    clips.Add(loadClip(asset.GetString() ?? ""));
                }
                else clips.Add(Clip(c, name, $"clip{i}"));
                i++;
            }
        }
        if (root.TryGetProperty("parameters", out var ps))
            foreach (var p in ps.EnumerateObject())
            {
                if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(name, $"parameters.{p.Name}", "only bool parameters are supported");
                controller.Parameters[p.Name] = p.Value.GetBoolean();
            }
        if (root.TryGetProperty("states", out var states))
            foreach (var s in states.EnumerateArray())
            {
                var stateName = Str(s, "name") ?? throw Fail(name, "states", "a state has no name");
                AnimationClip? clip = null;
                // The first clip of that name wins. A state without a clip name is allowed and
                // gets no clip.
                if (Str(s, "clip") is { } clipName)
                    clip = clips.Find(c => c.Name == clipName) ?? throw Fail(name, $"states.{stateName}", $"no clip named '{clipName}'");
                // Null means the state does not say, which leaves looping to the clip's own Loop.
                bool? loop = s.TryGetProperty("loop", out var l) ? l.GetBoolean() : null;
                var speed = s.TryGetProperty("speed", out var sp) ? sp.GetSingle() : 1f;
                controller.AddState(stateName, clip, speed, loop);
            }
        // Clips no state plays are kept here instead of being dropped. The comparison is by
        // reference, so a second clip with an already used name lands here as well.
        foreach (var c in clips) if (controller.States.All(s => s.Clip != c)) controller.ExtraClips.Add(c);
        // Without the member, whatever default the controller holds after the states were added
        // stays, and it is checked the same way.
        controller.DefaultState = Str(root, "defaultState") ?? controller.DefaultState;
        if (controller.DefaultState != null && controller.FindState(controller.DefaultState) == null)
            throw Fail(name, "defaultState", $"no state named '{controller.DefaultState}'");
        if (root.TryGetProperty("transitions", out var transitions))
            foreach (var t in transitions.EnumerateArray())
            {
                // A missing "from" makes the transition start from any state, which is why the
                // existence check below skips that value.
                var from = Str(t, "from") ?? AnimatorTransition.AnyState;
                var to = Str(t, "to") ?? throw Fail(name, "transitions", "a transition has no 'to'");
                if (controller.FindState(to) == null) throw Fail(name, $"transitions {from} -> {to}", $"no state named '{to}'");
                if (from != AnimatorTransition.AnyState && controller.FindState(from) == null) throw Fail(name, $"transitions {from} -> {to}", $"no state named '{from}'");
                var conditions = new Dictionary<string, bool>();
                if (t.TryGetProperty("conditions", out var cs))
                    foreach (var c in cs.EnumerateObject())
                    {
                        if (!controller.Parameters.ContainsKey(c.Name)) throw Fail(name, $"transitions {from} -> {to}", $"no parameter named '{c.Name}'");
                        conditions[c.Name] = c.Value.GetBoolean();
                    }
                // Unlike the other optional members, an exit time that is not a number, null
                // included, counts as absent and raises no error.
                float? exit = t.TryGetProperty("exitTime", out var e) && e.ValueKind == JsonValueKind.Number ? e.GetSingle() : null;
                controller.Transitions.Add(new AnimatorTransition(from, to, conditions, exit));
            }
        return controller;
    }

    private static AnimationClip Clip(JsonElement e, string doc, string fallbackName)
    {
        var name = Str(e, "name") ?? fallbackName;
        // When null, the clip works out its length from its last key or event.
        float? length = e.TryGetProperty("length", out var l) ? l.GetSingle() : null;
        var clip = new AnimationClip(name, length) { Loop = e.TryGetProperty("loop", out var lp) && lp.GetBoolean() };
        if (e.TryGetProperty("curves", out var curves))
            foreach (var c in curves.EnumerateArray())
            {
                // Built before the checks so their errors can use it; a missing part is left
                // blank, as in "fade: curve Panel/.alpha".
                var where = $"{name}: curve {Str(c, "path")}/{Str(c, "type")}.{Str(c, "member")}";
                var type = Str(c, "type") ?? throw Fail(doc, where, "missing 'type'");
                var member = Str(c, "member") ?? throw Fail(doc, where, "missing 'member'");
                // Without "keys" the curve stays empty and evaluates to 0. Keys may come in any
                // order, and a later key at the same time replaces the earlier one.
                var curve = new AnimationCurve();
                if (c.TryGetProperty("keys", out var keys))
                    foreach (var k in keys.EnumerateArray()) curve.AddKey(Key(k, doc, where));
                clip.AddCurve(Str(c, "path") ?? "", type, member, curve);
            }
        if (e.TryGetProperty("events", out var events))
            foreach (var ev in events.EnumerateArray())
            {
                var function = Str(ev, "function") ?? throw Fail(doc, $"{name}: events", "an event has no 'function'");
                // The way a number is written decides its type: 3 becomes an int, while 3.0
                // becomes a float, as does 3000000000, which does not fit an int.
                object? arg = null;
                if (ev.TryGetProperty("arg", out var a))
                    arg = a.ValueKind switch
                    {
                        JsonValueKind.String => a.GetString(),
                        JsonValueKind.Number when a.TryGetInt32(out var i) && !a.GetRawText().Contains('.') => i,
                        JsonValueKind.Number => a.GetSingle(),
                        JsonValueKind.Null => null,
                        _ => throw Fail(doc, $"{name}: event {function}", "the argument must be an int, a float or a string"),
                    };
                clip.AddEvent(new AnimationEvent(ev.GetProperty("time").GetSingle(), function, arg));
            }
        return clip;
    }

    internal static Keyframe Key(JsonElement k, string doc, string where)
    {
        // The short form, such as [0.5, 1, "smooth"], gives time, value and an optional
        // interpolation; it cannot carry tangents.
        if (k.ValueKind == JsonValueKind.Array)
        {
            if (k.GetArrayLength() < 2) throw Fail(doc, where, "a key array needs [time, value]");
            var mode = k.GetArrayLength() > 2 ? Mode(k[2].GetString(), doc, where) : KeyInterpolation.Linear;
            return new Keyframe(k[0].GetSingle(), k[1].GetSingle(), mode);
        }
        // Time and value are required here. Tangents left out are 0, so a smooth segment starts
        // and ends flat: from 0 to 10 it has reached 1.5625 a quarter of the way, not 2.5.
        return new Keyframe(
            k.GetProperty("time").GetSingle(),
            k.GetProperty("value").GetSingle(),
            Mode(Str(k, "interpolation"), doc, where),
            k.TryGetProperty("inTangent", out var i) ? i.GetSingle() : 0,
            k.TryGetProperty("outTangent", out var o) ? o.GetSingle() : 0);
    }

    private static KeyInterpolation Mode(string? text, string doc, string where) => text?.ToLowerInvariant() switch
    {
        null or "linear" => KeyInterpolation.Linear,
        "constant" => KeyInterpolation.Constant,
        "smooth" => KeyInterpolation.Smooth,
        _ => throw Fail(doc, where, $"unknown interpolation '{text}'"),
    };

    /// <summary>
    /// A value of another kind reads as missing, so "name": 5 gives the fallback name instead of an
    /// error.
    /// </summary>
    private static string? Str(JsonElement e, string property) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static JsonDocument Parse(byte[] json, string name)
    {
        // Guard does not catch JsonException, so malformed text has to be converted here.
        try { return JsonDocument.Parse(json, Options); }
        catch (JsonException e) { throw new InvalidDataException($"{name}: not a JSON document: {e.Message}", e); }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw Fail(...)" and
    /// the compiler sees that the path ends.
    /// </summary>
    private static InvalidDataException Fail(string doc, string where, string what) => new($"{doc}: {where}: {what}");
}
