using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Host;
using Engine.Platform;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Sound;
using Engine.Timing;

namespace Engine.Assets;

/// <summary>The text of a skeleton file, until the skeleton runtime reads it.</summary>
public sealed class SkeletonAssetText
{
    public SkeletonAssetText(string key, string json) { Key = key; Json = json; }
    public string Key { get; }
    public string Json { get; }
    public override string ToString() => Key;
}

/// <summary>A font file; the host's font renderer opens it.</summary>
public sealed class FontAsset
{
    public FontAsset(string key, string path) { Key = key; Path = path; }
    public string Key { get; }
    /// <summary>Full path of the font file.</summary>
    public string Path { get; }
    public override string ToString() => Key;
}

/// <summary>The outcome of one load: the asset, or a failure with its reason.</summary>
public sealed class AssetLoadResult
{
    internal AssetLoadResult(string key, AssetKind? kind, object asset, string error)
    {
        Key = key; Kind = kind; Asset = asset; Error = error;
    }

    /// <summary>The key as it was requested ("Coin.sprite[Coin]" for a sprite inside an asset).</summary>
    public string Key { get; }
    public AssetKind? Kind { get; }
    /// <summary>string (text), <see cref="Sprite"/>, <see cref="SoundClip"/>, <see cref="SkeletonAssetText"/>,
    /// <see cref="Template"/>, <see cref="FontAsset"/> or <see cref="AnimationClip"/>; null on failure.</summary>
    public object Asset { get; }
    public bool Failed => Error != null;
    public string Error { get; }

    public T? As<T>() where T : class => Asset as T;
    public override string ToString() => Failed ? $"{Key}: failed ({Error})" : Key;
}

/// <summary>
/// Loads the assets listed in catalogue.json by key or by label. Files are read on the thread pool;
/// every completion is handed to the main thread (<see cref="MainThread.Post"/>), so it arrives in a
/// later frame, never inside the call. A failed load (unknown key, missing file, missing template
/// factory, bad sprite region) completes with <see cref="AssetLoadResult.Failed"/> set and logs an
/// error line. A request "key[name]" asks for the sprite named name inside the sprite asset key; a
/// sprite asset asked for without a name gives its first sprite.
/// </summary>
public sealed class AssetCatalogue
{
    public const string ManifestFileName = "catalogue.json";

    /// <summary>The largest catalogue, data table, skeleton or clip file read.</summary>
    public const long MaxTextFileBytes = 16 * 1024 * 1024;

    /// <summary>The largest image, sound or font file read.</summary>
    public const long MaxBinaryFileBytes = 64 * 1024 * 1024;

    /// <summary>The decoder used when none is given; the desktop host sets its GPU decoder here.</summary>
    public static IAssetDecoder DefaultDecoder { get; set; } = new HeadlessAssetDecoder();

    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _textureErrors = new(StringComparer.Ordinal);
    // Atlas decodes running or finished on the thread pool, until their texture is uploaded.
    private readonly Dictionary<string, Task<object>> _atlasDecodes = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private int _inFlight;
    private int _uploadFrame = -1;

    public AssetCatalogue(string rootFolder, CatalogueManifest manifest, IAssetDecoder? decoder = null)
    {
        RootFolder = Path.GetFullPath(rootFolder ?? throw new ArgumentNullException(nameof(rootFolder)));
        Manifest = manifest ?? throw new ArgumentNullException(nameof(manifest));
        Decoder = decoder ?? DefaultDecoder ?? new HeadlessAssetDecoder();
    }

    /// <summary>Reads rootFolder/catalogue.json; a file that cannot be used throws <see cref="CatalogueFormatException"/>.</summary>
    public static AssetCatalogue Open(string rootFolder, IAssetDecoder? decoder = null) =>
        new(rootFolder, TakeManifestReadAhead(rootFolder) ?? CatalogueManifest.Load(Path.Combine(rootFolder, ManifestFileName)), decoder);

    private static readonly object s_aheadGate = new();
    private static (string folder, Task<CatalogueManifest> read) s_ahead;

    /// <summary>
    /// Starts reading rootFolder/catalogue.json on the thread pool (before the window exists); the next
    /// <see cref="Open"/> of that folder takes it, errors included. The task gives the manifest to others
    /// who want it early.
    /// </summary>
    public static Task<CatalogueManifest> ReadManifestAhead(string rootFolder)
    {
        var folder = Path.GetFullPath(rootFolder);
        lock (s_aheadGate)
        {
            if (s_ahead.read == null || s_ahead.folder != folder)
                s_ahead = (folder, Task.Run(() => CatalogueManifest.Load(Path.Combine(folder, ManifestFileName))));
            return s_ahead.read;
        }
    }

