/*
 * Checks the starter themes as loaded data: clips must reach methods and objects the template has,
 * the built-in theme must play to its end, and text boxes must fit what a user types. Engine
 * starts a headless engine for a test, and Template turns a theme name into a template, from the
 * engine's resources or from a bundle packed in memory. Box goes a step further: it clones that
 * template and picks out one named text. The theories take their cases from the data tables, so a
 * new theme or box is covered by adding a row.
 */
using Quirelle.Engine.Animation;
using Quirelle.Engine.Bundles;
using Quirelle.Engine.Core;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.UI;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Theme;
using static Quirelle.Module.Tests.Theme.StarterThemeRig;

namespace Quirelle.Module.Tests.Theme;

/// <summary>The starter themes as data: every clip event and curve reaches something the template has.</summary>
public class StarterThemeDataTests
{
    /// <summary>
    /// Pairs a theme with the exact type name of its slot filler. The "resource:" prefix is what
    /// makes Template read engine resources instead of a theme folder.
    /// </summary>
    public static TheoryData<string, string> Themes => new()
    {
        { Lyric, "VideoImageLoop" }, { Slideshow, "VideoImageLoop" }, { Second, "VideoImageLoopVexa" },
        { Card, "CardImageLoop" }, { "resource:recording_theme/Birthday", "VideoImageLoopVexa" },
        { "resource:recording_theme/Anniversary", "VideoImageLoopVexa" },
    };

    [Theory, MemberData(nameof(Themes))]
    public void Clips_call_only_methods_of_the_animators_object_and_animate_only_objects_it_has(string theme, string filler)
    {
        using var t = Engine();
        var template = Template(t, theme);
        // Single also proves that the template's root carries exactly one filler; two would throw
        // here before the names are compared.
        Assert.Equal(filler, template.Components.Single(c => c.GetType().Name.Contains("ImageLoop")).GetType().Name);
        var animator = template.GetComponent<Animator>()!;
        var controller = animator.Controller!;
        // The indexer needs all three parameters to exist, and they must start false so that no
        // transition is already asked for when the theme appears.
        Assert.Equal([false, false, false], new[] { "isFade", "isFinish", "isLoop" }.Select(p => controller.Parameters[p]));
        foreach (var clip in controller.AnimationClips)
        {
            // Events are looked up on the components of the template's root only, so a method that
            // sits on a child does not count.
            foreach (var e in clip.Events)
                Assert.True(template.Components.Any(c => MethodDispatcher.Shared.Has(c.GetType(), e.Function)), $"{theme} {clip.Name}: no method {e.Function}");
            foreach (var curve in clip.Curves)
            {
                // An empty curve path means the animated root itself, which Find is not asked for.
                var target = curve.Path == "" ? template : template.Find(curve.Path);
                Assert.True(target != null, $"{theme} {clip.Name}: no object {curve.Path}");
                // A SceneObject curve drives the object and not a component, so finding the target
                // is enough for it.
                Assert.True(curve.Type == "SceneObject" || target!.Components.Any(c => IsA(c.GetType(), curve.Type)), $"{theme} {clip.Name}: no {curve.Type} on {curve.Path}");
            }
        }
    }

    [Fact]
    public void Built_in_Vexa_theme_shows_the_single_photo_and_ends_through_its_finish_state()
    {
        using var t = Engine();
        t.StartToIntermediate();
        t.Load(SceneNames.MainMenuVexa);
        // The photo has to be set before the theme is cloned: no step runs between Instantiate and
        // the slot checks below, so the slots are filled during cloning.
        StackManagerVexa.Instance!.User_GetImages = SlotRig.Photo("mine");
        var template = Template(t, "resource:recording_theme/Birthday");
        var theme = t.Runtime.Instantiate(template, ContentCreaterVexa.Instance!.Parent1!.Owner);
        var filler = VideoImageLoopVexa.instance!;

        Assert.Equal(["mine"], filler.VideoImg.Select(SlotRig.Shown));
        Assert.Equal(["mine"], filler.duplicateVideoImg.Select(SlotRig.Shown));
        Assert.Equal(2, filler.rotateImageList!.Length);
        var animator = theme.GetComponent<Animator>()!;
        // Steps at most 1200 times and stops early at Finish. Running out of steps does not fail
        // here; the assert after the loop does that.
        for (var i = 0; i < 60 * 20 && animator.GetCurrentStateInfo().Name != "Finish"; i++) t.Runtime.Step();
        Assert.Equal("Finish", animator.GetCurrentStateInfo().Name);
        Assert.DoesNotContain(t.Log.Lines, l => l.Level == LogLevel.Warn);
    }

