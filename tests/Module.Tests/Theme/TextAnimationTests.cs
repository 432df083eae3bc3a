/*
 * Runs the text fades and the typewriter frame by frame at a fixed rate and reads the text, with
 * its colour markup, as each frame leaves it. Fader prepares the fade tests at 10 frames a second,
 * so a frame is 0.1 s and alpha values can be worked out exactly. The end of a fade is seen from
 * its counters and from the runtime having no tasks left. The typewriter test builds its own rig
 * at 24 frames a second to get one letter a frame.
 */
using System.Text.RegularExpressions;
using Quirelle.Engine.UI;
using Quirelle.Module.Tests.BeatSync;
using Quirelle.Module.Theme;

namespace Quirelle.Module.Tests.Theme;

public class TextAnimationTests
{
    /// <summary>
    /// Adds the fader and its Text to one object and sets the fields before any frame runs, so the
    /// fade starts with them in place. The caller receives the rig and has to dispose it.
    /// </summary>
    private static (BeatRig, T, Text) Fader<T>(string show, bool fade = true) where T : TextFader, new()
    {
        var rig = new BeatRig(fps: 10);
        var fader = rig.Add<T>();
        var text = fader.Owner.AddComponent<Text>();
        (fader.useThisText, fader.textToShow, fader.fade) = (true, show, fade);
        return (rig, fader, text);
    }

    [Fact]
    public void Each_letter_fades_in_from_alpha_0x19_to_0xFF_over_3_6_seconds_then_stands_plain()
    {
        var (rig, fader, text) = Fader<FadeInTextLetterByLetter>("Hi");
        using var _ = rig;
        var frames = new List<string>();
        // Two letters of at most 38 frames each need 76 frames, so after 100 both fades are over.
        for (var i = 0; i < 100; i++)
        {
            rig.Runtime.Step();
            frames.Add(text.Content);
        }
        // Group 1 is the text that already stands plain, group 2 the alpha in hex and group 3 the
        // one letter still fading.
        var tag = new Regex("^(.*)<color=\"#FFFFFF([0-9A-F]{2})\">(.)</color>$");
        var first = frames.TakeWhile(f => tag.Match(f) is { Success: true } m && m.Groups[3].Value == "H").ToList();
        var alphas = first.Select(f => Convert.ToInt32(tag.Match(f).Groups[2].Value, 16)).ToList();
        // 0x19 is 25 of 255, and a frame adds 0.025 × 255 = 6.4, which gives 31 or 0x1F. The whole
        // way from 25 to 255 is 0.902 of full alpha, or about 3.6 s at 0.25 a second.
        Assert.Equal(0x1F, alphas[0]);           // 0x19 and one frame (0.1 s × 0.25) of fade
        Assert.Equal(0xFF, alphas[^1]);
        Assert.True(alphas.SequenceEqual(alphas.Order()), "alpha only rises");
        // 3.6 s of fade at 10 frames a second (float sums may need one frame more), then the frame that completes the letter
        Assert.InRange(first.Count, 37, 38);
        Assert.Equal("H", fader.shownText[..1]);
        Assert.Equal(frames[first.Count - 2], frames[first.Count - 1]);   // completing the letter leaves the text as it was
        // The next letter starts at the same first alpha, and the finished H loses its tag.
        Assert.Equal("H<color=\"#FFFFFF1F\">i</color>", frames[first.Count]);
        Assert.Equal("Hi", fader.shownText);
        Assert.Equal(2, fader.letterCounter);
        Assert.Equal(0, rig.Runtime.Tasks.Count);
        Assert.Equal("H<color=\"#FFFFFFFF\">i</color>", text.Content);   // the last fade frame stays
    }

    [Fact]
    public void Word_by_word_counts_the_empty_word_of_a_double_space()
    {
        var (rig, fader, text) = Fader<FadeInTextWordByWord>("Hello  world");
        using var _ = rig;
        rig.Runtime.RunFrames(150);
        Assert.Equal(["Hello", "", "world"], fader.words);
        // Splitting at single spaces leaves an empty word between the two, and each word is added
        // with a space after it: "Hello ", then " ", then "world ".
        Assert.Equal("Hello  world ", fader.shownText);
        Assert.Equal(3, fader.wordCounter);
        Assert.Equal("Hello  <color=\"#FFFFFFFF\">world</color>", text.Content);
    }

    [Fact]
    public void Taking_an_empty_text_ends_at_once_and_leaves_it_alone()
    {
        var (rig, fader, text) = Fader<FadeInTextLetterByLetter>("ignored");
        using var _ = rig;
        // The fader now takes its text from the Text component, which is empty, so "ignored" is
        // replaced by an empty string and no task is left running.
        fader.useTextText = true;
        rig.Runtime.RunFrames(3);
        Assert.Equal(("", ""), (fader.textToShow, text.Content));
        Assert.Equal(0, rig.Runtime.Tasks.Count);
    }

    [Fact]
    public void A_second_fade_while_one_runs_steps_the_same_counters_twice_as_fast()
    {
        var (rig, fader, _) = Fader<FadeInTextLetterByLetter>("ab");
        using var __ = rig;
        rig.Runtime.Step();
        fader.Fade();
        // One fade would need about 76 frames for two letters. Two fades sharing the counters
        // halve that to about 38, so 40 frames are enough to finish both.
        rig.Runtime.RunFrames(40);
        Assert.Equal(2, fader.letterCounter);
    }

    [Fact]
    public void The_typewriter_types_each_message_at_a_steady_pace_and_goes_on_to_the_next()
    {
        using var rig = new BeatRig(fps: 24);
        var obj = rig.Runtime.CreateObject("Loading", rectTransform: true);
        var text = obj.AddComponent<Text>();
        text.Content = "old";
        var typewriter = obj.AddComponent<Loader_TypewriterVexa>();
        // Adding the component clears the old text at once, before a frame has run.
        Assert.Equal("", text.Content);
        Assert.Equal("You are only a step away to share your creativity.", typewriter.story);
        Assert.Equal(2, typewriter.txtAry.Count);
        Assert.EndsWith("We\u2019re eager to hear what you think. Let us know what we missed.", typewriter.txtAry[1]);
        var lengths = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            rig.Runtime.Step();
            lengths.Add(text.Content.Length);
        }
        Assert.Equal(Enumerable.Range(1, 10), lengths);   // one letter a frame at 24 letters a second
        Assert.StartsWith(text.Content, typewriter.story);
        // 51 letters, then the hold, then the next message starts empty and grows.
        rig.Runtime.RunFor((51 - 10) / 24.0 + LoadingTypewriter.HoldSeconds + 0.5);
        Assert.Equal(1, typewriter.txt_Counter);
        Assert.StartsWith(text.Content, typewriter.txtAry[1]);
        // Half a second at 24 letters a second is about 12 letters; the wide range only asks that
        // typing has begun and is not far along.
        Assert.InRange(text.Content.Length, 1, 30);
    }
}
