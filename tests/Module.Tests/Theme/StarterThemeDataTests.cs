using Quirelle.Engine.Animation;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Bundles;
using Quirelle.Engine.Core;
using Quirelle.Engine.Dispatch;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Rendering;
using Quirelle.Engine.UI;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Theme;
using static Quirelle.Module.Tests.Theme.StarterThemeRig;

namespace Quirelle.Module.Tests.Theme;

/// <summary>The starter themes as data: every clip event and curve reaches something the template has.</summary>
public class StarterThemeDataTests
{
    public static TheoryData<string, string> Themes => new()
    {
        { Lyric, "VideoImageLoop" }, { Slideshow, "VideoImageLoop" }, { Second, "VideoImageLoopVexa" },
        { Card, "CardImageLoop" }, { "resource:recording_theme/Birthday", "VideoImageLoopVexa" },
    };

    [Theory, MemberData(nameof(Themes))]
    public void Clips_call_only_methods_of_the_animators_object_and_animate_only_objects_it_has(string theme, string filler)
    {
        using var t = Engine();
        var template = Template(t, theme);
        Assert.Equal(filler, template.Components.Single(c => c.GetType().Name.Contains("ImageLoop")).GetType().Name);
        var animator = template.GetComponent<Animator>()!;
        var controller = animator.Controller!;
        Assert.Equal([false, false, false], new[] { "isFade", "isFinish", "isLoop" }.Select(p => controller.Parameters[p]));
        foreach (var clip in controller.AnimationClips)
        {
            foreach (var e in clip.Events)
                Assert.True(template.Components.Any(c => MethodDispatcher.Shared.Has(c.GetType(), e.Function)), $"{theme} {clip.Name}: no method {e.Function}");
            foreach (var curve in clip.Curves)
            {
                var target = curve.Path == "" ? template : template.Find(curve.Path);
                Assert.True(target != null, $"{theme} {clip.Name}: no object {curve.Path}");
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
        StackManagerVexa.Instance!.User_GetImages = SlotRig.Photo("mine");
        var template = Template(t, "resource:recording_theme/Birthday");
        var theme = t.Runtime.Instantiate(template, ContentCreaterVexa.Instance!.Parent1!.Owner);
        var filler = VideoImageLoopVexa.instance!;

        Assert.Equal(["mine"], filler.VideoImg.Select(SlotRig.Shown));
        Assert.Equal(["mine"], filler.duplicateVideoImg.Select(SlotRig.Shown));
        Assert.Equal(2, filler.rotateImageList!.Length);
        var animator = theme.GetComponent<Animator>()!;
        for (var i = 0; i < 60 * 20 && animator.GetCurrentStateInfo().Name != "Finish"; i++) t.Runtime.Step();
        Assert.Equal("Finish", animator.GetCurrentStateInfo().Name);
        Assert.DoesNotContain(t.Log.Lines, l => l.Level == LogLevel.Warn);
    }

    private static bool IsA(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType) if (t.Name == name) return true;
        return false;
    }

    [Theory]
    [InlineData("Title"), InlineData("TitleShadow"), InlineData("Subtitle"), InlineData("CaptionA"), InlineData("CaptionB")]
    public void Slideshow_text_boxes_show_every_line_of_a_users_text_and_shrink_a_long_one_to_fit(string box)
    {
        using var t = Engine();
        var text = t.Runtime.Instantiate(Template(t, Slideshow)).Find(box)!.GetComponent<Text>()!;
        var rect = text.RectTransform!.Rect;

        text.Content = "Our Story";
        Assert.Equal(text.FontSize, text.ShownSize);

        text.Content = "first line\nsecond line שלום 🎉";
        var layout = text.Layout();
        Assert.Equal(2, layout.LineCount);
        Assert.True(layout.Fits(rect, wrap: true), $"{box}: two short lines do not fit at {text.ShownSize}");

        text.Content = string.Join(' ', Enumerable.Range(0, 12).Select(i => "word" + i));
        layout = text.Layout();
        Assert.InRange(text.ShownSize, text.MinSize, text.FontSize - 1);
        Assert.True(layout.Fits(rect, wrap: true), $"{box}: twelve words do not fit at {text.ShownSize}");
    }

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
        var bundle = Bundle.OpenBytes(t.Runtime, theme, BundleBuilder.Pack(ThemeFolder(theme)), t.Runtime.Bundles.Limits);
        return bundle.LoadObject(theme)!;
    }
}
