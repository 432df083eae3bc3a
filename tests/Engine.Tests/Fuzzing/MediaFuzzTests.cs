/*
 * Damages small valid files with Fuzz and feeds them to the image decoder, the audio readers and
 * the bundle loader, counting what is accepted and what is refused. Only the exception types a
 * test catches count as a refusal; any other one escapes and fails the test. Each test has its own
 * fixed seed, so its random choices repeat from run to run. Photo and song seeds are made on the
 * spot with media tools, in a temporary folder that Dispose removes.
 */
using Quirelle.Engine.Audio;
using Quirelle.Engine.Bundles;
using Quirelle.Engine.Documents;
using Quirelle.Engine.Imaging;
using Xunit.Abstractions;

namespace Quirelle.Engine.Tests.Fuzzing;

/// <summary>
/// Photos, songs and bundles as they come from outside, damaged: every input is read to its end
/// or refused with the reader's own error in one line, within a time limit, and a good file
/// reads as before afterwards.
/// </summary>
public sealed class MediaFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests do not share this folder
    /// or the fixed file names used in it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-fuzz-media-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Runs ffmpeg with the output path as its last argument, so the extension in the name selects
    /// the format, and returns the finished file's bytes.
    /// </summary>
    private byte[] Made(string name, params string[] ffmpegInput)
    {
        var path = Path.Combine(dir, name);
        MediaTool.Run("ffmpeg", ["-v", "error", "-y", .. ffmpegInput, path]);
        return File.ReadAllBytes(path);
    }

    [Fact]
    public void Damaged_photos_decode_or_are_refused_with_one_line()
    {
        var fuzz = new Fuzz(seed: 2401);
        // Four bytes a pixel make 768 values, and the cast wraps them at 256, giving a varied
        // picture without a fixture file.
        var png = PngWriter.Encode(16, 12, Enumerable.Range(0, 16 * 12 * 4).Select(i => (byte)i).ToArray());
        var jpeg = Made("p.jpg", "-f", "lavfi", "-i", "testsrc=size=64x48", "-frames:v", "1");
        var webp = Made("p.webp", "-f", "lavfi", "-i", "testsrc=size=32x24", "-frames:v", "1");
        byte[][] seeds = [png, jpeg, webp, Quirelle.Engine.Tests.Imaging.PngFixtures.Claiming(40_000, 40_000)];
        var count = Fuzz.Count(300);
        var (decoded, refused) = (0, 0);
        for (var i = 0; i < count; i++)
        {
            // About one input in twenty is an empty file, which mutation alone would seldom
            // produce.
            var bytes = fuzz.Chance(0.05) ? [] : fuzz.Mutate(fuzz.Pick(seeds));
            // The extension is drawn independently of the seed, so a name often disagrees with its
            // contents, as with a JPEG called .png.
            var file = Path.Combine(dir, "photo" + fuzz.Pick(ImageDecoder.FileExtensions));
            File.WriteAllBytes(file, bytes);
            Fuzz.WithinLimit($"photo {i}", () =>
            {
                // The header first, as the export reads it, then the whole picture, as from memory and from the file.
                try
                {
                    // An input counts as decoded only if all three reads succeed. A refusal by any
                    // of them skips the rest and counts once.
                    ImageDecoder.ReadHeader(file);
                    var image = ImageDecoder.Decode(bytes);
                    Assert.True(image.Width > 0 && image.Height > 0 && image.Width <= ImageDecoder.MaxLongestSide && image.Height <= ImageDecoder.MaxLongestSide);
                    ImageDecoder.DecodeFile(file);
                    decoded++;
                }
                catch (ImageDecodeException e)
                {
                    Fuzz.AssertOneLine(e.Message, $"photo {i}");
                    refused++;
                }
            });
        }
        Assert.Equal((16, 12), (ImageDecoder.Decode(png).Width, ImageDecoder.Decode(png).Height));
        output.WriteLine($"photos: {count} inputs, {decoded} decoded, {refused} refused");
    }

    [Fact]
    public void Damaged_songs_play_or_are_refused_with_one_line()
    {
        var fuzz = new Fuzz(seed: 2402);
        byte[][] seeds =
        [
            File.ReadAllBytes(MediaTool.Tone(dir, "s.wav", seconds: 0.3)),
            File.ReadAllBytes(MediaTool.Tone(dir, "s.mp3", seconds: 0.3)),
            File.ReadAllBytes(MediaTool.Tone(dir, "s.ogg", seconds: 0.3, channels: 1)),
        ];
        var count = Fuzz.Count(300);
        var (played, refused) = (0, 0);
        for (var i = 0; i < count; i++)
        {
            var bytes = fuzz.Mutate(fuzz.Pick(seeds));
            // The neutral extension gives no hint of the format, so the reader has to recognise it
            // from the contents. The file is rewritten each round, so the reader must be closed
            // before the round ends.
            var file = Path.Combine(dir, "song.bin");
            File.WriteAllBytes(file, bytes);
            Fuzz.WithinLimit($"song {i}", () =>
            {
                try
                {
                    // Streamed as the export plays it (a jump, then blocks past the end) and decoded whole as a clip is.
                    using (var reader = AudioFileReader.Open(file))
                    {
                        Assert.True(reader.Channels > 0 && reader.Frequency > 0 && reader.Frames >= 0);
                        // Holds 1024 frames with the channels interleaved. Forty of these are
                        // 40,960 frames, far more than the 13,230 of an undamaged tone, so the
                        // reads run well past the end and must cope there too.
                        var block = new float[1024 * reader.Channels];
                        reader.Seek(reader.Frames / 2);
                        for (var k = 0; k < 40; k++) reader.ReadExactly(block);
                    }
                    var whole = AudioDecoder.Decode(bytes);
                    // Damaged sample data must not surface as NaN or infinity.
                    Assert.True(whole.Samples.All(float.IsFinite));
                    played++;
                }
                catch (InvalidDataException e)
                {
                    Fuzz.AssertOneLine(e.Message, $"song {i}");
                    refused++;
                }
            });
        }
        // A tone of 0.3 seconds at 44,100 frames a second has 13,230 frames.
        using (var good = AudioFileReader.Open(MediaTool.Tone(dir, "again.wav", seconds: 0.3))) Assert.Equal(13230, good.Frames);
        output.WriteLine($"songs: {count} inputs, {played} played, {refused} refused");
    }

    [Fact]
    public void Damaged_bundles_load_or_are_refused_with_one_line()
    {
        var fuzz = new Fuzz(seed: 2403);
        var source = Directory.CreateDirectory(Path.Combine(dir, "bundle")).FullName;
        // The manifest maps object names to document files. The picture is left out of it and is
        // loaded by its file name instead.
        File.WriteAllText(Path.Combine(source, BundleManifest.EntryName), "{\"format\":1,\"name\":\"fuzz\",\"objects\":{\"Card\":\"Card.json\",\"Other\":\"Other.json\"}}");
        File.WriteAllText(Path.Combine(source, "Card.json"),
            "{\"format\":1,\"objects\":[{\"name\":\"Card\",\"rect\":{\"sizeDelta\":[200,60]},\"children\":[{\"name\":\"Child\",\"active\":false}]}]}");
        File.WriteAllText(Path.Combine(source, "Other.json"), "{\"format\":1,\"objects\":[{\"name\":\"Other\"}]}");
        File.WriteAllBytes(Path.Combine(source, "picture.png"), PngWriter.Encode(2, 2, new byte[16]));
        var good = BundleBuilder.Pack(source);
        using var engine = new TestEngine();
        // Has to come before the rounds, as loading the picture as a Texture2D relies on a
        // registered loader.
        Quirelle.Engine.Runtime.DrawingSetup.RegisterLoaders(engine.Runtime.AssetLoaders);
        var count = Fuzz.Count(300);
        var (loaded, refused) = (0, 0);
        for (var i = 0; i < count; i++)
        {
            var bytes = fuzz.Mutate(good);
            Fuzz.WithinLimit($"bundle {i}", () =>
            {
                // Declared outside the try so that finally can unload whatever was opened; it
                // stays null when opening itself is refused. All rounds share one engine and one
                // bundle name, so nothing may be left loaded.
                Bundle? bundle = null;
                try
                {
                    bundle = Bundle.OpenBytes(engine.Runtime, "fuzz", bytes, new BundleLimits());
                    // The names are copied first, so that loading objects cannot disturb the
                    // enumeration.
                    foreach (var name in bundle.ObjectNames.ToList()) bundle.LoadObject(name);
                    // Damage may remove or rename the entry without making the bundle unreadable,
                    // so its absence is no failure.
                    if (bundle.Contains("picture.png")) bundle.Load(typeof(Quirelle.Engine.Rendering.Texture2D), "picture.png");
                    loaded++;
                }
                catch (Exception e) when (e is BundleException or DocumentException or ImageDecodeException)
                {
                    Fuzz.AssertOneLine(e.Message, $"bundle {i}");
                    refused++;
                }
                finally { bundle?.Unload(); }
            });
        }
        // Uses the same engine as all the damaged rounds, so any harm they did to its state would
        // show here.
        var again = Bundle.OpenBytes(engine.Runtime, "again", good, new BundleLimits());
        Assert.Equal("Card", again.LoadObject("Card")!.Name);
        again.Unload();
        output.WriteLine($"bundles: {count} inputs, {loaded} loaded, {refused} refused");
    }
}
