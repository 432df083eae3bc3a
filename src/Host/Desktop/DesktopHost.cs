using System.Globalization;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.HostBridge.Messages;
using Quirelle.Engine.Platform;
using Quirelle.Host.Desktop.Capture;

namespace Quirelle.Host.Desktop;

/// <summary>
/// The desktop stand-in for the host application. Every call of the host's class table opens
/// the screen a user of the app expects, and the screen answers as it would if the user took
/// its defaults: consent given (and remembered), the home screen's "make a video" with the demo
/// photos, song and a theme, the photo screens with the demo photos, the song screens with the
/// current song, the text editor with the texts unchanged, adverts done at once, the preview
/// showing the finished video. Answers go back as host messages through the engine's queue, so
/// the module sees them a frame later at the earliest, exactly as from a device. Calls outside
/// the host's class table fail as a missing class or method does on a device.
/// </summary>
public sealed class DesktopHost : IHost
{
    /// <summary>The stored preference that keeps the user's consent answer between runs.</summary>
    public const string ConsentPreference = "DesktopHost.Consent";

    public const string NoCatalogueMessage = "The theme catalogue cannot be reached. Check the connection and try again.";

    private readonly HostBridge bridge;
    private readonly DemoContent demo;
    private readonly DebugLog log;
    private readonly DesktopServices services;

    public DesktopHost(HostBridge bridge, DemoContent demo, DebugLog log, DesktopServices? services = null, CaptureRegistry? captures = null)
    {
        this.bridge = bridge;
        this.demo = demo;
        this.log = log;
        this.services = services ?? new DesktopServices();
        bridge.MessagePosted += Choices.Heard;
        bridge.MessagePosted += Where.Heard;
        // Every call the module makes, also those a script's host answers in its place.
        bridge.CallMade += Where.Called;
        // In the window the finished video plays on the host's preview screen.
        // (The sound merge may finish on a worker: the screen is built on the engine's frame.)
        VideoFinished += path =>
        {
            if (File.Exists(path)) log.Info("Desktop host: the video is ready: " + path);
            this.services.Screens?.Post(() => ShowPreview(path));
        };
        VideoFailed += reason =>
        {
            log.Warn("Desktop host: the video could not be finished: " + reason);
            // A failed video always ends on a screen that says so, with the way home.
            this.services.Screens?.Post(() => ShowFailure(reason));
        };
        Captures = captures;
        if (captures != null)
        {
            Sound = new SoundMerger(bridge, captures);
            Sound.Failed += reason => log.Warn("Desktop host: " + reason);
            // A capture that fails while it runs (a full disk) ends the export's video at once.
            captures.Failed += FailVideo;
        }
    }

    /// <summary>The frame captures of "com/effects/Capturing", when the host has a capture folder.</summary>
    public CaptureRegistry? Captures { get; }

    /// <summary>The sound merge of "AddSound", when the host has a capture folder.</summary>
    public SoundMerger? Sound { get; }

    /// <summary>
    /// Raised once an export's video is finished: the path the module hands the preview, or,
    /// when it hands none (its recording was the host's capture), the path of that capture with
    /// the song added.
    /// </summary>
    public event Action<string>? VideoFinished;

    /// <summary>Raised with the reason when the host could not finish an export's video.</summary>
    public event Action<string>? VideoFailed;

    /// <summary>Raised when the module opens the host's text screen.</summary>
    public event Action? TextScreenOpened;

    /// <summary>Whether the home screen answers with the editor start string at once (off while an export drives the screens itself).</summary>
    public bool AnswersHome { get; init; } = true;

    /// <summary>The texts the host's text screen returns, one a message slot in turn (none: the texts go back as they came).</summary>
    public IReadOnlyList<string> Texts { get; init; } = [];

    /// <summary>What the user chose so far, as the host's screens (or a script) told the module.</summary>
    public HostChoices Choices { get; } = new();

    /// <summary>Where the user is in the module, from the messages sent and the calls made.</summary>
    public UserWhereabouts Where { get; } = new();

    /// <summary>The screen size the module reported with setWidth and setHight (0 until then).</summary>
    public int ReportedWidth { get; private set; }
    public int ReportedHeight { get; private set; }

