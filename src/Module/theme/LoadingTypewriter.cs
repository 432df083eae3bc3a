using System.Collections;
using System.Globalization;
using Quirelle.Engine.Core;
using Quirelle.Engine.UI;

namespace Quirelle.Module.Theme;

/// <summary>
/// A loading screen's typewriter: types its messages one after the other into the text on its
/// own object at a steady pace, holds each finished message a moment, then goes on to the next
/// (after the last, the first again). Pace is counted on engine time, so it is the same at any
/// frame rate; a character made of several code units (an emoji) appears whole.
/// </summary>
public abstract class LoadingTypewriter : Component
{
    public const float CharactersPerSecond = 24;
    public const float HoldSeconds = 2;

    public List<string> txtAry = new();
    /// <summary>Not read.</summary>
    public string personName = "TALVIRA";
    public Text? txt;
    public string story = "";
    public int txt_Counter;

    protected override void OnCreated()
    {
        txtAry.Add("You are only a step away to share your creativity.");
        txtAry.Add("We\u2019re eager to hear what you think. Let us know what we missed.");
        txt = GetComponent<Text>();
        story = txtAry[txt_Counter];
        if (txt != null) txt.Content = "";
        StartTask("PlayText");
    }

    public IEnumerator PlayText()
    {
        while (txt != null && txtAry.Count > 0)
        {
            var letters = StringInfo.ParseCombiningCharacters(story ?? "");
            var typed = 0f;
            var shown = 0;
            while (shown < letters.Length)
            {
                typed += (Runtime?.Time.DeltaTimeF ?? 0) * CharactersPerSecond;
                var due = Math.Min(letters.Length, (int)typed);
                if (due > shown)
                {
                    shown = due;
                    txt.Content = shown < letters.Length ? story![..letters[shown]] : story!;
                }
                yield return null;
            }
            for (var held = 0f; held < HoldSeconds; held += Runtime?.Time.DeltaTimeF ?? HoldSeconds) yield return null;
            txt_Counter = (txt_Counter + 1) % txtAry.Count;
            story = txtAry[txt_Counter];
            txt.Content = "";
        }
    }
}
