using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Input;
using Quirelle.Engine.Resources;
using Quirelle.Engine.UI;

namespace Quirelle.Host.Desktop.Screens;

/// <summary>
/// The host's own screens in the program's window: documents of the resources folder
/// (<c>host/NAME</c>) shown one at a time over the module's scenes on a canvas of their own,
/// which survives scene loads. The deck wires the documents' buttons, gives the back key
/// (Escape) and Enter to the screen in front, and runs actions that must wait for a receiver
/// to appear in the scenes (a start message's editor). The back key is taken at the start of the
/// frame: a screen in front keeps it from the scenes behind it, and over the editor it means what
/// a person expects of a window (see <see cref="EditorBack"/>).
/// </summary>
public sealed class HostScreenDeck
{
    public const string RootName = "HostScreens";

    private readonly EngineRuntime runtime;
    private SceneObject? root;
    private SceneObject? showing;
    private Action? back;
    private Action? confirm;
    private readonly List<(Func<bool> Ready, Action Action)> waiting = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();

    /// <summary>Made on the engine's thread: the deck's canvas is there from the start, so work posted from elsewhere has a frame to run on.</summary>
    public HostScreenDeck(EngineRuntime runtime)
    {
        this.runtime = runtime;
        Root();
        runtime.AddSystem(new BackKey(this));
    }

    /// <summary>The engine the screens run in.</summary>
    public EngineRuntime Runtime => runtime;

    /// <summary>The name of the screen in front, or null when the module's scenes show.</summary>
    public string? Showing => SceneObject.Exists(showing) ? showing!.Name : null;

    /// <summary>Shows the screen document <c>host/NAME</c> in front; the back key then runs <paramref name="onBack"/>, Enter <paramref name="onEnter"/>.</summary>
    public SceneObject? Show(string name, Action? onBack = null, Action? onEnter = null)
    {
        Hide();
        var template = runtime.Resources.LoadTemplate("host/" + name);
        if (template == null)
        {
            runtime.Log.Warn($"Desktop host: no screen document host/{name}");
            return null;
        }
        showing = runtime.Instantiate(template, Root());
        showing.Name = name;
        back = onBack;
        confirm = onEnter;
        return showing;
    }

    public void Hide()
    {
        if (SceneObject.Exists(showing)) runtime.Destroy(showing);
        showing = null;
        back = confirm = null;
    }

    /// <summary>Runs <paramref name="action"/> when the button at <paramref name="path"/> of the screen in front is pressed.</summary>
    public void OnClick(string path, Action action)
    {
        var button = showing?.Find(path)?.GetComponent<Button>();
        if (button == null) runtime.Log.Warn($"Desktop host: the screen {Showing} has no button {path}");
        else button.OnClick.AddListener(action);
    }

    /// <summary>Runs <paramref name="action"/> on the first frame an active scene object named <paramref name="name"/> exists.</summary>
    public void WhenShown(string name, Action action)
    {
        Root();
        waiting.Add((() => runtime.Find(name) is { ActiveInHierarchy: true }, action));
    }

    /// <summary>Runs <paramref name="action"/> on the engine's next frame; safe from any thread.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    private SceneObject Root()
    {
        if (SceneObject.Exists(root) && root!.IsLive) return root;
        root = runtime.CreateObject(RootName, rectTransform: true);
        // Over the module's canvases, under the system's toasts.
        root.AddComponent<Canvas>().SortOrder = int.MaxValue - 1;
        root.AddComponent<DeckKeys>().Deck = this;
        runtime.KeepAcrossLoads(root);
        return root;
    }

    private void Frame()
    {
        while (posted.TryDequeue(out var work)) work();
        for (var i = 0; i < waiting.Count; i++)
        {
            if (!waiting[i].Ready()) continue;
            var action = waiting[i].Action;
            waiting.RemoveAt(i--);
            action();
        }
        var keys = runtime.GetSystem<InputState>();
        // Enter on a button that holds the keyboard presses that button, not the first choice.
        var enter = keys?.ConfirmKeyDown == true && runtime.GetService<KeyboardFocus>()?.Current is not (Button or Toggle);
        if (showing == null)
        {
            if (enter) PressFirstPopupButton();
            return;
        }
        if (enter) confirm?.Invoke();
    }

