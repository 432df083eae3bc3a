/*
 * Tests the picture fillers on small templates built in code, so that slots, mirrors and lists can
 * be set exactly. SlotRig supplies the editor, the photos named p0, p1 and so on, and the log
 * lines; a slot without a picture reads as "-". Cloning a template runs the filler's start-up fill
 * at once, so whatever a test wants filled has to be set on the template before the clone. The
 * results are then read from the clone, often through the static VideoImageLoop.instance, and the
 * log shows which branch was taken.
 */
using Quirelle.Engine.Core;
using Quirelle.Engine.UI;
using Quirelle.Module.Editor;
using Quirelle.Module.Theme;
using static Quirelle.Module.Tests.Theme.SlotRig;

namespace Quirelle.Module.Tests.Theme;

public class VideoImageLoopTests
{
    /// <summary>
    /// With fewer photos than slots the photos repeat: 3 photos in 5 slots give 0, 1, 2, 0, 1. The
    /// remaining count is photos less slots, 7 − 3 = 4, and stops at 0 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(3, 5, new[] { 0, 1, 2, 0, 1 }, 0)]
    [InlineData(7, 3, new[] { 0, 1, 2 }, 4)]
    [InlineData(3, 3, new[] { 0, 1, 2 }, 0)]
    [InlineData(1, 3, new[] { 0, 0, 0 }, 0)]
    public void First_page_fills_slots_children_and_grandchildren(int photos, int slots, int[] expected, int remaining)
    {
        using var rig = new SlotRig();
        rig.SetPhotos(photos);
        rig.Clone(Template<VideoImageLoop, Anim_event>(slots));

        var filler = VideoImageLoop.instance!;
        var want = expected.Select(i => "p" + i).ToArray();
        Assert.Equal(want, Shown(filler.VideoImg!));
        Assert.Equal(remaining, filler.remImage);
        for (var i = 0; i < slots; i++)
        {
            var (family, deeper) = Descendants(filler.VideoImg![i]);
            // A slot's picture is copied to its children and grandchildren, and anything deeper
            // must stay empty.
            Assert.All(family, name => Assert.Equal(want[i], name));
            Assert.All(deeper, name => Assert.Equal("-", name));
        }
        // The duplicates show the first photo on the first page, whatever the number of slots.
        Assert.Equal(["p0", "p0"], Shown(filler.duplicateVideoImg!));
        Assert.Contains("UserData.Instance.Card_GetImages.Count " + photos, rig.Lines);
    }

    [Fact]
    public void Preview_mode_takes_the_templates_pictures_as_the_photo_list()
    {
        using var rig = new SlotRig();
        rig.SetPhotos(5);
        var template = Template<VideoImageLoop, Anim_event>(3);
        var own = template.GetComponent<VideoImageLoop>()!.VideoImg!;
        // The pictures go on the template, since the fill reads them while the clone starts up;
        // they replace the five photos set above.
        for (var i = 0; i < own.Length; i++) own[i].Sprite = Photo("template" + i);
        UserData.isPreView = true;
        // The flag is static, so it has to be reset even when the clone throws, or later tests
        // would run in preview mode.
        try { rig.Clone(template); }
        finally { UserData.isPreView = false; }

        var filler = VideoImageLoop.instance!;
        Assert.Equal(["template0", "template1", "template2"], rig.Editor.Card_GetImages.Select(s => s.Name));
        Assert.Equal(["template0", "template1", "template2"], Shown(filler.VideoImg!));
        Assert.Equal(["template0", "template0"], Shown(filler.duplicateVideoImg!));
    }

    [Fact]
    public void Without_an_editor_the_fill_logs_and_changes_nothing()
    {
        using var rig = new SlotRig();
        rig.SetPhotos(3);
        var template = Template<VideoImageLoop, Anim_event>(2);
        var holder = rig.Runtime.CreateObject("Holder");
        rig.Runtime.Destroy(rig.Editor.Owner);
        // The frame lets the destruction take effect, so the editor is really gone when the theme
        // is cloned.
        rig.Runtime.Step();

        rig.Runtime.Instantiate(template, holder);

        var filler = VideoImageLoop.instance!;
        Assert.Contains("UserData.Instance.Card_GetImages.Count is Nulled", rig.Lines);
        Assert.Equal(["-", "-"], Shown(filler.VideoImg!));
        Assert.Equal(["-", "-"], Shown(filler.duplicateVideoImg!));
        // Having no such line shows that the fill gives up before it gets to the text mirroring.
        Assert.DoesNotContain(rig.Lines, l => l.StartsWith("load_multipleInstanceOfText", StringComparison.Ordinal));
    }