    /// <summary>The host screen showing now ("home", "photos", "song", "texts", "preview", ...).</summary>
    public string Screen { get; private set; } = "";

    /// <summary>The finished video the preview screen shows, once there is one.</summary>
    public string? LastVideo { get; private set; }

    /// <summary>Raised with the video's path when the module opens a preview screen (the end of an export).</summary>
    public event Action<string>? PreviewOpened;

    /// <summary>Raised when a host screen opens, with its name.</summary>
    public event Action<string>? ScreenOpened;

    public void Call(HostCall call)
    {
        if (!HostClassTable.HasClass(call.Suffix))
            throw new HostCallException($"java.lang.ClassNotFoundException: {call.ClassName}");
        if (!HostClassTable.HasMethod(call.Suffix, call.Method))
            throw new HostCallException($"java.lang.NoSuchMethodError: no static method \"{call.Method}\" in class {call.ClassName}");

        switch (call.Suffix, call.Method)
        {
            case (".HomeActivity", "CallConsent"):
                Consent();
                break;
            case (".HomeActivity", "Call"):
                if (services.Screens != null) ShowHome();
                else MakeVideo();
                break;
            case (".HomeActivity", "CallBack"):
                if (services.Screens != null) ShowHome();
                else Open("home");
                break;
            case (".HomeActivity", "setWidth"):
                ReportedWidth = IntArgument(call, ^1);
                break;
            case (".HomeActivity", "setHight"):
                ReportedHeight = IntArgument(call, ^1);
                break;
            case (".ArrangeActivity", "initFulScreenAd"):
                // The desktop has no adverts to prepare.
                break;
            case (".ArrangeActivity", "Call" or "CallForReArrange"):
                Arrange();
                break;
            case (".ArrangeActivity", "CallFBFullscreenAds") when services is { Videos: not null, Screens: not null }:
                // In the window the video is made first, with its progress; the module's recording then hands it over.
                SaveVideoInWindow();
                break;
            case (".ArrangeActivity", "CallFBFullscreenAds"):
                // The advert is done at once: the export goes on.
                Post(EditorReceiver, "SaveVideo", "");
                break;
            case (".ArrangeActivity", "CallRewardAd"):
                // The reward advert watched to its end: the watermark goes.
                Post("UserData", "AfterReward", "1");
                break;
            case (".activities.PreviewActivity" or ".MagicalPreviewActivity", "Call"):
                Preview(StringArgument(call, 1));
                break;
            case (".ArrangeActivity", "AddSound") when handingOver != null:
                // The video the window made already has its song: the module's recording ends with it.
                Post(StoreReceiver, SoundMerger.AnswerMethod, SoundAnswer.Finished(handingOver).Format());
                break;
            case (".ArrangeActivity", "AddSound") when Sound != null:
                Sound.StoreObject = StoreReceiver;
                Sound.AddSound(StringArgument(call, 1), StringArgument(call, 2), SongOrDemo());
                break;
            case ("", "checkConnectivity"):
                Connectivity(StringArgument(call, 1));
                break;
            case ("", "ImageSelection"):
                PhotosForTheme(call);
                break;
            case ("", "downloadAudio"):
                DownloadAudio(StringArgument(call, 1));
                break;
            case (".activities.GallleryActivity" or ".PhotoSelectionMagicActivity", _):
                Open("photos");
                ChoosePhotos(Choices.PhotoCount > 0 ? Choices.PhotoCount : PhotosOrDemo().Count,
                    photos => Post("UserData", "SpritePathString", PhotoList.Format(photos)), PhotosOrDemo());
                break;
            case (".VexaPhotoSelectionMagicActivity", _):
                Open("photos");
                ChoosePhotos(1, photos => Post("UserDataVexa", "AfterImageSelectionDone", photos.FirstOrDefault() ?? ""), PhotosOrDemo(1));
                break;
            case (".activities.OnlineMusicActivity", "Call"):
                var lines = TextLines();
                SongScreen(song => Post("UserData", "FromMusicReplaced", new SongChange(song, lines).Format()));
                break;
            case (".audiocategoriesonline.FabloOnlineMagicalSongActivity", "Call"):
                SongScreen(song => Post("UserData", "FromMusicReplacedMagic", song));
                break;
            case (".audiocategoriesonline.VexaOnlineMagicalSongActivity", "Call"):
                SongScreen(song => Post("UserDataVexa", "FromMusicReplacedMagic", song));
                break;
            case (".activities.EditTextActivity", "Call"):
                EditTexts(StringArgument(call, 1), record => Post("UserData", "FromEditeMessageResponce", new TextAnswer(record, SongOrDemo()).Format()));
                break;
            case (".FabloEdittextActivity", "Call"):
                EditTexts(StringArgument(call, 1), record => Post("UserDataVexa", "FromEditeMessageResponce", record));
                break;
            case (".onlinecategorytheme.FabloThemeActivity", "Call"):
            case (".onlinecategorytheme.TarvelOnlineThemeListActivity", _):
            case (".onlinetarvelthemes.TarvelOnlineThemeListActivity", "Call"):
            case (".CreateSongActivity", _):
                // The theme lists and the song-making screen wait for the user's next choice; in the
                // window that choice is made on the home screen (waiting there would leave it blank).
                if (services.Screens != null) ShowHome();
                else Open("themes");
                break;
            default:
                log.Info($"Desktop host: {call.Suffix} {call.Method} has no desktop screen");
                break;
        }
    }

