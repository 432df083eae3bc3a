using System.Collections;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge.Messages;
using Quirelle.Engine.Platform;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Theme;

namespace Quirelle.Module.Editor;

/// <summary>
/// The editor scene's controller: turns the host's start string into a playing theme, loads
/// photos, song and texts, runs the dialogs that lead to export, and keeps the loaded theme
/// template for the recording scene.
/// </summary>
public partial class UserData : ThemeEditor
{
    [ThreadStatic] public static UserData? Instance;
    /// <summary>The current theme was started from a preview: its image slots keep the template's own pictures.</summary>
    [ThreadStatic] public static bool isPreView;
    public SceneObject? popDeleteWatermark;
    /// <summary>The play overlay shown while the theme is paused.</summary>
    public SceneObject? imgPlay;

    private static StackManager S => Singleton.Alive(StackManager.Instance) ?? throw new InvalidOperationException("no state store");

    private static ContentCreater? Builder => Singleton.Alive(ContentCreater.Instance);

    protected override ModuleFlavour Flavour => ModuleFlavour.Standard;

    protected override bool Register() => Singleton.Register(ref Instance, this);

    protected override void StartEditing()
    {
        if (audioSource != null) SongPlayer = audioSource;
        Log("MainMenu : is Start () ");
        Log("Intermediate : isStackManager.intentextra  " + StackManager.intentextra);
        if (StackManager.isAfterPreview) FromArrangeImages(StackManager.intentextra);
        else FromPreview(StackManager.intentextra);
    }

    /// <summary>Editor start: photo paths, song descriptor, theme bundle address and template name, separated by backquotes.</summary>
    public void FromArrangeImages(string imgPath2)
    {
        Log("LogMY: " + imgPath2);
        IsAlowBack = false;
        isPreView = false;
        S.IsWaterMarkHIde = true;
        var start = StoreStartString(imgPath2);
        initTheme(start.Song, start.Bundle, start.Template);
        HostCalls.Call(Engine, HostClasses.ArrangeActivity, "initFulScreenAd");
    }

    /// <summary>Preview start: song descriptor, bundle address, template name, theme type and the first name, separated by backquotes.</summary>
    public void FromPreview(string imgPath2)
    {
        Log(string.IsNullOrEmpty(imgPath2) ? "FromPreview : is Nulled " : "FromPreview : " + imgPath2);
        if (audioSource != null) SongPlayer = audioSource;
        isPreView = true;
        IsAlowBack = false;
        S.IsWaterMarkHIde = true;
        BeginStart();
        var start = PreviewStart.Parse(imgPath2);
        S.AnimationURl = start.Bundle;
        S.ThemeType = start.ThemeType;
        S.AudioPath = start.Song;
        S.PrefabName = start.Template;
        S.firstName = start.FirstName;
        initPreviewTheme(start.Song, start.Bundle, start.Template);
        HostCalls.Call(Engine, HostClasses.ArrangeActivity, "initFulScreenAd");
    }

    public void initTheme(string audioPath, string themePath, string themeName)
    {
        S.AudioPath = audioPath;
        Log("LogMY: init theme" + audioPath + themePath + themeName);
        S.GoingToChange = false;
        StartTask(InstantiateObject(themePath, themeName), nameof(InstantiateObject));
    }

    public void initPreviewTheme(string audioPath, string themePath, string themeName)
    {
        S.AudioPath = audioPath;
        S.GoingToChange = false;
        StartTask(InstantiatePreviewObject(themePath, themeName), nameof(InstantiatePreviewObject));
    }

    /// <summary>Host message: a new song, and for lyric themes new message lines, separated by a backquote.</summary>
    public void FromMusicReplaced(string audioPath)
    {
        var change = SongChange.Parse(audioPath);
        S.AudioPath = change.Song;
        S.GoingToChange = false;
        if (IsLyricTheme) S.data.messages = change.Lines.ToArray();
        StartTask(InstantiateObjectAll(S.AnimationURl, S.PrefabName), nameof(InstantiateObjectAll));
    }

    public void FromMusicReplacedMagic(string audioPath)
    {
        S.AudioPath = audioPath;
        S.GoingToChange = false;
        StopSong();
        StartTask(InstantiateObjectAll(S.AnimationURl, S.PrefabName), nameof(InstantiateObjectAll));
    }

    /// <summary>Themes of types "1" and "4" show message lines that come with the song.</summary>
    private static bool IsLyricTheme => S.ThemeType is "1" or "4";

    private static bool IsCardTheme => S.VideoType == "3D";

    public void PlayTheme() => SongPlayer?.Play();

    private VideoImageLoop? ThemeFiller() => Parent1?.Owner.GetComponentInChildren<VideoImageLoop>(includeInactive: true);

    /// <summary>The theme's end: stops the theme where it stands, shows the play overlay and stops the song.</summary>
    public void PauseTheme()
    {
        if (ThemeFiller() is not { } filler)
        {
            Log("PauseTheme  videoImageLoop is nulled");
            return;
        }
        Log("PauseTheme  videoImageLoop is Not NUlled");
        if (filler.MainpreviewAnim != null) filler.MainpreviewAnim.Enabled = false;
        filler.PauseParticle();
        filler.PauseRotation();
        // A catalogue cell's preview ends in its cell, which offers it again beside its own "Use theme".
        if (ContentBuilder?.PlayingCell is { } cell) cell.PreviewEnded();
        else if (imgPlay == null) Log("PauseTheme  imgPlay is nulled");
        else
        {
            Log("PauseTheme  imgPlay is Not NUlled");
            imgPlay.SetActive(true);
        }
        StopSong();
    }

    /// <summary>Replays the theme from the start, fetching the template again.</summary>
    public void onClickPlay()
    {
        if (ThemeFiller() is not { } filler)
        {
            Log("onClickPlay videoImageLoop is nulled");
            return;
        }
        Log("onClickPlay videoImageLoop is Not NUlled");
        StopSong();
        if (filler.MainpreviewAnim != null) filler.MainpreviewAnim.Enabled = false;
        CreateLoading(Parent2);
        StartTask(InstantiateReStartPlayer(S.AnimationURl, S.PrefabName), nameof(InstantiateReStartPlayer));
    }

    public override void PauseAnimation()
    {
        imgPlay?.SetActive(true);
        PauseSong();
        if (IsCardTheme) Singleton.Alive(CardImageLoop.instance)?.PauseAnimCard();
        else Singleton.Alive(VideoImageLoop.instance)?.PauseAnimCard();
    }

    public override void ResumeAnimation()
    {
        imgPlay?.SetActive(false);
        SongPlayer?.UnPause();
        if (IsCardTheme) Singleton.Alive(CardImageLoop.instance)?.ResumeAnimCard();
        else Singleton.Alive(VideoImageLoop.instance)?.ResumeAnimCard();
    }
}
