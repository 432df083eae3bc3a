/*
 * Hands the shared fader its text one character at a time, with the progress kept in public
 * fields.
 */
namespace Quirelle.Module.Theme;

/// <summary>Fades a text in letter by letter.</summary>
public class FadeInTextLetterByLetter : TextFader
{
    public int letterCounter;
    public string shownText = "";

    protected override int Completed { get => letterCounter; set => letterCounter = value; }
    protected override string Shown { get => shownText; set => shownText = value; }
    /// <summary>
    /// A null text counts as zero pieces, which leaves Piece no valid index.
    /// </summary>
    protected override int PieceCount => textToShow?.Length ?? 0;
    protected override string Piece(int index) => textToShow[index].ToString();
    /// <summary>
    /// Spaces are pieces themselves, so nothing is appended.
    /// </summary>
    protected override string Finished(string piece) => piece;
}
