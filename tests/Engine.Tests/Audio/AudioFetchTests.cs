/*
 * Exercises fetching an audio clip from a local file or over HTTP, from the call on the runtime to
 * a decoded or failed clip. A test usually starts a fetch, takes its clip while it is still
 * loading, runs two frames, and then inspects the operation and that same clip. Generated tones
 * supply the input, and a loopback server plays the remote side with either a fixed reply or
 * silence. Failures must appear as error text on the operation, and a clip taken early must end up
 * failed too. The last test drives the MP3 decoder directly.
 */
using Microsoft.Extensions.Time.Testing;
using Quirelle.Engine.Audio;

namespace Quirelle.Engine.Tests.Audio;

public sealed class AudioFetchTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case writes to its own
    /// folder and Dispose removes only that one.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-audio-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData("song.mp3", 1)]
    [InlineData("song.wav", 2)]
    [InlineData("song.ogg", 2)]
    public void A_fetched_file_decodes_into_a_loaded_clip(string fileName, int channels)
    {
        var path = MediaTool.Tone(dir, fileName, seconds: 0.5, rate: 44100, channels: channels);
        using var engine = new TestEngine();
        var op = engine.Runtime.FetchAudioClip("file://" + path);
        Assert.False(op.Failed);
        // The clip can be taken before the fetch has finished. The later assertions look at this
        // same object, so loading has to fill it in place rather than hand out another one.
        var clip = op.GetClip();
        Assert.Equal(AudioLoadState.Loading, clip.LoadState);

        engine.Runtime.RunFrames(2);
        Assert.True(op.IsDone);
        Assert.Equal(AudioLoadState.Loaded, clip.LoadState);
        Assert.Equal("song", clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(44100, clip.Frequency);
        // MP3 adds encoder delay and padding around the tone.
        Assert.InRange(clip.LengthSeconds, 0.49, 0.56);
        // Samples are interleaved, so the buffer needs frames times channels: 22,050 stereo
        // frames, half a second at 44,100 Hz, take 44,100 floats.
        var data = new float[clip.Frames * channels];
        clip.GetData(data, 0);
        // The lower bound shows that real sound was decoded rather than silence; the upper one
        // leaves a little room above full scale.
        Assert.InRange(data.Max(), 0.05f, 1.01f);
    }

    /// <summary>Every way callers write a local file: a bare path, "file://" + path, "file:///" + path (four slashes before an absolute path), localhost, "file:" + a relative path, and names with spaces and "#", plain or escaped.</summary>
    [Theory]
    [InlineData("{path}", "tone.wav")]
    [InlineData("file://{path}", "tone.wav")]
    [InlineData("file:///{path}", "tone.wav")]
    [InlineData("file://localhost{path}", "tone.wav")]
    [InlineData("file:{relative}", "tone.wav")]
    [InlineData("file://{path}", "my song #1.wav")]
    [InlineData("file://{escaped}", "my song #1.wav")]
    [InlineData("file://{path}", "100%.wav")]
    public void Every_form_of_local_address_reaches_the_file(string address, string fileName)
    {
        var path = MediaTool.Tone(dir, fileName, seconds: 0.1, channels: 1);
        var url = address.Replace("{path}", path)
            .Replace("{relative}", Path.GetRelativePath(Environment.CurrentDirectory, path))
            .Replace("{escaped}", string.Join('/', path.Split('/').Select(Uri.EscapeDataString)));
        using var engine = new TestEngine();
        var op = engine.Runtime.FetchAudioClip(url);
        var clip = op.GetClip();
        engine.Runtime.RunFrames(2);
        Assert.Equal("", op.Error);
        Assert.Equal((AudioLoadState.Loaded, Path.GetFileNameWithoutExtension(fileName)), (clip.LoadState, clip.Name));
    }

    [Fact]
    public void A_file_over_the_size_limit_fails_with_the_limit_named()
    {
        var path = MediaTool.Tone(dir, "long.wav", seconds: 0.5, channels: 1);
        using var engine = new TestEngine();
        engine.Runtime.Web.MaxBytes = 1000;
        var op = engine.Runtime.FetchAudioClip(path);
        engine.Runtime.RunFrames(2);
        Assert.True(op.IsDone && op.Failed);
        Assert.Contains("limit of 1000 bytes", op.Error);
    }

    /// <summary>
    /// A loopback server that answers every request with <paramref name="reply"/> (or, when null,
    /// never answers); <c>Asked</c> is set once a request has arrived.
    /// </summary>
    private static (System.Net.Sockets.TcpListener Listener, string Url, ManualResetEventSlim Asked) Server(byte[]? reply)
    {
        // Port 0 lets the system choose a free port, so the URL can only be built after Start,
        // when LocalEndpoint holds the real number.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        var asked = new ManualResetEventSlim();
        listener.Start();
        // The accept loop runs in the background until the caller stops the listener. The pending
        // accept then throws, and the filter below treats that as the normal end of the task.
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var client = await listener.AcceptTcpClientAsync();
                    var stream = client.GetStream();
                    _ = await stream.ReadAsync(new byte[4096]); // the request itself does not matter
                    // Set before the reply is considered, so a test using the silent server can
                    // still learn that its request has arrived.
                    asked.Set();
                    if (reply == null) continue; // hold the connection open and say nothing
                    await stream.WriteAsync(reply);
                    // Closing the connection marks the end of the body for a reply that declares
                    // no length.
                    client.Close();
                }
            }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException or IOException) { }
        });
        return (listener, $"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/song.mp3", asked);
    }

    [Fact]
    public void A_song_over_http_decodes_like_a_file()
    {
        // Ogg data is served from an address ending in "song.mp3", so the fetch has to decode it
        // even though the extension says otherwise. The clip's name, however, still comes from the
        // address.
        var song = File.ReadAllBytes(MediaTool.Tone(dir, "web.ogg", seconds: 0.25, channels: 2));
        var header = $"HTTP/1.1 200 OK\r\nContent-Type: audio/ogg\r\nContent-Length: {song.Length}\r\nConnection: close\r\n\r\n";
        var (listener, url, _) = Server(System.Text.Encoding.ASCII.GetBytes(header).Concat(song).ToArray());
        try
        {
            using var engine = new TestEngine();
            var op = engine.Runtime.FetchAudioClip(url);
            var clip = op.GetClip();
            engine.Runtime.RunFrames(2);
            Assert.Equal("", op.Error);
            Assert.Equal((AudioLoadState.Loaded, "song", 2), (clip.LoadState, clip.Name, clip.Channels));
            Assert.InRange(clip.LengthSeconds, 0.24, 0.26);
        }
        finally { listener.Stop(); }
    }

    [Fact]
    public void A_server_that_never_answers_ends_the_fetch_once_it_stalled_for_the_stall_limit()
    {
        var (listener, url, asked) = Server(null);
        try
        {
            using var engine = new TestEngine();
            var clock = new FakeTimeProvider();
            // The fake clock has to be in place before the fetch starts, so that the stall is
            // measured on it. It stands still until advanced, which means the ten seconds cost no
            // real waiting.
            engine.Runtime.Web.WallClock = clock;
            var op = engine.Runtime.FetchAudioClip(url);
            var clip = op.GetClip();
            // This wait uses real time. It makes sure the request is under way before the fake
            // clock jumps; otherwise the test could advance the clock before there was a silent
            // server to time out on.
            Assert.True(asked.Wait(TimeSpan.FromSeconds(30)), "the request never reached the server");
            // Long before the whole fetch's 60 s.
            clock.Advance(engine.Runtime.Web.StallLimit);
            engine.Runtime.RunFrames(2);
            Assert.True(op.IsDone && op.Failed);
            // The clock was advanced by whatever the property holds, so this line pins the actual
            // value, which the error text below also quotes.
            Assert.Equal(TimeSpan.FromSeconds(10), engine.Runtime.Web.StallLimit);
            Assert.StartsWith("Request timeout: the server sent nothing for 10 s", op.Error);
            Assert.Equal(AudioLoadState.Failed, clip.LoadState);
        }
        finally { listener.Stop(); }
    }

    [Fact]
    public void A_download_without_a_declared_length_stops_at_the_size_limit()
    {
        // With no Content-Length the size cannot be refused up front. The limit has to act on the
        // bytes as they arrive, and 5,000 of them exceed 1,000.
        var body = new byte[5000];
        var reply = System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n").Concat(body).ToArray();
        var (listener, url, _) = Server(reply);
        try
        {
            using var engine = new TestEngine();
            engine.Runtime.Web.MaxBytes = 1000;
            var op = engine.Runtime.FetchAudioClip(url);
            engine.Runtime.RunFrames(2);
            Assert.True(op.IsDone && op.Failed);
            Assert.Contains("limit of 1000 bytes", op.Error);
        }
        finally { listener.Stop(); }
    }

    [Fact]
    public void A_missing_file_or_an_unsupported_address_fails_at_once()
    {
        using var engine = new TestEngine();
        var missing = engine.Runtime.FetchAudioClip(Path.Combine(dir, "none.mp3"));
        var ftp = engine.Runtime.FetchAudioClip("ftp://example.invalid/a.mp3");
        // This device yields bytes without end, so it has to be recognised by its kind; reading it
        // to find its size would not finish.
        var endless = engine.Runtime.FetchAudioClip("/dev/zero");
        // No frames are run before these checks: each operation must already be done when the
        // fetch call returns.
        Assert.True(missing.IsDone && missing.Failed);
        Assert.Contains("not found", missing.Error);
        Assert.True(endless.IsDone && endless.Failed);
        Assert.Contains("is a device, not a file", endless.Error);
        Assert.True(ftp.IsDone && ftp.Failed);
        Assert.Throws<InvalidOperationException>(() => missing.GetClip());
    }

    [Theory]
    [InlineData("truncated", ".mp3")]
    [InlineData("truncated", ".wav")]
    [InlineData("truncated", ".ogg")]
    [InlineData("not-audio", ".mp3")]
    public void Bad_bytes_end_the_fetch_with_an_error_and_fail_a_clip_asked_for_early(string kind, string extension)
    {
        var path = Path.Combine(dir, "bad" + extension);
        if (kind == "truncated")
        {
            var whole = File.ReadAllBytes(MediaTool.Tone(dir, "whole" + extension, seconds: 1));
            // Keeps the header but loses the tail: 90,000 bytes would be cut to 60,007. The extra
            // 7 makes it less likely that the cut falls on a tidy boundary in the data.
            File.WriteAllBytes(path, whole[..(whole.Length * 2 / 3 + 7)]);
        }
        else File.WriteAllText(path, "<html>not found</html>");

        using var engine = new TestEngine();
        var op = engine.Runtime.FetchAudioClip(path);
        // Taken before the failure is known, this clip must turn to Failed. Asking again after the
        // failure throws instead, as the last assertion shows.
        var early = op.GetClip();
        engine.Runtime.RunFrames(2);
        Assert.True(op.Failed);
        Assert.NotEmpty(op.Error);
        Assert.Equal(AudioLoadState.Failed, early.LoadState);
        Assert.Throws<InvalidOperationException>(() => op.GetClip());
    }

    [Fact]
    public void The_mp3_decoder_reports_float_bytes_and_reopens_from_the_start()
    {
        var path = MediaTool.Tone(dir, "tone.mp3", seconds: 0.5, channels: 2);
        using var decoder = new Mp3Decoder(path);
        Assert.Equal(2, decoder.Channels);
        Assert.Equal(44100, decoder.Frequency);
        // The length is in bytes of 32-bit floats, hence the division by 4. An even count means
        // the stereo song ends on a whole frame.
        var values = decoder.LengthBytes / 4;
        Assert.Equal(0, values % 2);

        var first = new float[4096];
        decoder.Read(first, 0, first.Length);
        var more = new float[4096];
        decoder.Read(more, 0, more.Length);
        decoder.Reopen();
        var again = new float[4096];
        decoder.Read(again, 0, again.Length);
        Assert.Equal(first, again);
        // Shows that the second read had moved on, so the equality above really is due to Reopen
        // and not to a decoder that repeats its first block.
        Assert.NotEqual(first, more);

        // Reading past the end of the song fills with silence.
        decoder.Reopen();
        // The 9999 filler tells written zeros from untouched elements. Read returns only the
        // number of song values, although it also clears the 100 elements beyond them.
        var all = Enumerable.Repeat(9999f, (int)values + 100).ToArray();
        Assert.Equal(values, decoder.Read(all, 0, all.Length));
        Assert.All(all[(int)values..], v => Assert.Equal(0f, v));
    }
}