    /// <summary>
    /// The consent screen: a remembered answer is given again. Otherwise, in the window, the user
    /// is asked (yes, Enter; no, Escape); without screens the user agrees. The answer is remembered.
    /// </summary>
    private void Consent()
    {
        var prefs = services.Preferences;
        if (prefs?.GetString(ConsentPreference, "") is { Length: > 0 } kept)
        {
            Post("SplashScreen", "DoneConsentSDK", kept);
            return;
        }
        void Answer(string answer)
        {
            services.Screens?.Hide();
            if (prefs != null)
            {
                prefs.SetString(ConsentPreference, answer);
                prefs.Save();
            }
            Post("SplashScreen", "DoneConsentSDK", answer);
        }
        if (services.Screens is not { } deck)
        {
            Answer("1");
            return;
        }
        Open("consent");
        if (deck.Show("ConsentScreen", onBack: () => Answer("0"), onEnter: () => Answer("1")) == null)
        {
            Answer("1");
            return;
        }
        deck.OnClick("Agree", () => Answer("1"));
        deck.OnClick("Decline", () => Answer("0"));
    }

    /// <summary>The home screen in the window: make a video, browse the themes, or the Vexa birthday card.</summary>
    private void ShowHome()
    {
        var deck = services.Screens!;
        Open("home");
        deck.Show("HomeScreen", onEnter: () => { deck.Hide(); MakeVideo(); });
        deck.OnClick("MakeVideo", () => { deck.Hide(); MakeVideo(); });
        deck.OnClick("Catalogue", () => { deck.Hide(); Browse(); });
        deck.OnClick("Vexa", () => { deck.Hide(); MakeVexaCard(); });
    }

    /// <summary>"Browse the themes": the editor opens with the first category of the catalogue.</summary>
    private void Browse()
    {
        if (Where.InEditor(HostFlavour.Standard))
        {
            Post("ContentCreater", "ResponceFromAndroid", "1");
            return;
        }
        // The editor opens with a theme playing; once it plays (its buttons show), the catalogue replaces it.
        Open("home");
        var theme = services.Themes?.Default;
        StartEditor(demo.Photos, demo.Bundle ?? theme?.Bundle, demo.Template ?? theme?.Template);
        services.Screens?.WhenShown("ButtonPanel", () => Post("ContentCreater", "ResponceFromAndroid", "1"));
    }

    /// <summary>The Vexa flavour's birthday card with the first demo photo and the demo song.</summary>
    private void MakeVexaCard()
    {
        if (Where.Place == ModulePlace.Editor)
        {
            services.TellUser?.Invoke("Finish or leave this video first.");
            return;
        }
        Post("Intermediate", "LoadMainMenuVexa", new VexaStart(demo.Photos.FirstOrDefault() ?? "", demo.SongDescriptor(), VexaTheme).Format());
    }

    /// <summary>The built-in theme of the Vexa flavour that the home screen offers.</summary>
    public const string VexaTheme = "Birthday";