    /// <summary>The start of a frame: the back key goes to the screen in front, else to <see cref="EditorBack"/>, else on to the scenes.</summary>
    private void TakeBackKey()
    {
        NoteLoadingIndicators();
        var keys = runtime.GetSystem<InputState>();
        if (keys is not { BackKeyDown: true }) return;
        if (showing != null)
        {
            keys.TakeBack();
            back?.Invoke();
        }
        else if (EditorBack()) keys.TakeBack();
    }

    /// <summary>The editors' receivers, standard first.</summary>
    private static readonly string[] Editors = ModuleReceivers.All.Select(r => r.Editor).ToArray();

    /// <summary>
    /// The back key over an editor whose theme is in view: with no dialog open it asks "Leave this
    /// video?" as the editor's Home does (leaving at once would lose the video unasked); on the
    /// dialog at a video's end it plays the video again, the dialog's first choice. Over the
    /// catalogue the dialog a cell's preview ended with closes, and the preview with it. Anything
    /// else (another dialog, the grid, a load under way) is the editor's own back key.
    /// </summary>
    private bool EditorBack()
    {
        var editor = Editors.FirstOrDefault(name => runtime.Find(name) != null);
        var panel = runtime.Find(EditorPanel);
        if (editor == null) return false;
        var front = FrontPopup();
        if (panel is not { ActiveInHierarchy: true })
        {
            // Over the grid, "That was your video" of a cell's preview closes with that preview.
            if (front?.Name is not ("PopupAskPreview" or "PopupAskRePreview")) return false;
            runtime.Host.PostMessage(editor, "CloseCellPreviewDialog", "");
            return true;
        }
        if (LoadUnderWay()) return false;
        if (front == null)
        {
            runtime.Host.PostMessage(editor, "AskForHomeActivity", "");
            return true;
        }
        if (front.Name is not ("PopupAskPreview" or "PopupAskRePreview")) return false;
        front.GetComponentsInChildren<Button>().FirstOrDefault(b => b.IsInteractable)?.Press();
        return true;
    }

    private readonly HashSet<SceneObject> loadingsSeen = new();
    private SceneObject? newestLoading;

    /// <summary>
    /// Keeps the newest loading indicator: the module tracks only its last one, and one made over
    /// another leaves the older on screen for good, which says nothing of a load under way.
    /// </summary>
    private void NoteLoadingIndicators()
    {
        loadingsSeen.RemoveWhere(o => !SceneObject.Exists(o));
        foreach (var o in runtime.AllObjects())
            if (o.Name == LoadingName && loadingsSeen.Add(o)) newestLoading = o;
    }

    /// <summary>A load is under way while the newest loading indicator shows.</summary>
    private bool LoadUnderWay() => SceneObject.Exists(newestLoading) && newestLoading!.ActiveInHierarchy;

    /// <summary>The editors' button panel, shown while a theme plays in them.</summary>
    public const string EditorPanel = "ButtonPanel";

    /// <summary>The module's loading indicator.</summary>
    private const string LoadingName = "Loading";

    /// <summary>The scene's popup holder, where the editor opens its dialogs.</summary>
    public const string PopupHolder = "Popups";

    // Enter over a dialog of the editor takes its first button, as a click on it would.
    private void PressFirstPopupButton() =>
        FrontPopup()?.GetComponentsInChildren<Button>().FirstOrDefault(b => b.IsInteractable)?.Press();

    /// <summary>The editor's dialog in front, if one is open.</summary>
    private SceneObject? FrontPopup() =>
        runtime.Find(PopupHolder)?.Children.LastOrDefault(c => c.ActiveInHierarchy && c.Name != LoadingName);

    /// <summary>Hands the deck the back key at the start of each frame, before any scene's component sees it.</summary>
    private sealed class BackKey(HostScreenDeck deck) : EngineSystem
    {
        public override void BeginFrame() => deck.TakeBackKey();
    }

    /// <summary>Gives the deck its frame: waiting actions and the keys of the screen in front.</summary>
    private sealed class DeckKeys : Component
    {
        public HostScreenDeck? Deck;
        protected override void OnFrame() => Deck?.Frame();
    }
}
