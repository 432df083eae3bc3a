using System.Collections;
using Quirelle.Engine.Audio;
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge.Messages;
using Quirelle.Engine.Platform;
using Quirelle.Engine.UI;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Theme;

namespace Quirelle.Module.Editor;

/// <summary>
/// The Vexa editor scene's controller: plays a built-in theme (an engine resource under
/// "recording_theme/") with the user's one photo, the song and the texts.
/// </summary>
public partial class UserDataVexa : ThemeEditor
{
    [ThreadStatic] public static UserDataVexa? Instance;
    /// <summary>Holder of the built-in theme.</summary>
    public Transform? ThemeParent;
    /// <summary>The play button, shown while the song is not playing.</summary>
    public SceneObject? plyBTN;
    /// <summary>The editor's own photo images, all showing the user's photo.</summary>
    public Image[] VideoImg = Array.Empty<Image>();

    public const string BuiltInThemes = "recording_theme/";

    /// <summary>
    /// The user gave this video's texts on the text screen. Unlike the store's edit mark, a new
    /// photo does not clear it: the texts stay the user's through later theme changes.
    /// </summary>
    private bool textsTyped;

    private static StackManagerVexa S => Singleton.Alive(StackManagerVexa.Instance) ?? throw new InvalidOperationException("no state store");

    protected override ModuleFlavour Flavour => ModuleFlavour.Vexa;

    protected override bool Register() => Singleton.Register(ref Instance, this);

    protected override void StartEditing() => FromArrangeImages(StackManagerVexa.intentextra);

    /// <summary>Editor start: the one photo's path, the song descriptor and the built-in theme's name, separated by backquotes.</summary>
    public void FromArrangeImages(string imgPath2)
    {
        if (audioSource != null) SongPlayer = audioSource;
        IsAlowBack = false;
        textsTyped = false;
        BeginStart();
        var start = VexaStart.Parse(imgPath2);
        S.UserImagePath = start.Photo;
        S.AudioPath = start.Song;
        S.Theamname = start.Theme;
        initTheme(start.Song);
        HostCalls.Call(Engine, HostClasses.ArrangeActivity, "initFulScreenAd");
    }

    public void initTheme(string audioPath)
    {
        S.AudioPath = audioPath;
        S.GoingToChange = false;
        StartTask(InstantiateObject(), nameof(InstantiateObject));
    }

    /// <summary>Frame task: photo, song, the built-in theme cloned under <see cref="ThemeParent"/>, date and texts, playback.</summary>
    public IEnumerator InstantiateObject()
    {
        IsAlowBack = false;
        yield return AsyncImageLoad();
        yield return ShowBuiltInTheme();
    }

    /// <summary>The store's theme with the current photo and song (the song is ready when this runs).</summary>
    public override IEnumerator LoadBundle() => ShowBuiltInTheme();

    private IEnumerator ShowBuiltInTheme()
    {
        yield return LoadSong();
        if (Engine.Find("toggle_" + S.Theamname)?.GetComponent<Toggle>() is { } toggle) toggle.IsOn = true;
        var template = EngineResources.LoadTemplate(Engine, BuiltInThemes + S.Theamname);
        if (template == null)
        {
            IsAlowBack = true; // as after a failed bundle load
            yield break;
        }
        ClearParent();
        ClearTheme();
        Engine.Instantiate(template, ThemeParent?.Owner, keepWorldPlacement: false);
        ThemeClock.Start(Engine);
        Store?.DestoyLoading();
        PutCurrentDateAndMonth();
        S.EditedTextResponce = ReadData();
        ButtonPanel?.SetActive(true);
        SongPlayer?.Play();
        IsAlowBack = true;
    }

    /// <summary>Called by the theme toggles: the built-in theme of the store's name, with today's date and the texts.</summary>
    public void ChangeTheme()
    {
        var template = EngineResources.LoadTemplate(Engine, BuiltInThemes + S.Theamname);
        if (template == null) return;
        PopAndDestroy();
        ClearTheme();
        Engine.Instantiate(template, ThemeParent?.Owner, keepWorldPlacement: false);
        PutCurrentDateAndMonth();
        var themeTexts = ReadData();
        // Texts the user typed stay with the video when the theme changes; the new theme fills only
        // the lines they did not give. Taken from the new theme alone, they would be lost unasked.
        var keep = S.IsEditText || textsTyped;
        S.EditedTextResponce = keep ? KeepUserTexts(S.EditedTextResponce, themeTexts) : themeTexts;
        if (keep)
        {
            try { GetAllData(); }
            catch (Exception) { S.EditedTextResponce = ReadData(); }
        }
    }

