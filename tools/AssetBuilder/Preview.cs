using System.Text.Json.Nodes;
using SkiaSharp;

namespace AssetBuilder;

/// <summary>
/// Renders rig files frame by frame into contact sheets (not part of the assets). It is also the reference
/// for how a rig is posed: bone transforms are local to the parent (x, y in units, y up, rotation in degrees
/// counter-clockwise, then scale); timelines add to the setup rotation and translation and multiply its scale.
/// </summary>
public static class Preview
{
    public static void Render(string assets, string outDir)
    {
        Directory.CreateDirectory(outDir);
        var cat = JsonNode.Parse(File.ReadAllText(Path.Combine(assets, "catalogue.json")))!;
        var atlases = new Dictionary<string, SKBitmap>();
        foreach (var a in cat["atlases"]!.AsArray())
            atlases[a!["name"]!.GetValue<string>()] = SKBitmap.Decode(Path.Combine(assets, a["file"]!.GetValue<string>()));
        var regions = new Dictionary<string, JsonNode>();
        foreach (var e in cat["assets"]!.AsArray())
            if (e!["kind"]!.GetValue<string>() == "sprite")
                foreach (var sp in e["sprites"]!.AsArray()) regions[e["key"]!.GetValue<string>()] = sp!;
        foreach (var file in Directory.GetFiles(Path.Combine(assets, "skeletons"), "*.json").Order(StringComparer.Ordinal))
        {
            var rig = JsonNode.Parse(File.ReadAllText(file))!;
            var anims = rig["animations"]!.AsObject();
            const int cell = 260, frames = 6;
            using var sheet = P.NewBitmap(cell * frames, cell * Math.Max(1, anims.Count));
            using var c = new SKCanvas(sheet);
            c.Clear(new SKColor(250, 244, 236));
            int row = 0;
            foreach (var (name, anim) in anims)
            {
                double dur = anim!["duration"]!.GetValue<double>();
                for (int f = 0; f < frames; f++)
                {
                    c.Save();
                    c.Translate(f * cell + cell / 2f, row * cell + cell * 0.85f);
                    c.Scale(100, -100);
                    Pose(c, rig, anim, dur * f / frames, atlases, regions);
                    c.Restore();
                }
                using var font = new SKFont(SKTypeface.Default, 18);
                using var ink = P.Fill(Pal.Text);
                c.DrawText(name, 6, row * cell + 20, SKTextAlign.Left, font, ink);
                row++;
            }
            if (rig["skins"]![0]!["attachments"]!["Head_Item_Slot"] is JsonObject heads)
                Costumes(rig, atlases, regions, outDir, heads);
            using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(outDir, Path.GetFileNameWithoutExtension(file) + ".png"), data.ToArray());
        }
    }

    /// <summary>The worker wearing each head, body and hand piece in turn.</summary>
    private static void Costumes(JsonNode rig, Dictionary<string, SKBitmap> atlases, Dictionary<string, JsonNode> regions,
        string outDir, JsonObject heads)
    {
        var skin = rig["skins"]![0]!["attachments"]!;
        var headNames = heads.Select(p => p.Key).ToList();
        var bodyNames = skin["Body_Slot"]!.AsObject().Select(p => p.Key).Where(n => n != "body").ToList();
        var handNames = skin["RArm_Item_Slot"]!.AsObject().Select(p => p.Key).ToList();
        int n = Math.Max(headNames.Count, Math.Max(bodyNames.Count, handNames.Count));
        const int cell = 220;
        using var sheet = P.NewBitmap(cell * n, cell);
        using var c = new SKCanvas(sheet);
        c.Clear(new SKColor(250, 244, 236));
        var idle = rig["animations"]!["idle"]!;
        for (int i = 0; i < n; i++)
        {
            var wear = new Dictionary<string, string>();
            if (i < headNames.Count) wear["Head_Item_Slot"] = headNames[i];
            if (i < bodyNames.Count)
            {
                wear["Body_Slot"] = bodyNames[i];
                wear["LArm_Slot"] = bodyNames[i] + "_LArm";
                wear["RArm_Slot"] = bodyNames[i] + "_RArm";
            }
            if (i < handNames.Count) wear["RArm_Item_Slot"] = handNames[i];
            c.Save();
            c.Translate(i * cell + cell / 2f, cell * 0.9f);
            c.Scale(90, -90);
            Pose(c, rig, idle, 0, atlases, regions, wear);
            c.Restore();
        }
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(outDir, rig["name"]!.GetValue<string>() + "-costumes.png"), data.ToArray());
    }

    private static double Sample(JsonArray? keys, double t, string field, double fallback)
    {
        if (keys == null || keys.Count == 0) return fallback;
        var prev = keys[0]!;
        if (t <= prev["time"]!.GetValue<double>()) return prev[field]!.GetValue<double>();
        for (int i = 1; i < keys.Count; i++)
        {
            var next = keys[i]!;
            double t0 = prev["time"]!.GetValue<double>(), t1 = next["time"]!.GetValue<double>();
            if (t < t1)
            {
                double v0 = prev[field]!.GetValue<double>(), v1 = next[field]!.GetValue<double>();
                if (prev["curve"]?.GetValue<string>() == "stepped") return v0;
                return v0 + (v1 - v0) * (t - t0) / (t1 - t0);
            }
            prev = next;
        }
        return prev[field]!.GetValue<double>();
    }

    private static void Pose(SKCanvas c, JsonNode rig, JsonNode anim, double t, Dictionary<string, SKBitmap> atlases,
        Dictionary<string, JsonNode> regions, Dictionary<string, string>? wear = null)
    {
        var world = new Dictionary<string, SKMatrix>();
        foreach (var b in rig["bones"]!.AsArray())
        {
            var name = b!["name"]!.GetValue<string>();
            var tl = anim["bones"]?[name];
            double x = b["x"]!.GetValue<double>() + Sample(tl?["translate"]?.AsArray(), t, "x", 0);
            double y = b["y"]!.GetValue<double>() + Sample(tl?["translate"]?.AsArray(), t, "y", 0);
            double rot = b["rotation"]!.GetValue<double>() + Sample(tl?["rotate"]?.AsArray(), t, "angle", 0);
            double sx = b["scaleX"]!.GetValue<double>() * Sample(tl?["scale"]?.AsArray(), t, "x", 1);
            double sy = b["scaleY"]!.GetValue<double>() * Sample(tl?["scale"]?.AsArray(), t, "y", 1);
            var local = SKMatrix.CreateTranslation((float)x, (float)y)
                .PreConcat(SKMatrix.CreateRotationDegrees((float)rot))
                .PreConcat(SKMatrix.CreateScale((float)sx, (float)sy));
            var parent = b["parent"]?.GetValue<string>();
            world[name] = parent == null ? local : world[parent].PreConcat(local);
        }
        var skin = rig["skins"]![0]!["attachments"]!;
        foreach (var slot in rig["slots"]!.AsArray())
        {
            var sname = slot!["name"]!.GetValue<string>();
            string? att = slot["attachment"]?.GetValue<string>();
            var akeys = anim["slots"]?[sname]?["attachment"]?.AsArray();
            if (akeys != null)
                foreach (var k in akeys)
                    if (k!["time"]!.GetValue<double>() <= t + 1e-9) att = k["name"]?.GetValue<string>();
            if (wear != null && wear.TryGetValue(sname, out var worn)) att = worn;
            if (att == null) continue;
            var a = skin[sname]![att]!;
            var region = regions[a["sprite"]!.GetValue<string>() + ".sprite"];
            var m = world[slot["bone"]!.GetValue<string>()]
                .PreConcat(SKMatrix.CreateTranslation((float)a["x"]!.GetValue<double>(), (float)a["y"]!.GetValue<double>()))
                .PreConcat(SKMatrix.CreateRotationDegrees((float)a["rotation"]!.GetValue<double>()))
                .PreConcat(SKMatrix.CreateScale((float)a["scaleX"]!.GetValue<double>(), (float)a["scaleY"]!.GetValue<double>()));
            float w = (float)a["width"]!.GetValue<double>(), h = (float)a["height"]!.GetValue<double>();
            c.Save();
            c.Concat(m);
            c.Scale(1, -1); // images are stored top-down
            var src = SKRect.Create(region["x"]!.GetValue<int>(), region["y"]!.GetValue<int>(), region["w"]!.GetValue<int>(), region["h"]!.GetValue<int>());
            using var img = SKImage.FromBitmap(atlases[region["atlas"]!.GetValue<string>()]);
            using var paint = new SKPaint { IsAntialias = true };
            c.DrawImage(img, src, new SKRect(-w / 2, -h / 2, w / 2, h / 2), new SKSamplingOptions(SKFilterMode.Linear), paint);
            c.Restore();
        }
    }
}
