using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.Desktop;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Skeletons;
using Engine.UI;

namespace Game.Desktop;

/// <summary>
/// "--contact-sheet PAGE": instead of the game, a scene showing every sprite of the catalogue in a grid
/// ("sprites-1", "sprites-2", ...) or every rig playing each of its animations ("rigs"). Everything is
/// laid out in reference pixels (1080×1920, y down from the top) on world canvases; the camera shows
/// 100 reference pixels per world unit.
/// </summary>
public static class ContactSheet
{
    public const string ListPage = "list";
    public const string RigsPage = "rigs";
    public const string SpritePagePrefix = "sprites-";
    private const string SceneName = "ContactSheet";

    internal const float Width = 1080f, Height = 1920f;
    private const float Margin = 20f, HeaderHeight = 64f;

    // Sprite pages: six columns, a picture box and two caption lines per cell.
    private const int Columns = 6;
    private const float CellGap = 8f, BoxHeight = 128f, CaptionSize = 17f, CaptionHeight = 44f;
    private const float RowHeight = BoxHeight + CaptionHeight + CellGap;

    private static readonly Color Background = new(0.94f, 0.90f, 0.84f);
    internal static readonly Color CellColor = new(0.86f, 0.81f, 0.74f);
    private static readonly Color Ink = new(0.24f, 0.17f, 0.12f);

    /// <summary>One sprite on a page: its request, its size in pixels, whether it is nine-sliced, and its grid place.</summary>
    public sealed record SpriteCell(string Request, string Name, int Width, int Height, bool Sliced, int Row, int Column)
    {
        public int Span => Sliced ? 2 : 1;

        /// <summary>The key the game asks for: the sprite's own name, or asset[name] inside an asset of several.</summary>
        public string Caption => Request == Name + ".sprite[" + Name + "]" ? Name : Request.Replace(".sprite[", "[", StringComparison.Ordinal);
    }

    /// <summary>Rows of a sprite page that fit the reference height.</summary>
    public static int RowsPerPage => (int)((Height - Margin * 2 - HeaderHeight) / RowHeight);
    public const int ColumnsPerPage = Columns;

    /// <summary>The sprite pages: every sprite of the catalogue in catalogue order, a nine-slice one taking two columns.</summary>
    public static List<List<SpriteCell>> SpritePages(CatalogueManifest manifest)
    {
        int rows = RowsPerPage;
        var pages = new List<List<SpriteCell>>();
        var page = new List<SpriteCell>();
        int row = 0, col = 0;
        foreach (var e in manifest.Assets)
        {
            if (e.Kind != AssetKind.Sprite) continue;
            foreach (var s in e.Sprites)
            {
                bool sliced = s.Border is { Length: 4 } b && b.Any(v => v > 0);
                int span = sliced ? 2 : 1;
                if (col + span > Columns) { row++; col = 0; }
                if (row >= rows)
                {
                    pages.Add(page);
                    page = new List<SpriteCell>();
                    row = 0;
                    col = 0;
                }
                page.Add(new SpriteCell(e.Key + "[" + s.Name + "]", s.Name, s.W, s.H, sliced, row, col));
                col += span;
            }
        }
        if (page.Count > 0) pages.Add(page);
        return pages;
    }

    /// <summary>The page names for a catalogue: the sprite pages, then the rigs.</summary>
    public static IReadOnlyList<string> PageNames(CatalogueManifest manifest)
    {
        var names = new List<string>();
        int n = SpritePages(manifest).Count;
        for (int i = 1; i <= n; i++) names.Add(SpritePagePrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        names.Add(RigsPage);
        return names;
    }

    /// <summary>The host's start: opens the catalogue and loads the sheet scene on the first frame.</summary>
    public static void Start(DesktopHost host, string page)
    {
        var assets = DesktopPaths.FindAssetsFolder();
        if (assets == null)
        {
            Log.Error("Contact sheet: the game's assets folder was not found next to the program or above it.");
            return;
        }
        AssetCatalogue catalogue;
        try { catalogue = AssetCatalogue.Open(assets, host.Assets); }
        catch (Exception ex)
        {
            Log.Error("Contact sheet: the asset catalogue could not be read: " + ex.Message);
            return;
        }
        Scenes.Register(SceneName, () =>
        {
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.OrthographicSize = Height / 200f;
            cam.BackgroundColor = Background;
            var builder = new SceneObject("@ContactSheet").AddComponent<ContactSheetBuilder>();
            builder.Catalogue = catalogue;
            builder.Page = page;
        });
        Scenes.Load(SceneName);
    }

    // ---- drawing helpers (reference pixels, y down from the top) ----

    /// <summary>Reference pixels (y down) to world units.</summary>
    internal static Vector3 ToWorld(float x, float y) => new((x - Width / 2f) / 100f, (Height / 2f - y) / 100f, 0f);

    /// <summary>A world canvas covering the reference area, drawn at the given sorting order.</summary>
    internal static RectTransform SheetCanvas(string name, int order)
    {
        var rt = RectTransform.Create(name);
        rt.SizeDelta = new Vector2(Width, Height);
        rt.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        var canvas = rt.SceneObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.SortingOrder = order;
        return rt;
    }

    /// <summary>A rectangle under the canvas, by its top-left corner and size.</summary>
    internal static RectTransform Box(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -y);
        return rt;
    }