    [Fact]
    public void Mirror_groups_copy_their_source_and_small_groups_change_nothing()
    {
        using var rig = new SlotRig();
        rig.SetPhotos(2);
        var template = Template<VideoImageLoop, Anim_event>(2);
        var filler = template.GetComponent<VideoImageLoop>()!;
        var images = Enumerable.Range(0, 4).Select(i => Child(template, "Mirror" + i).AddComponent<Image>()).ToArray();
        images[0].Sprite = Photo("source");
        images[3].Sprite = Photo("alone");
        var texts = Enumerable.Range(0, 3).Select(i => Child(template, "Copy" + i).AddComponent<Text>()).ToArray();
        texts[0].Content = "Happy birthday";
        // The first group has one source and two copies to fill. The second has a single picture,
        // so there is nothing to copy to and it must keep its own.
        filler.multipleVideoImg = [new NPCImgs { Img = images[..3] }, new NPCImgs { Img = [images[3]] }];
        filler.multipleInstanceOfSingleText = [new TextModel { textItem = texts }];

        var clone = rig.Clone(template).GetComponent<VideoImageLoop>()!;

        Assert.Equal(["source", "source", "source", "alone"], Shown(clone.multipleVideoImg!.SelectMany(g => g.Img!)));
        Assert.All(clone.multipleInstanceOfSingleText![0].textItem!, t => Assert.Equal("Happy birthday", t.Content));
        // The number at the end of the line is the count of text groups, here one.
        Assert.Contains("load_multipleInstanceOfText() : before inside if 1", rig.Lines);
    }

    /// <summary>
    /// A null argument leaves the field null and 0 gives an empty list, as the two are logged
    /// differently: a missing list gives one line, an empty one gives its length and then a second
    /// line. The comparison is exact, so extra lines or another order fail too.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "load_multipleInstanceOfText() :before  inside if multipleInstanceOfSingleText is Empty" })]
    [InlineData(0, new[] { "load_multipleInstanceOfText() : before inside if 0", "load_multipleInstanceOfText() :before   multipleInstanceOfSingleText is length is 0" })]
    public void Text_mirroring_logs_an_absent_or_empty_group_list(int? groups, string[] expected)
    {
        using var rig = new SlotRig();
        rig.SetPhotos(1);
        var template = Template<VideoImageLoop, Anim_event>(1);
        template.GetComponent<VideoImageLoop>()!.multipleInstanceOfSingleText = groups == null ? null : [];
        rig.Clone(template);
        Assert.Equal(expected, rig.Lines.Where(l => l.StartsWith("load_multipleInstanceOfText", StringComparison.Ordinal)));
    }

    [Fact]
    public void Pausing_and_resuming_rotations_gives_every_picture_speed_110()
    {
        using var rig = new SlotRig();
        rig.SetPhotos(1);
        var template = Template<VideoImageLoop, Anim_event>(1);
        var spinners = Enumerable.Range(0, 2).Select(i => Child(template, "Spin" + i).AddComponent<RotateImageVexa>()).ToArray();
        // A spinner that turned the other way also comes back at 110: resuming sets a fixed speed
        // and does not bring back the old speed or direction.
        spinners[1].rotateSpeed = -30;
        template.GetComponent<VideoImageLoop>()!.rotateImageList = spinners;
        var filler = rig.Clone(template).GetComponent<VideoImageLoop>()!;

        filler.PauseRotation();
        Assert.All(filler.rotateImageList!, r => Assert.Equal(0, r.rotateSpeed));
        filler.ResumeRotation();
        Assert.All(filler.rotateImageList!, r => Assert.Equal(110, r.rotateSpeed));
    }

