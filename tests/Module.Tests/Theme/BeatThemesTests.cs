/*
 * Plays two packed themes through StarterThemeRig, which has the editor load them with the click
 * track as the song. The tests then advance the fixed clock and read the state of the effects,
 * texts and video from the theme's objects. Objects are found by path, so renaming one in a
 * theme's data breaks the test that looks for it.
 */
using Quirelle.Engine.Core;
using Quirelle.Engine.UI;
using Quirelle.Engine.Video;
using Quirelle.Module.BeatSync;
using Quirelle.Module.Theme;

namespace Quirelle.Module.Tests.Theme;

/// <summary>
/// The two themes of content/themes that show the beat effects and the text and video
/// components, loaded by the editor as the program loads them and played with a click every 0.5 s.
/// </summary>
public class BeatThemesTests
{
    private static string ClickTrack => Path.Combine(ModuleTestEngine.ContentDir(), "..", "tests", "scenarios", "media", "click-track.mp3");

    /// <summary>
    /// Throws with the path and type when the object or its component is missing, which says more
    /// than a later null reference would.
    /// </summary>
    private static T Get<T>(SceneObject theme, string path) where T : class =>
        theme.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

    [Fact]
    public void NeonPulse_pulses_on_every_click_and_its_energy_field_stretches()
    {
        using var rig = new StarterThemeRig("NeonPulse", "1", 4, songFile: ClickTrack);
        var theme = rig.Theme;
        var frame = theme.Find("Stage/PhotoFrame")!;
        var grey = Get<ColorEffect>(theme, "BackgroundPhoto");
        var bars = Enumerable.Range(0, 11).Select(i => theme.Find("Field/Bar" + i)!).ToList();
        // Loading may already have logged beats, so only the increase from here on is counted.
        var beatsBefore = rig.T.Lines.Count(l => l == "beat");
        var greyLevels = new List<float>();
        var tallest = 0f;
        var biggestFrame = 0f;
        // Sixty steps make a second. Peaks and lows are gathered on every step because an effect
        // can rise and fall between two clicks.
        for (var i = 0; i < 60 * 4; i++)
        {
            rig.T.Runtime.Step();
            greyLevels.Add(grey.EffectFactor);
            tallest = Math.Max(tallest, bars.Max(b => b.Transform.LocalScale.Y));
            biggestFrame = Math.Max(biggestFrame, frame.Transform.LocalScale.X);
        }
        // Four seconds hold eight clicks: every effect on the standard level beats once a click.
        var syncers = theme.GetComponentsInChildren<BeatSyncer>().Count;
        Assert.Equal(15, syncers);
        // Eight clicks on 15 syncers would give 120 lines. The range of 105 to 135 allows one
        // click more or less at the ends of the four seconds.
        Assert.InRange(rig.T.Lines.Count(l => l == "beat") - beatsBefore, 7 * syncers, 9 * syncers);
        Assert.True(greyLevels.Min() < 0.2f && greyLevels.Max() > 0.6f, "the background flashes to colour and greys again");
        Assert.InRange(biggestFrame, 1.03f, 1.08f);
        Assert.True(tallest > 1.2f, $"bars stretch with the energy ({tallest})");
        Assert.Equal(Get<Image>(theme, "Stage/PhotoFrame/Slot0").Sprite, Get<Image>(theme, "BackgroundPhoto").Sprite);
        Assert.DoesNotContain(rig.T.Lines, l => l.Contains("selectionBeat is null"));
    }

    [Fact]
    public void StoryReel_plays_its_own_clip_and_fades_its_texts_in()
    {
        using var rig = new StarterThemeRig("StoryReel", "1", 6, songFile: ClickTrack);
        var theme = rig.Theme;
        rig.T.Runtime.RunFor(4);
        var video = Get<VideoPlayer>(theme, "Reel");
        Assert.True(video.IsPlaying);
        Assert.Same(video.Texture, Get<RawImage>(theme, "Reel").Texture);
        Assert.Equal("lightleak", video.Texture!.Name);
        var title = Get<FadeInTextLetterByLetter>(theme, "Title");
        Assert.True(title.letterCounter > 3);
        // The text shown so far has to be a prefix of the full text, wherever the letter count
        // stands.
        Assert.StartsWith(title.shownText, title.textToShow);
        Assert.True(Get<FadeInTextWordByWord>(theme, "Subtitle").wordCounter >= 1);
        var photos = new[] { "Stack/Polaroid0/Photo", "Stack/Polaroid1/Photo", "Stack/Polaroid2/Photo" }.Select(p => StarterThemeRig.Shown(Get<Image>(theme, p)));
        // The rig numbers its photos from 1, so these positions hold photo1.jpg, photo2.jpg and
        // photo3.jpg.
        Assert.Equal([rig.PhotoAt(0), rig.PhotoAt(1), rig.PhotoAt(2)], photos);
        Assert.Equal(Get<Image>(theme, "Stack/Polaroid0/Photo").Sprite, Get<Image>(theme, "Echo").Sprite);
    }
}