    internal static Image Fill(RectTransform parent, string name, float x, float y, float w, float h, Color color)
    {
        var img = Box(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    internal static Text Label(RectTransform parent, string text, float x, float y, float w, float h, float size,
        bool bold = false, TextAnchor align = TextAnchor.UpperCenter)
    {
        var t = Box(parent, "Label", x, y, w, h).SceneObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Bold = bold;
        t.Color = Ink;
        t.Alignment = align;
        t.RichText = false;
        t.Wrapping = true;
        return t;
    }

    /// <summary>
    /// A caption that fits its box: broken before underscores and after spaces (keys have no spaces to wrap
    /// at), at the largest size from <paramref name="size"/> down whose lines fit.
    /// </summary>
    internal static Text Caption(RectTransform parent, string text, float x, float y, float w, float h, float size)
    {
        var m = Fonts.Measurer;
        string lines = text;
        for (float s = size; s >= 10f; s -= 0.5f)
        {
            size = s;
            lines = BreakKey(text, w - 4f, s);
            var split = lines.Split('\n');
            if (split.Max(l => m.Measure(l, 0, s).X) <= w - 4f && split.Length * m.LineHeight(0, s) <= h) break;
        }
        var t = Label(parent, lines, x, y, w, h, size);
        t.Wrapping = false;
        return t;
    }

    /// <summary>Breaks text into lines no wider than width where it can: before an underscore, after a space.</summary>
    internal static string BreakKey(string key, float width, float size)
    {
        var m = Fonts.Measurer;
        if (m.Measure(key, 0, size).X <= width) return key;
        var lines = new List<string>();
        string line = "";
        foreach (var part in Pieces(key))
        {
            if (line.Length > 0 && m.Measure((line + part).TrimEnd(), 0, size).X > width)
            {
                lines.Add(line.TrimEnd());
                line = part;
            }
            else line += part;
        }
        if (line.Length > 0) lines.Add(line.TrimEnd());
        return string.Join("\n", lines);
    }

    private static IEnumerable<string> Pieces(string key)
    {
        int start = 0;
        for (int i = 1; i < key.Length; i++)
        {
            if (key[i] == '_' || key[i - 1] == ' ')
            {
                yield return key[start..i];
                start = i;
            }
        }
        yield return key[start..];
    }

    internal static void Header(RectTransform canvas, string title, string detail)
    {
        Label(canvas, title, Margin, Margin, Width - Margin * 2, 40, 32, bold: true, TextAnchor.UpperLeft);
        Label(canvas, detail, Margin, Margin + 4, Width - Margin * 2, 40, 20, align: TextAnchor.UpperRight);
    }

    /// <summary>Lays out one sprite page once its sprites are loaded (null: the load failed).</summary>
    internal static void BuildSpritePage(int index, int count, List<SpriteCell> cells, IReadOnlyDictionary<string, Sprite> sprites)
    {
        var back = SheetCanvas("Cells", -10);
        var front = SheetCanvas("Sprites", 0);
        Header(front, $"Sprites {index}/{count}", $"{cells.Count} sprites: {cells[0].Name} … {cells[^1].Name}");
        float cellW = (Width - Margin * 2 - CellGap * (Columns - 1)) / Columns;
        float top = Margin + HeaderHeight;
        foreach (var cell in cells)
        {
            int span = cell.Span;
            float x = Margin + cell.Column * (cellW + CellGap), y = top + cell.Row * RowHeight;
            float w = cellW * span + CellGap * (span - 1);
            Fill(back, "Cell " + cell.Name, x, y, w, BoxHeight, CellColor);
            float pad = 6f, boxW = w - pad * 2, boxH = BoxHeight - pad * 2;
            sprites.TryGetValue(cell.Request, out var sprite);
            if (sprite != null)
            {
                float dw, dh;
                if (cell.Sliced)
                {
                    // Stretched to the wide cell at its own height (up to the box) to show the slicing.
                    dw = boxW;
                    dh = Math.Min(cell.Height, boxH);
                }
                else
                {
                    float k = Math.Min(boxW / cell.Width, boxH / cell.Height);
                    dw = cell.Width * k;
                    dh = cell.Height * k;
                }
                var img = Box(front, cell.Name, x + pad + (boxW - dw) / 2f, y + pad + (boxH - dh) / 2f, dw, dh)
                    .SceneObject.AddComponent<Image>();
                img.Sprite = sprite;
                img.Type = cell.Sliced ? ImageType.Sliced : ImageType.Simple;
                img.RaycastTarget = false;
            }
            else Label(front, "(failed to load)", x, y + BoxHeight / 2f - 12f, w, 30, 18);
            Caption(front, cell.Caption + (cell.Sliced ? " (9-slice)" : ""), x, y + BoxHeight + 2f, w, CaptionHeight, CaptionSize);
        }
    }
}

/// <summary>Loads what the page shows through the catalogue and builds the page once every load completed.</summary>
public sealed class ContactSheetBuilder : Behaviour
{
    public AssetCatalogue Catalogue { get; set; } = null!;
    public string Page { get; set; } = null!;

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkeletonAssetText> _rigs = new(StringComparer.Ordinal);

    public override void OnStart()
    {
        if (Catalogue == null) return;
        if (Page == ContactSheet.RigsPage)
        {
            LoadAll(Catalogue.Manifest.Assets.Where(e => e.Kind == AssetKind.Skeleton).Select(e => e.Key).ToList(),
                r => { if (r.As<SkeletonAssetText>() is { } t) _rigs[r.Key] = t; },
                LoadRigSprites);
            return;
        }
        var pages = ContactSheet.SpritePages(Catalogue.Manifest);
        int index = ParsePage(Page, pages.Count);
        if (index < 1)
        {
            Log.Error($"Contact sheet: no page \"{Page}\".");
            return;
        }
        var cells = pages[index - 1];
        LoadAll(cells.Select(c => c.Request).ToList(),
            r => { if (r.As<Sprite>() is { } s) _sprites[r.Key] = s; },
            () =>
            {
                ContactSheet.BuildSpritePage(index, pages.Count, cells, _sprites);
                Log.Info($"Contact sheet {Page}: {cells.Count} sprites laid out.");
            });
    }

    /// <summary>"sprites-N" to N (1-based), or 0 when it names no page.</summary>
    public static int ParsePage(string page, int count)
    {
        if (page == null || !page.StartsWith(ContactSheet.SpritePagePrefix, StringComparison.Ordinal)) return 0;
        var digits = page[ContactSheet.SpritePagePrefix.Length..];
        return int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
               && n >= 1 && n <= count && digits == n.ToString(System.Globalization.CultureInfo.InvariantCulture) ? n : 0;
    }

    /// <summary>Loads every request; <paramref name="done"/> runs once all have completed, failed or not.</summary>
    private void LoadAll(IReadOnlyList<string> requests, Action<AssetLoadResult> each, Action done)
    {
        int left = requests.Count;
        if (left == 0) { done(); return; }
        foreach (var key in requests)
        {
            Catalogue.LoadAsync(key, r =>
            {
                each(r);
                if (--left == 0) done();
            });
        }
    }

    private void LoadRigSprites()
    {
        var data = new List<(string key, SkeletonData data)>();
        foreach (var e in Catalogue.Manifest.Assets)
            if (e.Kind == AssetKind.Skeleton && _rigs.TryGetValue(e.Key, out var text) && SkeletonData.TryFromAsset(text, out var d))
                data.Add((e.Key, d));
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (_, d) in data)
            foreach (var slot in d.Slots)
                foreach (var name in d.DefaultSkin.AttachmentNames(slot.Index))
                    keys.Add((d.DefaultSkin.GetAttachment(slot.Index, name))!.SpriteKey);
        LoadAll(keys.Select(k => k + ".sprite[" + k + "]").ToList(),
            r => { if (r.As<Sprite>() is { } s && AssetCatalogue.TryParseRequest(r.Key, out _, out var name)) _sprites[name!] = s; },
            () =>
            {
                RigSheet.Build(data, key => _sprites.GetValueOrDefault(key)!);
                Log.Info($"Contact sheet rigs: {data.Count} rigs laid out.");
            });
    }
}

/// <summary>The rigs page: one playing instance per rig and animation, a rig's instances side by side in a row.</summary>
internal static class RigSheet
{
    private const float Margin = 20f, HeaderHeight = 64f, Gap = 8f, CaptionSize = 15f, CaptionHeight = 44f;
    private const int CreatureColumns = 6, MachineColumns = 4;
    private static readonly Color Marker = new(0.85f, 0.15f, 0.35f, 0.8f);