    /// <summary>The home screen's "make a video": the demo photos, the demo song and the demo folder's theme or the catalogue's.</summary>
    private void MakeVideo()
    {
        Open("home");
        if (!AnswersHome) return;
        var theme = services.Themes?.Default;
        var bundle = demo.Bundle ?? theme?.Bundle;
        var template = demo.Template ?? theme?.Template;
        if (demo.Photos.Count == 0 || demo.Song == null || bundle == null || template == null)
        {
            var missing = demo.Missing.Where(m => m is "photos" or "a song").ToList();
            if (bundle == null) missing.Add("a theme");
            log.Warn($"Desktop host: the demo content lacks {string.Join(", ", missing)}");
        }
        // From the editor (after its back key) the theme goes straight to the catalogue's builder.
        if (Where.InEditor(HostFlavour.Standard) && theme?.Number is { } number)
        {
            Post("ContentCreater", "DirectMakeAnimation", number);
            return;
        }
        // In the window the user's own photos come first: their folder, a drop, or (Done with none picked) the demo photos.
        if (PhotoScreens is { } screens)
        {
            var count = theme?.PhotoCount is > 0 and var n ? n : Math.Max(1, demo.Photos.Count);
            Choices.PhotoCount = count;
            Open("photos");
            screens.Photos.Choose(count, photos => StartEditor(photos, bundle, template), ShowHome, demo.Photos);
            return;
        }
        StartEditor(demo.Photos, bundle, template);
    }

    /// <summary>The standard editor with these photos, the demo song and the theme.</summary>
    private void StartEditor(IReadOnlyList<string> photos, string? bundle, string? template)
    {
        Post("Intermediate", "LoadMainMenu", new EditorStart(photos, demo.SongDescriptor(), bundle ?? "", template ?? "").Format());
    }

    /// <summary>The arrange screen in the window (its back key keeps the order); otherwise the order as it is.</summary>
    private void Arrange()
    {
        Open("arrange");
        if (PhotoScreens is { } screens) screens.Arrange.Arrange(PhotosOrDemo(), AnswerArrange, () => AnswerArrange(PhotosOrDemo()));
        else AnswerArrange(PhotosOrDemo());
    }

    /// <summary>The photos in their new order go back with the theme that is playing.</summary>
    private void AnswerArrange(IReadOnlyList<string> order)
    {
        if (Choices.KnowsTheme)
            Post(EditorReceiver, "AfterReArrangeImagesDone", new EditorStart(order, SongOrDemo(), Choices.Bundle, Choices.Template).Format());
        else
            // A theme chosen in the catalogue is known to the editor only: the new order reloads it there.
            Post("UserData", "SpritePathString", PhotoList.Format(order));
    }

    /// <summary>A catalogue theme asks for photos: its song is fetched, then the photo screen gives as many demo photos as it wants.</summary>
    private void PhotosForTheme(HostCall call)
    {
        var count = Math.Max(1, IntArgument(call, 3));
        Choices.PhotoCount = count;
        var song = StringArgument(call, 4);
        var builder = Receivers.Builder;
        if (song.Length > 0)
        {
            Post(EditorReceiver, "IsAudioResponce", SongDescriptor.WholeSong(song).Format());
            Post(EditorReceiver, "IsAudioResponce", "Done");
        }
        Open("photos");
        ChoosePhotos(count, photos => Post(builder, "_SpritePathString", PhotoList.Format(photos)), Cycle(demo.Photos, count));
    }

    /// <summary>The photo screen in the window, asking for <paramref name="count"/> photos (its back key gives the default); otherwise the default at once.</summary>
    private void ChoosePhotos(int count, Action<IReadOnlyList<string>> answer, IReadOnlyList<string> byDefault)
    {
        if (PhotoScreens is { } screens) screens.Photos.Choose(count, answer, () => answer(byDefault));
        else answer(byDefault);
    }

    private Screens.PhotoScreens? photoScreens;

    private Screens.PhotoScreens? PhotoScreens =>
        services.Screens is { } deck ? photoScreens ??= new Screens.PhotoScreens(deck, demo.Photos, services.TellUser) : null;

