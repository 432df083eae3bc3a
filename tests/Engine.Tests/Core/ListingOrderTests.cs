/*
 * Checks how `ListingOrder` moves fields marked with `ListedAfter` behind the member they name.
 * `BaseFirst` supplies the unmoved starting list by reflection, and the tests compare the names
 * after `Apply`.
 */
using System.Reflection;
using Quirelle.Engine.Core;

namespace Quirelle.Engine.Tests.Core;

public class ListingOrderTests
{
    private class Shared
    {
        public int A;
        public int B;
        public int C;
    }

    private sealed class Twin : Shared
    {
        [ListedAfter(nameof(A))] public int X;    // between the base's own
        [ListedAfter(nameof(A))] public int Y;    // after X: same anchor, declaration order
        [ListedAfter(nameof(X))] public int Z;    // after a moved one, and after Y already standing there
        public int End;                          // unmarked: after the base's
    }

    /// <summary>
    /// Names an anchor that no class in its chain declares, which must be refused with a message
    /// and not ignored.
    /// </summary>
    private sealed class Lost : Shared
    {
        [ListedAfter("Nowhere")] public int X;
    }

    /// <summary>
    /// `DeclaredOnly` keeps inherited fields from appearing twice, and `Distinct` does the same
    /// when `type` is `Shared` itself. Sorting by metadata token gives declaration order, which
    /// `GetFields` does not promise.
    /// </summary>
    private static List<FieldInfo> BaseFirst(Type type) =>
        new[] { typeof(Shared), type }.Distinct()
            .SelectMany(t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            .ToList();

    [Fact]
    public void A_twin_places_its_members_after_the_ones_it_names()
    {
        var order = ListingOrder.Apply(BaseFirst(typeof(Twin))).Select(m => m.Name);
        Assert.Equal(["A", "X", "Y", "Z", "B", "C", "End"], order);
    }

    [Fact]
    public void Without_marks_the_order_is_declaration_order_base_first_and_a_lost_anchor_is_refused()
    {
        Assert.Equal(["A", "B", "C"], ListingOrder.Apply(BaseFirst(typeof(Shared))).Select(m => m.Name));
        var e = Assert.Throws<InvalidOperationException>(() => ListingOrder.Apply(BaseFirst(typeof(Lost))));
        Assert.Contains("Lost.X is listed after 'Nowhere'", e.Message);
    }
}