    /// <summary>One instance: the rig, the animation, and costume attachments (slot, attachment) to wear.</summary>
    private sealed record Instance(SkeletonData Rig, string Animation, (string slot, string attachment)[] Costume);

    private static int Order(string name) =>
        name.StartsWith("Worker", StringComparison.Ordinal) ? 0 :
        name.StartsWith("Customer", StringComparison.Ordinal) ? 1 :
        name.StartsWith("Highlight", StringComparison.Ordinal) ? 3 : 2;

    /// <summary>Two costumes from the rig itself: a body costume with its sleeves, a head and a hand piece.</summary>
    private static List<(string slot, string attachment)[]> Costumes(SkeletonData rig)
    {
        var result = new List<(string, string)[]>();
        var body = rig.FindSlot("Body_Slot");
        if (body == null) return result;
        var skin = rig.DefaultSkin;
        List<string> Names(string slot) => rig.FindSlot(slot) is { } s
            ? skin.AttachmentNames(s.Index).Where(n => n.StartsWith("Costume_", StringComparison.Ordinal)).ToList()
            : new List<string>();
        var bodies = Names("Body_Slot");
        var heads = Names("Head_Item_Slot");
        var hands = Names("RArm_Item_Slot");
        if (bodies.Count == 0) return result;
        foreach (int pick in new[] { 0, bodies.Count - 1 }.Distinct())
        {
            var wear = new List<(string, string)> { ("Body_Slot", bodies[pick]) };
            foreach (var (slot, suffix) in new[] { ("LArm_Slot", "_LArm"), ("RArm_Slot", "_RArm") })
                if (rig.FindSlot(slot) is { } s && skin.GetAttachment(s.Index, bodies[pick] + suffix) != null)
                    wear.Add((slot, bodies[pick] + suffix));
            if (heads.Count > 0) wear.Add(("Head_Item_Slot", heads[pick == 0 ? 0 : heads.Count - 1]));
            if (hands.Count > 0) wear.Add(("RArm_Item_Slot", hands[pick == 0 ? 0 : hands.Count - 1]));
            result.Add(wear.ToArray());
        }
        return result;
    }