    /// <summary>The song the editor could not fetch: the host checks it can be read and tells the editor.</summary>
    private void DownloadAudio(string address)
    {
        var path = address.StartsWith("file:", StringComparison.Ordinal) ? new Uri(address).LocalPath : address;
        var readable = address.Length > 0 && (address.Contains("://") && !address.StartsWith("file:", StringComparison.Ordinal) || File.Exists(path));
        if (!readable)
        {
            services.TellUser?.Invoke("The song could not be downloaded.");
            Post(EditorReceiver, "IsAudioResponce", "Error");
            return;
        }
        Post(EditorReceiver, "IsAudioResponce", SongDescriptor.WholeSong(address).Format());
        Post(EditorReceiver, "IsAudioResponce", "Done");
    }

    /// <summary>
    /// The song screen with its defaults: the current song; when it is a cut of a song file, the
    /// cut as long as before moved to the song's most energetic stretch, found on a worker.
    /// </summary>
    private void SongScreen(Action<string> answer)
    {
        Open("song");
        var song = SongOrDemo();
        if (services.Screens is { } deck)
        {
            songScreen = Screens.SongChoiceScreen.Show(deck, demo, song, log, answer);
            return;
        }
        // Only a cut of a song file moves; the whole song, or one the host cannot read, goes back as it came.
        if (SongDescriptor.ParseOrNull(song) is not { IsWholeSong: false } given)
        {
            answer(song);
            return;
        }
        var file = given.Address.StartsWith("file:", StringComparison.Ordinal) && Uri.TryCreate(given.Address, UriKind.Absolute, out var u) ? u.LocalPath : given.Address;
        if (!File.Exists(file))
        {
            answer(song);
            return;
        }
        Task.Run(() =>
        {
            var cut = song;
            try
            {
                var (s0, s1) = SongSuggestion.Suggest(file, given.Stop - given.Start);
                cut = (given with { Start = s0, Stop = s1 }).Format();
                log.Info($"Desktop host: the song screen suggests {s0.ToString(CultureInfo.InvariantCulture)} s to {s1.ToString(CultureInfo.InvariantCulture)} s");
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                log.Warn("Desktop host: the song cannot be read for a suggestion: " + e.Message);
            }
            answer(cut);
        });
    }

    private Screens.SongChoiceScreen? songScreen;

    /// <summary>Work the host's screens run beside the engine (the song screen's suggestion), for scripts to wait on.</summary>
    public Task? ScreenWork => songScreen?.Suggesting;

    /// <summary>The text editor: in the window its screen, which answers once the user is done; otherwise the texts go back at once as they came (or as <see cref="Texts"/> has them).</summary>
    private void EditTexts(string record, Action<string> answer)
    {
        Choices.TextRecord = EditedRecord(record);
        Open("texts");
        TextScreenOpened?.Invoke();
        if (services.Screens is { } deck) Screens.TextEditorScreen.Show(deck, Choices.TextRecord, answer);
        else answer(Choices.TextRecord);
    }

    private void Connectivity(string tab)
    {
        if (tab.Length == 0) return;
        var reachable = services.Themes?.IsReachable() ?? true;
        if (!reachable) services.TellUser?.Invoke(NoCatalogueMessage);
        Post(tab, "ResponceOfInternetCategory", reachable ? "ok" : "offline");
    }

    private void Preview(string path)
    {
        if (handingOver != null)
        {
            // The module's recording handed over the video the window made (or, with no path, ended without one of its own).
            if (path.Length == 0) path = handingOver;
            handingOver = null;
        }
        LastVideo = path;
        Open("preview");
        // No path while the host captures: the video is the host's own, finished below.
        if (path.Length == 0 && Sound != null) { }
        else if (path.Length == 0 || !File.Exists(path)) log.Warn($"Desktop host: the preview has no video file ({(path.Length == 0 ? "no path" : path)})");
        PreviewOpened?.Invoke(path);
        Finish(path);
        // Nothing to finish: the preview says so.
        if (path.Length == 0 && Sound == null && services.Screens != null) ShowPreview(path);
    }