    private static CatalogueManifest? TakeManifestReadAhead(string rootFolder)
    {
        Task<CatalogueManifest> read;
        lock (s_aheadGate)
        {
            if (s_ahead.read == null || s_ahead.folder != Path.GetFullPath(rootFolder)) return null;
            read = s_ahead.read;
            s_ahead = default;
        }
        return read.GetAwaiter().GetResult();
    }

    public string RootFolder { get; }
    public CatalogueManifest Manifest { get; }
    public IAssetDecoder Decoder { get; }

    /// <summary>Loads whose file work has not yet been handed to the main thread.</summary>
    public int PendingReads { get { lock (_gate) return _inFlight; } }

    /// <summary>Blocks until every file read has finished and posted its result (headless tools and tests).</summary>
    public void WaitForPendingReads()
    {
        lock (_gate)
            while (_inFlight > 0) Monitor.Wait(_gate);
    }

    /// <summary>True when the request names an asset of the catalogue (and, for key[name], a sprite in it).</summary>
    public bool Contains(string requestKey)
    {
        if (!TryParseRequest(requestKey, out var key, out var sub)) return false;
        if (!Manifest.TryGetAsset(key, out var e)) return false;
        return sub == null || (e.Kind == AssetKind.Sprite && e.FindSprite(sub) != null);
    }

    /// <summary>Keys of the assets carrying the label, in catalogue order, optionally of one kind.</summary>
    public IReadOnlyList<string> KeysWithLabel(string label, AssetKind? kind = null)
    {
        var keys = new List<string>();
        foreach (var e in Manifest.Assets)
            if (e.HasLabel(label) && (kind == null || e.Kind == kind)) keys.Add(e.Key);
        return keys;
    }

    /// <summary>The kind whose assets are of the given type; null for object (every kind).</summary>
    public static AssetKind? KindFor(Type type)
    {
        if (type == typeof(Sprite)) return AssetKind.Sprite;
        if (type == typeof(string)) return AssetKind.Text;
        if (type == typeof(SoundClip)) return AssetKind.Sound;
        if (type == typeof(SkeletonAssetText)) return AssetKind.Skeleton;
        if (type == typeof(Template)) return AssetKind.Template;
        if (type == typeof(FontAsset)) return AssetKind.Font;
        if (type == typeof(AnimationClip)) return AssetKind.Clip;
        return null;
    }

    /// <summary>Splits "key[name]" into key and name; a plain key has no name.</summary>
    public static bool TryParseRequest(string request, out string key, out string? spriteName)
    {
        key = request;
        spriteName = null;
        if (string.IsNullOrEmpty(request)) return false;
        int open = request.IndexOf('[');
        if (open < 0) return request.IndexOf(']') < 0;
        if (open == 0 || request[^1] != ']' || request.IndexOf('[', open + 1) >= 0) return false;
        spriteName = request.Substring(open + 1, request.Length - open - 2);
        key = request[..open];
        return spriteName.Length > 0 && spriteName.IndexOf(']') < 0;
    }

    // ---- loading ----

    private sealed class Request
    {
        public string RequestKey = null!;
        public AssetEntry Entry = null!;
        public SpriteEntry Sprite = null!;
        public AtlasEntry Atlas = null!;
        public string FullPath = null!;
        public string Text = null!;
        public string Error = null!;
        public Action<AssetLoadResult>? Completed;
    }

    /// <summary>Loads one asset; <paramref name="completed"/> runs on the main thread in a later frame.</summary>
    public void LoadAsync(string requestKey, Action<AssetLoadResult> completed)
    {
        var req = new Request { RequestKey = requestKey, Completed = completed };
        Resolve(req);
        lock (_gate) _inFlight++;
        var decode = StartAtlasDecode(req);
        Task.Run(async () =>
        {
            try
            {
                if (req.Error == null) Read(req);
                // The decode's own failure is read on the main thread, where the atlas's error is kept.
                if (decode != null) await Task.WhenAny(decode).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                req.Error = ex.Message;
            }
            finally
            {
                MainThread.Post(() => Finish(req));
                lock (_gate)
                {
                    _inFlight--;
                    Monitor.PulseAll(_gate);
                }
            }
        });
    }

