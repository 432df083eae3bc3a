using System.Reflection;

namespace Quirelle.Engine.Core;

/// <summary>
/// The order in which a type's members are listed: declaration order, base class first, except
/// that a member marked <see cref="ListedAfterAttribute"/> comes after the member it names and
/// after the marked members already standing right behind that one: marked members keep their
/// declaration order among themselves. So the order of fields in a dump or a JSON record is
/// the listing's business, not the class layout's.
/// </summary>
public static class ListingOrder
{
    /// <summary>
    /// Reorders <paramref name="baseFirst"/>, members in declaration order with the base class's
    /// first. Throws when a member is listed after one that is not in the list.
    /// </summary>
    public static List<T> Apply<T>(IReadOnlyList<T> baseFirst) where T : MemberInfo
    {
        var listed = new List<T>(baseFirst.Count);
        var moved = new List<(T Member, string After)>();
        foreach (var m in baseFirst)
        {
            if (m.GetCustomAttribute<ListedAfterAttribute>(inherit: true) is { } after) moved.Add((m, after.Member));
            else listed.Add(m);
        }
        if (moved.Count == 0) return listed;

        var placed = new HashSet<T>();
        foreach (var (member, after) in moved)
        {
            var at = listed.FindIndex(x => x.Name == after);
            if (at < 0)
                throw new InvalidOperationException(
                    $"{member.DeclaringType?.Name}.{member.Name} is listed after '{after}', which is not among the members listed with it");
            while (at + 1 < listed.Count && placed.Contains(listed[at + 1])) at++;
            listed.Insert(at + 1, member);
            placed.Add(member);
        }
        return listed;
    }
}
