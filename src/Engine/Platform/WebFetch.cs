using System.Net.Http;

namespace Quirelle.Engine.Platform;

/// <summary>
/// Fetches text and bytes from http, https and file addresses (a bare path counts as a file)
/// on a worker, honouring a size limit and a time limit, and reports on the main thread.
/// Decoders for typed fetches (audio clips, textures) hook in through <see cref="Get"/>'s
/// <c>decode</c> argument, which also runs on the worker.
/// </summary>
public sealed class WebFetch
{
    private static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly BackgroundWork work;

    public WebFetch(BackgroundWork work) => this.work = work;

    public long MaxBytes { get; set; } = 512L * 1024 * 1024;

    /// <summary>The longest a fetch may take in all.</summary>
    public TimeSpan TimeLimit { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The longest a fetch may wait for its server to answer or to send more: a server that
    /// takes the connection and then says nothing fails the fetch this soon, however long the
    /// whole may take.
    /// </summary>
    public TimeSpan StallLimit { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The time the <see cref="TimeLimit"/> runs on: the machine's, or one a test moves on itself.</summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;

    public FetchOperation Get(string url) => Get(url, null);

    /// <summary>Starts a fetch of at most <paramref name="maxBytes"/> (and never more than <see cref="MaxBytes"/>): a feed or a record has a much smaller bound than a bundle.</summary>
    public FetchOperation Get(string url, long maxBytes) => Get(url, null, null, maxBytes);

    /// <summary>Starts a fetch; <paramref name="decode"/>, when given, turns the bytes into <see cref="FetchOperation.Result"/>.</summary>
    public FetchOperation Get(string url, Func<string, byte[], object?>? decode, FetchOperation? into = null, long? maxBytes = null)
    {
        var op = into ?? new FetchOperation(url);
        var limit = Math.Min(MaxBytes, maxBytes ?? MaxBytes);
        work.Run(() =>
        {
            var bytes = ReadAll(url, limit);
            var result = decode?.Invoke(url, bytes);
            return (bytes, result);
        }, r =>
        {
            op.Bytes = r.bytes;
            op.Result = r.result;
            op.Complete();
        }, e =>
        {
            op.Error = string.IsNullOrEmpty(e.Message) ? e.GetType().Name : e.Message;
            op.Complete();
        });
        return op;
    }

    /// <summary>Reads an address synchronously with the same limits (for workers that are already off the main thread).</summary>
    public byte[] ReadAll(string url) => ReadAll(url, MaxBytes);

    private byte[] ReadAll(string url, long maxBytes)
    {
        if (ImmediateProblem(url) is { } problem)
            throw TryLocalPath(url, out var missing) && !File.Exists(missing) && !Directory.Exists(missing)
                ? new FileNotFoundException(problem) : new IOException(problem);
        if (TryLocalPath(url, out var path))
        {
            var info = new FileInfo(path);
            if (info.Length > maxBytes) throw new IOException($"{path} is larger than the limit of {maxBytes} bytes");
            return File.ReadAllBytes(path);
        }
        var uri = new Uri(url, UriKind.Absolute);
        using var timer = new CancellationTokenSource(TimeLimit, WallClock);
        // Put off again each time the server sends something.
        using var stall = new CancellationTokenSource(StallLimit, WallClock);
        // A shutting-down engine does not wait out the time limit.
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, stall.Token, work.Stopping);
        try
        {
            using var resp = Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).GetAwaiter().GetResult();
            stall.CancelAfter(StallLimit);
            if (!resp.IsSuccessStatusCode) throw new IOException($"HTTP/1.1 {(int)resp.StatusCode} {resp.ReasonPhrase}");
            if (resp.Content.Headers.ContentLength > maxBytes) throw new IOException($"{url} is larger than the limit of {maxBytes} bytes");
            using var stream = resp.Content.ReadAsStream(cts.Token);
            using var ms = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = stream.ReadAsync(buffer, cts.Token).AsTask().GetAwaiter().GetResult()) > 0)
            {
                if (ms.Length + n > maxBytes) throw new IOException($"{url} is larger than the limit of {maxBytes} bytes");
                ms.Write(buffer, 0, n);
                stall.CancelAfter(StallLimit);
            }
            return ms.ToArray();
        }
        catch (OperationCanceledException) when (work.Stopping.IsCancellationRequested) { throw new IOException($"The engine stopped before {url} was read"); }
        catch (OperationCanceledException) when (timer.IsCancellationRequested) { throw new IOException($"Request timeout after {TimeLimit.TotalSeconds:0} s: {url}"); }
        catch (OperationCanceledException) { throw new IOException($"Request timeout: the server sent nothing for {StallLimit.TotalSeconds:0} s: {url}"); }
        catch (HttpRequestException e) { throw new IOException($"Cannot connect to destination host: {e.Message}"); }
    }

    /// <summary>
    /// What is wrong with an address that can be told without reading it (empty, a local file
    /// that is missing or is a folder, device or pipe, a scheme other than file, http and https),
    /// or null. Fetches use it to fail at once instead of on a worker.
    /// </summary>
    public static string? ImmediateProblem(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return "empty address";
        if (TryLocalPath(url, out var path))
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return $"Cannot open file {path}: not found";
            // A device or a pipe reports no length and may never end: refused before reading.
            return RegularFile.Problem(path) is { } problem ? $"Cannot open file {path}: it {problem}" : null;
        }
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == "http" || uri.Scheme == "https")
            ? null : $"Unsupported address: {url}";
    }

    /// <summary>
    /// The file a local address names: a bare path as it is, or a "file:" address in any of
    /// the forms callers write: "file:///abs", "file:////abs" ("file:///" before an absolute
    /// path), "file://localhost/abs", "file:/abs" and "file:relative" (from the working
    /// folder). Everything after the scheme is the path ("#" and "?" are parts of file names
    /// here); percent escapes are decoded unless the undecoded name is the file that exists.
    /// </summary>
    public static bool TryLocalPath(string url, out string path)
    {
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            var rest = url["file:".Length..];
            if (rest.StartsWith("//"))
            {
                rest = rest[2..];
                if (rest.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase)) rest = rest["localhost".Length..];
            }
            // "file:////home/a" is "/home/a", never a network share.
            if (rest.StartsWith('/')) rest = "/" + rest.TrimStart('/');
            // "file:///C:/a" on Windows.
            if (OperatingSystem.IsWindows() && rest.Length >= 3 && rest[0] == '/' && char.IsAsciiLetter(rest[1]) && rest[2] == ':') rest = rest[1..];
            string decoded;
            try { decoded = Uri.UnescapeDataString(rest); }
            catch (UriFormatException) { decoded = rest; }
            path = decoded != rest && !File.Exists(decoded) && File.Exists(rest) ? rest : decoded;
            return true;
        }
        if (!url.Contains("://"))
        {
            path = url;
            return true;
        }
        path = "";
        return false;
    }
}