    /// <summary>
    /// Loads every asset with the label (and kind), all at once. After each completion, in whatever order
    /// they complete, <paramref name="progress"/> gets the key, the number completed so far (failures
    /// included) and the total; <paramref name="completed"/> then gets the results in catalogue order.
    /// A label without assets completes with no results and a total of 0 (progress is not called).
    /// </summary>
    public void LoadLabelAsync(string label, AssetKind? kind, Action<string, int, int> progress,
        Action<IReadOnlyList<AssetLoadResult>>? completed = null)
    {
        var keys = KeysWithLabel(label, kind);
        int total = keys.Count;
        var results = new AssetLoadResult[total];
        if (total == 0)
        {
            MainThread.Post(() => Guard.Run(completed!, results, "Asset label load"));
            return;
        }
        int loaded = 0;
        for (int i = 0; i < total; i++)
        {
            int index = i;
            string key = keys[i];
            LoadAsync(key, r =>
            {
                results[index] = r;
                loaded++;
                Guard.Run(() => progress?.Invoke(key, loaded, total), "Asset load progress");
                if (loaded == total) Guard.Run(completed!, results, "Asset label load");
            });
        }
    }

    /// <summary>Finds the entry (any thread: the manifest does not change).</summary>
    private void Resolve(Request req)
    {
        if (!TryParseRequest(req.RequestKey, out var key, out var sub))
        {
            req.Error = "the request is not a key or key[sprite name]";
            return;
        }
        if (!Manifest.TryGetAsset(key, out var entry))
        {
            req.Error = "the key is not in the catalogue";
            return;
        }
        req.Entry = entry;
        if (sub != null && entry.Kind != AssetKind.Sprite)
        {
            req.Error = $"a {entry.KindName} asset holds no sprite \"{sub}\"";
            return;
        }
        switch (entry.Kind)
        {
            case AssetKind.Sprite:
                req.Sprite = (sub == null ? entry.Sprites[0] : entry.FindSprite(sub))!;
                if (req.Sprite == null)
                {
                    req.Error = $"the asset holds no sprite named \"{sub}\"";
                    return;
                }
                if (!Manifest.TryGetAtlas(req.Sprite.Atlas, out req.Atlas))
                {
                    req.Error = $"sprite \"{req.Sprite.Name}\" names an unknown atlas \"{req.Sprite.Atlas}\"";
                    return;
                }
                req.FullPath = FullPath(req.Atlas.File);
                break;
            case AssetKind.Template:
                break;
            default:
                req.FullPath = FullPath(entry.File);
                break;
        }
    }

    /// <summary>
    /// With a two-step decoder, starts decoding the request's atlas on the thread pool (once per atlas);
    /// the task to wait for, or null.
    /// </summary>
    private Task<object>? StartAtlasDecode(Request req)
    {
        if (req.Error != null || req.Atlas == null || Decoder is not ITwoStepTextureDecoder twoStep) return null;
        lock (_gate)
        {
            if (_textures.ContainsKey(req.Atlas.Name) || _textureErrors.ContainsKey(req.Atlas.Name)) return null;
            if (!_atlasDecodes.TryGetValue(req.Atlas.Name, out var task))
            {
                var path = req.FullPath;
                task = Task.Run(() => twoStep.DecodeTexture(path));
                _atlasDecodes[req.Atlas.Name] = task;
            }
            return task;
        }
    }