    public static void Build(IReadOnlyList<(string key, SkeletonData data)> rigs, Func<string, Sprite> sprites)
    {
        // Rows: a rig's instances stay together; small rigs share a row. Creatures are narrow and get six
        // columns, machines four.
        var rows = new List<(int columns, List<(string key, Instance inst)> cells)>();
        bool dressed = false;
        foreach (var (key, rig) in rigs.OrderBy(r => Order(r.key)).ThenBy(r => r.key, StringComparer.Ordinal))
        {
            var list = rig.Animations.Select(a => (key, new Instance(rig, a.Name, Array.Empty<(string, string)>()))).ToList();
            if (!dressed)
            {
                var costumes = Costumes(rig);
                for (int i = 0; i < costumes.Count; i++)
                    list.Add((key, new Instance(rig, rig.Animations[i % rig.Animations.Count].Name, costumes[i])));
                dressed = costumes.Count > 0;
            }
            int columns = Order(key) <= 1 ? CreatureColumns : MachineColumns;
            if (rows.Count > 0 && rows[^1].columns == columns && rows[^1].cells.Count + list.Count <= columns) rows[^1].cells.AddRange(list);
            else rows.Add((columns, list));
        }

        var back = ContactSheet.SheetCanvas("Cells", -10);
        var front = ContactSheet.SheetCanvas("Captions", 10);
        int total = rows.Sum(r => r.cells.Count);
        ContactSheet.Header(front, "Rigs", $"{rigs.Count} rigs, {total} instances; + marks the origin");
        float top = Margin + HeaderHeight;
        float rowH = (ContactSheet.Height - top - Margin) / Math.Max(1, rows.Count);
        float boxH = rowH - CaptionHeight - Gap;

        // One scale per rig, from the bounds of all its instances, so its animations compare.
        var bounds = new Dictionary<SkeletonData, Rect>();
        foreach (var row in rows)
            foreach (var (_, inst) in row.cells)
            {
                var b = Bounds(inst);
                bounds[inst.Rig] = bounds.TryGetValue(inst.Rig, out var old) ? Union(old, b) : b;
            }

        for (int r = 0; r < rows.Count; r++)
        {
            var (columns, row) = rows[r];
            float y = top + r * rowH;
            float cellW = (ContactSheet.Width - Margin * 2 - Gap * (columns - 1)) / columns;
            for (int c = 0; c < row.Count; c++)
            {
                var (key, inst) = row[c];
                float x = Margin + c * (cellW + Gap);
                ContactSheet.Fill(back, "Cell " + key + " " + inst.Animation, x, y, cellW, boxH, ContactSheet.CellColor);
                var b = bounds[inst.Rig];
                float pad = 8f;
                float k = Math.Min((cellW - pad * 2) / Math.Max(0.01f, b.Width * 100f), (boxH - pad * 2) / Math.Max(0.01f, b.Height * 100f));
                // The origin so that the rig's bounds sit in the middle of the box.
                float ox = x + cellW / 2f - (b.XMin + b.Width / 2f) * 100f * k;
                float oy = y + boxH / 2f + (b.YMin + b.Height / 2f) * 100f * k;
                var o = new SceneObject(key + ": " + inst.Animation);
                o.Transform.LocalPosition = ContactSheet.ToWorld(ox, oy);
                o.Transform.LocalScale = new Vector3(k, k, 1f);
                var sa = o.AddComponent<SkeletonAnimation>();
                sa.SpriteResolver = sprites;
                sa.Initialize(inst.Rig);
                foreach (var (slot, att) in inst.Costume) sa.SetAttachment(slot, att);
                sa.SetAnimation(0, inst.Animation, true);
                // A small cross at the rig's origin.
                ContactSheet.Fill(front, "Origin", ox - 6f, oy - 1f, 12f, 2f, Marker);
                ContactSheet.Fill(front, "Origin", ox - 1f, oy - 6f, 2f, 12f, Marker);

                var caption = key + ": " + inst.Animation;
                if (inst.Costume.Length > 0)
                    caption += " + " + string.Join(", ", inst.Costume.Where(w => !w.attachment.EndsWith("Arm", StringComparison.Ordinal))
                        .Select(w => ShortCostume(w.attachment)));
                ContactSheet.Caption(front, caption, x, y + boxH + 2f, cellW, CaptionHeight, CaptionSize);
            }
        }
    }

