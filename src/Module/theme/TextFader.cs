using System.Collections;
using Quirelle.Engine.Core;
using Quirelle.Engine.UI;

namespace Quirelle.Module.Theme;

/// <summary>
/// Reveals a text piece by piece (letters or words): the newest piece fades in white with a
/// rising alpha (a rich-text colour tag) behind the completed part, then stands plain and the
/// next one fades. With the defaults each piece takes (1 − 0.1) ÷ 0.25 = 3.6 seconds.
/// </summary>
public abstract class TextFader : Component
{
    public Text? textToUse;
    public bool useThisText;
    public string textToShow = "";
    public bool useTextText;
    public float fadeSpeedMultiplier = 0.25f;
    public bool fade;
    public float colorFloat = 0.1f;
    public int colorInt;

    protected abstract int Completed { get; set; }

    protected abstract int PieceCount { get; }

    protected abstract string Piece(int index);

    /// <summary>What a completed piece adds to the shown text.</summary>
    protected abstract string Finished(string piece);

    protected abstract string Shown { get; set; }

    protected override void OnFirstFrame()
    {
        if (useThisText) textToUse = GetComponent<Text>();
        if (useTextText) textToShow = textToUse?.Content ?? "";
        Prepare();
        if (fade) Fade();
    }

    /// <summary>A first-frame step of its own, after the text is known.</summary>
    protected virtual void Prepare() { }

    /// <summary>Starts the fade (again); a second one running at once steps the same counters.</summary>
    public void Fade() => StartTask(FadeInText(), nameof(FadeInText));

    public IEnumerator FadeInText()
    {
        while (Completed < PieceCount)
        {
            var piece = Piece(Completed);
            if (colorFloat < 1)
            {
                colorFloat += (Runtime?.Time.DeltaTimeF ?? 0) * fadeSpeedMultiplier;
                colorInt = (int)(Math.Clamp(colorFloat, 0f, 1f) * 255);
                if (textToUse != null) textToUse.Content = Shown + "<color=\"#FFFFFF" + colorInt.ToString("X") + "\">" + piece + "</color>";
            }
            else
            {
                colorFloat = 0.1f;
                Shown += Finished(piece);
                Completed++;
            }
            yield return null;
        }
    }
}