    /// <summary>
    /// With a two-step decoder, starts decoding now, on the thread pool, every atlas that the assets
    /// with the label draw from, so their pixels are ready when the first of their sprites is asked for.
    /// </summary>
    public void PrefetchAtlases(string label)
    {
        if (Decoder is not ITwoStepTextureDecoder) return;
        var started = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in Manifest.Assets)
        {
            if (e.Kind != AssetKind.Sprite || !e.HasLabel(label)) continue;
            foreach (var s in e.Sprites)
            {
                if (!started.Add(s.Atlas) || !Manifest.TryGetAtlas(s.Atlas, out var atlas)) continue;
                StartAtlasDecode(new Request { Entry = e, Sprite = s, Atlas = atlas, FullPath = FullPath(atlas.File) });
            }
        }
    }

    private string FullPath(string file) =>
        Path.Combine(RootFolder, file.Replace('\\', '/').Replace('/', Path.DirectorySeparatorChar));

    /// <summary>The thread-pool part: file reads and existence checks.</summary>
    private static void Read(Request req)
    {
        if (req.FullPath == null) return;
        var kind = SafeFile.KindOf(req.FullPath);
        if (kind == FileKind.Missing)
        {
            req.Error = $"missing file \"{req.FullPath}\"";
            return;
        }
        // A named pipe or a device in the assets is never opened: its read could wait or run for good.
        if (kind != FileKind.Regular)
        {
            req.Error = $"\"{req.FullPath}\" is {SafeFile.Describe(kind)}, not a regular file; it is not read";
            return;
        }
        if (req.Entry.Kind is AssetKind.Text or AssetKind.Skeleton or AssetKind.Clip)
            req.Text = SafeFile.ReadAllText(req.FullPath, MaxTextFileBytes);
    }

    /// <summary>The main-thread part: decoding, template lookup, the result and the callback.</summary>
    private void Finish(Request req)
    {
        // One atlas upload a frame, so a loading screen keeps drawing between them; the others wait.
        if (req.Error == null && req.Atlas != null && NeedsUpload(req.Atlas))
        {
            if (_uploadFrame == Time.FrameCount)
            {
                MainThread.Post(() => Finish(req));
                return;
            }
            _uploadFrame = Time.FrameCount;
        }
        object? asset = null;
        if (req.Error == null)
        {
            try { asset = Build(req); }
            catch (Exception ex) { req.Error = ex.Message; }
        }
        if (req.Error != null)
        {
            asset = null;
            Log.Error($"Failed to load asset \"{req.RequestKey}\": {req.Error}");
        }
        var result = new AssetLoadResult(req.RequestKey, req.Entry?.Kind, asset!, req.Error!);
        Guard.Run(req.Completed!, result, "Asset load completion");
    }

    private object? Build(Request req)
    {
        var e = req.Entry;
        switch (e.Kind)
        {
            case AssetKind.Text:
                return req.Text;
            case AssetKind.Skeleton:
                return new SkeletonAssetText(e.Key, req.Text);
            case AssetKind.Font:
                return new FontAsset(e.Key, req.FullPath);
            case AssetKind.Clip:
                return ClipFile.Parse(req.Text, e.File);
            case AssetKind.Sound:
                return Decoder.LoadSound(e.Key, req.FullPath)
                       ?? throw new InvalidDataException("the decoder returned no sound");
            case AssetKind.Template:
                if (Templates.TryGet(e.Key, out var template)) return template;
                req.Error = "no template factory is registered under this key";
                return null;
            case AssetKind.Sprite:
                return MakeSprite(req);
            default:
                req.Error = "unknown kind";
                return null;
        }
    }

    private Sprite? MakeSprite(Request req)
    {
        var texture = AtlasTexture(req.Atlas, req.FullPath, out var error);
        if (texture == null)
        {
            req.Error = error!;
            return null;
        }
        var s = req.Sprite;
        var b = s.Border ?? new float[4];
        bool inside = s.W > 0 && s.H > 0 && s.X >= 0 && s.Y >= 0 &&
                      (long)s.X + s.W <= texture.Width && (long)s.Y + s.H <= texture.Height;
        bool borderOk = b.All(v => v >= 0 && float.IsFinite(v)) && b[0] + b[2] <= s.W && b[1] + b[3] <= s.H;
        if (!inside || !borderOk)
        {
            req.Error = !inside
                ? $"bad region of sprite \"{s.Name}\": {s.X},{s.Y} {s.W}x{s.H} does not fit atlas \"{req.Atlas.Name}\" ({texture.Width}x{texture.Height})"
                : $"bad border of sprite \"{s.Name}\": it is larger than the region";
            return null;
        }
        return new Sprite(s.Name, texture, new Rect(s.X, s.Y, s.W, s.H), new Vector2(s.PivotX, s.PivotY),
            new Vector4(b[0], b[1], b[2], b[3]), s.Ppu);
    }

    private bool NeedsUpload(AtlasEntry atlas)
    {
        lock (_gate)
            return Decoder is ITwoStepTextureDecoder && !_textures.ContainsKey(atlas.Name) &&
                   !_textureErrors.ContainsKey(atlas.Name) && _atlasDecodes.ContainsKey(atlas.Name);
    }

    /// <summary>One texture per atlas, made the first time a sprite of it is loaded.</summary>
    private Texture? AtlasTexture(AtlasEntry atlas, string path, out string? error)
    {
        error = null;
        if (_textures.TryGetValue(atlas.Name, out var cached)) return cached;
        if (_textureErrors.TryGetValue(atlas.Name, out error!)) return null;
        Task<object>? decode;
        lock (_gate) _atlasDecodes.Remove(atlas.Name, out decode);
        Texture texture;
        try
        {
            if (decode is { IsCompleted: true } && Decoder is ITwoStepTextureDecoder twoStep)
                texture = twoStep.UploadTexture(path, decode.GetAwaiter().GetResult());
            else
                texture = Decoder.LoadTexture(path);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            error = $"atlas \"{atlas.Name}\" cannot be read: {ex.Message}";
            lock (_gate) _textureErrors[atlas.Name] = error;
            return null;
        }
        if (texture == null)
        {
            error = $"atlas \"{atlas.Name}\": the decoder returned no texture";
            return null;
        }
        if ((atlas.Width != 0 && atlas.Width != texture.Width) || (atlas.Height != 0 && atlas.Height != texture.Height))
            Log.Warning($"Atlas \"{atlas.Name}\" is {texture.Width}x{texture.Height}, the catalogue says {atlas.Width}x{atlas.Height}.");
        lock (_gate) _textures[atlas.Name] = texture;
        return texture;
    }
}
