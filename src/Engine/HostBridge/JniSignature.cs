/*
 * Parses a JNI signature string into descriptor strings and tests call arguments against them.
 * Parse walks the text once with a shared index that ReadType advances past each descriptor, and
 * malformed text ends in the exception built by Bad. CheckArguments then compares the argument
 * count and asks Fits about each value, raising a JavaException on the first mismatch.
 */
namespace Quirelle.Engine.HostBridge;

/// <summary>
/// A JNI method signature such as "(Landroid/content/Context;II)V": the parameter type
/// descriptors and the return descriptor. Used to check call arguments as the VM would.
/// </summary>
public sealed class JniSignature
{
    private JniSignature(string text, IReadOnlyList<string> parameters, string returns)
    {
        Text = text;
        Parameters = parameters;
        Returns = returns;
    }

    public string Text { get; }

    /// <summary>Type descriptors, e.g. "I", "Ljava/lang/String;", "[B".</summary>
    public IReadOnlyList<string> Parameters { get; }

    public string Returns { get; }

    /// <summary>
    /// For "(I[B)V" the index starts at 1, "I" moves it to 2 and "[B" to 4, where the bracket ends
    /// the loop; "V" is then read from 5 and leaves it at 6, the text's length.
    /// </summary>
    public static JniSignature Parse(string text)
    {
        if (string.IsNullOrEmpty(text) || text[0] != '(') throw Bad(text);
        var i = 1;
        var ps = new List<string>();
        while (i < text.Length && text[i] != ')') ps.Add(ReadType(text, ref i));
        if (i >= text.Length) throw Bad(text);
        i++;
        var ret = ReadType(text, ref i);
        if (i != text.Length) throw Bad(text);
        return new JniSignature(text, ps, ret);
    }

    /// <summary>
    /// Returns the descriptor at i and leaves i just past it. Leading brackets stay in the result,
    /// so "[[I" comes back whole as one array type.
    /// </summary>
    private static string ReadType(string s, ref int i)
    {
        var start = i;
        while (i < s.Length && s[i] == '[') i++;
        if (i >= s.Length) throw Bad(s);
        switch (s[i])
        {
            case 'Z' or 'B' or 'C' or 'S' or 'I' or 'J' or 'F' or 'D' or 'V':
                i++;
                break;
            case 'L':
                var end = s.IndexOf(';', i);
                if (end < 0) throw Bad(s);
                i = end + 1;
                break;
            default:
                throw Bad(s);
        }
        return s[start..i];
    }

    /// <summary>Throws as the VM does when the arguments do not fit the parameters.</summary>
    public void CheckArguments(IReadOnlyList<object?> args, string member)
    {
        if (args.Count != Parameters.Count)
            throw new JavaException("java.lang.IllegalArgumentException", $"{member}{Text} takes {Parameters.Count} arguments, got {args.Count}");
        for (var k = 0; k < args.Count; k++)
        {
            if (!Fits(Parameters[k], args[k]))
                throw new JavaException("java.lang.IllegalArgumentException",
                    $"{member}{Text}: argument {k + 1} ({args[k]?.GetType().Name ?? "null"}) is not a {Parameters[k]}");
        }
    }

    /// <summary>
    /// Null matches no primitive, since a type pattern rejects it, but fits strings and other
    /// references. An int passes for "J" and a float for "D"; an int does not pass for "F" or "D".
    /// The last arm does not compare class names.
    /// </summary>
    private static bool Fits(string type, object? value) => type switch
    {
        "Z" => value is bool,
        "B" => value is sbyte or byte,
        "C" => value is char,
        "S" => value is short,
        "I" => value is int,
        "J" => value is long or int,
        "F" => value is float,
        "D" => value is double or float,
        "Ljava/lang/String;" => value is null or string,
        _ => value is not (bool or int or long or float or double or short or char or sbyte or byte), // objects and arrays: any reference
    };

    private static JavaException Bad(string text) => new("java.lang.IllegalArgumentException", $"malformed method signature '{text}'");

    public override string ToString() => Text;
}
