/*
 * Runs the standard editor's export, watermark and song choices, and its exits to the host's
 * screens. Popups go through OpenPopup onto the store's stack, and PopAndDestroy takes the top one
 * off again. Calls to the host don't wait for an outcome here: SaveVideo, AfterReward and
 * ResumeTheme are the entry points that carry on afterwards. The overrides at the end tell the
 * shared back-key code what to do by popup name.
 */
using System.Collections;
using Quirelle.Module.Core;

namespace Quirelle.Module.Editor;

/// <summary>The standard editor's popups, export, watermark and the hand-overs to the host's screens.</summary>
public partial class UserData
{
    /// <summary>
    /// PlayAgain calls this last, once the popup is gone and the old theme cleared, so the same
    /// address and template name are loaded afresh.
    /// </summary>
    protected override void StartWatchAgain() =>
        StartTask(InstantiateObjectAll(S.AnimationURl, S.PrefabName), nameof(InstantiateObjectAll));

    protected override void StartPreviewAgain() =>
        StartTask(InstantiatePreviewObject(S.AnimationURl, S.PrefabName), nameof(InstantiatePreviewObject));

    public void AskToExportVideo()
    {
        PauseAnimation();
        AskExportVideo = OpenPopup(PopupAskSave, PopupAskSave);
        // Save leaves the popup open and the theme paused; SaveVideo pops it later.
        OnButton(AskExportVideo, "Content/Save", () => HostCalls.Call(Engine, HostClasses.ArrangeActivity, "CallFBFullscreenAds"));
    }

    public void AskDeleteWatermark()
    {
        PauseAnimation();
        popDeleteWatermark = OpenPopup(PopupAskReward, PopupAskReward);
        OnButton(popDeleteWatermark, "Content/buttonsbg/Watch", () =>
        {
            PopAndDestroy();
            ResumeAnimation();
        });
        // Unlike Watch, this button neither closes the popup nor resumes the theme; AfterReward
        // does both.
        OnButton(popDeleteWatermark, "Content/buttonsbg/Export", DeleteWatermark);
    }

    /// <summary>Export without a popup.</summary>
    public void ExportVideo()
    {
        Log("ExportVideo : Calling ");
        Builder?.PreviewButtonPanel?.SetActive(false);
        PauseSong();
        CreateLoading(Parent2);
        // Goes straight on without the advert call; the argument is not read.
        SaveVideo("");
    }

    /// <summary>Host message (after the advert) or <see cref="ExportVideo"/>: on to the recording scene.</summary>
    public void SaveVideo(string s)
    {
        // OnFrame handles the back key only while this is set, so a press during the scene load
        // does nothing.
        IsAlowBack = false;
        PopAndDestroy();
        S.IsExported = true;
        S.IsWaterMarkAdded = true;
        StartTask(SceneLoads.LoadAndWait(Engine, SceneNames.RecordingScene), nameof(SaveVideo));
    }

    public void AdsSaveVideo() => HostCalls.Call(Engine, HostClasses.ArrangeActivity, "CallFBFullscreenAds");

    public void DeleteWatermark() => HostCalls.Call(Engine, HostClasses.ArrangeActivity, "CallRewardAd");

    /// <summary>Host message after the reward advert: "1" hides the watermark, anything else shows it.</summary>
    public void AfterReward(string s)
    {
        PopAndDestroy();
        ResumeAnimation();
        S.IsWaterMarkHIde = true;
        Builder?.watermark?.SetActive(s != "1");
    }

    /// <summary>Host message: a host screen closed without a change.</summary>
    public void ResumeTheme(string empty)
    {
        // Undoes OpenMusic's preparations: back key off, loading indicator shown, song paused.
        IsAlowBack = true;
        Store?.DestoyLoading();
        SongPlayer?.UnPause();
        ButtonPanel?.SetActive(true);
    }

    public const string NoMusicChangeToast = "You cannot change Music for this theme.";

    public void OpenMusic()
    {
        Log("OpenMusic : Call To Android");
        IsAlowBack = false;
        try
        {
            // Type "2" stays in the editor with a toast; any type other than "2" or "3", null
            // included, opens the online music screen.
            switch (S.ThemeType)
            {
                case "3":
                    CreateLoading(PopUpParent);
                    PauseSong();
                    HostCalls.Call(Engine, HostClasses.FabloOnlineMagicalSongActivity, "Call");
                    break;
                case "2":
                    showToastOnUiThread(NoMusicChangeToast);
                    break;
                default:
                    PauseSong();
                    CreateLoading(Parent2);
                    Log("OpenMusic : Call To calling");
                    HostCalls.Call(Engine, HostClasses.OnlineMusicActivity, "Call");
                    break;
            }
        }
        catch (Exception) { /* the host may lack the song screen */ }
    }

    public void CallThemesSelectionFromAndroid() => LeaveFor(OpenPreviwBack);

    public void CallImageArrangeFromAndroid() => LeaveFor(OpenArrangeBack);

    /// <summary>
    /// The hand-over comes last, so an exception in an earlier step is logged and the host screen
    /// is not called.
    /// </summary>
    private void LeaveFor(Action handOver)
    {
        try
        {
            StopSong();
            Builder?.watermark?.SetActive(false);
            Builder?.ResetData();
            handOver();
        }
        catch (Exception e) { Log("Quit Application " + e.Message); }
    }

    public void OpenPreviwBack()
    {
        CreateLoading(Parent2);
        HostCalls.Call(Engine, HostClasses.HomeActivity, "CallBack");
    }

    public void OpenArrangeBack()
    {
        CreateLoading(Parent2);
        HostCalls.Call(Engine, HostClasses.ArrangeActivity, "Call");
    }


    protected override void BackWithEmptyStack()
    {
        Log("outer Call ");
        CallThemesSelectionFromAndroid();
        Log("Quit Application");
    }

    /// <summary>
    /// Opening any of these three paused the theme, so closing one by the back key must resume it.
    /// A new popup that pauses belongs here too.
    /// </summary>
    protected override bool BackResumes(string popup) => popup is PopupAskSave or PopupAskForHome or PopupAskReward;

    /// <summary>
    /// Checked before anything is popped; these popups stay until something other than the back key
    /// closes them.
    /// </summary>
    protected override bool BackIgnores(string popup) => popup is PopupAskPreview or PopupAskRePreview or GuideObjectName;

    protected override void LogBack(string line) => Log(line);
}