    /// <summary>The finished video playing, its path, a button that copies the path, and the way home.</summary>
    private void ShowPreview(string path)
    {
        var deck = services.Screens!;
        var screen = deck.Show("PreviewScreen", onBack: ShowHome, onEnter: ShowHome);
        if (screen == null) return;
        if (screen.Find("Path")?.GetComponent<Engine.UI.Text>() is { } label) label.Content = path.Length == 0 ? "The video was not saved." : path;
        if (path.Length > 0 && File.Exists(path) && screen.Find("Video") is { } video &&
            video.GetComponent<Engine.Video.VideoPlayer>() is { } player && video.GetComponent<Engine.UI.RawImage>() is { } picture)
        {
            player.Url = path;
            player.PrepareCompleted += p => picture.Texture = p.Texture;
            player.Play();
        }
        deck.OnClick("Buttons/Copy", () =>
        {
            services.CopyText?.Invoke(path);
            services.TellUser?.Invoke("The video's path is on the clipboard.");
        });
        deck.OnClick("Buttons/Home", ShowHome);
        deck.OnClick("Buttons/OpenFolder", () =>
        {
            var folder = Path.GetDirectoryName(path);
            if (folder == null || path.Length == 0) return;
            // The file manager starts on a worker: the window does not wait for it.
            var open = services.OpenFolder;
            Task.Run(() => open?.Invoke(folder) == true).ContinueWith(t =>
            {
                if (!t.IsCompletedSuccessfully || !t.Result) services.TellUser?.Invoke("No file manager could show " + folder);
            }, TaskScheduler.Default);
        });
        deck.OnClick("Buttons/SaveAs", () =>
        {
            if (path.Length == 0 || !File.Exists(path)) return;
            Screens.SaveAsScreen.Show(deck, path, moved =>
            {
                if (moved != path) log.Info("Desktop host: the video was saved as " + moved);
                LastVideo = moved;
                ShowPreview(moved);
            });
        });
    }

    /// <summary>How long the module's recording scene may take to hand the made video to the preview.</summary>
    public static readonly TimeSpan HandOverLimit = TimeSpan.FromSeconds(60);

    /// <summary>The video the window made, on its way to the preview through the module's recording scene.</summary>
    private volatile string? handingOver;

    private Export.IVideoJob? exporting;

    /// <summary>
    /// *Save video* in the window: the video is made from the user's choices as the command line
    /// makes it, the export screen following it; once made, the editor is told to save
    /// (<c>SaveVideo</c>) and its recording scene ends with that file. A cancel or a failure
    /// returns to the editor as it was (<c>ResumeTheme</c>).
    /// </summary>
    private void SaveVideoInWindow()
    {
        var deck = services.Screens!;
        if (exporting != null) return;
        Open("export");
        var editor = EditorReceiver;
        void Back()
        {
            exporting = null;
            Post(editor, "ResumeTheme", "");
        }
        string folder;
        try
        {
            folder = Export.VideoFolder.Of(services.Preferences);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Screens.ExportProgressScreen.ShowFailure(deck, $"the video folder cannot be made: {e.Message}", Back);
            return;
        }
        var job = exporting = services.Videos!.Start(Choices, Export.VideoFolder.NewVideo(folder, DateTime.Now));
        var shown = Screens.ExportProgressScreen.Show(deck, job, path =>
        {
            exporting = null;
            handingOver = path;
            log.Info("Desktop host: the video is made: " + path);
            Post(editor, "SaveVideo", "");
            // The video is the user's whatever the module does next: should its recording scene never hand it over, it shows all the same.
            Task.Delay(HandOverLimit).ContinueWith(_ => deck.Post(() =>
            {
                if (handingOver != path) return;
                handingOver = null;
                log.Warn("Desktop host: the recording scene did not hand the video over; showing it");
                LastVideo = path;
                ShowPreview(path);
            }), TaskScheduler.Default);
        }, Back);
        if (shown == null)
        {
            job.Cancel();
            exporting = null;
            Post(editor, "ResumeTheme", "");
        }
    }

    /// <summary>The video that failed, in words, on the finished-video screen; Home and Escape go home.</summary>
    private void ShowFailure(string reason)
    {
        var deck = services.Screens!;
        var screen = deck.Show("PreviewScreen", onBack: ShowHome, onEnter: ShowHome);
        if (screen == null) return;
        if (screen.Find("Title")?.GetComponent<Engine.UI.Text>() is { } title) title.Content = "The video could not be made";
        if (screen.Find("Path")?.GetComponent<Engine.UI.Text>() is { } label) label.Content = reason;
        foreach (var name in new[] { "Buttons/Copy", "Buttons/OpenFolder", "Buttons/SaveAs" }) screen.Find(name)?.SetActive(false);
        deck.OnClick("Buttons/Home", ShowHome);
    }

