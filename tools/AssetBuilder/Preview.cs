/*
 * Draws PNG contact sheets from an assets directory that is already built, so that rigs, sprites
 * and colours can be judged by eye. Render reads the catalogue once into two tables, atlas bitmaps
 * by name and sprite regions by key, and passes them to the methods that draw. Street and Views
 * lay out fixed mock scenes; each rig file gets a sheet of its animations, and a costume sheet if
 * it has a head item slot. Rigs are drawn by Pose, which asks Sample for timeline values, builds
 * the bone matrices and then paints the slots. A sprite name missing from the catalogue ends the
 * run with an exception.
 */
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
    /// <summary>
    /// Needs catalogue.json, the atlas files it names and a skeletons directory under assets. Each
    /// sheet takes the name of its rig file, so skeletons/A.json gives A.png, and an existing file
    /// of that name is overwritten.
    /// </summary>
    public static void Render(string assets, string outDir)
    {
        Directory.CreateDirectory(outDir);
        var cat = JsonNode.Parse(File.ReadAllText(Path.Combine(assets, "catalogue.json")))!;
        var atlases = new Dictionary<string, SKBitmap>();
        foreach (var a in cat["atlases"]!.AsArray())
            atlases[a!["name"]!.GetValue<string>()] = SKBitmap.Decode(Path.Combine(assets, a["file"]!.GetValue<string>()));
        // Catalogue keys carry the ".sprite" ending, which is why the lookups below add it to a
        // bare name. Where an entry lists several sprites the last one stays, because each
        // assignment replaces the one before.
        var regions = new Dictionary<string, JsonNode>();
        foreach (var e in cat["assets"]!.AsArray())
            if (e!["kind"]!.GetValue<string>() == "sprite")
                foreach (var sp in e["sprites"]!.AsArray()) regions[e["key"]!.GetValue<string>()] = sp!;
        Street(assets, outDir, atlases, regions);
        Views(outDir, atlases, regions);
        foreach (var file in Directory.GetFiles(Path.Combine(assets, "skeletons"), "*.json").Order(StringComparer.Ordinal))
        {
            var rig = JsonNode.Parse(File.ReadAllText(file))!;
            var anims = rig["animations"]!.AsObject();
            const int cell = 260, frames = 6;
            // One row per animation and one column per frame. The Max keeps the bitmap one row
            // high for a rig without animations, where the height would otherwise be zero.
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
                    // Puts the rig's origin in the middle of the cell and 85% of the way down,
                    // leaving most of the room above it. Frame 1 of row 1 has its origin at pixel
                    // (390, 481).
                    c.Translate(f * cell + cell / 2f, row * cell + cell * 0.85f);
                    // One rig unit becomes 100 pixels, and the negative y turns the canvas from y
                    // down to the rig's y up.
                    c.Scale(100, -100);
                    // Frames sit at sixths of the duration and leave out the end itself: a 1.2
                    // second animation is shown at 0, 0.2, 0.4, 0.6, 0.8 and 1.0. In a loop whose
                    // end matches its start, the end would only repeat frame 0.
                    Pose(c, rig, anim, dur * f / frames, atlases, regions);
                    c.Restore();
                }
                using var font = new SKFont(SKTypeface.Default, 18);
                using var ink = P.Fill(Pal.Text);
                c.DrawText(name, 6, row * cell + 20, SKTextAlign.Left, font, ink);
                row++;
            }
            // Only a rig whose first skin has a head item slot can be dressed, so this test picks
            // the rigs that also get a costume sheet.
            if (rig["skins"]![0]!["attachments"]!["Head_Item_Slot"] is JsonObject heads)
                Costumes(rig, atlases, regions, outDir, heads);
            using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(outDir, Path.GetFileNameWithoutExtension(file) + ".png"), data.ToArray());
        }
    }

    /// <summary>A mock popup made of nine-slice pieces, to check borders and colours.</summary>
    private static void Views(string outDir, Dictionary<string, SKBitmap> atlases, Dictionary<string, JsonNode> regions)
    {
        const int W = 1080, H = 1400;
        using var bmp = P.NewBitmap(W, H);
        using var c = new SKCanvas(bmp);
        c.Clear(Pal.C("d5c6ba"));
        // Stretches a sprite over dst while its corners keep their pixel size. The border is read
        // as left, top, right, bottom.
        void Nine(string name, SKRect dst)
        {
            var r = regions[name + ".sprite"];
            var img = atlases[r["atlas"]!.GetValue<string>()];
            int x = r["x"]!.GetValue<int>(), y = r["y"]!.GetValue<int>(), w = r["w"]!.GetValue<int>(), h = r["h"]!.GetValue<int>();
            var b = r["border"]!.AsArray().Select(v => v!.GetValue<int>()).ToArray();
            using var sub = new SKBitmap();
            // The nine-patch call takes a whole image and no source rectangle, so the sprite's
            // region has to be cut out of the atlas first.
            img.ExtractSubset(sub, SKRectI.Create(x, y, w, h));
            using var image = SKImage.FromBitmap(sub);
            // A border of four zeros means there is nothing to keep unstretched, and the picture
            // is scaled as a whole.
            if (b.All(v => v == 0)) { c.DrawImage(image, dst); return; }
            // The stretchable middle, relative to the cut-out image: a 64 by 64 sprite with a
            // border of 20 on each side leaves a 24 by 24 centre at (20, 20).
            var centre = SKRectI.Create(b[0], b[1], w - b[0] - b[2], h - b[1] - b[3]);
            using var paint = new SKPaint { IsAntialias = true };
            c.DrawImageNinePatch(image, centre, dst, SKFilterMode.Linear, paint);
        }
        // Draws a sprite into a square centred on (cx, cy). The region's own proportions are not
        // kept, so a picture that is not square comes out squeezed.
        void Pic(string name, float cx, float cy, float size)
        {
            var r = regions[name + ".sprite"];
            var src = SKRect.Create(r["x"]!.GetValue<int>(), r["y"]!.GetValue<int>(), r["w"]!.GetValue<int>(), r["h"]!.GetValue<int>());
            using var image = SKImage.FromBitmap(atlases[r["atlas"]!.GetValue<string>()]);
            c.DrawImage(image, src, new SKRect(cx - size / 2, cy - size / 2, cx + size / 2, cy + size / 2), new SKSamplingOptions(SKFilterMode.Linear), null);
        }
        Nine("UI_CurrencyBar", P.Rect(40, 30, 300, 80)); Pic("UI_Icon_Coin", 80, 70, 70);
        Nine("UI_CurrencyBar", P.Rect(380, 30, 300, 80)); Pic("UI_Icon_Gem", 420, 70, 70);
        // Later pieces cover earlier ones, so the panel goes down before the title bar, close
        // button and tabs that overlap it.
        Nine("UI_Panel", P.Rect(60, 140, 960, 1000));
        Nine("UI_TitleBar", P.Rect(260, 110, 560, 110));
        Pic("UI_CloseButton", 980, 170, 100);
        Nine("UI_Tab_On", P.Rect(110, 250, 250, 90)); Nine("UI_Tab_Off", P.Rect(380, 250, 250, 90)); Nine("UI_Tab_Off", P.Rect(650, 250, 250, 90));
        Nine("UI_PanelInner", P.Rect(100, 340, 880, 460));
        string[] rar = { "Normal", "High", "Rare", "Hero", "Legend", "Mythic" };
        string[] icons = { "CostumeIcon_Cap_Head", "CostumeIcon_Jacket_Body", "CostumeIcon_Flower_Hand", "CostumeIcon_RabbitHat_Head", "CostumeIcon_PenTee_Body", "CostumeIcon_EnergyDrink_Hand" };
        // Frame, icon and ribbon are paired by index, so both arrays need an entry for each of the
        // six columns.
        for (int i = 0; i < 6; i++)
        {
            float x = 130 + i * 140;
            Nine("UI_ItemFrame_" + rar[i], P.Rect(x, 380, 125, 125));
            Pic(icons[i], x + 62, 440, 96);
            Nine("UI_Ribbon_" + rar[i], P.Rect(x - 5, 510, 135, 50));
        }
        Nine("UI_Card", P.Rect(130, 590, 820, 180));
        Pic("Npc_300014", 240, 680, 160);
        Nine("UI_GaugeBg", P.Rect(340, 640, 420, 48)); Nine("UI_GaugeFill_Green", P.Rect(340, 640, 260, 48));
        Pic("UI_NoticeDot", 930, 605, 48);
        string[] cols = { "Green", "Yellow", "Blue", "Red", "Grey" };
        // Buttons are 170 wide at a step of 178, which leaves 8 pixels between neighbours; the
        // fifth ends at x = 982.
        for (int i = 0; i < 5; i++) Nine("UI_Button_" + cols[i], P.Rect(100 + i * 178, 840, 170, 100));
        Nine("Upgrade_Btn_Bg01", P.Rect(120, 980, 380, 110)); Nine("Upgrade_Btn_Bg02", P.Rect(580, 980, 380, 110));
        Pic("UI_RadialBg", 160, 1250, 140); Pic("UI_RadialFill", 160, 1250, 140); Pic("UI_Icon_Coin", 160, 1250, 70);
        Nine("UI_SpeechBubble", P.Rect(300, 1170, 520, 170)); Pic("UI_HandPointer", 900, 1260, 110);
        Nine("UI_FocusFrame", P.Rect(820, 1170, 200, 200));
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(outDir, "views.png"), data.ToArray());
    }

    /// <summary>A mock street: two open shops and a closed one, to judge the art together.</summary>
    private static void Street(string assets, string outDir, Dictionary<string, SKBitmap> atlases, Dictionary<string, JsonNode> regions)
    {
        const int W = 2400, H = 1300;
        using var bmp = P.NewBitmap(W, H);
        using var c = new SKCanvas(bmp);
        c.Clear(Pal.C("d5c6ba"));
        // Centres the sprite on (x, y) at its pixel size in the atlas times scale. Unlike Pic in
        // Views it keeps the proportions, so the relative sizes of the art can be compared.
        void Sprite(string name, float x, float y, float scale = 1)
        {
            var r = regions[name + ".sprite"];
            var src = SKRect.Create(r["x"]!.GetValue<int>(), r["y"]!.GetValue<int>(), r["w"]!.GetValue<int>(), r["h"]!.GetValue<int>());
            using var img = SKImage.FromBitmap(atlases[r["atlas"]!.GetValue<string>()]);
            var dst = SKRect.Create(x - src.Width * scale / 2, y - src.Height * scale / 2, src.Width * scale, src.Height * scale);
            c.DrawImage(img, src, dst, new SKSamplingOptions(SKFilterMode.Linear), null);
        }
        JsonNode Rig(string key) => JsonNode.Parse(File.ReadAllText(Path.Combine(assets, "skeletons", key + ".json")))!;
        // Poses a rig with its origin at pixel (x, y), at the same 100 pixels per unit as the
        // contact sheets. A negative x scale mirrors it for flip. The rig file is read anew on
        // each call, and the animation must exist in it.
        void Creature(string key, string anim, double t, float x, float y, bool flip = false)
        {
            var rig = Rig(key);
            c.Save(); c.Translate(x, y); c.Scale(flip ? -100 : 100, -100);
            Pose(c, rig, rig["animations"]![anim]!, t, atlases, regions);
            c.Restore();
        }
        string[] shops = { "Convenience", "Bakery", "Candy" };
        string[][] zones =
        {
            new[] { "Zone_CenterZone", "Zone_FreshZone", "Zone_DrinkZone", "Zone_FuritZone", "Zone_FriedZone", "Zone_LaunchBoxZone" },
            new[] { "Zone_BakeryCenterZone", "Zone_BakeryDonutZone", "Zone_BakeryCakeZone", "Zone_BakeryMacaroonZone", "Zone_BakeryBagelZone", "Zone_BakeryWineZone" },
        };
        // Each shop fills a column 800 pixels wide starting at x0. Within it the floor is laid
        // first, then wall, awning, sign, stands, counter and creatures, since whatever is drawn
        // later lies on top.
        for (int i = 0; i < 3; i++)
        {
            float x0 = i * 800;
            for (int ty = 0; ty < 4; ty++) for (int tx = 0; tx < 3; tx++) Sprite("World_Floor_" + shops[i], x0 + 128 + tx * 256 + 16, 420 + ty * 256);
            for (int tx = 0; tx < 3; tx++) Sprite("World_Wall_" + shops[i], x0 + 144 + tx * 256, 200);
            Sprite("World_Awning_" + shops[i], x0 + 400, 70, 1.5f);
            Sprite("World_Sign_" + shops[i], x0 + 400, 130, 0.8f);
            // The third shop is the closed one: it gets a sale panel over its floor and skips the
            // rest, which is why zones holds rows for only two shops.
            if (i == 2) { Sprite("World_SalePanel_Candy", x0 + 400, 700); continue; }
            // Six stands in two rows of three. Stand 4 falls in column 1 of row 1, so its centre
            // is (x0 + 400, 830).
            for (int z = 0; z < 6; z++) Sprite(zones[i][z], x0 + 160 + (z % 3) * 240, 500 + (z / 3) * 330, 0.72f);
            Sprite(i == 0 ? "Zone_ConvenienceCounter" : "Zone_BakeryCounter", x0 + 620, 1130, 0.8f);
            // The brackets make i + 1 a sum before it is joined to the text, giving WorkerBear01
            // and WorkerBear02; without them the two numbers would be appended as separate digits.
            Creature("WorkerBear0" + (i + 1) + "_SkeletonData", "work", 0.15, x0 + 660, 1060);
            Sprite(i == 0 ? "Zone_CookZone" : "Zone_BakeryCookZone", x0 + 230, 1150, 0.8f);
            Creature(i == 0 ? "microwave_SkeletonData" : "Fryingpan_SkeletonData", "work", 0.3, x0 + 180, 1080);
            Creature(i == 0 ? "Coffeemachine_SkeletonData" : "Pot_SkeletonData", "work", 0.3, x0 + 300, 1080);
        }
        // Customers come after the loop so that no shop's floor or stands are painted over them.
        Creature("CustomerFrog_SkeletonData", "move", 0.1, 520, 860);
        Creature("CustomerPuppy_SkeletonData", "idle", 0.4, 300, 860, flip: true);
        Creature("CustomerRabbit_SkeletonData", "happy", 0.3, 1300, 860);
        Creature("CustomerCat_SkeletonData", "move", 0.2, 1700, 1250);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(outDir, "street.png"), data.ToArray());
    }

    /// <summary>The worker wearing each head, body and hand piece in turn.</summary>
    private static void Costumes(JsonNode rig, Dictionary<string, SKBitmap> atlases, Dictionary<string, JsonNode> regions,
        string outDir, JsonObject heads)
    {
        var skin = rig["skins"]![0]!["attachments"]!;
        var headNames = heads.Select(p => p.Key).ToList();
        // The piece named "body" is left out, so the names that remain are the ones put on over it
        // in the sheet.
        var bodyNames = skin["Body_Slot"]!.AsObject().Select(p => p.Key).Where(n => n != "body").ToList();
        var handNames = skin["RArm_Item_Slot"]!.AsObject().Select(p => p.Key).ToList();
        // The longest list sets the number of columns. Column i wears the i-th piece of each list,
        // and where a shorter list has run out the slot keeps what the rig itself shows there.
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
            // A body piece brings its two sleeves along, found by the suffixes _LArm and _RArm.
            // The skin must hold both under the arm slots, because Pose looks up a worn name
            // without a fallback.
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

    /// <summary>
    /// Value of one timeline field at time t. Keys must be in ascending time and each must hold the
    /// field. Without keys the caller's fallback is returned: 0 where the result is added to the
    /// setup pose, 1 where it multiplies it.
    /// </summary>
    private static double Sample(JsonArray? keys, double t, string field, double fallback)
    {
        if (keys == null || keys.Count == 0) return fallback;
        var prev = keys[0]!;
        // Up to and including the first key its value is held; there is no blending in from the
        // setup pose.
        if (t <= prev["time"]!.GetValue<double>()) return prev[field]!.GetValue<double>();
        for (int i = 1; i < keys.Count; i++)
        {
            var next = keys[i]!;
            double t0 = prev["time"]!.GetValue<double>(), t1 = next["time"]!.GetValue<double>();
            // Reaching this branch means t0 <= t < t1, so the division below cannot be by zero,
            // even when two keys share a time. At exactly t1 the loop moves on, and the next key's
            // value applies.
            if (t < t1)
            {
                double v0 = prev[field]!.GetValue<double>(), v1 = next[field]!.GetValue<double>();
                // The curve belongs to the key that starts the span. "stepped" holds that value
                // until the next key; otherwise the span is linear: from 0 at 0 s to 30 at 0.5 s,
                // t = 0.2 gives 12.
                if (prev["curve"]?.GetValue<string>() == "stepped") return v0;
                return v0 + (v1 - v0) * (t - t0) / (t1 - t0);
            }
            prev = next;
        }
        return prev[field]!.GetValue<double>();
    }

    /// <summary>
    /// Draws the rig at time t in rig units, so the caller must already have set the origin and a
    /// y-up scale on the canvas. Bones are resolved first because slots hang on their world
    /// matrices. Entries in wear map slot names to attachment names and win over both the setup and
    /// the animation.
    /// </summary>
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
            // PreConcat makes the added matrix act first on a point, so this scales, then rotates,
            // then translates. Another order would let rotation or scale move the bone's own
            // offset.
            var local = SKMatrix.CreateTranslation((float)x, (float)y)
                .PreConcat(SKMatrix.CreateRotationDegrees((float)rot))
                .PreConcat(SKMatrix.CreateScale((float)sx, (float)sy));
            var parent = b["parent"]?.GetValue<string>();
            // Parents must come before their children in the bone list, as the parent's matrix is
            // looked up here. With a parent at (1, 0) turned by 90 degrees, a child at x = 2 lands
            // at (1, 2).
            world[name] = parent == null ? local : world[parent].PreConcat(local);
        }
        var skin = rig["skins"]![0]!["attachments"]!;
        // The order of the slot list is the drawing order, back to front.
        foreach (var slot in rig["slots"]!.AsArray())
        {
            var sname = slot!["name"]!.GetValue<string>();
            string? att = slot["attachment"]?.GetValue<string>();
            var akeys = anim["slots"]?[sname]?["attachment"]?.AsArray();
            // Attachments switch and do not blend: the last key already reached wins, and one
            // without a name hides the slot. The small tolerance lets a key count when rounding
            // has put t just below its time.
            if (akeys != null)
                foreach (var k in akeys)
                    if (k!["time"]!.GetValue<double>() <= t + 1e-9) att = k["name"]?.GetValue<string>();
            if (wear != null && wear.TryGetValue(sname, out var worn)) att = worn;
            if (att == null) continue;
            var a = skin[sname]![att]!;
            var region = regions[a["sprite"]!.GetValue<string>() + ".sprite"];
            // The attachment has its own offset, rotation and scale within the bone, applied in
            // the same order as a bone's local transform.
            var m = world[slot["bone"]!.GetValue<string>()]
                .PreConcat(SKMatrix.CreateTranslation((float)a["x"]!.GetValue<double>(), (float)a["y"]!.GetValue<double>()))
                .PreConcat(SKMatrix.CreateRotationDegrees((float)a["rotation"]!.GetValue<double>()))
                .PreConcat(SKMatrix.CreateScale((float)a["scaleX"]!.GetValue<double>(), (float)a["scaleY"]!.GetValue<double>()));
            // Width and height are in rig units, not atlas pixels, so the region's resolution
            // affects sharpness but not size. A width of 1.2 covers 120 pixels at 100 pixels per
            // unit, before bone and attachment scales.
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