    [Fact]
    public void Pause_and_resume_with_absent_or_empty_lists_log_as_the_theme_expects()
    {
        using var rig = new SlotRig();
        rig.SetPhotos(1);
        var filler = rig.Clone(Template<VideoImageLoop, Anim_event>(1)).GetComponent<VideoImageLoop>()!;
        // These four calls run with both lists null and must not throw; the two pauses further
        // down run with empty lists.
        filler.PauseParticle();
        filler.PauseRotation();
        filler.ResumeParticle();
        filler.ResumeRotation();
        filler.particalsystemList = [];
        filler.rotateImageList = [];
        filler.PauseParticle();
        filler.PauseRotation();
        Assert.Equal(
            [
                "PauseParticle() :before  inside if particalsystemList is Empty",
                "PauseParticle() : before inside if 0",
                "PauseParticle() :before   particalsystemList is length is 0",
                "rotateImageListPause() :before   rotateImageList is length is 0",
            ],
            rig.Lines.Where(l => l.StartsWith("PauseParticle", StringComparison.Ordinal) || l.StartsWith("rotateImageList", StringComparison.Ordinal)));
    }

    [Fact]
    public void Pause_stops_the_themes_animation_where_it_stands()
    {
        using var rig = new SlotRig();
        rig.SetPhotos(1);
        var filler = rig.Clone(Template<VideoImageLoop, Anim_event>(1)).GetComponent<VideoImageLoop>()!;
        filler.PauseAnimCard();
        // Pausing switches the animator off without resetting it, so switching it on again lets it
        // carry on.
        Assert.False(filler.MainpreviewAnim!.Enabled);
        filler.ResumeAnimCard();
        Assert.True(filler.MainpreviewAnim!.Enabled);
    }

    [Fact]
    public void A_newer_filler_replaces_the_singleton_and_its_first_frame_logs_Birthday()
    {
        using var rig = new SlotRig();
        rig.SetPhotos(1);
        var first = rig.Clone(Template<VideoImageLoop, Anim_event>(1)).GetComponent<VideoImageLoop>();
        var second = rig.Clone(Template<VideoImageLoop, Anim_event>(1)).GetComponent<VideoImageLoop>();
        rig.Runtime.Step();
        Assert.NotSame(first, VideoImageLoop.instance);
        // Each filler takes over the static instance as it starts, so the latest clone wins even
        // though the first is still in the scene.
        Assert.Same(second, VideoImageLoop.instance);
        // Both fillers have their first frame in this step and log once each, so a replaced filler
        // still runs.
        Assert.Equal(2, rig.Lines.Count(l => l == "Birthday"));
    }

    [Fact]
    public void Vexa_filler_shows_the_single_photo_in_every_slot_and_lowers_the_count()
    {
        using var rig = new SlotRig();
        rig.SetPhotos(4);
        // This photo is set before the clone because the fill reads it at start-up; when it is
        // set, the editor's four photos are not used.
        Quirelle.Module.Core.StackManagerVexa.Instance!.User_GetImages = Photo("mine");
        var filler = rig.Clone(Template<VideoImageLoopVexa, Anim_eventVexa>(3)).GetComponent<VideoImageLoopVexa>()!;

        Assert.Same(filler, VideoImageLoopVexa.instance);
        Assert.Equal(["mine", "mine", "mine"], Shown(filler.VideoImg!));
        // Unlike the standard filler, this one leaves the children of a slot empty.
        Assert.All(Descendants(filler.VideoImg![0]).Family, name => Assert.Equal("-", name));
        Assert.Equal(["mine", "mine"], Shown(filler.duplicateVideoImg!));
        // The count drops by one for each slot filled and takes no notice of the number of photos:
        // three slots give −3, and a second load gives −6.
        Assert.Equal(-3, filler.remImage);
        filler.loadImage1();
        Assert.Equal(-6, filler.remImage);
        Assert.Contains("vexa  load_multipleInstanceOfText() :before  inside if multipleInstanceOfSingleText is Empty", rig.Lines);
    }

    [Fact]
    public void Vexa_filler_without_a_Vexa_photo_shows_the_standard_editors_first_photo()
    {
        using var rig = new SlotRig();
        rig.SetPhotos(4);
        var filler = rig.Clone(Template<VideoImageLoopVexa, Anim_eventVexa>(2)).GetComponent<VideoImageLoopVexa>()!;
        // With no photo in the Vexa store the filler falls back to the standard editor's list and
        // repeats its first photo in both slots.
        Assert.Equal(["p0", "p0"], Shown(filler.VideoImg!));
    }
}
