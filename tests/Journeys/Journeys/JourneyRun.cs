using Quirelle.Journeys.Tests.Desk;
using Quirelle.Journeys.Tests.Media;

namespace Quirelle.Journeys.Tests.Journeys;

/// <summary>
/// One journey, run once for its test class: a fresh window program on its own display, the
/// user's own photos and song in a scratch folder, a log of its steps, and the checks every
/// journey ends with on the finished MP4. Screenshots go to the scratch folder, and also to
/// <c>QUIRELLE_JOURNEY_SHOTS</c> when it names a folder (how the README's gallery is made).
/// </summary>
public abstract class JourneyRun : IDisposable
{
    protected JourneyRun(string name)
    {
        Name = name;
        Folder = Path.Combine(Path.GetTempPath(), $"quirelle-journey-{name}-{Guid.NewGuid():N}"[..40]);
        Directory.CreateDirectory(Folder);
        Photos = TestPhotos.Write(Path.Combine(Folder, "My photos"));
        Song = ToneSong.Write(Path.Combine(Folder, "tones.mp3"));
        Window = new WindowProgram(Path.Combine(Folder, "program"));
        Person = new Person(Window);
        try
        {
            Log.Step("the program starts", AnswerConsent);
            Walk();
        }
        finally
        {
            // Alive: the program runs and its screen offers something to press (a black window with nothing on it is dead).
            Log.Step("the window is still alive at the end", () =>
            {
                if (!Window.Running) throw new JourneyFault("the program has ended:\n" + Window.LogTail());
                Person.WaitFor("something on the screen to press", m => m.Controls.Any(c => c.Hit), TimeSpan.FromSeconds(15));
            }, needed: false, always: true);
            Console.WriteLine($"journey {name}:\n{Log.Summary(full: true)}");
        }
    }

    public string Name { get; }
    public string Folder { get; }
    public string Photos { get; }
    public string Song { get; }
    public WindowProgram Window { get; }
    public Person Person { get; }
    public JourneyLog Log { get; } = new();
    public VideoFile? Video { get; protected set; }

    /// <summary>How many photos the theme asked for on the photo screen (fewer picked repeat in order).</summary>
    public int PhotosAsked { get; private set; }

    /// <summary>Today as the window shows it: "31 December".</summary>
    public static string Today => DateTime.Now.ToString("d MMMM", System.Globalization.CultureInfo.InvariantCulture);

    protected abstract void Walk();

    /// <summary>A fresh start may ask for consent first: the person says yes, and home follows.</summary>
    private void AnswerConsent()
    {
        static Control? Yes(SceneMap m) => m.Controls.FirstOrDefault(c => c.Hit && c.Path.Contains("Consent") && c.Label.StartsWith("Yes", StringComparison.Ordinal));
        var first = Person.WaitFor("the first screen", m => m.Find("Browse the themes") is { Hit: true } || Yes(m) != null, TimeSpan.FromMinutes(3));
        if (first.Find("Browse the themes") is { Hit: true }) return;
        Shot("0-consent");
        Person.Click(Yes(first)!.Path);
        Person.WaitForControl("Browse the themes");
    }

    protected void Shot(string name)
    {
        var file = Person.Shot(Path.Combine(Folder, "shots", $"journey-{Name}-{name}.png"));
        if (Environment.GetEnvironmentVariable("QUIRELLE_JOURNEY_SHOTS") is { Length: > 0 } gallery)
        {
            Directory.CreateDirectory(gallery);
            File.Copy(file, Path.Combine(gallery, Path.GetFileName(file)), overwrite: true);
        }
    }

    /// <summary>Save video on the export's popup, then the finished video's screen; returns the MP4 it names.</summary>
    protected VideoFile SaveAndWaitForVideo()
    {
        Person.Click("Save video");
        return WaitForVideo();
    }

    /// <summary>How long a screen with nothing to press may last on the way to the video before the journey calls it stuck.</summary>
    public static readonly TimeSpan StuckAfter = TimeSpan.FromSeconds(100);

    /// <summary>The finished video's screen; returns the MP4 it names.</summary>
    protected VideoFile WaitForVideo()
    {
        var answered = System.Diagnostics.Stopwatch.StartNew();
        var map = Person.WaitFor("the finished video's screen, with the file's path", m =>
        {
            if (FinishedPath(m) != null) return true;
            if (m.Controls.Any(c => c.Hit)) answered.Restart();
            // A recording takes about the theme's length; a screen with nothing to press for much longer is stuck.
            else if (answered.Elapsed > StuckAfter)
                throw new JourneyFault($"nothing on the screen could be pressed for {StuckAfter.TotalSeconds:0} s on the way to the video; the screen showed\n{m.Describe()}\nlog:\n{Window.LogTail()}");
            return false;
        }, TimeSpan.FromMinutes(4));
        var path = FinishedPath(map)!;
        if (!File.Exists(path)) throw new JourneyFault($"the finished screen names {path}, which does not exist");
        return new VideoFile(path);
    }

