/*
 * Checks the whole path from a built catalogue to the main menu and on to the editor, over real
 * HTTP. The constructor builds the site and starts a listener on a free local port, and Serve
 * answers requests in the background until Dispose stops it. The test writes that address into the
 * remote configuration, drives the scenes and presses the controls, then checks the grid, the
 * calls made to the host and the chosen theme. The request list is shared between the serving task
 * and the test, so both lock it.
 */
using System.Net;
using System.Net.Sockets;
using Quirelle.App;
using Quirelle.App.Catalogue;
using Quirelle.Engine.Core;
using Quirelle.Engine.HostBridge;
using Quirelle.Engine.Platform;
using Quirelle.Engine.Runtime;
using Quirelle.Engine.Timing;
using Quirelle.Host.Recording;
using Quirelle.Module;
using Quirelle.Module.Catalogue;
using Quirelle.Module.Core;
using Quirelle.Module.Editor;

namespace Quirelle.Host.Tests.Catalogue;

/// <summary>The program's catalogue, built as the launcher builds it, served by a static web server on 127.0.0.1 and read through the remote configuration's "Home".</summary>
public sealed class CatalogueOverHttpTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quirelle-http-catalogue-").FullName;
    private readonly HttpListener server = new();
    private readonly List<string> requests = new();

    public CatalogueOverHttpTests()
    {
        var root = Path.Combine(dir, "site");
        CatalogueBuilder.Build(ContentPaths.ContentDir, root);
        // The listener's prefix needs a definite port number. Binding a socket to port 0 lets the
        // system choose a free one, and the socket is closed again so that the listener can take
        // that port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        server.Prefixes.Add($"http://127.0.0.1:{Port}/");
        server.Start();
        // The task is not awaited, as it runs for as long as the listener does. The root is passed
        // as a full path because Serve compares it with full paths.
        _ = Serve(Path.GetFullPath(root));
    }

    private int Port { get; }

    private string Home => $"http://127.0.0.1:{Port}";

    /// <summary>Files under the root by their path; anything else, or outside the root, is 404.</summary>
    private async Task Serve(string root)
    {
        while (server.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending wait throw, and that is how the loop ends.
            try { context = await server.GetContextAsync(); }
            catch (Exception) { return; }
            // The leading slash must go, or Path.Combine would take the path as rooted and drop
            // the site folder.
            var path = Uri.UnescapeDataString(context.Request.Url!.AbsolutePath).TrimStart('/');
            lock (requests) requests.Add(path);
            var file = Path.GetFullPath(Path.Combine(root, path));
            // The separator at the end of the prefix keeps out a sibling folder whose name merely
            // starts with "site". A path such as ../data/remote-config.json resolves outside the
            // root and gets 404.
            if (file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(file))
            {
                var bytes = await File.ReadAllBytesAsync(file);
                context.Response.ContentLength64 = bytes.Length;
                await context.Response.OutputStream.WriteAsync(bytes);
            }
            else context.Response.StatusCode = 404;
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        // The server stops first, so that no new request reads from the folder while it is
        // deleted.
        server.Stop();
        server.Close();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_main_menu_reads_its_feeds_pictures_descriptors_and_previews_from_the_server()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var config = Path.Combine(data, "remote-config.json");
        File.WriteAllText(config, $"{{\"Home\":\"{Home}\"}}");
        var log = new CaptureLogSink();
        var calls = new List<string>();
        using var rt = EngineFactory.Create(new EngineOptions { Clock = new FixedStepClock(60), DataDir = data, RemoteConfigPath = config, LogSinks = [log] });
        EngineSetup.InstallSystems(rt, hasDisplay: false);
        EngineSetup.InstallScenes(rt);
        // Host calls are written to the list as text, which is what the check of the photo request
        // reads.
        rt.Host.Register(new RecordingHost(rt.Host, calls.Add));
        rt.Scenes.Load("Start");
        rt.Step();
        rt.Scenes.LoadAsync(SceneNames.MainMenu);
        rt.RunFrames(2);
        rt.Host.PostMessage(nameof(ForPermission), nameof(ForPermission.GetAllURLS), "");
        rt.RunFrames(2);
        rt.Host.PostMessage(nameof(ContentCreater), nameof(ContentCreater.ResponceFromAndroid), "1");
        rt.RunFrames(4);

        var grid = ContentCreater.Instance!.Parent!.Owner;
        Assert.Equal(7, grid.Children.Count);
        var cell = grid.FindChild("Preview1")!.GetComponent<PreviewManager>()!;
        // The cell's picture is the theme's own (its file type is the theme maker's choice).
        Assert.StartsWith(Home + "/previews/pictures/BlushCard.", cell.URL);
        Assert.Equal(Path.GetFileName(cell.URL), cell.PreviewPhoto!.Sprite!.Name);
        Assert.True(File.Exists(PictureCache.PathOf(rt, cell.URL)));
        // Only children that carry a category item count, whatever else the parent holds.
        Assert.Equal(4, ContentCreater.Instance.Parent2!.Owner.Children.Count(c => c.GetComponent<CategoryItem>() != null));
        lock (requests) Assert.Contains("feeds/99/1/1.json", requests);

        // Clears the calls made on the way to the menu, so the next check sees only what the press
        // causes.
        calls.Clear();
        cell.Animation!.Press();
        rt.RunFrames(3);
        // The descriptor's image size and count, 720 by 1280 and 4 photos, are passed on, and its
        // relative song path has become a full address under themes.
        Assert.Contains($"host: - ImageSelection 720 | 1280 | 4 | {Home}/themes/songs/demo-song.mp3 | demo-song | 50", calls);
        Assert.Equal(Home + "/themes/bundles/BlushCard.bundle", StackManager.Instance!.AnimationURl);

        cell.See!.Press();
        rt.RunFrames(5);
        // Pressing See must have fetched the bundle and created its object, which the user data
        // then holds as the current preview.
        Assert.Contains(ContentCreater.Instance.Parent1!.Owner.Children, c => c.Name == "BlushCard");
        Assert.Equal("BlushCard", UserData.Instance!.PreviousPreview!.Name);
        // The editor's own start (with no start string from the host here) is not the catalogue's business.
        Assert.Empty(log.Lines.Where(l => l.Level != LogLevel.Info && !l.Text.StartsWith("UserData.")));
    }
}
