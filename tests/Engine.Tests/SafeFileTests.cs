/*
 * Checks that size-capped reads refuse folders, pipes, devices and oversized files, and that the
 * asset catalogue reports such refusals. OddFiles builds each odd file in its own folder, and
 * Words gives the phrase that the error for that kind must contain. The first two tests call
 * SafeFile directly; the last puts the same odd files behind a catalogue's assets and then in
 * place of its manifest.
 */
using System.Text;
using Engine.Assets;
using Engine.Host;
using Engine.Platform;
using Tests.Shared;
using static Tests.Shared.OddFiles;

namespace Engine.Tests;

public class SafeFileTests : EngineTest
{
    private readonly OddFiles _files = new();
    private const long Cap = 4096;

    public override void Dispose()
    {
        _files.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// MemberData looks up a static member on the test class, so this passes on the shared cases
    /// for both theories.
    /// </summary>
    public static IEnumerable<object[]> Kinds => Cases;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Anything_but_a_small_regular_file_is_refused_without_waiting_on_it(OddFiles.Kind kind)
    {
        string path = _files.MakeIn(kind, "file.json", Cap);
        // LinkToZero expects Device, so KindOf must report what a link leads to, not the link. The
        // default arm covers the oversized file, which is Regular and refused for its size alone.
        var expected = kind switch
        {
            OddFiles.Kind.NamedPipe => FileKind.NamedPipe,
            OddFiles.Kind.LinkToZero => FileKind.Device,
            OddFiles.Kind.Folder => FileKind.Folder,
            _ => FileKind.Regular,
        };
        Assert.Equal(expected, SafeFile.KindOf(path));

        var reads = new (string name, Action read)[]
        {
            ("bytes", () => SafeFile.ReadAllBytes(path, Cap)),
            ("text", () => SafeFile.ReadAllText(path, Cap)),
            ("stream", () => SafeFile.OpenRead(path, Cap).Dispose()),
        };
        foreach (var (name, read) in reads)
        {
            // Opening a named pipe for reading can block until a writer appears, so the read goes
            // through Within. Record.Exception gives null when nothing is thrown, so the type
            // check also fails on a read that succeeds.
            var refused = Within(() => Record.Exception(read), name);
            var e = Assert.IsType<RefusedFileException>(refused);
            Assert.Contains(Words(kind), e.Message);
            Assert.Contains(path, e.Message);
            Assert.Equal(expected, e.Kind);
        }
    }

    [Fact]
    public void A_regular_file_up_to_the_cap_is_read_whole_also_through_a_link()
    {
        // The Korean text takes several bytes per character and is written with a byte order mark,
        // so equality below needs UTF-8 decoding with the mark dropped.
        var text = "{\"name\":\"편의점\"}";
        string path = Path.Combine(_files.Folder, "table.json");
        File.WriteAllText(path, text, new UTF8Encoding(true));
        string link = Path.Combine(_files.Folder, "link.json");
        File.CreateSymbolicLink(link, path);
        string exact = Path.Combine(_files.Folder, "exact.bin");
        // Exactly 4096 bytes, the values 0 to 255 repeated 16 times, to show that the cap itself
        // is still accepted.
        File.WriteAllBytes(exact, Enumerable.Range(0, (int)Cap).Select(i => (byte)i).ToArray());

        Assert.Equal(text, SafeFile.ReadAllText(path, Cap));
        Assert.Equal(text, SafeFile.ReadAllText(link, Cap));
        Assert.Equal(File.ReadAllBytes(exact), SafeFile.ReadAllBytes(exact, Cap));
        using (var stream = SafeFile.OpenRead(exact, Cap)) Assert.Equal(Cap, stream.Length);
        // TooLarge makes a file one byte over the given cap, so -1 yields an empty file, which
        // reads as an empty array.
        Assert.Empty(SafeFile.ReadAllBytes(_files.MakeIn(OddFiles.Kind.TooLarge, "empty", -1), Cap));

        // A link whose target is absent counts as Missing, just like a path with no entry, and
        // throws FileNotFoundException instead of a refusal.
        string dangling = Path.Combine(_files.Folder, "dangling.json");
        File.CreateSymbolicLink(dangling, Path.Combine(_files.Folder, "nowhere.json"));
        foreach (var missing in new[] { Path.Combine(_files.Folder, "none.json"), dangling })
        {
            Assert.Equal(FileKind.Missing, SafeFile.KindOf(missing));
            Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAllBytes(missing, Cap));
        }
    }

    // The catalogue, its text assets and the headless decoder's image and sound headers all read
    // through the same checks.
    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_catalogue_and_its_assets_are_refused_with_a_clear_line(OddFiles.Kind kind)
    {
        string root = Path.Combine(_files.Folder, "assets");
        Directory.CreateDirectory(root);
        // Each key leads to a different odd file; Dot.sprite names none itself and reaches
        // atlases/a0.png through atlas a0.
        const string manifest = """
            { "version": 1, "atlases": [ { "name": "a0", "file": "atlases/a0.png", "width": 8, "height": 8 } ],
              "assets": [
                { "key": "NpcData", "kind": "text", "file": "data/NpcData.json" },
                { "key": "Coin_SFX", "kind": "sound", "file": "sounds/Coin_SFX.wav" },
                { "key": "Dot.sprite", "kind": "sprite", "sprites": [ { "name": "Dot", "atlas": "a0", "x": 0, "y": 0, "w": 8, "h": 8 } ] } ] }
            """;
        File.WriteAllText(Path.Combine(root, AssetCatalogue.ManifestFileName), manifest);
        // Text files are capped lower than images and sounds: each file is one byte over its cap.
        Make(kind, Path.Combine(root, "data/NpcData.json"), AssetCatalogue.MaxTextFileBytes);
        Make(kind, Path.Combine(root, "sounds/Coin_SFX.wav"), AssetCatalogue.MaxBinaryFileBytes);
        Make(kind, Path.Combine(root, "atlases/a0.png"), AssetCatalogue.MaxBinaryFileBytes);

        // Opening succeeds because the manifest is still an ordinary file; the odd files only
        // matter once a key is loaded.
        var catalogue = AssetCatalogue.Open(root, new HeadlessAssetDecoder());
        foreach (var key in new[] { "NpcData", "Coin_SFX", "Dot.sprite" })
        {
            AssetLoadResult result = null;
            catalogue.LoadAsync(key, r => result = r);
            // The read must finish before the Step, after which the callback is expected to have
            // set result.
            Within(catalogue.WaitForPendingReads, key);
            Host.Step();
            Assert.NotNull(result);
            Assert.True(result.Failed, key);
            Assert.Contains(Words(kind), result.Error);
            Assert.Contains(LogLines.Errors, e => e.Message.Contains("Failed to load asset \"" + key, StringComparison.Ordinal) &&
                                                  e.Message.Contains(Words(kind), StringComparison.Ordinal));
        }
        Allowed.Add("Failed to load asset");

        string manifestPath = Path.Combine(root, AssetCatalogue.ManifestFileName);
        // The valid manifest is removed first so that the odd file can take its path. Load must
        // then throw its own format exception, still carrying the words for the kind.
        File.Delete(manifestPath);
        Make(kind, manifestPath, AssetCatalogue.MaxTextFileBytes);
        var broken = Within(() => Record.Exception(() => CatalogueManifest.Load(manifestPath)), "catalogue");
        Assert.IsType<CatalogueFormatException>(broken);
        Assert.Contains(Words(kind), broken.Message);
    }
}
