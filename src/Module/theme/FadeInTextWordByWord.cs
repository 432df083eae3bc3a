namespace Quirelle.Module.Theme;

/// <summary>Fades a text in word by word; every space separates two words, so a double space makes an empty word.</summary>
public class FadeInTextWordByWord : TextFader
{
    public int wordCounter;
    public string shownText = "";
    public string[] words = [];

    protected override int Completed { get => wordCounter; set => wordCounter = value; }
    protected override string Shown { get => shownText; set => shownText = value; }
    protected override int PieceCount => words.Length;
    protected override string Piece(int index) => words[index];
    protected override string Finished(string piece) => piece + " ";
    protected override void Prepare() => words = (textToShow ?? "").Split(' ');
}