    /// <summary>
    /// Compares names up the base chain, so a curve written for a base type matches a component of
    /// a derived type.
    /// </summary>
    private static bool IsA(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType) if (t.Name == name) return true;
        return false;
    }

    /// <summary>Every box that shows a text the user edits (names, messages, quotes, captions and the copies that shadow them).</summary>
    public static TheoryData<string, string> UserTextBoxes => new()
    {
        { Slideshow, "Title" }, { Slideshow, "TitleShadow" }, { Slideshow, "Subtitle" }, { Slideshow, "CaptionA" }, { Slideshow, "CaptionB" },
        { Lyric, "Title" }, { Lyric, "TitleShadow" }, { Lyric, "Caption" }, { Lyric, "FadeCaption" }, { Lyric, "QuoteA" }, { Lyric, "QuoteB" },
        { Second, "Title" }, { Second, "TitleShadow" }, { Second, "Subtitle" }, { Second, "Signature" }, { Second, "QuoteA" }, { Second, "QuoteB" },
        { Card, "Names" }, { Card, "Message" }, { "NeonPulse", "Message" }, { "StoryReel", "Message" },
    };

    [Theory, MemberData(nameof(UserTextBoxes))]
    public void User_text_boxes_show_every_line_of_a_users_text_and_shrink_a_long_one_to_fit(string theme, string box)
    {
        using var t = Engine();
        var text = Box(t, theme, box);
        var rect = text.RectTransform!.Rect;
        // With the largest size equal to the authored size, fitting can only shrink a text, never
        // enlarge a short one.
        Assert.Equal(text.FontSize, text.MaxSize);
        // The content shipped in the theme must already fit unshrunk; an empty box has nothing to
        // measure and passes.
        Assert.True(text.Content == "" || text.ShownSize == text.FontSize, $"{theme} {box}: the theme's own text no longer shows at {text.FontSize}");

        text.Content = "Our Story";
        Assert.Equal(text.FontSize, text.ShownSize);

        // Exactly two lines means that only the typed break splits the text: neither half wraps,
        // even with right-to-left letters and an emoji.
        text.Content = "first line\nsecond line שלום 🎉";
        var layout = text.Layout();
        Assert.Equal(2, layout.LineCount);
        Assert.True(layout.Fits(rect, wrap: true), $"{theme} {box}: two short lines do not fit at {text.ShownSize}");

        // Joins word0 to word15 into 101 characters with no line break, so the box has to wrap and
        // shrink. The size must drop by at least 1 yet stay at or above MinSize.
        text.Content = string.Join(' ', Enumerable.Range(0, 16).Select(i => "word" + i));
        layout = text.Layout();
        Assert.InRange(text.ShownSize, text.MinSize, text.FontSize - 1);
        Assert.True(layout.Fits(rect, wrap: true), $"{theme} {box}: sixteen words do not fit at {text.ShownSize}");
    }

    [Theory]
    [InlineData(Lyric), InlineData(Second), InlineData(Card)]
    public void Date_boxes_show_a_day_at_full_size_and_shrink_a_long_month_the_user_typed_to_fit(string theme)
    {
        using var t = Engine();
        var (day, month) = (Box(t, theme, "Day"), Box(t, theme, "Month"));

        day.Content = "31";
        Assert.Equal(day.FontSize, day.ShownSize);
        month.Content = "May";
        Assert.Equal(month.FontSize, month.ShownSize);

        // A whole phrase in a box meant for a month name forces the shrinking that "May" must not
        // cause.
        month.Content = "the first of September, 2026";
        var layout = month.Layout();
        Assert.InRange(month.ShownSize, month.MinSize, month.FontSize - 1);
        Assert.True(layout.Fits(month.RectTransform!.Rect, wrap: true), $"{theme}: a long month does not fit at {month.ShownSize}");
    }

    /// <summary>The text of the theme's one object named <paramref name="box"/>.</summary>
    private static Text Box(ModuleTestEngine t, string theme, string box) =>
        t.Runtime.Instantiate(Template(t, theme)).SelfAndDescendants().Single(o => o.Name == box).GetComponent<Text>()
        ?? throw new InvalidOperationException($"{theme}: {box} has no text");

    /// <summary>
    /// The caller owns the engine and disposes it. Drawing is headless and sound has no device, so
    /// the tests need neither a window nor audio hardware.
    /// </summary>
    private static ModuleTestEngine Engine()
    {
        var t = new ModuleTestEngine();
        DrawingSetup.Install(t.Runtime, headless: true);
        SoundSetup.Install(t.Runtime, withDevice: false);
        return t;
    }

    private static SceneObject Template(ModuleTestEngine t, string theme)
    {
        if (theme.StartsWith("resource:", StringComparison.Ordinal))
            return EngineResources.LoadTemplate(t.Runtime, theme["resource:".Length..]) ?? throw new InvalidOperationException(theme);
        // Packs the theme's source folder in memory on each call, so an edit to the folder is
        // tested without a build step. The object loaded has the same name as the theme.
        var bundle = Bundle.OpenBytes(t.Runtime, theme, BundleBuilder.Pack(ThemeFolder(theme)), t.Runtime.Bundles.Limits);
        return bundle.LoadObject(theme)!;
    }
}