    /// <summary>The rectangle (rig units) the instance's attachments cover over its animation.</summary>
    private static Rect Bounds(Instance inst)
    {
        var skeleton = new Skeleton(inst.Rig);
        foreach (var (slot, att) in inst.Costume) skeleton.SetAttachment(slot, att);
        var state = new AnimationState(skeleton);
        var anim = inst.Rig.FindAnimation(inst.Animation);
        state.SetAnimation(0, anim!, true);
        const int samples = 24;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i <= samples; i++)
        {
            state.Apply();
            skeleton.UpdateWorldTransform();
            foreach (var slot in skeleton.Slots)
            {
                var a = slot.Attachment;
                if (a == null) continue;
                var m = a.LocalMatrix * slot.Bone.SkeletonMatrix;
                foreach (var p in new[] { new Vector2(-a.Width / 2, -a.Height / 2), new Vector2(a.Width / 2, -a.Height / 2),
                             new Vector2(a.Width / 2, a.Height / 2), new Vector2(-a.Width / 2, a.Height / 2) })
                {
                    var q = Vector2.Transform(p, m);
                    minX = Math.Min(minX, q.X); maxX = Math.Max(maxX, q.X);
                    minY = Math.Min(minY, q.Y); maxY = Math.Max(maxY, q.Y);
                }
            }
            state.Update(anim!.Duration / samples);
        }
        if (minX > maxX) return new Rect(-0.5f, 0f, 1f, 1f);
        return Rect.FromMinMax(new Vector2(minX, minY), new Vector2(maxX, maxY));
    }

    /// <summary>"Costume_Cap_Head" to "Cap".</summary>
    private static string ShortCostume(string attachment)
    {
        var parts = attachment.Split('_');
        return parts.Length >= 3 && parts[0] == "Costume" ? string.Join("_", parts[1..^1]) : attachment;
    }

    private static Rect Union(Rect a, Rect b) =>
        Rect.FromMinMax(new Vector2(Math.Min(a.XMin, b.XMin), Math.Min(a.YMin, b.YMin)), new Vector2(Math.Max(a.XMax, b.XMax), Math.Max(a.YMax, b.YMax)));
}
