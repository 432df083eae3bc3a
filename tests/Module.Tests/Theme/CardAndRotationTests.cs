/*
 * Checks how CardImageLoop spreads photos over its slots and which clone holds its static
 * instance, and how far RotateImage turns. The card tests build a template in code and clone it
 * through SlotRig, since the clone, not the template, is what gets filled and registered. Photos
 * arrive on the step after cloning, while the instance is taken during the clone itself.
 */
using Quirelle.Engine.Core;
using Quirelle.Engine.UI;
using Quirelle.Module.Theme;
using static Quirelle.Module.Tests.Theme.SlotRig;

namespace Quirelle.Module.Tests.Theme;

public class CardAndRotationTests
{
    /// <summary>
    /// Slot i shows photo i modulo the photo count: two photos over four slots give 0, 1, 0, 1,
    /// while with six photos p4 and p5 go unused.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0, 1, 0, 1 })]
    [InlineData(6, new[] { 0, 1, 2, 3 })]
    [InlineData(4, new[] { 0, 1, 2, 3 })]
    public void Card_fill_repeats_too_few_photos_and_leaves_out_the_rest(int photos, int[] expected)
    {
        using var rig = new SlotRig();
        rig.SetPhotos(photos);
        var root = new SceneObject("Card", rectTransform: true);
        var card = root.AddComponent<CardImageLoop>();
        card.CardImgs = Enumerable.Range(0, 4).Select(i =>
        {
            var slot = Child(root, "Card" + i);
            Child(Child(slot, "Frame"), "Shine").AddComponent<Image>();
            slot.Children[0].AddComponent<Image>();
            return slot.AddComponent<Image>();
        }).ToArray();

        var clone = rig.Clone(root).GetComponent<CardImageLoop>()!;
        Assert.Same(clone, CardImageLoop.instance);
        // The slots are still empty straight after cloning; the step below fills them.
        Assert.Equal(["-", "-", "-", "-"], Shown(clone.CardImgs!));
        rig.Runtime.Step();

        var want = expected.Select(i => "p" + i).ToArray();
        Assert.Equal(want, Shown(clone.CardImgs!));
        // A slot's child and grandchild repeat that slot's own photo, so with two photos the last
        // card's frame and shine both show p1.
        var frame = clone.CardImgs![3].Owner.Children[0];
        Assert.Equal([want[3], want[3]], new[] { Shown(frame.GetComponent<Image>()), Shown(frame.Children[0].GetComponent<Image>()) });
        Assert.Contains("Birthday", rig.Lines);
    }

    [Fact]
    public void A_card_cloned_while_the_old_one_is_cleared_takes_the_slot_and_the_texts_reach_it()
    {
        using var rig = new SlotRig();
        rig.SetPhotos(1);
        var root = new SceneObject("Card", rectTransform: true);
        root.AddComponent<CardImageLoop>().YourName_BDay = [Child(root, "Names").AddComponent<Text>()];
        var old = rig.Clone(root).GetComponent<CardImageLoop>()!;
        rig.Runtime.Step();
        Assert.Same(old, CardImageLoop.instance);
        // The editor's reload: the old clone is cleared (it goes at the end of the frame) and the new one made at once.
        rig.Runtime.Destroy(old.Owner);
        // No step runs between the destroy and this clone, so the old card still exists and has to
        // give up the instance although it is not yet gone.
        var fresh = rig.Clone(root).GetComponent<CardImageLoop>()!;
        Assert.Same(fresh, CardImageLoop.instance);
        // Writes through the shared text lookup, which has to lead to the new card's texts and not
        // to those of the card being destroyed.
        TextSlots.SecondLayout()!.Names[0].Content = "Maya";
        Assert.Equal("Maya", fresh.YourName_BDay[0].Content);
        // A live card that is not going keeps the slot, as before.
        rig.Clone(root);
        Assert.Same(fresh, CardImageLoop.instance);
    }

    [Fact]
    public void A_second_card_keeps_the_live_singleton()
    {
        using var rig = new SlotRig();
        rig.SetPhotos(1);
        var template = new SceneObject("Card", rectTransform: true);
        template.AddComponent<CardImageLoop>();
        var first = rig.Clone(template).GetComponent<CardImageLoop>();
        rig.Clone(template);
        Assert.Same(first, CardImageLoop.instance);
    }

    /// <summary>
    /// Clockwise is a falling Z angle, so a speed of 110 degrees a second over 0.5 s gives -55.
    /// </summary>
    [Theory]
    [InlineData(110f, -55f)]
    [InlineData(-20f, 10f)]
    [InlineData(0f, 0f)]
    public void Rotating_image_turns_clockwise_for_a_positive_speed(float speed, float expectedZ)
    {
        using var rig = new SlotRig();
        var spinner = rig.Runtime.CreateObject("Spinner", rectTransform: true).AddComponent<RotateImage>();
        spinner.Transform.LocalEulerAngles = new(0, 0, 0);
        spinner.rotateSpeed = speed;
        rig.Runtime.Step();
        // The baseline is read after one step, so whatever that first frame turned is left out of
        // the measured half second.
        var before = spinner.Transform.LocalEulerAngles.Z;
        rig.Runtime.RunFor(0.5);
        var turned = Normalise(spinner.Transform.LocalEulerAngles.Z - before);
        Assert.Equal(expectedZ, turned, 2);
        Assert.Same(spinner.Owner.RectTransform, spinner.rt);
    }

    /// <summary>
    /// Wraps an angle difference into -180 up to, but not including, 180, so a reading that passed
    /// zero keeps its direction: 305 becomes 845, then 125, then -55. Adding 540 keeps the value
    /// positive, as the C# remainder takes the sign of its left side. Turns of half a circle or
    /// more would be ambiguous.
    /// </summary>
    private static float Normalise(float degrees) => ((degrees % 360) + 540) % 360 - 180;
}
