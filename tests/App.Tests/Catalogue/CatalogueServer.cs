using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quirelle.Host.Tests.Catalogue;

/// <summary>
/// A small web server on 127.0.0.1 for the catalogue's tests: files under a root by their path,
/// any path answered instead with what a test puts in <see cref="Overrides"/> (a status and a
/// body, sent as they are), and with <see cref="Stalling"/> set, every request taken and never
/// answered, as a server that hangs does.
/// </summary>
public sealed class CatalogueServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly string root;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentBag<TcpClient> held = new();

    public CatalogueServer(string root)
    {
        this.root = Path.GetFullPath(root);
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string Home => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    public ConcurrentDictionary<string, (int Status, byte[] Body)> Overrides { get; } = new();

    public volatile bool Stalling;

    /// <summary>Set once a request has reached the server while it stalls.</summary>
    public SemaphoreSlim StalledRequests { get; } = new(0);

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            var request = await reader.ReadLineAsync(stop.Token) ?? "";
            while (await reader.ReadLineAsync(stop.Token) is { Length: > 0 }) { }
            if (Stalling)
            {
                held.Add(client);
                StalledRequests.Release();
                return;
            }
            var path = Uri.UnescapeDataString(request.Split(' ').ElementAtOrDefault(1) ?? "/").TrimStart('/');
            var (status, body) = Overrides.TryGetValue(path, out var o) ? o : FromRoot(path);
            var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {(status == 200 ? "OK" : "Fault")}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(head, stop.Token);
            await stream.WriteAsync(body, stop.Token);
            client.Dispose();
        }
        catch (Exception) { client.Dispose(); }
    }

    private (int, byte[]) FromRoot(string path)
    {
        var file = Path.GetFullPath(Path.Combine(root, path));
        return file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(file) ? (200, File.ReadAllBytes(file)) : (404, []);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        foreach (var c in held) c.Dispose();
    }
}
