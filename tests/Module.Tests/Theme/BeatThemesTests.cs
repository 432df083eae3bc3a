using Quirelle.Engine.UI;
using Quirelle.Engine.Video;
using Quirelle.Module.BeatSync;
using Quirelle.Module.Theme;

namespace Quirelle.Module.Tests.Theme;

/// <summary>The two themes of content/themes that show the beat effects and the text and video components, played with a click every 0.5 s.</summary>
public class BeatThemesTests
{
    [Fact]
    public void NeonPulse_pulses_on_every_click_and_its_energy_field_stretches()
    {
        using var rig = new ThemeRig("NeonPulse");
        var frame = rig.Theme.Find("Stage/PhotoFrame")!;
        var photo = rig.Get<Image>("Stage/PhotoFrame/Slot0");
        var grey = rig.Get<ColorEffect>("BackgroundPhoto");
        var bars = Enumerable.Range(0, 11).Select(i => rig.Theme.Find("Field/Bar" + i)!).ToList();
        var greyLevels = new List<float>();
        var tallest = 0f;
        var biggestFrame = 0f;
        for (var i = 0; i < 60 * 4; i++)
        {
            rig.Runtime.Step();
            greyLevels.Add(grey.EffectFactor);
            tallest = Math.Max(tallest, bars.Max(b => b.Transform.LocalScale.Y));
            biggestFrame = Math.Max(biggestFrame, frame.Transform.LocalScale.X);
        }
        Assert.Equal("p1", photo.Sprite?.Name);   // one photo a page of 2 s, after an intro of 1 s
        // Clicks at 0.25 s, 0.75 s, ...: every effect on the standard level beats once a click.
        var syncers = rig.Theme.GetComponentsInChildren<BeatSyncer>().Count;
        Assert.InRange(rig.Lines.Count(l => l == "beat"), 7 * syncers, 8 * syncers);
        Assert.True(greyLevels.Min() < 0.2f && greyLevels.Max() > 0.6f, "the background flashes to colour and greys again");
        Assert.True(biggestFrame is > 1.03f and < 1.08f, $"the photo frame pulses ({biggestFrame}, bars {tallest}, grey {greyLevels.Min()}..{greyLevels.Max()}, beats {rig.Lines.Count(l => l == "beat")})");
        Assert.True(tallest > 1.2f, $"bars stretch with the energy ({tallest})");
        Assert.DoesNotContain(rig.Lines, l => l.Contains("selectionBeat is null"));
    }

    [Fact]
    public void StoryReel_plays_its_own_clip_and_fades_its_texts_in()
    {
        using var rig = new ThemeRig("StoryReel", photos: 6);
        rig.Runtime.RunFor(5);
        var video = rig.Get<VideoPlayer>("Reel");
        Assert.True(video.IsPlaying);
        Assert.Same(video.Texture, rig.Get<RawImage>("Reel").Texture);
        Assert.Equal("lightleak", video.Texture!.Name);
        var title = rig.Get<FadeInTextLetterByLetter>("Title");
        Assert.True(title.letterCounter > 3);
        Assert.StartsWith(title.shownText, title.textToShow);
        var words = rig.Get<FadeInTextWordByWord>("Subtitle");
        Assert.True(words.wordCounter >= 1);
        var photos = new[] { "Stack/Polaroid0/Photo", "Stack/Polaroid1/Photo", "Stack/Polaroid2/Photo" }.Select(p => rig.Get<Image>(p).Sprite?.Name);
        Assert.Equal(["p0", "p1", "p2"], photos);
        Assert.Equal(rig.Get<Image>("Stack/Polaroid0/Photo").Sprite, rig.Get<Image>("Echo").Sprite);
    }
}
