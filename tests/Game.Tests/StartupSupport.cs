/*
 * Provides what other tests run on: a headless engine with scripted input, temporary asset folders
 * and a local version file server. GameTest sets the process-wide state and then creates the host;
 * tests advance it with StepUntil or Click, and Dispose resets settings and turns unexpected log
 * errors into failures. FixtureCatalogue gathers entries through chained calls, and they reach the
 * manifest when Open writes it. VersionServer answers from background tasks, so a test can go on
 * stepping frames while a request is under way.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Host;
using Engine.Inputs;
using Engine.Platform;
using Engine.SceneGraph;
using Game.Framework;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>A fresh headless engine and managers root per test, failing on unexpected error lines.</summary>
public abstract class GameTest : IDisposable
{
    protected HeadlessHost Host { get; private set; }
    protected readonly LogCapture LogLines;
    protected readonly List<string> Allowed = new();
    protected readonly ScriptedInput Pointer = new();
    protected readonly string DataFolder;
    /// <summary>
    /// Read while the object is being created, before a test can change the static value, so that
    /// Dispose can put it back.
    /// </summary>
    private readonly TimeSpan _timeout = VersionFileRequest.Timeout;

    /// <summary>
    /// The order matters: log capture starts first so that errors during start-up count, the data
    /// folder and screen size are in place before the host is created, and the pointer is attached
    /// after it, as in RestartHost.
    /// </summary>
    protected GameTest()
    {
        LogLines = new LogCapture();
        DataFolder = Path.Combine(Path.GetTempPath(), "tss-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Device.Current.DataFolder = DataFolder;
        Device.Current.ScreenSize = new Vector2(540, 960);
        Host = new HeadlessHost();
        Input.Source = Pointer;
        GameSettings.Current = new GameSettings();
        GameApp.AutoStart = false;
    }

    public virtual void Dispose()
    {
        GameSettings.Current = new GameSettings();
        GameApp.AutoStart = false;
        VersionFileRequest.Timeout = _timeout;
        // The assertion may throw, so the clean-up stands in a finally block and runs for a
        // failing test too.
        try { LogLines.AssertNoUnexpectedErrors(Allowed.ToArray()); }
        finally
        {
            LogLines.Dispose();
            // A folder that cannot be deleted because of an I/O error is left behind rather than
            // failing the test.
            try { Directory.Delete(DataFolder, true); } catch (IOException) { }
        }
    }

    /// <summary>Steps frames, letting thread-pool work finish between them, until the condition holds.</summary>
    protected bool StepUntil(Func<bool> condition, double realSeconds = 30)
    {
        // The limit is wall-clock time, not game time. The condition is tested before the first
        // frame, so one that already holds returns true without a step; running out of time
        // returns false, and the caller has to assert on it.
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Caches the given templates through a catalogue of template entries, as the preload does.</summary>
    protected void PreloadTemplates(params (string key, Func<SceneObject> build)[] templates)
    {
        var fixture = new FixtureCatalogue(withTables: false);
        foreach (var (key, build) in templates)
        {
            // The builder goes to the template registry and its key to the catalogue. The key gets
            // the default label "PreLoad", the one loaded below.
            Engine.SceneGraph.Templates.Register(key, build);
            fixture.Template(key);
        }
        Managers.Resource.Catalogue = fixture.Open();
        bool done = false;
        Managers.Resource.LoadAllAsync<object>("PreLoad", null, _ => done = true);
        Assert.True(StepUntil(() => done), "the templates did not load");
    }

    /// <summary>Every object of the loaded scenes, active or not, depth first.</summary>
    protected static IEnumerable<SceneObject> AllObjects()
    {
        // The root list is copied because the caller runs between two results and may create or
        // destroy root objects there.
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects.ToArray())
                foreach (var o in Subtree(root)) yield return o;
    }

    /// <summary>
    /// Lazy, parent first: an object's children are read after the caller has had the object
    /// itself, so children added at that moment are visited too.
    /// </summary>
    public static IEnumerable<SceneObject> Subtree(SceneObject o)
    {
        yield return o;
        foreach (var child in o.Transform.Children)
            foreach (var d in Subtree(child.SceneObject)) yield return d;
    }

    /// <summary>
    /// Finds inactive objects as well, and gives null when no live object has the name.
    /// </summary>
    protected static SceneObject FindAny(string name) => AllObjects().FirstOrDefault(o => o.Name == name && !o.IsDestroyed);

    /// <summary>Ends the first-time tutorial that a new game starts with, closing its popups.</summary>
    protected static void SkipTutorial()
    {
        Managers.Tutorial.IsShowTutorialPopup = false;
        Managers.Tutorial.IsShowFocusPopup = false;
        Managers.Game.IsTutorialFinished = true;
        Managers.UI.CloseAllPopupUI();
    }

    /// <summary>Quits the run (its last save is written) and starts a new host on the same data folder.</summary>
    protected void RestartHost()
    {
        // The shutdown comes first so that the new host finds the finished save. Log capture
        // carries on across both runs, so an unexpected error in either one fails the test.
        Host.Shutdown();
        Host = new HeadlessHost();
        Input.Source = Pointer;
    }

    /// <summary>Clicks at a screen point (y up) and runs the frames of the click.</summary>
    protected void Click(float x, float y)
    {
        Pointer.Click(new Vector2(x, y));
        while (Pointer.PendingSteps > 0) Host.Step();
        // One more frame after the last queued pointer step, so its effects are in place when the
        // caller asserts.
        Host.Step();
    }
}

/// <summary>A temporary asset folder with a catalogue.json: the shipped tables, templates, sprites.</summary>
public sealed class FixtureCatalogue : IDisposable
{
    private readonly List<object> _assets = new();
    private readonly List<object> _atlases = new();

    public FixtureCatalogue(bool withTables = true)
    {
        Folder = Path.Combine(Path.GetTempPath(), "tss-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Folder, "data"));
        if (!withTables) return;
        // Ordinal order gives the catalogue the same sequence on any machine. The tables are
        // copied so that Overwrite and Delete leave the shipped ones alone.
        foreach (var file in Directory.GetFiles(Path.Combine(ShippedTablesTests.AssetsFolder, "data"), "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            File.Copy(file, Path.Combine(Folder, "data", name + ".json"));
            Text(name, "data/" + name + ".json");
        }
    }

    public string Folder { get; }

    public FixtureCatalogue Text(string key, string file, string label = "PreLoad")
    {
        // The property names of these anonymous objects become the JSON keys of the manifest, so
        // renaming the parameters key or file would change the file format.
        _assets.Add(new { key, kind = "text", file, labels = new[] { label } });
        return this;
    }

    public FixtureCatalogue Template(string key, string label = "PreLoad")
    {
        _assets.Add(new { key, kind = "template", labels = new[] { label } });
        return this;
    }

    private readonly HashSet<string> _atlasNames = new(StringComparer.Ordinal);

    /// <summary>A sprite asset "name.sprite" holding the sprite name, in a 64×64 atlas.</summary>
    public FixtureCatalogue Sprite(string name, string label = "PreLoad", string atlas = "atlas0")
    {
        // Add returns true just for a new name, so an atlas is written and listed once: two
        // sprites in atlas0 give one atlas entry and two asset entries, both using the same 32×32
        // corner.
        if (_atlasNames.Add(atlas))
        {
            WritePngHeader(Path.Combine(Folder, atlas + ".png"), 64, 64);
            _atlases.Add(new { name = atlas, file = atlas + ".png", width = 64, height = 64 });
        }
        _assets.Add(new
        {
            key = name + ".sprite", kind = "sprite", labels = new[] { label },
            sprites = new[] { new { name, atlas, x = 0, y = 0, w = 32, h = 32 } },
        });
        return this;
    }

    /// <summary>Replaces a copied table's text.</summary>
    public FixtureCatalogue Overwrite(string table, string text)
    {
        File.WriteAllText(Path.Combine(Folder, "data", table + ".json"), text);
        return this;
    }

    /// <summary>
    /// Removes the file but keeps its catalogue entry, so the manifest then names a table that is
    /// missing on disk.
    /// </summary>
    public void Delete(string table) => File.Delete(Path.Combine(Folder, "data", table + ".json"));

    public AssetCatalogue Open()
    {
        // Writes the entries gathered so far; one added later needs another call to Open.
        var json = JsonSerializer.Serialize(new { version = 1, atlases = _atlases, assets = _assets });
        File.WriteAllText(Path.Combine(Folder, AssetCatalogue.ManifestFileName), json);
        return AssetCatalogue.Open(Folder);
    }

    // The headless decoder reads only the signature and the header chunk.
    private static void WritePngHeader(string path, int w, int h)
    {
        // Eight signature bytes, a four-byte chunk length (13, in its last byte), the chunk name
        // at 12, then width at 16 and height at 20, both big-endian: 24 bytes in all.
        var bytes = new byte[24];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        bytes[11] = 13;
        Encoding.ASCII.GetBytes("IHDR").CopyTo(bytes, 12);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), h);
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>A version file server on 127.0.0.1: answers with a text, a status, or never.</summary>
public sealed class VersionServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers running side by side do not clash; Url
    /// reads the chosen one back.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _held = new();
    private int _requests;

    public VersionServer(string mode)
    {
        Mode = mode;
        // Listening begins before the constructor returns, so a client may connect at once, even
        // if the accept loop has not run yet.
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>"status:500", "reason:..." (a 503 with that reason phrase), "hang", or "body:..." (the text of the answer).</summary>
    public string Mode { get; }
    public int Requests => Volatile.Read(ref _requests);
    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/version.txt";

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            // Each connection gets its own task, so a slow client does not keep the next one from
            // being accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var request = new StringBuilder();
            // A request can arrive in pieces, so reading goes on until the blank line that ends
            // the headers. A client that closes earlier is not counted.
            while (!request.ToString().Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buffer, _stop.Token);
                if (n == 0) return;
                request.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            // Counted before the answer, so hanging requests are included and a client that has
            // its answer is already in Requests. Connections run in parallel, hence the atomic
            // increment.
            Interlocked.Increment(ref _requests);
            if (Mode == "hang")
            {
                // Keeping the client in the list holds the connection open without an answer until
                // Dispose closes it.
                lock (_held) _held.Add(client);
                return;
            }
            // "status:500" gives "500 Error" and "reason:Busy" gives "503 Busy", both with an
            // empty body. Anything else is taken as "body:" plus text, and its first five
            // characters are cut off unchecked.
            string status = "200 OK", body = "";
            if (Mode.StartsWith("status:", StringComparison.Ordinal)) status = Mode["status:".Length..] + " Error";
            else if (Mode.StartsWith("reason:", StringComparison.Ordinal)) status = "503 " + Mode["reason:".Length..];
            else body = Mode["body:".Length..];
            var bytes = Encoding.UTF8.GetBytes(body);
            // Content-Length counts UTF-8 bytes, not characters: "é" counts as 2. Latin1 lets a
            // reason phrase carry characters beyond ASCII, one byte each.
            var head = Encoding.Latin1.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: text/plain\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(head, _stop.Token);
            await stream.WriteAsync(bytes, _stop.Token);
            await stream.FlushAsync(_stop.Token);
            client.Dispose();
        }
        catch
        {
            client.Dispose();
        }
    }

    public void Dispose()
    {
        // Cancelling ends the pending accept and reads; closing the held clients then releases
        // whoever still waits for an answer.
        _stop.Cancel();
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}