    /// <summary>The user's record over the theme's: their lines first, the theme's for the slots beyond them, their date.</summary>
    public static string KeepUserTexts(string? user, string theme)
    {
        try
        {
            var typed = TextDataVexa.FromJson(user ?? "");
            var own = TextDataVexa.FromJson(theme);
            own.messages = own.messages.Select((line, i) => i < typed.messages.Length ? typed.messages[i] : line).ToArray();
            if (own.messages.Length == 0) own.messages = typed.messages;
            own.date = typed.date;
            own.month = typed.month;
            return own.ToJson();
        }
        catch (Exception) { return theme; }
    }

    /// <summary>Destroys every child of the content builder's theme holder.</summary>
    public override void ClearParent() => DestroyChildren(Parent1, keep: null);

    /// <summary>Destroys every child of <see cref="ThemeParent"/> except the loading indicator.</summary>
    public void ClearTheme() => DestroyChildren(ThemeParent, keep: LoadingIndicator.ObjectName);

    /// <summary>Frame task: the song again; the theme clone stays.</summary>
    public IEnumerator InstantiateObjectAll()
    {
        IsAlowBack = false;
        yield return LoadSong();
        ClearParent();
        Store?.DestoyLoading();
        ButtonPanel?.SetActive(true);
        SongPlayer?.Play();
        IsAlowBack = true;
    }

    /// <summary>Frame task: a theme preview from a bundle, always fetched, cloned under the content builder's holder.</summary>
    public IEnumerator InstantiatePreviewObject(string? URL, string? Name)
    {
        IsAlowBack = false;
        yield return LoadSong();
        SceneObject? template = null;
        yield return ThemeBundles.FetchTemplate(Engine, URL, Name, t => template = t);
        if (template == null)
        {
            // Nothing was cloned: the back key comes back so the user is not stuck on what shows.
            IsAlowBack = true;
            yield break;
        }
        PreviousPreview = template;
        PopAndDestroy();
        ClearParent();
        Store?.DestoyLoading();
        Engine.Instantiate(template, Parent1?.Owner, keepWorldPlacement: false);
        S.EditedTextResponce = ReadData();
        IsAlowBack = true;
    }

    public void PrepareCompleted()
    {
        Log("Done Preparing Video");
        StartTask(InstantiatePreviewObject(S.TheamURL, S.Theamname), nameof(InstantiatePreviewObject));
    }

    /// <summary>Host message: a new song; the theme keeps playing while it loads.</summary>
    public void FromMusicReplacedMagic(string audioPath)
    {
        S.AudioPath = audioPath;
        S.GoingToChange = false;
        StartTask(InstantiateObjectAll(), nameof(InstantiateObjectAll));
    }

    private AudioSource? StorePlayer => Store?.GetComponent<AudioSource>();

    public void PlayTheme() => StorePlayer?.Play();

    /// <summary>Whether the song has played to its end (never for a looping song).</summary>
    public bool IsDone() => SongPlayer is { Loop: false, Clip: { } clip } player && player.Time >= clip.LengthSeconds - 1e-6;

    /// <summary>The play button: the song again, and the theme's particles and rotations with it.</summary>
    public void playMusic()
    {
        SongPlayer?.Play();
        if (Singleton.Alive(VideoImageLoopVexa.instance) is { } filler)
        {
            filler.ResumeParticle();
            filler.ResumeRotation();
        }
        plyBTN?.SetActive(false);
    }

    /// <summary>Stops the theme's particles and rotations while the song is not playing and shows the play button.</summary>
    protected override void BeforeBackKey()
    {
        try
        {
            var player = SongPlayer;
            var filler = Singleton.Alive(VideoImageLoopVexa.instance);
            if (player is not { IsPlaying: true })
            {
                player?.Stop();
                filler?.PauseParticle();
                filler?.PauseRotation();
                plyBTN?.SetActive(true);
            }
            else if (plyBTN is { ActiveSelf: true })
            {
                filler?.ResumeParticle();
                filler?.ResumeRotation();
                plyBTN.SetActive(false);
            }
        }
        catch (Exception) { /* a theme without these parts only has no play button */ }
    }

    private static bool IsCardTheme => S.VideoType == "3D";

    public override void PauseAnimation()
    {
        PauseSong();
        if (IsCardTheme) Singleton.Alive(CardImageLoopVexa.instance)?.PauseAnimCard();
        else if (Singleton.Alive(VideoImageLoopVexa.instance) is { } filler)
        {
            filler.PauseParticle();
            filler.PauseRotation();
        }
    }

    public override void ResumeAnimation()
    {
        SongPlayer?.UnPause();
        if (IsCardTheme) Singleton.Alive(CardImageLoopVexa.instance)?.ResumeAnimCard();
        else if (Singleton.Alive(VideoImageLoopVexa.instance) is { } filler)
        {
            filler.ResumeParticle();
            filler.ResumeRotation();
        }
    }
}
