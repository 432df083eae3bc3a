/*
 * Takes the Vexa editor from a finished theme to export, or out to the host's song and theme
 * screens. Export has two steps: a host call, then SaveVideo, which marks the store as exported
 * and starts loading the recording scene; End reads that mark. Opening the song screen only pauses
 * the song, which ResumeTheme continues, while the two FromAndroid exits stop it and reset the
 * content builder.
 */
using Quirelle.Engine.HostBridge.Messages;
using Quirelle.Module.Core;

namespace Quirelle.Module.Editor;

/// <summary>The Vexa editor's popups, export and hand-overs to the host's screens; it has no watermark.</summary>
public partial class UserDataVexa
{
    protected override void StartWatchAgain() => StartTask(InstantiateObjectAll(), nameof(InstantiateObjectAll));

    protected override void StartPreviewAgain() =>
        StartTask(InstantiatePreviewObject(S.AnimationURl, S.PrefabName), nameof(InstantiatePreviewObject));

    /// <summary>Export goes straight to the host's advert; the host answers with <see cref="SaveVideo"/>.</summary>
    public void AskToExportVideo() => HostCalls.Call(Engine, HostClasses.ArrangeActivity, "CallFBFullscreenAds");

    public void ExportVideo() => HostCalls.Call(Engine, HostClasses.ArrangeActivity, "CallFBFullscreenAds");

    public void SaveVideo(string s)
    {
        IsAlowBack = false;
        PopAndDestroy();
        // Set before the scene load starts, because End chooses by this flag: once true, the
        // theme's end reports a finished sound instead of asking the user.
        S.IsExported = true;
        S.IsWaterMarkAdded = true;
        StartTask(SceneLoads.LoadAndWait(Engine, SceneNames.RecordingSceneVexa), nameof(SaveVideo));
    }

    /// <summary>The theme's end: during an export the recording is done, otherwise watch again or export.</summary>
    public void End()
    {
        if (S.IsExported) S.SoundAdded(SoundAnswer.Finished("").Format());
        else AskForConfirmation();
    }

    public void ResumeTheme(string empty)
    {
        // Undoes what OpenMusic did before its host call: the back key works again and the paused
        // song continues from where it stood.
        IsAlowBack = true;
        SongPlayer?.UnPause();
    }

    public void OpenMusic()
    {
        try
        {
            IsAlowBack = false;
            PauseSong();
            HostCalls.Call(Engine, HostClasses.VexaOnlineMagicalSongActivity, "Call");
        }
        catch (Exception) { /* the host may lack the song screen */ }
    }

    public void CallImageArrangeFromAndroid()
    {
        StopSong();
        ContentBuilder?.ResetData();
        OpenBack();
    }

    public void OpenBack()
    {
        CreateLoading(Parent1);
        HostCalls.Call(Engine, HostClasses.TarvelOnlineThemeListActivity, "CallBack");
    }

    public void CallThemesSelectionFromAndroid()
    {
        try
        {
            StopSong();
            ButtonPanel?.SetActive(false);
            ContentBuilder?.ResetData();
            CreateLoading(Parent1);
            HostCalls.Call(Engine, HostClasses.TarvelThemeListActivity, "Call");
        }
        catch (Exception e) { Log("Quit Application " + e.Message); }
    }


    protected override void BackWithEmptyStack()
    {
        // Read before the hand-over, which stops the song and resets the builder, so the log line
        // below depends on the state at the key press.
        var wasPlaying = IsAnimPlaying;
        CallImageArrangeFromAndroid();
        if (!wasPlaying) Log("Quit Application");
    }

    protected override bool BackResumes(string popup) => popup is PopupAskSave or PopupAskForHome;

    protected override string GuideResource => GuidePanelVexa;

    protected override bool BackIgnores(string popup) => popup is PopupAskPreview or GuideObjectName;
}