    /// <summary>The end of an export: a path is the finished video; none means the host's own capture is to be finished.</summary>
    private void Finish(string path)
    {
        if (path.Length > 0)
        {
            VideoFinished?.Invoke(path);
            return;
        }
        Sound?.FinishRunningCapture(SongOrDemo(), VideoFinished, FailVideo);
    }

    /// <summary>Reports the video's failure; the same reason again (the capture's, then the merge's) is said once.</summary>
    private void FailVideo(string reason)
    {
        if (Interlocked.Exchange(ref lastFailure, reason) == reason) return;
        VideoFailed?.Invoke(reason);
    }

    private string? lastFailure;

    /// <summary>The record the host's text screen returns as it stands (empty: the record as it came); null: <see cref="Texts"/> decide.</summary>
    public string? TextRecord { get; init; }

    /// <summary>The text record with its messages replaced by <see cref="Texts"/> in turn; its other fields stay.</summary>
    public string EditedRecord(string record)
    {
        if (TextRecord != null) return TextRecord.Length == 0 ? record : TextRecord;
        if (Texts.Count == 0) return record;
        try
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(record) is not System.Text.Json.Nodes.JsonObject o) return record;
            var count = o["messages"] is System.Text.Json.Nodes.JsonArray old ? old.Count : Texts.Count;
            var messages = new System.Text.Json.Nodes.JsonArray();
            for (var i = 0; i < Math.Max(count, 1); i++) messages.Add(Texts[i % Texts.Count]);
            o["messages"] = messages;
            return o.ToJsonString();
        }
        catch (System.Text.Json.JsonException) { return record; }
    }

    private void Open(string screen)
    {
        Screen = screen;
        ScreenOpened?.Invoke(screen);
    }

    /// <summary>The receivers of the flavour the user is in, as the host follows it.</summary>
    private ModuleReceivers Receivers => ModuleReceivers.Of(Where.Flavour);

    /// <summary>The state store of the flavour that is running, which hears the sound merge's answers.</summary>
    private string StoreReceiver => Receivers.Store;

    private string EditorReceiver => Receivers.Editor;

    private void Post(string receiver, string method, string text) => bridge.PostMessage(receiver, method, text);

    private string SongOrDemo() => Choices.Song.Length > 0 ? Choices.Song : demo.SongDescriptor();

    /// <summary>The photos chosen so far; before any, the demo photos, as many as the theme asked for.</summary>
    private IReadOnlyList<string> PhotosOrDemo(int? count = null)
    {
        var chosen = Choices.Photos;
        if (chosen.Count > 0) return count is { } n ? chosen.Take(n).ToList() : chosen;
        return Cycle(demo.Photos, count ?? (Choices.PhotoCount > 0 ? Choices.PhotoCount : demo.Photos.Count));
    }

    /// <summary>The message lines of the last text record, for a lyric theme whose song changes.</summary>
    private IReadOnlyList<string> TextLines()
    {
        if (Choices.TextRecord is not { Length: > 0 } json) return [];
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            return doc.RootElement.TryGetProperty("messages", out var m) && m.ValueKind == System.Text.Json.JsonValueKind.Array
                ? m.EnumerateArray().Select(e => e.ValueKind == System.Text.Json.JsonValueKind.String ? e.GetString() ?? "" : "").ToList()
                : [];
        }
        catch (System.Text.Json.JsonException) { return []; }
    }

    // Fewer demo photos than the theme takes: they repeat in order, as a user would pick some twice.
    private static List<string> Cycle(IReadOnlyList<string> photos, int count) => Screens.PhotoPicks.Repeat(photos, count);

    private static string StringArgument(HostCall call, int index) =>
        call.Arguments.Count > index && call.Arguments[index] is { } a ? Convert.ToString(a, CultureInfo.InvariantCulture) ?? "" : "";

    private static int IntArgument(HostCall call, Index index)
    {
        var i = index.GetOffset(call.Arguments.Count);
        return i >= 0 && i < call.Arguments.Count && call.Arguments[i] is int n ? n : 0;
    }
}
