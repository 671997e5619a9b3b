/*
 * Tests the asset catalogue against a small assets folder that the constructor writes to the
 * temporary directory: a manifest, hand-made PNG and WAV files, and entries that are broken on
 * purpose. Loads are asynchronous, so a test starts one, calls WaitForPendingReads to let the
 * background reading finish and then steps the host, whose frame delivers the result on the main
 * thread. The Load helper does this for one key and checks that order. Other tests parse manifest
 * text directly, or pass in a decoder that records how textures are decoded and uploaded.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Engine.Animation;
using Engine.Assets;
using Engine.Core;
using Engine.Host;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Sound;
using Engine.Timing;

namespace Engine.Tests;

public class CatalogueTests : EngineTest
{
    /// <summary>
    /// The start of the log line for a failed load. Tests that provoke a failure add it to Allowed
    /// first.
    /// </summary>
    private const string FailLine = "Failed to load asset";
    private readonly string _root;

    /// <summary>
    /// Good and broken entries stand side by side. Panel reaches from x 48 to 80 in an atlas 64
    /// wide, the files for "gone" and Lost are never written, notPng holds plain text, and
    /// UI_Unregistered has no factory. The three assets labelled Broken all fail; the five labelled
    /// PreLoad all load. Tests rely on these counts and on the order of the entries.
    /// </summary>
    private const string Manifest = """
    {
      "version": 1,
      "atlases": [
        { "name": "atlas0", "file": "atlases/atlas0.png", "width": 64, "height": 32 },
        { "name": "notPng", "file": "atlases/notPng.png", "width": 64, "height": 32 },
        { "name": "gone", "file": "atlases/gone.png", "width": 64, "height": 32 },
        { "name": "atlas1", "file": "atlases/atlas1.png", "width": 16, "height": 16 }
      ],
      "assets": [
        { "key": "Coin.sprite", "kind": "sprite", "labels": ["PreLoad"],
          "sprites": [
            { "name": "Coin", "atlas": "atlas0", "x": 0, "y": 0, "w": 32, "h": 32, "pivotX": 0.5, "pivotY": 0.25, "ppu": 100 },
            { "name": "Coin_Frame", "atlas": "atlas0", "x": 32, "y": 0, "w": 32, "h": 32, "border": [4, 6, 8, 10] } ] },
        { "key": "NpcData", "kind": "text", "file": "data/NpcData.json", "labels": ["PreLoad"] },
        { "key": "Coin_SFX", "kind": "sound", "file": "sounds/Coin_SFX.wav", "labels": ["PreLoad", "Sound"] },
        { "key": "Worker", "kind": "skeleton", "file": "skeletons/Worker.json", "labels": ["PreLoad"] },
        { "key": "UI_TitleScene", "kind": "template", "labels": ["PreLoad"] },
        { "key": "NanumSquareRound-Regular", "kind": "font", "file": "fonts/Round.ttf" },
        { "key": "Squash", "kind": "clip", "file": "clips/Squash.json" },
        { "key": "BadClip", "kind": "clip", "file": "clips/BadClip.json" },
        { "key": "Panel.sprite", "kind": "sprite", "labels": ["Broken"],
          "sprites": [ { "name": "Panel", "atlas": "atlas0", "x": 48, "y": 0, "w": 32, "h": 32 } ] },
        { "key": "UI_Unregistered", "kind": "template", "labels": ["Broken"] },
        { "key": "Lost", "kind": "text", "file": "data/Lost.json", "labels": ["Broken"] },
        { "key": "Fake.sprite", "kind": "sprite",
          "sprites": [ { "name": "Fake", "atlas": "notPng", "x": 0, "y": 0, "w": 8, "h": 8 } ] },
        { "key": "Orphan.sprite", "kind": "sprite",
          "sprites": [ { "name": "Orphan", "atlas": "gone", "x": 0, "y": 0, "w": 8, "h": 8 } ] },
        { "key": "Star.sprite", "kind": "sprite",
          "sprites": [ { "name": "Star", "atlas": "atlas1", "x": 0, "y": 0, "w": 16, "h": 16 } ] }
      ]
    }
    """;

    /// <summary>
    /// The Korean name makes the comparison fail if the file is read in an encoding other than
    /// UTF-8.
    /// </summary>
    private const string NpcText = "[{\"DataId\":300000,\"Name\":\"편의점\"}]";
    private const string WorkerText = "{\"bones\":[{\"name\":\"root\"}]}";
    /// <summary>
    /// The last key is at 0.2 seconds, which is the clip length the load test expects.
    /// </summary>
    private const string SquashText = """
        { "format": "tiny-shop-street-clip", "version": 1, "name": "Squash",
          "curves": [ { "property": "scale", "keys": [ { "time": 0, "value": [1, 1, 1] }, { "time": 0.2, "value": [1.2, 0.8, 1] } ] } ] }
        """;

    public CatalogueTests()
    {
        _root = Path.Combine(Path.GetTempPath(), "catalogue-test-" + Guid.NewGuid().ToString("N"));
        Write(AssetCatalogue.ManifestFileName, Encoding.UTF8.GetBytes(Manifest));
        Write("atlases/atlas0.png", Png(64, 32));
        Write("atlases/atlas1.png", Png(16, 16));
        Write("atlases/notPng.png", Encoding.ASCII.GetBytes("this is not an image at all"));
        Write("data/NpcData.json", Encoding.UTF8.GetBytes(NpcText));
        Write("sounds/Coin_SFX.wav", Wav(sampleRate: 22050, seconds: 0.5f));
        Write("skeletons/Worker.json", Encoding.UTF8.GetBytes(WorkerText));
        // Four bytes are enough here, because the test checks only that the font asset names an
        // existing file.
        Write("fonts/Round.ttf", new byte[] { 0, 1, 0, 0 });
        Write("clips/Squash.json", Encoding.UTF8.GetBytes(SquashText));
        // The same clip with its property renamed to one the format does not know, so this is the
        // one thing wrong with it.
        Write("clips/BadClip.json", Encoding.UTF8.GetBytes(SquashText.Replace("\"scale\"", "\"size\"")));
        // A template has no file in the manifest; it comes from a factory registered under its
        // key. UI_Unregistered is left out so that its load fails.
        Templates.Register("UI_TitleScene", () => new SceneObject("Title"));
    }

    public override void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
        base.Dispose();
    }

    private void Write(string relative, byte[] bytes)
    {
        // Creates the parent folder as needed, so callers can name files in subfolders in any
        // order.
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    // ---- fixture files, by hand ----

    private static byte[] Png(int width, int height)
    {
        // Builds a minimal PNG: the signature, then a header, one block of compressed pixels and
        // an end chunk.
        var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // The three bytes after the colour type stay 0, which in PNG means standard compression,
        // standard filtering and no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        Chunk(ms, "IHDR", ihdr);
        // For 64×32 this is 32 rows of 1 + 256 bytes, or 8224 bytes, all zero.
        var raw = new byte[height * (1 + width * 4)]; // filter byte 0 and transparent pixels per row
        var z = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so z must not be read
        // before this statement ends.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: length, type, data, checksum. The length counts the data alone, while
    /// the checksum covers the type and the data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typeAndData = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typeAndData));
        s.Write(four);
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, computed bit by bit without a table. It starts with all bits
    /// set and is inverted at the end.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            // Shifts one bit out at the low end and mixes in the polynomial when that bit was 1.
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>16-bit mono PCM, with an odd-sized chunk before the format to check chunk padding.</summary>
    private static byte[] Wav(int sampleRate, float seconds)
    {
        // Two bytes per sample: 22050 samples a second for 0.5 seconds gives 11025 samples and
        // 22050 bytes.
        int dataBytes = (int)(sampleRate * seconds) * 2;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(0); // size, patched below
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("LIST"));
        // The stated length is 3 although four bytes follow, because RIFF does not count the pad
        // byte. A reader that skips just three bytes would miss the start of "fmt ".
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 }); // three bytes and the pad byte
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        // The 16 bytes of the format chunk follow: PCM, one channel, sample rate, bytes per
        // second, bytes per sample frame and bits per sample.
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        // Bytes per second. The data length divided by this gives the duration: 22050 / 44100 =
        // 0.5 seconds.
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        w.Write(new byte[dataBytes]);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the first eight bytes, which are the tag and the size field
        // itself. It is known only now that the rest has been written.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    // ---- helpers ----

    private AssetCatalogue Open() => AssetCatalogue.Open(_root, new HeadlessAssetDecoder());

    /// <summary>Loads one key and runs the frame that delivers it; the completion never comes inline.</summary>
    private AssetLoadResult Load(AssetCatalogue catalogue, string key)
    {
        // Stays null until the callback runs, which lets the checks below tell a completion inside
        // the call from a later one.
        AssetLoadResult result = null;
        bool onMain = false;
        catalogue.LoadAsync(key, r =>
        {
            result = r;
            onMain = MainThread.IsMainThread;
        });
        // A callback that ran inside LoadAsync would already have set the result.
        Assert.Null(result);
        // The read has to be finished before the frame is stepped, or that single frame might have
        // nothing to deliver yet.
        catalogue.WaitForPendingReads();
        Host.Step();
        Assert.NotNull(result);
        Assert.True(onMain);
        // The result carries the key as it was requested, sprite name in brackets included.
        Assert.Equal(key, result.Key);
        return result;
    }

    // ---- loads by key ----

    [Fact]
    public void Each_kind_loads_by_key_on_the_main_thread_in_a_later_frame()
    {
        var c = Open();

        var text = Load(c, "NpcData");
        // Text arrives as the decoded string itself, without a wrapper type.
        Assert.Equal(NpcText, text.As<string>());
        Assert.Equal(AssetKind.Text, text.Kind);

        var clip = Load(c, "Coin_SFX").As<SoundClip>();
        Assert.Equal("Coin_SFX", clip.Name);
        // The length comes from the WAV header, past the odd-sized chunk; a wrong skip there would
        // fail this load.
        Assert.Equal(0.5f, clip.Length, 4);

        var skeleton = Load(c, "Worker").As<SkeletonAssetText>();
        Assert.Equal(WorkerText, skeleton.Json);

        var template = Load(c, "UI_TitleScene").As<Template>();
        Assert.Equal("UI_TitleScene", template.Key);

        var font = Load(c, "NanumSquareRound-Regular").As<FontAsset>();
        // The font asset gives a path and not the font's data, so the path must lead to a real
        // file.
        Assert.True(File.Exists(font.Path));

        var squash = Load(c, "Squash");
        Assert.Equal(AssetKind.Clip, squash.Kind);
        Assert.Equal("Squash", squash.As<AnimationClip>().Name);
        Assert.Equal(0.2f, squash.As<AnimationClip>().Length);
        // KindFor maps a C# type to its asset kind, the value the label query takes as a filter.
        Assert.Equal(AssetKind.Clip, AssetCatalogue.KindFor(typeof(AnimationClip)));
    }

    [Fact]
    public void A_sprite_request_addresses_a_named_sprite_inside_the_asset_and_sprites_share_the_atlas_texture()
    {
        // Counts the texture loads, so the last line of the test can prove that the atlas was
        // decoded once.
        var decoder = new CountingDecoder();
        var c = AssetCatalogue.Open(_root, decoder);

        var coin = Load(c, "Coin.sprite[Coin]").As<Sprite>();
        Assert.Equal("Coin", coin.Name);
        Assert.Equal(new Rect(0, 0, 32, 32), coin.Rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.25f), coin.Pivot);
        Assert.Equal(64, coin.Texture.Width);
        Assert.Equal(32, coin.Texture.Height);

        var frame = Load(c, "Coin.sprite[Coin_Frame]").As<Sprite>();
        Assert.Equal(new Rect(32, 0, 32, 32), frame.Rect);
        Assert.Equal(new System.Numerics.Vector4(4, 6, 8, 10), frame.Border);
        // The manifest gives Coin_Frame no ppu, so 100 is the default here. Coin states the same
        // value itself.
        Assert.Equal(100f, frame.PixelsPerUnit);
        // Same instance, not an equal copy: both sprites are regions of one loaded atlas.
        Assert.Same(coin.Texture, frame.Texture);

        // A sprite asset asked for without a name gives its first sprite.
        Assert.Equal("Coin", Load(c, "Coin.sprite").As<Sprite>().Name);
        // Three sprite loads from atlas0 have led to a single decode.
        Assert.Equal(1, decoder.Textures);
    }

    /// <summary>
    /// The rows cover the stages at which a load can fail: the key's syntax, the lookup, the sprite
    /// name, the region, the file and its content.
    /// </summary>
    [Theory]
    [InlineData("Lost", "missing file")]
    [InlineData("UI_Unregistered", "no template factory")]
    [InlineData("Panel.sprite[Panel]", "bad region")]
    [InlineData("Coin.sprite[Nope]", "no sprite named \"Nope\"")]
    [InlineData("Fake.sprite[Fake]", "not a PNG")]
    [InlineData("Orphan.sprite[Orphan]", "missing file")]
    [InlineData("NpcData[Coin]", "holds no sprite")]
    [InlineData("NotInCatalogue", "not in the catalogue")]
    [InlineData("Coin.sprite[Coin", "not a key")]
    [InlineData("BadClip", "clips/BadClip.json: curve #0: has an unknown property \"size\"")]
    public void A_failed_load_is_reported_as_a_failure_with_a_log_line(string key, string reason)
    {
        Allowed.Add(FailLine);
        // Load makes the same checks here as for a good key, so a failure too must arrive in a
        // later frame, on the main thread and with the requested key.
        var r = Load(Open(), key);
        Assert.True(r.Failed);
        Assert.Null(r.Asset);
        Assert.Contains(reason, r.Error);
        // There must be exactly one log line with both the key and the reason; a second report of
        // the same failure would fail this.
        Assert.Single(LogLines.Errors, e => e.Message.Contains($"{FailLine} \"{key}\"") && e.Message.Contains(reason));
    }

    // ---- loads by label ----

    [Fact]
    public void A_label_load_reports_progress_for_every_asset_up_to_the_total()
    {
        var c = Open();
        var steps = new List<(string key, int loaded, int total)>();
        IReadOnlyList<AssetLoadResult> results = null;
        c.LoadLabelAsync("PreLoad", null, (k, n, t) => steps.Add((k, n, t)), r => results = r);
        // Progress, like completion, must not be reported from inside the call.
        Assert.Empty(steps);
        c.WaitForPendingReads();
        Host.Step();

        var expected = new[] { "Coin.sprite", "NpcData", "Coin_SFX", "Worker", "UI_TitleScene" };
        // The count goes up by one per asset in the order of the reports, from 1 to 5.
        Assert.Equal(Enumerable.Range(1, 5), steps.Select(s => s.loaded));
        Assert.All(steps, s => Assert.Equal(5, s.total));
        // Both sides are sorted, because the order in which assets finish is not part of the
        // promise. The result list below is compared unsorted, since it must follow the catalogue.
        Assert.Equal(expected.OrderBy(k => k), steps.Select(s => s.key).OrderBy(k => k));
        Assert.NotNull(results);
        Assert.Equal(expected, results.Select(r => r.Key));
        Assert.DoesNotContain(results, r => r.Failed);
        // A label load asks for the sprite asset without a sprite name, and so gets its first
        // sprite.
        Assert.IsType<Sprite>(results[0].Asset);
    }

    [Fact]
    public void Failures_in_a_label_load_still_count_towards_the_total()
    {
        Allowed.Add(FailLine);
        var c = Open();
        var loaded = new List<int>();
        IReadOnlyList<AssetLoadResult> results = null;
        // All three assets labelled Broken fail, each for a different reason. If a failure were
        // left out of the count, a progress display would stop short of the total.
        c.LoadLabelAsync("Broken", null, (_, n, t) => { Assert.Equal(3, t); loaded.Add(n); }, r => results = r);
        c.WaitForPendingReads();
        Host.Step();
        Assert.Equal(new[] { 1, 2, 3 }, loaded);
        Assert.All(results, r => Assert.True(r.Failed));
        // One error line per failed asset, and none extra for the label as a whole.
        Assert.Equal(3, LogLines.Errors.Count());
    }

    [Fact]
    public void A_label_without_assets_completes_at_once_with_a_total_of_zero()
    {
        var c = Open();
        int progressCalls = 0;
        IReadOnlyList<AssetLoadResult> results = null;
        c.LoadLabelAsync("NoSuchLabel", null, (_, _, _) => progressCalls++, r => results = r);
        Assert.Null(results); // not inside the call
        // No wait for reads is needed, as there is nothing to read; the empty result still comes
        // with a frame and not inside the call.
        Host.Step();
        Assert.NotNull(results);
        Assert.Empty(results);
        Assert.Equal(0, progressCalls);
    }

    [Fact]
    public void The_label_query_lists_keys_in_catalogue_order_with_a_kind_filter()
    {
        var c = Open();
        Assert.Equal(new[] { "Coin.sprite", "NpcData", "Coin_SFX", "Worker", "UI_TitleScene" }, c.KeysWithLabel("PreLoad"));
        Assert.Equal(new[] { "Coin.sprite" }, c.KeysWithLabel("PreLoad", AssetKind.Sprite));
        Assert.Equal(new[] { "Coin_SFX" }, c.KeysWithLabel("Sound", AssetCatalogue.KindFor(typeof(SoundClip))));
        // Labels are compared with their case: "preload" does not match "PreLoad".
        Assert.Empty(c.KeysWithLabel("preload"));
        // Contains looks inside the brackets too. The asset must exist, be a sprite asset and hold
        // a sprite of that name.
        Assert.True(c.Contains("Coin.sprite[Coin_Frame]"));
        Assert.False(c.Contains("Coin.sprite[Nope]"));
        Assert.False(c.Contains("NpcData[Coin]"));
    }

    // ---- the manifest ----

    [Theory]
    [InlineData("{ \"version\": 1, \"assets\": [ { \"key\": \"A\" \"kind\": \"text\" } ] }", "not valid catalogue JSON")]
    [InlineData("{ \"version\": 1, \"assets\": [ { \"key\": \"A\", \"kind\": \"text\", \"file\": 5 } ] }", "$.assets[0].file")]
    [InlineData("{ \"version\": 2, \"assets\": [] }", "version 2 is not supported")]
    [InlineData("{ \"version\": 1, \"assets\": [ { \"key\": \"A\", \"kind\": \"image\", \"file\": \"a.png\" } ] }", "asset \"A\" has an unknown kind \"image\"")]
    [InlineData("{ \"version\": 1, \"assets\": [ { \"kind\": \"text\", \"file\": \"a.txt\" } ] }", "asset #0 has no key")]
    [InlineData("{ \"version\": 1, \"assets\": [ { \"key\": \"A\", \"kind\": \"text\", \"file\": \"a\" }, { \"key\": \"A\", \"kind\": \"text\", \"file\": \"b\" } ] }", "asset \"A\" is listed twice")]
    [InlineData("{ \"version\": 1, \"assets\": [ { \"key\": \"A\", \"kind\": \"sound\" } ] }", "asset \"A\" has no file")]
    [InlineData("{ \"version\": 1, \"assets\": [ { \"key\": \"A\", \"kind\": \"text\", \"file\": \"../secret.txt\" } ] }", "inside the assets folder")]
    [InlineData("{ \"version\": 1, \"assets\": [ { \"key\": \"A.sprite\", \"kind\": \"sprite\", \"sprites\": [] } ] }", "asset \"A.sprite\" holds no sprites")]
    [InlineData("{ \"version\": 1, \"assets\": [ { \"key\": \"A.sprite\", \"kind\": \"sprite\", \"sprites\": [ { \"name\": \"A\", \"atlas\": \"x\", \"border\": [1, 2, 3] } ] } ] }", "four border values")]
    [InlineData("{ \"version\": 1, \"assets\": [ { \"key\": \"A\", \"kind\": \"text\", \"file\": \"a\", \"labls\": [] } ] }", "'labls'")]
    [InlineData("", "not valid catalogue JSON")]
    [InlineData("null", "holds no catalogue")]
    public void A_bad_manifest_names_the_problem(string json, string fragment)
    {
        // The second argument is the name the message puts in front, so a reader can see which
        // manifest is at fault. Among the refused cases are a misspelt member, a path that leaves
        // the folder and a file value of the wrong type.
        var ex = Assert.Throws<CatalogueFormatException>(() => CatalogueManifest.Parse(json, "test.json"));
        Assert.StartsWith("test.json: ", ex.Message);
        Assert.Contains(fragment, ex.Message);
    }

    [Fact]
    public void The_documented_example_catalogue_parses()
    {
        const string example = """
    {
      "version": 1,
      "atlases": [
        { "name": "atlas0", "file": "atlases/atlas0.png", "width": 2048, "height": 2048 }
      ],
      "assets": [
        { "key": "Coin.sprite", "kind": "sprite", "labels": ["PreLoad"],
          "sprites": [ { "name": "Coin", "atlas": "atlas0", "x": 0, "y": 0, "w": 128, "h": 128,
                         "pivotX": 0.5, "pivotY": 0.5, "border": [0, 0, 0, 0], "ppu": 100 } ] },
        { "key": "NpcData", "kind": "text", "file": "data/NpcData.json", "labels": ["PreLoad"] },
        { "key": "Coin_SFX", "kind": "sound", "file": "sounds/Coin_SFX.wav", "labels": ["PreLoad"] },
        { "key": "Worker", "kind": "skeleton", "file": "skeletons/Worker.json", "labels": ["PreLoad"] },
        { "key": "UI_TitleScene", "kind": "template", "labels": ["PreLoad"] },
        { "key": "NanumSquareRound-Regular", "kind": "font", "file": "fonts/NanumSquareRoundR.ttf" }
      ]
    }
    """;
        // Parse is given the text alone, so the files the example names do not have to exist.
        var m = CatalogueManifest.Parse(example);
        Assert.Equal(6, m.Assets.Count);
        Assert.True(m.TryGetAsset("Coin.sprite", out var coin));
        Assert.Equal(AssetKind.Sprite, coin.Kind);
        Assert.Equal(100f, coin.Sprites[0].Ppu);
        Assert.True(m.TryGetAtlas("atlas0", out var atlas));
        Assert.Equal(2048, atlas.Width);
        Assert.True(m.TryGetAsset("UI_TitleScene", out var title));
        Assert.Equal(AssetKind.Template, title.Kind);
        // The font entry has no labels member; that gives an empty list and not null.
        Assert.Empty(m.Assets[5].Labels);
    }

    [Fact]
    public void A_missing_manifest_file_is_a_format_error_that_names_the_path()
    {
        // The folder itself exists, so the error can only be about the manifest inside it.
        var empty = Path.Combine(_root, "empty");
        Directory.CreateDirectory(empty);
        var ex = Assert.Throws<CatalogueFormatException>(() => AssetCatalogue.Open(empty));
        Assert.Contains(Path.Combine(empty, AssetCatalogue.ManifestFileName), ex.Message);
    }

    [Theory]
    [InlineData("Coin.sprite[Coin]", true, "Coin.sprite", "Coin")]
    [InlineData("NpcData", true, "NpcData", null)]
    [InlineData("A[b]c", false, null, null)]
    [InlineData("A[]", false, null, null)]
    [InlineData("[b]", false, null, null)]
    [InlineData("A]", false, null, null)]
    [InlineData("", false, null, null)]
    public void Request_keys_split_into_asset_key_and_sprite_name(string request, bool ok, string key, string name)
    {
        // Brackets are accepted once, at the end, with text both before and inside them. "A[b]c",
        // "A[]", "[b]" and "A]" each break one part of that.
        Assert.Equal(ok, AssetCatalogue.TryParseRequest(request, out var k, out var n));
        if (!ok) return;
        Assert.Equal(key, k);
        // A key without brackets gives a null name, which is how a plain request differs from one
        // for a named sprite.
        Assert.Equal(name, n);
    }

    [Fact]
    public void A_two_step_decoder_decodes_each_atlas_once_off_the_main_thread_and_uploads_one_atlas_a_frame()
    {
        Allowed.Add(FailLine);
        var decoder = new TwoStepDecoder();
        var c = AssetCatalogue.Open(_root, decoder);
        c.PrefetchAtlases("PreLoad");   // atlas0, which Coin.sprite draws from
        // Add throws if the same key completes twice, so the dictionary also checks that each
        // request is answered once.
        var results = new Dictionary<string, AssetLoadResult>();
        foreach (var key in new[] { "Coin.sprite[Coin]", "Star.sprite", "Coin.sprite[Coin_Frame]", "Fake.sprite[Fake]" })
            c.LoadAsync(key, r => results.Add(r.Key, r));
        c.WaitForPendingReads();
        // Two atlases at one upload a frame need two frames; the others are spare, so the test
        // does not depend on which frame is first.
        for (int frame = 0; frame < 5; frame++) Host.Step();

        Assert.Equal(4, results.Count);
        // Two requests for sprites in atlas0, on top of the prefetch, must end up with one shared
        // texture.
        Assert.Same(results["Coin.sprite[Coin]"].As<Sprite>().Texture, results["Coin.sprite[Coin_Frame]"].As<Sprite>().Texture);
        Assert.Equal(16, results["Star.sprite"].As<Sprite>().Texture.Width);
        Assert.Contains("not a PNG", results["Fake.sprite[Fake]"].Error);
        // Decoding runs on other threads that fill these lists under the same lock.
        lock (decoder)
        {
            // atlas0 appears once in spite of the prefetch and two sprite requests. notPng appears
            // as well, because the decoder notes the name before it reads the file.
            Assert.Equal(new[] { "atlas0.png", "atlas1.png", "notPng.png" }, decoder.Decoded.Order());
            Assert.DoesNotContain(true, decoder.DecodedOnMain);
            // notPng is missing here: its decoding failed, so there was nothing to upload.
            Assert.Equal(new[] { "atlas0.png", "atlas1.png" }, decoder.Uploads.Select(u => u.file).Order());
            Assert.All(decoder.Uploads, u => Assert.True(u.onMain));
            // Two uploads with two different frame numbers, so no frame had to carry both.
            Assert.Equal(2, decoder.Uploads.Select(u => u.frame).Distinct().Count());
        }
    }

    [Fact]
    public async Task A_manifest_read_ahead_is_taken_by_the_next_open_of_its_folder_only()
    {
        // Waits for the early read to finish before the file is overwritten below. The first Open
        // then succeeds only if it uses that read, and the second fails only if the early read was
        // used up.
        await AssetCatalogue.ReadManifestAhead(_root);
        Write(AssetCatalogue.ManifestFileName, Encoding.UTF8.GetBytes("{ not json"));
        Assert.True(Open().Contains("Coin.sprite[Coin]"));           // the early read
        Assert.Throws<CatalogueFormatException>(() => Open());       // the file as it is now
    }

    /// <summary>
    /// Records what each of the two steps was given and on which thread it ran. The lists are
    /// shared between the decoding threads and the main thread, so both steps add to them under a
    /// lock on the decoder.
    /// </summary>
    private sealed class TwoStepDecoder : ITwoStepTextureDecoder
    {
        public readonly List<string> Decoded = new();
        public readonly List<bool> DecodedOnMain = new();
        public readonly List<(string file, bool onMain, int frame)> Uploads = new();

        /// <summary>
        /// The catalogue must choose the two steps when a decoder offers them; falling back to the
        /// single call fails the load.
        /// </summary>
        public Texture LoadTexture(string path) => throw new InvalidOperationException("the two steps are used");
        public SoundClip LoadSound(string key, string path) => new(key, 0);

        public object DecodeTexture(string path)
        {
            lock (this)
            {
                // Noted before the size is read, so a file that turns out not to be a PNG is still
                // recorded as an attempt.
                Decoded.Add(Path.GetFileName(path));
                DecodedOnMain.Add(MainThread.IsMainThread);
            }
            // The size travels to UploadTexture as a boxed pair of ints, and the cast there must
            // name exactly that type.
            return HeadlessAssetDecoder.ReadPngSize(path);
        }

        public Texture UploadTexture(string path, object decoded)
        {
            // Notes the frame number as well, which the test uses to check that uploads are spread
            // over frames.
            lock (this) Uploads.Add((Path.GetFileName(path), MainThread.IsMainThread, Time.FrameCount));
            var (w, h) = ((int, int))decoded;
            return new Texture(path, w, h);
        }
    }

    /// <summary>
    /// Passes the work on to the headless decoder and counts texture loads on the way. It offers no
    /// separate decode and upload steps, so the catalogue has to use LoadTexture.
    /// </summary>
    private sealed class CountingDecoder : IAssetDecoder
    {
        private readonly HeadlessAssetDecoder _inner = new();
        public int Textures;
        public Texture LoadTexture(string path) { Textures++; return _inner.LoadTexture(path); }
        public SoundClip LoadSound(string key, string path) => _inner.LoadSound(key, path);
    }
}
