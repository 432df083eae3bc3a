using Quirelle.Engine.Core;

namespace Quirelle.Host.Desktop.Screens;

/// <summary>
/// A host screen that ends with one answer to the module: Done (or Enter) sends what the user
/// made, Escape (or Back) what the module sent. Without its document the screen answers at once
/// with what came, as the host does without screens.
/// </summary>
public abstract class AnsweringScreen
{
    private readonly Action<string> answer;
    private bool answered;

    protected AnsweringScreen(HostScreenDeck deck, SceneObject screen, Action<string> answer)
    {
        Deck = deck;
        Screen = screen;
        this.answer = answer;
    }

    protected HostScreenDeck Deck { get; }

    protected SceneObject Screen { get; }

    /// <summary>Shows <paramref name="document"/> in front and makes its screen; null (after answering <paramref name="unchanged"/>) when the document is missing.</summary>
    protected static T? Open<T>(HostScreenDeck deck, string document, string unchanged, Action<string> answer, Func<SceneObject, T> make) where T : AnsweringScreen
    {
        T? self = null;
        var screen = deck.Show(document, onBack: () => self?.Cancel(), onEnter: () => self?.Enter());
        if (screen == null)
        {
            answer(unchanged);
            return null;
        }
        return self = make(screen);
    }

    /// <summary>Done: answers (through <see cref="Finish"/>) once the fields make a sound answer; otherwise says why on the screen.</summary>
    protected abstract void Done();

    /// <summary>Enter: the first choice, Done, unless the screen gives it another use where the keyboard is.</summary>
    protected virtual void Enter() => Done();

    /// <summary>Back: answers with what came.</summary>
    protected abstract void Cancel();

    /// <summary>Work to end before the screen goes (a song playing).</summary>
    protected virtual void Closing() { }

    /// <summary>Closes the screen and sends the answer, once.</summary>
    protected void Finish(string text)
    {
        if (answered) return;
        answered = true;
        Closing();
        Deck.Hide();
        answer(text);
    }
}
