using System.Numerics;
using Quirelle.Engine.Core;
using Quirelle.Engine.UI;
using Quirelle.Module.Core;

namespace Quirelle.Module.Editor;

/// <summary>The popups both editors open, the back key and the toast.</summary>
public abstract partial class ThemeEditor
{
    public const string PopupAskPreview = "PopupAskPreview";
    public const string PopupAskRePreview = "PopupAskRePreview";
    public const string PopupAskSave = "PopupAskSave";
    public const string PopupAskForHome = "AskForHome";
    public const string PopupAskReward = "PopupAskReward";
    public const string GuidePanel = "Guide Panel";
    public const string GuidePanelVexa = "Guide Panel Vexa";
    public const string GuideObjectName = "GuideObject";

    /// <summary>
    /// Clones the popup resource at the origin with no rotation under <see cref="PopUpParent"/>,
    /// keeping its local placement, names it and pushes it onto the store's stack. A missing
    /// resource fails the opener here.
    /// </summary>
    protected SceneObject OpenPopup(string resource, string objectName)
    {
        var template = EngineResources.LoadTemplate(Engine, resource)
            ?? throw new InvalidOperationException("no popup resource '" + resource + "'");
        var parent = PopUpParent?.Owner is { IsLive: true } p ? p : null;
        var popup = Engine.Instantiate(template, parent, keepWorldPlacement: false);
        popup.Transform.LocalPosition = Vector3.Zero;
        popup.Transform.LocalRotation = Quaternion.Identity;
        popup.Name = objectName;
        Store?.Push(popup);
        return popup;
    }

    /// <summary>Has the button at <paramref name="childPath"/> of the popup call <paramref name="action"/>; a missing child fails the opener.</summary>
    protected static void OnButton(SceneObject popup, string childPath, Action action)
    {
        var button = popup.Find(childPath)?.GetComponent<Button>()
            ?? throw new InvalidOperationException("popup " + popup.Name + " has no button at '" + childPath + "'");
        button.OnClick.AddListener(action);
    }

    /// <summary>Watch again or export, at the theme's end.</summary>
    public void AskForConfirmation()
    {
        StopSong();
        Confirm = OpenPopup(PopupAskPreview, PopupAskPreview);
        OnButton(Confirm, "Content/buttonsbg/Watch", () => PlayAgain(StartWatchAgain));
        OnButton(Confirm, "Content/buttonsbg/Export", () => HostCalls.Call(Engine, HostClasses.ArrangeActivity, "CallFBFullscreenAds"));
    }

    /// <summary>Preview again or go on to the photo selection, at a preview's end.</summary>
    public void AskForPreviewConfirmation()
    {
        StopSong();
        Confirm = OpenPopup(PopupAskRePreview, PopupAskRePreview);
        OnButton(Confirm, "Content/buttonsbg/Watch", () => PlayAgain(StartPreviewAgain));
        OnButton(Confirm, "Content/buttonsbg/Export", CallGellery);
    }

    private void PlayAgain(Action start)
    {
        IsAlowBack = false;
        PopAndDestroy();
        ClearParent();
        GoingToChange = true;
        CreateLoading(PopUpParent);
        GoingToChange = false;
        start();
    }

    /// <summary>Starts the load that plays the theme again after "Watch".</summary>
    protected abstract void StartWatchAgain();

    /// <summary>Starts the load that plays the preview again.</summary>
    protected abstract void StartPreviewAgain();

    /// <summary>Leaves the preview for the host's photo selection.</summary>
    public abstract void CallGellery();

    /// <summary>Asks whether to go home; YES leaves through the content builder, NO resumes.</summary>
    public void AskForHomeActivity()
    {
        AskForHome = OpenPopup(PopupAskForHome, PopupAskForHome);
        OnButton(AskForHome, "Content/YES", () =>
        {
            PopAndDestroy();
            CallHomeFromAndroid();
        });
        OnButton(AskForHome, "Content/NO", () =>
        {
            PopAndDestroy();
            ResumeAnimation();
        });
        PauseAnimation();
    }

    /// <summary>The content builder's way home.</summary>
    protected void CallHomeFromAndroid() => ContentBuilder?.CallHomeFromAndroid();

    public void ShowGuide() => GuideObject = OpenPopup(GuideResource, GuideObjectName);

    /// <summary>The guide resource: each flavour's guide closes through its own store and editor.</summary>
    protected virtual string GuideResource => GuidePanel;

    /// <summary>The back key with the stack empty: hands the user to the host's previous screen.</summary>
    protected abstract void BackWithEmptyStack();

    /// <summary>Whether the popup of that name is closed by the back key with a resume of the theme.</summary>
    protected abstract bool BackResumes(string popup);

    /// <summary>Whether the back key leaves the popup of that name open.</summary>
    protected abstract bool BackIgnores(string popup);

    protected virtual void LogBack(string line) { }

    /// <summary>The back key, by the name of the popup on top of the store's stack.</summary>
    public void BackButtonPress()
    {
        var top = Store?.Peek();
        if (top == null)
        {
            // A catalogue cell's preview is closed first: the key goes back to the grid, not past it.
            if (ContentBuilder?.CloseCellPreview() == true) return;
            BackWithEmptyStack();
            return;
        }
        LogBack("inner Call ");
        if (BackIgnores(top.Name)) return;
        PopAndDestroy();
        if (BackResumes(top.Name)) ResumeAnimation();
    }

    /// <summary>
    /// Closes the watch-again dialog that a catalogue cell's preview ended with, and that preview:
    /// the window's Escape there goes back to the grid. Nothing happens when the dialog on top is
    /// another or no cell's preview is in the preview area.
    /// </summary>
    public void CloseCellPreviewDialog()
    {
        if (Store?.Peek() is not { Name: PopupAskPreview or PopupAskRePreview } || ContentBuilder?.PlayingCell == null) return;
        PopAndDestroy();
        ContentBuilder.CloseCellPreview();
    }

    /// <summary>Shows a short toast with <paramref name="text"/>, posted to the host's user-interface thread.</summary>
    public void showToastOnUiThread(string text)
    {
        toastString = text;
        if (Runtime is { } runtime) Toasts.Post(runtime, () => toastString);
    }
}