    private static string? FinishedPath(SceneMap m) =>
        m.Texts.SelectMany(t => t.Split('\n')).Select(t => t.Trim()).FirstOrDefault(t => t.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase) && t.Contains('/'));

    /// <summary>The editor's Song: the test song's path typed and opened, the cut's start and stop typed, Done.</summary>
    protected void ChooseSongCut(double start, double stop, string shot)
    {
        Person.Click("ButtonPanel/Music");
        Person.TypeInto("SongScreen/Path", Song);
        Person.Click("SongScreen/Open");
        Person.WaitForText(Path.GetFileName(Song));
        Person.TypeInto("SongScreen/Start", ToneSong.Seconds(start));
        Person.TypeInto("SongScreen/Stop", ToneSong.Seconds(stop));
        Shot(shot);
        Person.Click("SongScreen/Done");
        Person.WaitForControl("ButtonPanel/Export");
    }

    /// <summary>Each second of the video's sound comes from the song's cut that starts at <paramref name="cutStart"/> (four in five at least: a second's edge may blur).</summary>
    public void AssertSoundIsTheCut(double cutStart)
    {
        var video = Exported();
        var heard = SecondsHeard(video, video.Lengths().Video);
        var expected = Enumerable.Range(0, heard.Count).Select(i => (int)cutStart + i).ToList();
        var matching = heard.Zip(expected).Count(p => p.First == p.Second);
        Assert.True(heard.Count > 0 && matching >= heard.Count * 0.8, $"the song's seconds heard, one a second: [{string.Join(", ", heard)}]; the cut from {cutStart} s gives [{string.Join(", ", expected)}]");
    }

    /// <summary>The video lasts as long as `make`'s from the same theme and inputs, and its sound as long as its pictures.</summary>
    public void AssertLengthIsMakes(params string[] makeArgs)
    {
        var (length, sound) = Exported().Lengths();
        var (made, _) = MakeReference(makeArgs).Lengths();
        Assert.True(Math.Abs(length - made) < 0.1, $"the window's video lasts {length:0.00} s, make's of the same theme and inputs {made:0.00} s");
        Assert.True(Math.Abs(sound - length) < 0.1, $"sound {sound:0.00} s against pictures {length:0.00} s");
    }

    /// <summary>The finished video's screen plays the video: within 20 s one of the user's photos shows in the window.</summary>
    protected void WatchFinishedVideo(params int[] photos)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var best = 0.0;
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            var shot = Person.Shot(Path.Combine(Folder, "playing.png"));
            var rgb = Tools.RunBytes("convert", [shot, "-resize", "90x160!", "rgb:-"]);
            foreach (var i in photos)
            {
                best = Math.Max(best, VideoFile.DominantShare(rgb, TestPhotos.Set[i].Colour));
                if (best > 0.03) return;
            }
            Thread.Sleep(300);
        }
        throw new JourneyFault($"the finished video's screen showed none of the photos in 20 s (at most {best:P1} of the window)");
    }

    /// <summary>Picks the user's photos on the photo screen: adds their folder by its field, clicks the given ones in turn, and Done.</summary>
    protected void PickOwnPhotos(string shot, params int[] order)
    {
        var grid = "PhotoScreen/Photos/Grid/";
        var asked = Person.WaitForText("Choose ").Texts.Select(t => System.Text.RegularExpressions.Regex.Match(t, @"^Choose (\d+) photos?$")).FirstOrDefault(m => m.Success);
        PhotosAsked = asked == null ? order.Length : int.Parse(asked.Groups[1].Value);
        Person.WaitForControl("PhotoScreen/Folder/Field");
        var before = Window.Map!.Controls.Count(c => c.Path.Contains(grid));
        Person.TypeInto("PhotoScreen/Folder/Field", Photos);
        Person.Click("PhotoScreen/Folder/Add");
        Person.WaitFor("the folder's photos", m => m.Controls.Count(c => c.Path.Contains(grid)) == before + TestPhotos.Set.Length);
        // Each pick shows in the count ("k of N"); a person whose click did not count clicks again, once, and that is kept.
        static int Picked(SceneMap m) => m.Texts.Select(t => System.Text.RegularExpressions.Regex.Match(t, @"^(\d+) of \d+$")).Where(r => r.Success).Select(r => int.Parse(r.Groups[1].Value)).DefaultIfEmpty(-1).First();
        foreach (var i in order)
        {
            var count = Picked(Window.Map!);
            var photo = $"{grid}Photo{before + i}";
            Person.Click(photo);
            if (count < 0) continue;
            try { Person.WaitFor($"the pick of {photo} to count", m => Picked(m) == count + 1, TimeSpan.FromSeconds(8)); }
            catch (JourneyFault)
            {
                Person.ClickFaults.Add($"the click on {photo} did not pick it (the count stayed {Picked(Window.Map!)})");
                Person.Click(photo);
                Person.WaitFor($"the pick of {photo} to count", m => Picked(m) == count + 1, TimeSpan.FromSeconds(8));
            }
        }
        Shot(shot);
        Person.Click("PhotoScreen/Buttons/Done");
    }

    /// <summary>The photos' colours the video shows, in the order they first fill a good part of a picture (one look every half second).</summary>
    public static List<int> PhotoOrder(VideoFile video)
    {
        var seen = new List<int>();
        foreach (var picture in video.Pictures(2))
        {
            for (var i = 0; i < TestPhotos.Set.Length; i++)
                if (VideoFile.Share(picture, TestPhotos.Set[i].Colour) > 0.03 && !seen.Contains(i)) seen.Add(i);
        }
        return seen;
    }

    private readonly Dictionary<(string, string), string> read = [];

    /// <summary>What tesseract reads in pictures of the video, one a second (read once a video and language); the Latin reading takes light letters on dark badges too (<see cref="Ocr.Read"/>).</summary>
    public string ReadTexts(VideoFile video, string languages)
    {
        lock (read)
        {
            if (read.TryGetValue((video.Path, languages), out var known)) return known;
            var all = new System.Text.StringBuilder();
            foreach (var picture in video.PictureFiles(1, Path.Combine(Folder, "pictures-" + Path.GetFileNameWithoutExtension(video.Path))))
                all.AppendLine(Ocr.Read(picture, languages, lightLetters: languages == "eng"));
            return read[(video.Path, languages)] = all.ToString();
        }
    }

    /// <summary>Checks the pictures show the typed name, today's date (English OCR) and at least one word of the Arabic message.</summary>
    public void AssertTextsAndDate(string name, string arabicMessage, bool texts, bool date)
    {
        var latin = ReadTexts(Exported(), "eng");
        var squeezed = Ocr.Squeeze(latin);
        if (texts)
        {
            Assert.True(squeezed.Contains(Ocr.Squeeze(name)), $"\"{name}\" was not read in the video; tesseract read: {latin.ReplaceLineEndings(" ")}");
            var arabic = Ocr.Squeeze(ReadTexts(Exported(), "ara"));
            Assert.True(arabicMessage.Split(' ').Any(w => arabic.Contains(Ocr.Squeeze(w))), $"none of the words of \"{arabicMessage}\" was read in the video: {arabic}");
        }
        if (date)
        {
            var month = Ocr.Squeeze(DateTime.Now.ToString("MMMM", System.Globalization.CultureInfo.InvariantCulture));
            var day = DateTime.Now.Day.ToString();
            var words = latin.Split((char[])[' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries).Select(Ocr.Squeeze).ToList();
            Assert.True(squeezed.Contains(month) && words.Contains(day), $"today's date ({Today}) was not read in the video; tesseract read: {latin.ReplaceLineEndings(" ")}");
        }
    }

    public VideoFile Exported() => Video ?? throw new Xunit.Sdk.XunitException("no video was exported:\n" + Log.Summary());

    /// <summary>The second of the song each second of the video's sound comes from (-1 where none is heard).</summary>
    public static List<int> SecondsHeard(VideoFile video, double length)
    {
        const int rate = 8000;
        var sound = video.Sound(rate);
        var heard = new List<int>();
        for (var t = 0.25; t + 0.5 < length; t += 1) heard.Add(ToneSong.SecondHeard(sound, rate, t));
        return heard;
    }

    /// <summary>The video `make` exports from the same inputs: its length is the theme's with that cut.</summary>
    public VideoFile MakeReference(params string[] args)
    {
        var output = Path.Combine(Folder, "reference.mp4");
        var data = Path.Combine(Folder, "make-data");
        Directory.CreateDirectory(data);
        var info = new System.Diagnostics.ProcessStartInfo(Path.Combine(Tools.RepoRoot, "quirelle")) { WorkingDirectory = Folder, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("make");
        foreach (var a in args) info.ArgumentList.Add(a);
        info.ArgumentList.Add("--out");
        info.ArgumentList.Add(output);
        info.Environment["QUIRELLE_DATA_DIR"] = data;
        using var p = System.Diagnostics.Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new JourneyFault($"make {string.Join(' ', args)} failed: {err.Result}");
        return new VideoFile(output);
    }

    public void Dispose()
    {
        Window.Dispose();
        if (Environment.GetEnvironmentVariable("QUIRELLE_JOURNEY_KEEP") is not { Length: > 0 })
            try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
