using System.Numerics;

namespace Quirelle.Engine.Animation;

/// <summary>
/// The Euler triple that the curves on parts of one Vector3 property of one component share.
/// A property such as LocalEulerAngles reads back an equivalent triple, not the one written
/// (x = 100 reads as 80 with y and z turned by 180), so a curve that set one part and the next
/// that sets another would combine two different triples. The curves of one member therefore
/// build on the triple last written, as long as the member still reads what that write left.
/// </summary>
internal sealed class SharedTriple(object owner)
{
    private Vector3? written;
    private Vector3 readBack;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, Dictionary<string, SharedTriple>> ByOwner = new();

    /// <summary>The triple of that property of that owner, the same for every curve and animator.</summary>
    public static SharedTriple Of(object owner, string property)
    {
        var byProperty = ByOwner.GetOrCreateValue(owner);
        lock (byProperty)
        {
            if (!byProperty.TryGetValue(property, out var t)) byProperty[property] = t = new SharedTriple(owner);
            return t;
        }
    }

    public void Write(Func<object, Vector3> get, Action<object, Vector3> set, int part, float value)
    {
        var now = get(owner);
        var next = written is { } w && readBack == now ? w : now;
        switch (part)
        {
            case 0: next.X = value; break;
            case 1: next.Y = value; break;
            default: next.Z = value; break;
        }
        set(owner, next);
        written = next;
        readBack = get(owner);
    }
}
