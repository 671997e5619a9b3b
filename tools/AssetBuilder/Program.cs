/*
 * Command-line builder that regenerates the files under assets/. Main reads the arguments, Build
 * makes each output in memory as bytes keyed by relative path, and then Write brings the folder
 * into line with them or Check only compares. Build fills one SpriteSet step by step: drawing,
 * aliases, rigs, grouping, packing and the catalogue each rely on what the steps before them left
 * there. A BuildException from any of this ends the run with a message and exit code 1, before
 * Write has touched the folder if it came from Build.
 */
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace AssetBuilder;

public static class Program
{
    /// <summary>Directories under assets/ that this builder owns completely.</summary>
    private static readonly string[] OwnedDirs = { "atlases", "sounds", "skeletons", "clips", "fonts", "LICENSES" };

    /// <summary>
    /// Returns 0 on success, 1 when the build fails or --check finds a difference, and 2 for an
    /// unknown argument.
    /// </summary>
    public static int Main(string[] args)
    {
        bool check = false;
        string? repo = null;
        string cache = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "tiny-shop-street");
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--check": check = true; break;
                // The increment consumes the option's value, so the loop does not read it as an
                // argument of its own.
                case "--repo": repo = args[++i]; break;
                case "--cache": cache = args[++i]; break;
                case "--preview":
                    // Runs as soon as it is met: --repo counts only when it stands earlier, and
                    // later arguments are not read.
                    Preview.Render(Path.Combine(repo ?? FindRepo(), "assets"), args[++i]);
                    return 0;
                case "-h" or "--help":
                    Console.WriteLine("AssetBuilder [--check] [--repo DIR] [--cache DIR] | --preview OUTDIR\n" +
                        "  Rebuilds assets/ (atlases, sounds, skeletons, clips, fonts, licences, catalogue.json).\n" +
                        "  --check  rebuild in memory and compare with the files on disk; exit 1 on any difference.\n" +
                        "  --preview OUTDIR  render every rig's animations from the committed assets into contact sheets.");
                    return 0;
                default: Console.Error.WriteLine($"unknown argument {args[i]}"); return 2;
            }
        }
        try
        {
            repo ??= FindRepo();
            var outputs = Build(repo, cache);
            var assets = Path.Combine(repo, "assets");
            return check ? Check(assets, outputs) : Write(assets, outputs);
        }
        catch (BuildException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Walks up from the current directory first, then from the program's own folder, and takes the
    /// nearest folder that holds the solution file. Started in tools/AssetBuilder, it tries that
    /// folder, then tools, then the root. Parent is null at the top of the drive, which ends the
    /// walk.
    /// </summary>
    private static string FindRepo()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "TinyShopStreet.sln"))) return d.FullName;
        }
        throw new BuildException("run inside the repository or pass --repo DIR");
    }

    /// <summary>Builds every generated file in memory, keyed by its path under assets/.</summary>
    public static SortedDictionary<string, byte[]> Build(string repo, string cache)
    {
        var outputs = new Dictionary<string, byte[]>();
        // Stays open until the method returns: the sprite set is built on it, and EmojiLicence
        // reads it near the end.
        using var emoji = EmojiSource.Open(cache);
        var keys = Keys.Load(repo);
        var sprites = new SpriteSet(emoji);

        Console.WriteLine("Drawing sprites ...");
        // Each row needs three columns, the third a whole number. The invariant culture keeps
        // parsing independent of the machine's settings.
        foreach (var cols in Keys.ReadTsv(Path.Combine(repo, "tools/AssetBuilder/emoji-map.tsv")))
            sprites.AddEmoji(cols[0], cols[1], int.Parse(cols[2], System.Globalization.CultureInfo.InvariantCulture));
        ArtUi.Build(sprites);
        ArtWorld.Build(sprites);
        ArtCharacters.Build(sprites);
        ArtCookers.Build(sprites);
        ArtTitle.Build(sprites);
        // The catalogue lists this group as one asset with three regions in this order, and looks
        // each name up in the sprite set, so all three must have been drawn.
        sprites.Groups["UI_InlineSprites"] = new[] { "UI_Icon_Coin", "UI_Icon_Clock", "UI_Icon_Gem" };

        // Keys the data tables use.
        foreach (var (alias, target) in keys.SpriteAliases)
        {
            // Aliases wait until all drawing is done, because the target must exist, and come
            // before the table check below, which relies on them.
            if (!sprites.Has(target)) throw new BuildException($"key-map.tsv: {alias} → unknown sprite {target}");
            sprites.Alias(alias, target);
        }

        Console.WriteLine("Rigging skeletons ...");
        var rigs = Rigs.Build(sprites, keys);
        foreach (var rig in rigs)
            outputs[$"skeletons/{rig.Name}.json"] = Utf8(rig.ToJson().ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");

        foreach (var (key, clip) in Clips.Build())
            outputs[$"clips/{key}.json"] = Clips.ToBytes(clip);

        // Collects every unserved key before failing, so one run shows the whole list to be
        // mapped.
        var missing = new List<string>();
        foreach (var (key, kind, _) in keys.TableKeys)
        {
            // A skeleton key must equal a rig's name and an attachment key must be found in some
            // rig. Any other kind is looked up as a sprite without its ending:
            // "UI_Icon_Coin.sprite" is served by "UI_Icon_Coin".
            bool served = kind switch
            {
                "skeleton" => rigs.Any(r => r.Name == key),
                "attachment" => rigs.Any(r => r.HasAttachmentNamed(key)),
                _ => sprites.Has(Strip(key)),
            };
            if (!served) missing.Add($"{key} ({kind})");
        }
        if (missing.Count > 0)
            throw new BuildException("the data tables use keys that no asset serves (map them in key-map.tsv):\n  " + string.Join("\n  ", missing));

        Console.WriteLine("Packing atlases ...");
        // Keep what one frame draws together close: every creature and machine part with the street
        // around it in one atlas (a rig that crosses atlases breaks the batch at every part), then the
        // shop stands, the title, the icons, the views.
        var rigSprites = rigs.SelectMany(r => r.Sprites()).ToHashSet(StringComparer.Ordinal);
        // The group sits on the picture, not the name, so a picture that a rig shares with other
        // names goes to the street group for all of them. Names without a sprite are passed over
        // here and rejected in Validate.
        foreach (var name in rigSprites.Order(StringComparer.Ordinal))
            if (sprites.Sprites.TryGetValue(name, out var def)) def.Image.Group = StreetGroup;
        // Fills in only pictures that have no group yet. Where several names share a picture, the
        // first in ordinal order decides, so the sort keeps the result repeatable.
        foreach (var (name, def) in sprites.Sprites.OrderBy(p => p.Key, StringComparer.Ordinal))
            if (def.Image.Group.Length == 0) def.Image.Group = AtlasGroup(name);
        // Groups must be set by now. Pack writes X, Y and Atlas into these same objects, which is
        // how Validate and the catalogue see the positions through each SpriteDef.
        var images = sprites.Images.ToList();
        var atlases = Packer.Pack(images);
        Validate(images, atlases, sprites, rigs);
        // The packer opens another atlas when a group does not fit, so sharing a group does not
        // guarantee sharing an atlas; this check does.
        var rigAtlases = rigSprites.Where(sprites.Has).Select(n => sprites.Sprites[n].Image.Atlas).Distinct().Count();
        if (rigAtlases > 1) throw new BuildException($"the rigs' sprites fill {rigAtlases} atlases; they must share one");
        // Sizes are copied out now because the bitmaps are disposed in the loop below, while the
        // catalogue needs the sizes at the end.
        var atlasSizes = atlases.Select(a => (a.Width, a.Height)).ToList();
        for (int a = 0; a < atlases.Count; a++)
        {
            outputs[$"atlases/atlas{a}.png"] = EncodePng(atlases[a]);
            atlases[a].Dispose();
        }

        Console.WriteLine("Synthesising sounds ...");
        foreach (var (path, data) in Sounds.Build()) outputs[path] = data;

        Fonts.Collect(outputs);
        outputs["LICENSES/FluentEmoji3D-MIT.txt"] = Utf8(EmojiLicence(emoji));
        // The blank last line inside the literal gives the file its closing newline.
        outputs["LICENSES/README.md"] = Utf8($"""
            # Licences of the shipped art and fonts

            | files | source | licence |
            |---|---|---|
            | `atlases/*.png`: the emoji pictures in them (heads, food, costume pieces, icons) | npm package {EmojiSource.PackageName} {EmojiSource.PackageVersion} | MIT, `FluentEmoji3D-MIT.txt` |
            | `fonts/NanumSquareRoundR.ttf`, `fonts/NanumSquareRoundB.ttf` (also drawn into the title logos) | Debian package fonts-nanum | SIL Open Font License 1.1, `NanumSquareRound-OFL.txt` |
            | `fonts/Mplus1-Regular.otf`, `fonts/Mplus1-Bold.otf` | Debian package fonts-mplus | SIL Open Font License 1.1, `Mplus1-OFL.txt` |
            | everything else in `atlases/`, `sounds/`, `skeletons/`, `clips/` | drawn, synthesised, rigged and keyed by `tools/AssetBuilder` | the project's own |

            """);

        // Comes after packing, since it records picture positions and atlas sizes.
        outputs["catalogue.json"] = Utf8(Catalogue.Write(repo, sprites, atlasSizes, rigs));
        // Ordinal order makes writing and reporting run in the same sequence on every machine.
        return new SortedDictionary<string, byte[]>(outputs, StringComparer.Ordinal);
    }

    /// <summary>Regions inside their atlas and apart from each other; every rig attachment shows a packed sprite.</summary>
    private static void Validate(List<SpriteImage> images, List<SKBitmap> atlases, SpriteSet sprites, List<Rig> rigs)
    {
        // Only pictures in the same atlas can collide, so each atlas is checked by itself.
        foreach (var group in images.GroupBy(i => i.Atlas))
        {
            var list = group.OrderBy(i => i.Y).ThenBy(i => i.X).ToList();
            foreach (var a in list)
            {
                // The rectangle includes the padding, because Blit fills it with repeated edge
                // pixels. A 10 by 10 picture at (2, 2) claims 0 to 14 both ways. The limits below
                // use the atlas's real height, which may have been cut below 2048.
                var ra = SKRectI.Create(a.X - Packer.Pad, a.Y - Packer.Pad, a.Bitmap.Width + 2 * Packer.Pad, a.Bitmap.Height + 2 * Packer.Pad);
                if (ra.Left < 0 || ra.Top < 0 || ra.Right > atlases[a.Atlas].Width || ra.Bottom > atlases[a.Atlas].Height)
                    throw new BuildException($"{a.Id} lies outside its atlas");
                foreach (var b in list)
                {
                    // Skips the picture itself and those starting at or below its bottom edge,
                    // which cannot overlap it.
                    if (ReferenceEquals(a, b) || b.Y - Packer.Pad >= ra.Bottom) continue;
                    var rb = SKRectI.Create(b.X - Packer.Pad, b.Y - Packer.Pad, b.Bitmap.Width + 2 * Packer.Pad, b.Bitmap.Height + 2 * Packer.Pad);
                    // Rectangles that only touch do not intersect, so padded neighbours may sit
                    // edge to edge.
                    if (ra.IntersectsWith(rb)) throw new BuildException($"{a.Id} overlaps {b.Id}");
                }
            }
        }
        // At least one pixel must remain between opposite borders: on a width of 20, borders of 10
        // and 9 pass, 10 and 10 fail.
        foreach (var (name, def) in sprites.Sprites)
            if (def.Border is { } b && (b.Any(v => v < 0) || b[0] + b[2] >= def.Image.Bitmap.Width || b[1] + b[3] >= def.Image.Bitmap.Height))
                throw new BuildException($"{name}: nine-slice border leaves no centre");
        foreach (var rig in rigs)
            foreach (var sprite in rig.Sprites())
                if (!sprites.Has(sprite)) throw new BuildException($"{rig.Name} shows {sprite}, which is not packed");
    }

    /// <summary>
    /// The leading digit sets the packing order, since the packer sorts groups ordinally. Each
    /// group may share only the last atlas of the group before it, so renaming a group can move
    /// pictures between atlases.
    /// </summary>
    private const string StreetGroup = "1-street";

    /// <summary>
    /// The first matching rule wins. "World_SalePanel" names fail the first test and reach
    /// "2-world", while other "World_" names stay with the street. "UI_Icon_Coin" matches no prefix
    /// and goes to "4-views".
    /// </summary>
    private static string AtlasGroup(string sprite)
    {
        bool Starts(params string[] prefixes) => prefixes.Any(p => sprite.StartsWith(p, StringComparison.Ordinal));
        // The street's tiles and props draw between the creatures; the boards over closed shops do not.
        if (Starts("World_") && !Starts("World_SalePanel")) return StreetGroup;
        if (Starts("RecipeSlot_")) return StreetGroup;
        if (Starts("World_", "Zone_", "Npc_")) return "2-world";
        if (Starts("Bear", "Customer_", "Creature_", "Worker_", "Cook_", "CostumeIcon_", "Ingredient_", "Recipe_")) return "3-creatures";
        return "4-views";
    }

    /// <summary>
    /// The ending is seven characters long, hence ^7; a key without it is returned unchanged.
    /// </summary>
    private static string Strip(string key) => key.EndsWith(".sprite", StringComparison.Ordinal) ? key[..^7] : key;

    /// <summary>
    /// Indented JSON uses the platform's line ending and raw literals carry the source file's.
    /// Turning both into "\n" gives the same bytes on each system, which the comparison in Check
    /// depends on. No byte order mark is written.
    /// </summary>
    public static byte[] Utf8(string s) => new UTF8Encoding(false).GetBytes(s.Replace("\r\n", "\n"));

    /// <summary>
    /// The pixmap points into the bitmap's own memory, so the bitmap must live until this returns.
    /// PNG is lossless: the filter and level settings affect size and time, not pixels. ToArray
    /// copies the bytes out before the native data is released.
    /// </summary>
    private static byte[] EncodePng(SKBitmap bmp)
    {
        using var pixmap = bmp.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new BuildException("PNG encoding failed");
        return data.ToArray();
    }

    /// <summary>
    /// Stops the build if the package declares another licence, so the MIT text below is not
    /// shipped for it. The holder's year and bracketed name are taken from the package's readme;
    /// when the pattern is not found, a general wording stands in.
    /// </summary>
    private static string EmojiLicence(EmojiSource emoji)
    {
        if (emoji.LicenseName != "MIT") throw new BuildException($"emoji package licence is '{emoji.LicenseName}', expected MIT");
        var m = Regex.Match(emoji.ReadmeText, @"Copyright © (\d{4}) \[([^\]]+)\]");
        var holder = m.Success ? $"Copyright (c) {m.Groups[1].Value} {m.Groups[2].Value}" : "Copyright (c) the package authors";
        return $"""
            The character, food, costume and icon images come from the npm package
            {EmojiSource.PackageName} {EmojiSource.PackageVersion} ("license": "MIT" in its package.json),
            a packaging of the Fluent Emoji 3D images (MIT licence, Copyright (c) Microsoft Corporation).

            MIT License

            {holder}
            Copyright (c) Microsoft Corporation

            Permission is hereby granted, free of charge, to any person obtaining a copy
            of this software and associated documentation files (the "Software"), to deal
            in the Software without restriction, including without limitation the rights
            to use, copy, modify, merge, publish, distribute, sublicense, and/or sell
            copies of the Software, and to permit persons to whom the Software is
            furnished to do so, subject to the following conditions:

            The above copyright notice and this permission notice shall be included in all
            copies or substantial portions of the Software.

            THE SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND, EXPRESS OR
            IMPLIED, INCLUDING BUT NOT LIMITED TO THE WARRANTIES OF MERCHANTABILITY,
            FITNESS FOR A PARTICULAR PURPOSE AND NONINFRINGEMENT. IN NO EVENT SHALL THE
            AUTHORS OR COPYRIGHT HOLDERS BE LIABLE FOR ANY CLAIM, DAMAGES OR OTHER
            LIABILITY, WHETHER IN AN ACTION OF CONTRACT, TORT OR OTHERWISE, ARISING FROM,
            OUT OF OR IN CONNECTION WITH THE SOFTWARE OR THE USE OR OTHER DEALINGS IN THE
            SOFTWARE.

            """;
    }

    /// <summary>
    /// Lists the files on disk that this builder answers for, with forward slashes so that they
    /// match the output keys. The data folder is not among the owned ones, so its tables are
    /// neither reported as stale nor deleted. Folders that do not exist yet are skipped.
    /// </summary>
    private static IEnumerable<string> Existing(string assets)
    {
        var cat = Path.Combine(assets, "catalogue.json");
        if (File.Exists(cat)) yield return "catalogue.json";
        foreach (var dir in OwnedDirs)
        {
            var full = Path.Combine(assets, dir);
            if (!Directory.Exists(full)) continue;
            foreach (var f in Directory.GetFiles(full, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                yield return Path.GetRelativePath(assets, f).Replace('\\', '/');
        }
    }

    private static int Write(string assets, SortedDictionary<string, byte[]> outputs)
    {
        int written = 0, removed = 0;
        foreach (var (rel, data) in outputs)
        {
            var path = Path.Combine(assets, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Identical files are left alone, which keeps their timestamps and makes the written
            // count show real changes.
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(data)) continue;
            File.WriteAllBytes(path, data);
            written++;
        }
        // ToList finishes the directory walk before the first deletion. Whatever lies in an owned
        // folder and was not built goes, including a file put there by hand; emptied folders stay.
        foreach (var rel in Existing(assets).ToList())
            if (!outputs.ContainsKey(rel)) { File.Delete(Path.Combine(assets, rel)); removed++; }
        // Sum over int throws on overflow, so the lengths are added as long.
        long total = outputs.Values.Sum(d => (long)d.Length);
        Console.WriteLine($"{outputs.Count} files ({total / 1024.0 / 1024.0:0.0} MB), {written} written, {removed} removed.");
        return 0;
    }

    /// <summary>
    /// Changes nothing on disk. Gathers missing, differing and stale files before printing, and
    /// returns 1 if there are any, so a script can fail on it.
    /// </summary>
    private static int Check(string assets, SortedDictionary<string, byte[]> outputs)
    {
        var problems = new List<string>();
        foreach (var (rel, data) in outputs)
        {
            var path = Path.Combine(assets, rel);
            if (!File.Exists(path)) problems.Add("missing  " + rel);
            else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(data)) problems.Add("differs  " + rel);
        }
        // The reverse direction: files on disk that the build no longer makes, which Write would
        // delete.
        foreach (var rel in Existing(assets))
            if (!outputs.ContainsKey(rel)) problems.Add("stale    " + rel);
        if (problems.Count == 0)
        {
            Console.WriteLine($"assets are up to date ({outputs.Count} files, byte-identical).");
            return 0;
        }
        foreach (var p in problems) Console.WriteLine(p);
        Console.WriteLine($"{problems.Count} file(s) out of date; run the builder without --check.");
        return 1;
    }
}
