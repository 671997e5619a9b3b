/*
 * Gathers one JSON object per asset from the data folder, the sprite set, the rigs, the clips, the
 * sounds, the template list and the fonts, and returns the catalogue as text for Program.Build to
 * store. Region reads the atlas number and position that Packer.Pack leaves on each picture, so
 * Write must run after packing. Sprite groups, templates and fonts keep the order of their source;
 * the other kinds are sorted by key.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace AssetBuilder;

/// <summary>Writes assets/catalogue.json: one asset per line, grouped by kind, keys in ordinal order.</summary>
public static class Catalogue
{
    private static readonly string[] PreLoad = { "PreLoad" };

    public static string Write(string repo, SpriteSet sprites, IReadOnlyList<(int Width, int Height)> atlasSizes, List<Rig> rigs)
    {
        var entries = new List<JsonObject>();

        // Data tables written by the data builder.
        var dataDir = Path.Combine(repo, "assets", "data");
        // These entries come from what is on disk, not from this build: when a table is added or
        // dropped, the catalogue changes and --check reports it. Without the folder there are
        // none.
        if (Directory.Exists(dataDir))
            foreach (var f in Directory.GetFiles(dataDir, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal))
                entries.Add(new JsonObject { ["key"] = Path.GetFileNameWithoutExtension(f), ["kind"] = "text", ["file"] = "data/" + f, ["labels"] = Labels() });

        // The suffix belongs to the key alone: sprite "UI_Icon_Coin" gets the key
        // "UI_Icon_Coin.sprite".
        foreach (var (name, def) in sprites.Sprites.OrderBy(p => p.Key, StringComparer.Ordinal))
            entries.Add(new JsonObject { ["key"] = name + ".sprite", ["kind"] = "sprite", ["labels"] = Labels(), ["sprites"] = new JsonArray(Region(def)) });
        foreach (var (key, names) in sprites.Groups)
            entries.Add(new JsonObject { ["key"] = key, ["kind"] = "sprite", ["labels"] = Labels(),
                ["sprites"] = new JsonArray(names.Select(n => (JsonNode)Region(sprites.Sprites[n])).ToArray()) });

        foreach (var rig in rigs.OrderBy(r => r.Name, StringComparer.Ordinal))
            entries.Add(new JsonObject { ["key"] = rig.Name, ["kind"] = "skeleton", ["file"] = $"skeletons/{rig.Name}.json", ["labels"] = Labels() });

        foreach (var key in Clips.Keys)
            entries.Add(new JsonObject { ["key"] = key, ["kind"] = "clip", ["file"] = $"clips/{key}.json", ["labels"] = Labels() });

        foreach (var key in Sounds.ClipKeys.Order(StringComparer.Ordinal))
            entries.Add(new JsonObject { ["key"] = key, ["kind"] = "sound", ["file"] = $"sounds/{key}.wav", ["labels"] = Labels() });

        // A second column "listed-only" keeps a key the game never loads out of the preload.
        foreach (var c in Keys.ReadTsv(Path.Combine(repo, "tools/AssetBuilder/templates.txt")))
            entries.Add(new JsonObject { ["key"] = c[0], ["kind"] = "template",
                ["labels"] = c.Length > 1 && c[1] == "listed-only" ? new JsonArray() : Labels() });

        foreach (var f in Fonts.All)
            entries.Add(new JsonObject { ["key"] = f.Key, ["kind"] = "font", ["file"] = "fonts/" + f.FileName, ["labels"] = new JsonArray("Font") });

        // Keys must be unique across kinds, so a rig and a sound may not share one. The comparison
        // is ordinal: keys that differ in case both pass.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in entries)
            if (!seen.Add(e["key"]!.GetValue<string>())) throw new BuildException($"catalogue key {e["key"]} twice");

        // The outer layout is written by hand because the serializer would put everything on one
        // line or spread each object over many.
        var sb = new StringBuilder();
        sb.Append("{\n  \"version\": 1,\n  \"atlases\": [\n");
        // The list index is the atlas number, so the sizes must stay in the packer's order.
        for (int a = 0; a < atlasSizes.Count; a++)
        {
            var (width, height) = atlasSizes[a];
            var atlas = new JsonObject { ["name"] = $"atlas{a}", ["file"] = $"atlases/atlas{a}.png", ["width"] = width, ["height"] = height };
            sb.Append("    ").Append(atlas.ToJsonString()).Append(a + 1 < atlasSizes.Count ? ",\n" : "\n");
        }
        sb.Append("  ],\n  \"assets\": [\n");
        for (int i = 0; i < entries.Count; i++)
            sb.Append("    ").Append(entries[i].ToJsonString(Options)).Append(i + 1 < entries.Count ? ",\n" : "\n");
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    private static readonly System.Text.Json.JsonSerializerOptions Options = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// A JsonNode can have only one parent, so each entry needs a new array; adding a shared one
    /// twice would throw.
    /// </summary>
    private static JsonArray Labels() => new(PreLoad.Select(l => (JsonNode)JsonValue.Create(l)).ToArray());

    private static JsonObject Region(SpriteDef def)
    {
        var img = def.Image;
        // Entries 0 and 2 are measured across the width, 1 and 3 along the height; no border means
        // four zeros.
        var b = def.Border ?? new[] { 0, 0, 0, 0 };
        // The position excludes the padding: the first picture in an empty atlas has x 2 and y 2.
        return new JsonObject
        {
            ["name"] = def.Name, ["atlas"] = $"atlas{img.Atlas}", ["x"] = img.X, ["y"] = img.Y,
            ["w"] = img.Bitmap.Width, ["h"] = img.Bitmap.Height, ["pivotX"] = Rig.R(def.PivotX), ["pivotY"] = Rig.R(def.PivotY),
            ["border"] = new JsonArray(b.Select(v => (JsonNode)JsonValue.Create(v)).ToArray()), ["ppu"] = 100,
        };
    }
}
