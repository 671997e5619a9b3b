#nullable enable

using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Skeletons;
using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;
using Game.Ui.Hud;
using Game.Ui.Tutorial;
using Game.Vocabulary;
using Game.World;
using static Game.Templates.UiNode;

namespace Game.Templates;

// The street and its world objects, built from the layout tables below (world units, 100 px each)
// on the geometry of StreetLayout; the street runs beneath all four shops and joins their doors.
public static class WorldTemplates
{
    public const float FloorBottom = -5f, FloorTop = 8f;
    public const float StreetBottom = -12.5f;
    public const float DoorHalfWidth = 1.3f;
    public const float ExitY = -7.4f;

    private static readonly string[] ShopArt = { "Convenience", "Bakery", "Wellbeing", "Candy" };

    // The nine staff places of a shop, in id order: (x, y) of the staff object in the shop.
    // Three rows of three; the counter sits at the front right beside the door, its worker behind.
    private static readonly Vector2[] StaffPlaces =
    {
        new(4.2f, -2.3f), new(-4.2f, 5.3f), new(0f, 5.3f), new(4.2f, 5.3f), new(-4.2f, 1.5f),
        new(0f, 1.5f), new(4.2f, 1.5f), new(-4.2f, -2.3f), new(0f, -2.3f),
    };
    // The candy shop has no counter: its first place is a display like the others.
    private const float FootHalfW = 1.25f, FootBottom = -0.95f, FootTop = 0.7f;
    private const float WaitDy = -1.75f;

    public static readonly IReadOnlyDictionary<string, Func<SceneObject>> All = new Dictionary<string, Func<SceneObject>>
    {
        ["BaseMap"] = BaseMap,
        [nameof(Worker)] = () => Creature<Worker>(nameof(Worker), "Bear1_", 0.45f),
        [nameof(Customer)] = () => Creature<Customer>(nameof(Customer), "Customer_Frog_", 0.35f),
        [nameof(GroupCustomer)] = () => Creature<GroupCustomer>(nameof(GroupCustomer), "Customer_Rabbit_", 0.35f),
        [nameof(PayCurrencyText)] = PayText,
        [nameof(NpcCookerMicrowave)] = () => Cooker<NpcCookerMicrowave>(nameof(NpcCookerMicrowave), "Cook_Microwave_Body", 1),
        [nameof(NpcCookerFryingpan)] = () => Cooker<NpcCookerFryingpan>(nameof(NpcCookerFryingpan), "Cook_Pan", 2),
        [nameof(NpcCookerPot)] = () => Cooker<NpcCookerPot>(nameof(NpcCookerPot), "Cook_Pot", 2),
        [nameof(NpcCookerHand)] = () => Cooker<NpcCookerHand>(nameof(NpcCookerHand), "Cook_Hand", 1),
        [nameof(NpcCookerCoffeeMachine)] = () => Cooker<NpcCookerCoffeeMachine>(nameof(NpcCookerCoffeeMachine), "Cook_Coffee_Body", 1),
        [nameof(UI_CircleGauge)] = CircleGauge,
        ["UI_PaidGauge"] = () => PaidGauge("UI_PaidGauge"),
        ["UI_PaidFoodGauge"] = () => PaidGauge("UI_PaidFoodGauge"),
        [nameof(UI_NotiSmallText)] = NotiSmallText,
        [nameof(UI_CustomerGauge)] = CustomerGauge,
        [nameof(UI_CustomerBoostGauge)] = CustomerBoostGauge,
    };

    // The HUD's spawn timer: a small customer tag (it fills its parent on the HUD).
    public static SceneObject CustomerGauge()
    {
        var root = Root(nameof(UI_CustomerGauge));
        // A bar with its track, so the time to the next customers reads as a bar filling up.
        root.Child("Back").Inset(40, 0, 8, 8).Image("UI_CurrencyBar", Hex("FFF4E0"), ImageType.Sliced, raycast: false);
        root.Child("Track").Inset(86, 16, 26, 26).Image("UI_SliderBg", Hex("5A3E2B", 0.8f), ImageType.Sliced, raycast: false);
        root.Child(nameof(UI_CustomerGauge.Images.FullGaugeImage)).Inset(90, 20, 30, 30)
            .Image("UI_GaugeFill_Yellow", Hex("FFC83D"), ImageType.Filled, raycast: false)
            .With<Image>(i => { i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0; });
        root.Child("Icon").At(new Vector2(0, 0.5f), 10, 0, 76, 76, new Vector2(0, 0.5f))
            .Image("UI_Icon_Customer", Hex("FFB347"), raycast: false, preserveAspect: true);
        root.With<UI_CustomerGauge>();
        return root.Object;
    }

    // The HUD's customer boost: a round button that fills with taps.
    public static SceneObject CustomerBoostGauge()
    {
        var root = Root(nameof(UI_CustomerBoostGauge));
        root.Child(nameof(UI_CustomerBoostGauge.Buttons.BackgroundBtn)).Image("UI_RadialBg", Hex("5A3E2B", 0.9f))
            .With<CatalogueImage>(c => c.SpriteColor = c.Fallback).Button();
        root.Child(nameof(UI_CustomerBoostGauge.Images.FullGaugeImage))
            .Image("UI_RadialFill", Hex("FF000A"), ImageType.Filled, raycast: false)
            .With<Image>(i => { i.FillMethod = FillMethod.Radial360; i.FillOrigin = FillOrigin.RadialTop; i.FillAmount = 0; });
        root.Child("Line").Image("UI_RadialLine", Hex("FFF4E0"), raycast: false).With<CatalogueImage>(c => c.SpriteColor = c.Fallback);
        root.Child(nameof(UI_CustomerBoostGauge.Images.CharacterImage)).Inset(40, 40, 30, 50)
            .Image("UI_Icon_Marketing", Hex("FFF4E0"), raycast: false, preserveAspect: true);
        root.Child(nameof(UI_CustomerBoostGauge.Images.IconImage)).At(new Vector2(1, 1), -10, -10, 56, 56, new Vector2(1, 1))
            .Image("UI_Icon_Customer", Hex("FFB347"), raycast: false, preserveAspect: true);
        root.Child(nameof(UI_CustomerBoostGauge.Texts.TimeText)).At(new Vector2(0.5f, 0), 0, -6, 220, 50, new Vector2(0.5f, 1))
            .Text("0s/10s", 34, Hex("FFF4E0"), bold: true)
            .With<Text>(t => { t.OutlineColor = Hex("5A3E2B"); t.OutlineWidth = 3; });
        root.Child(nameof(UI_CustomerBoostGauge.GameObjects.NotiParentObj)).At(new Vector2(0.5f, 1), 0, 10, 10, 10);
        root.With<UI_CustomerBoostGauge>();
        return root.Object;
    }

    // ---- small builders ----

    private static SceneObject Obj(string name, Transform parent, float x = 0, float y = 0)
    {
        var go = new SceneObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        return go;
    }

    // Floors, walls and the street sort below everything else and rarely change: the renderer keeps them as one picture.
    private static void Scenery(SpriteRenderer sprite) => sprite.Static = true;

    /// <summary>
    /// Ground tiles go into blocks, each with a cull group, so the collector walks only the blocks in
    /// view. Tiles overlap their neighbours a little, so the blocks must keep the order the tiles were
    /// made in wherever two neighbours lie in different blocks: the caller picks the blocks so (strips
    /// of whole columns for tiles made column by column, bands of whole rows for tiles made row by row).
    /// </summary>
    private sealed class TileBlocks
    {
        // A tile reaches at most its size from its place, whatever its pivot.
        private const float Reach = 2.58f;
        private readonly Transform _parent;
        private readonly Dictionary<(int, int), (CullGroup group, Rect bounds)> _blocks = new();

        public TileBlocks(Transform parent) => _parent = parent;

        /// <summary>Four tiles of 2.56 to a block side.</summary>
        public static int Band(float v) => (int)MathF.Floor(v / (4 * 2.56f));

        public void Tile(string name, string key, float x, float y, int order, (int, int) block)
        {
            var tile = new Rect(x - Reach, y - Reach, 2 * Reach, 2 * Reach);
            if (!_blocks.TryGetValue(block, out var b)) b = (Obj("Tiles", _parent).AddComponent<CullGroup>(), tile);
            float x0 = MathF.Min(b.bounds.XMin, tile.XMin), y0 = MathF.Min(b.bounds.YMin, tile.YMin);
            float x1 = MathF.Max(b.bounds.XMax, tile.XMax), y1 = MathF.Max(b.bounds.YMax, tile.YMax);
            b.bounds = new Rect(x0, y0, x1 - x0, y1 - y0);
            b.group.Bounds = b.bounds;
            _blocks[block] = b;
            Sprite(name, b.group.Transform, key, x, y, order, 2.58f, 2.58f).Static = true;
        }
    }

    private static SpriteRenderer Sprite(string name, Transform parent, string key, float x, float y, int order,
        float? w = null, float? h = null, Color? tint = null)
    {
        var go = Obj(name, parent, x, y);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Managers.Resource?.Load<Sprite>(key)!;
        sr.SortingOrder = order;
        if (w != null && h != null) sr.Size = new Vector2(w.Value, h.Value);
        if (tint != null) sr.Color = tint.Value;
        return sr;
    }

    private static BoxCollider2D Box(SceneObject go, float w, float h, float ox = 0, float oy = 0)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        box.Offset = new Vector2(ox, oy);
        box.IsTrigger = true;
        return box;
    }

    // ---- the map ----

    public static SceneObject BaseMap()
    {
        var root = new SceneObject("BaseMap");
        var map = root.Transform;
        var grid = root.AddComponent<GridGraph>();
        grid.NodeSize = 0.5f;
        grid.Width = (int)MathF.Ceiling(4 * StreetLayout.ShopWidth / grid.NodeSize) + 2;
        grid.Depth = (int)MathF.Ceiling((FloorTop - StreetBottom) / grid.NodeSize) + 2;
        grid.Center = new Vector2(0, (FloorTop + StreetBottom) / 2);
        grid.AgentRadius = 0.3f;
        grid.ObstacleLayers = 0;

        Street(map, grid);
        for (int i = 0; i < 4; i++) Shop(map, grid, i);
        root.AddComponent<StageTransition>();
        return root;
    }

    private static void Street(Transform map, GridGraph grid)
    {
        var street = Obj("Street", map).Transform;
        float left = StreetLayout.ShopX(0) - StreetLayout.ShopWidth / 2, right = StreetLayout.ShopX(3) + StreetLayout.ShopWidth / 2;
        // Tiles made column by column go into strips of columns; the lawn beside the street, made
        // row by row, into bands of rows on each side. Each run of tiles has its own blocks.
        var pavement = new TileBlocks(street);
        // Pavement, a strip of grass at the bottom, trees and benches between the shops.
        for (float x = left; x < right; x += 2.56f)
        {
            var strip = (TileBlocks.Band(x), 0);
            for (float y = FloorBottom - 0.2f; y > -10.4f; y -= 2.56f)
                pavement.Tile("Pavement", "World_Street", x + 1.28f, y - 1.28f, -10, strip);
            pavement.Tile("Grass", "World_Grass", x + 1.28f, -11.4f, -10, strip);
            // Grass behind the shops, above their walls.
            for (int row = 0; row < 3; row++)
                pavement.Tile("Grass", "World_Grass", x + 1.28f, FloorTop + 3.2f + 1.28f + row * 2.56f, -10, strip);
        }
        // Lawn all round, out to the map's straight edge; tiles on the same grid as the street's.
        var below = new TileBlocks(street);
        for (float x = left - 6 * 2.56f; x < StreetLayout.MapBounds.X + StreetLayout.MapBounds.Width; x += 2.56f)
            for (float y = -12.69f - 2.56f; y > StreetLayout.MapBounds.Y - 2.56f; y -= 2.56f)
                below.Tile("Lawn", "World_Grass", x + 1.28f, y + 1.28f, -12, (TileBlocks.Band(x), 0));
        var above = new TileBlocks(street);
        for (float x = left - 6 * 2.56f; x < StreetLayout.MapBounds.X + StreetLayout.MapBounds.Width; x += 2.56f)
            for (float y = FloorTop + 3.2f + 3 * 2.56f; y < StreetLayout.MapBounds.Y + StreetLayout.MapBounds.Height; y += 2.56f)
                above.Tile("Lawn", "World_Grass", x + 1.28f, y + 1.28f, -12, (TileBlocks.Band(x), 0));
        var beside = new TileBlocks(street);
        for (float y = -12.69f; y < FloorTop + 3.2f + 3 * 2.56f; y += 2.56f)
        {
            for (int i = 1; i <= 6; i++) beside.Tile("Lawn", "World_Grass", left - i * 2.56f + 1.28f, y + 1.28f, -12, (0, TileBlocks.Band(y)));
            // From the last shop's wall on: no gap of bare background beside the candy shop.
            for (float x = right; x < StreetLayout.MapBounds.X + StreetLayout.MapBounds.Width; x += 2.56f)
                beside.Tile("Lawn", "World_Grass", x + 1.28f, y + 1.28f, -12, (1, TileBlocks.Band(y)));
        }
        for (int i = 0; i <= 4; i++)
        {
            float x = left + i * StreetLayout.ShopWidth;
            Sprite("Tree", street, "World_Tree", x + (i == 4 ? -1.2f : 1.2f), -11.0f, 6);
        }
        for (int i = 0; i < 4; i++)
        {
            Sprite("Bench", street, "World_Bench", StreetLayout.ShopX(i) - 4.3f, -11.3f, 5);
            Sprite("Flowers", street, "World_Flowers", StreetLayout.ShopX(i) + 4.3f, -11.5f, 5);
        }
        // The street's edges.
        grid.AddWall(new Rect(left - 1, StreetBottom - 1, right - left + 2, 1.6f));
        grid.AddWall(new Rect(left - 1, StreetBottom, 1.0f, FloorTop - StreetBottom + 2));
        grid.AddWall(new Rect(right, StreetBottom, 1.0f, FloorTop - StreetBottom + 2));
    }

    private static void Shop(Transform map, GridGraph grid, int index)
    {
        float cx = StreetLayout.ShopX(index);
        var stageGo = Obj("Stage0" + (index + 1), map, cx, 0);
        stageGo.AddComponent(index switch { 0 => new Stage01(), 1 => new Stage02(), 2 => new Stage03(), _ => (Component)new Stage04() });
        var stage = stageGo.Transform;
        string art = ShopArt[index];
        float half = StreetLayout.ShopWidth / 2;
        // Everything the shop draws (staff, their gauges and notices, the sale board) stays in its column.
        stageGo.AddComponent<CullGroup>().Bounds = new Rect(-half - 1.5f, StreetBottom, StreetLayout.ShopWidth + 3f, FloorTop + 8f - StreetBottom);

        // What shows once the shop is open: floor, walls, sign, awning, door mat and plants.
        var bg = Obj("Background", stage).Transform;
        for (float x = -half; x < half - 0.01f; x += 2.25f)
            for (float y = FloorBottom; y < FloorTop - 0.01f; y += 2.6f)
                Scenery(Sprite("Floor", bg, "World_Floor_" + art, x + 1.125f, y + 1.3f, -9, 2.27f, 2.62f));
        for (float x = -half; x < half - 0.01f; x += 2.25f)
            Scenery(Sprite("Wall", bg, "World_Wall_" + art, x + 1.125f, FloorTop + 1.6f, -8, 2.27f, 3.2f));
        Scenery(Sprite("Sign", bg, "World_Sign_" + art, 0, FloorTop + 1.9f, -7));
        for (float x = -half; x < half - 0.01f; x += 2.25f)
            if (MathF.Abs(x + 1.125f) > DoorHalfWidth + 0.6f)
                Scenery(Sprite("FrontWall", bg, "World_Wall_" + art, x + 1.125f, FloorBottom - 0.15f, -7, 2.27f, 0.5f));
        Sprite("Awning", bg, "World_Awning_" + art, -4.2f, FloorBottom - 0.45f, 7, 3.4f, 1.0f);
        Sprite("Awning", bg, "World_Awning_" + art, 4.2f, FloorBottom - 0.45f, 7, 3.4f, 1.0f);
        Scenery(Sprite("Mat", bg, "World_Mat", 0, FloorBottom - 0.2f, -6, 2.4f, 1.0f));
        Sprite("Plant", bg, "World_Plant", -half + 0.8f, FloorTop - 0.9f, 1);
        Sprite("Plant", bg, "World_Plant", half - 0.8f, FloorTop - 0.9f, 1);

        // A closed shop shows its sale board on a grass lot with a few plants.
        var lot = Obj("Lot", stage).Transform;
        for (float x = -half; x < half - 0.01f; x += 2.25f)
            for (float y = FloorBottom; y < FloorTop + 3.2f; y += 2.6f)
                Scenery(Sprite("LotGrass", lot, "World_Grass", x + 1.125f, y + 1.3f, -11, 2.27f, 2.62f));
        var sale = Obj("SalePanel", stage, 0, 1.5f);
        Sprite("Board", sale.Transform, "World_SalePanel_" + art, 0, 0, 8);
        Sprite("Tree", sale.Transform, "World_Tree", -4.6f, 4.5f, 6);
        Sprite("Tree", sale.Transform, "World_Tree", 4.8f, 3.8f, 6);
        Sprite("Flowers", sale.Transform, "World_Flowers", -3.2f, -4.2f, 6);
        Sprite("Flowers", sale.Transform, "World_Flowers", 3.6f, -3.6f, 6);
        Sprite("Bench", sale.Transform, "World_Bench", 0, -4.6f, 6);

        // Staff, in id order.
        var fragments = Stage.NpcFragments[index];
        for (int k = 0; k < 9; k++)
            Staff(stage, grid, index, k, fragments[k], cx);

        // Spawn points: outside on the pavement, inside on the free aisle in front of the door.
        for (int k = 0; k < 3; k++)
            Obj("CustomerSpawnPoint", stage, -4 + 4 * k, -9.4f).AddComponent<CustomerSpawnPoint>();
        for (int k = 0; k < 3; k++)
            Obj("CustomerSpawnInStagePoint", stage, -3 + 3 * k, -0.4f).AddComponent<CustomerSpawnInStagePoint>();
        var limit = Obj("StageLimitPoint", stage, -half, FloorBottom);
        limit.AddComponent<StageLimitPoint>();
        Obj("StageLimitPoint", stage, half, FloorTop).AddComponent<StageLimitPoint>();

        // The door counts customers crossing it; the exit strip takes leaving ones off the street.
        var door = Obj("Door", stage, 0, FloorBottom);
        door.AddComponent<DoorNoti>();
        Box(door, DoorHalfWidth * 2, 0.4f);
        var exit = Obj("CustomerExit", stage, 0, ExitY);
        exit.AddComponent<CustomerExitNoti>();
        Box(exit, StreetLayout.ShopWidth, 0.3f);

        // Walls: sides, back and the front with the door gap.
        float left = cx - half, right = cx + half;
        grid.AddWall(new Rect(left - 0.15f, FloorBottom, 0.3f, FloorTop - FloorBottom + 1));
        grid.AddWall(new Rect(right - 0.15f, FloorBottom, 0.3f, FloorTop - FloorBottom + 1));
        grid.AddWall(new Rect(left, FloorTop - 0.3f, StreetLayout.ShopWidth, 1.3f));
        grid.AddWall(new Rect(left, FloorBottom - 0.3f, half - DoorHalfWidth, 0.5f));
        grid.AddWall(new Rect(cx + DoorHalfWidth, FloorBottom - 0.3f, half - DoorHalfWidth, 0.5f));
    }

    private static void Staff(Transform stage, GridGraph grid, int shop, int k, string fragment, float cx)
    {
        var place = StaffPlaces[k];
        bool counter = k == 0 && shop <= 2;
        bool cook = (shop <= 2 && k == 2) || (shop == 3 && k == 1);
        var go = Obj(fragment, stage, place.X, place.Y);
        go.AddComponent(counter ? new NpcCounter() : cook ? new NpcCookZone() : (Component)new Npc());
        var hit = go.AddComponent<PolygonCollider2D>();
        hit.Points = new[] { new Vector2(-1.4f, -1.2f), new Vector2(1.4f, -1.2f), new Vector2(1.4f, 1.3f), new Vector2(-1.4f, 1.3f) };
        hit.IsTrigger = true;
        Sprite("NpcSprite", go.Transform, "Zone_" + fragment, 0, 0, SortingOrderLayers.NPC);
        Sprite("Shadow", go.Transform, "World_Shadow", 0, -1.1f, 1, 2.6f, 0.6f, new Color(1, 1, 1, 0.5f));
        Obj("Point_UI", go.Transform, 0, 1.9f);
        var notice = Obj("UI_UpgradeNoticeInGame", go.Transform, 1.15f, 1.25f);
        notice.AddComponent<UI_UpgradeNoticeInGame>();
        Sprite("Arrow", notice.Transform, "UI_Arrow_Up", 0, 0, SortingOrderLayers.UI_NPC_UPGRADE_NOTI, 0.55f, 0.55f).SceneObject.AddComponent<PointerPulse>();
        notice.SetActive(false);
        // The tutorial's hand hangs above the point it shows, pointing down at it.
        var hand = Obj("UI_HandIndicator", go.Transform, 0, 1.86f);
        hand.AddComponent<UI_HandIndicator>();
        var finger = Sprite("Hand", hand.Transform, "UI_HandPointer", 0, 0.7f, SortingOrderLayers.UI_HAND_INDECATOR, 1.4f, 1.4f);
        finger.SceneObject.Transform.LocalRotation = 180f;
        finger.SceneObject.AddComponent<PointerPulse>();
        hand.SetActive(false);
        // The level-up burst: big gold stars thrown up round the staff member, over the creatures and
        // the panel, so the moment is seen at the default zoom.
        var burst = Obj("InGameCongraParticle", go.Transform, 0, 0.6f);
        var sparks = HudParticles.Make(burst, "UI_Particle_Star", Hex("FFD75E"), 30, 5.5f, 0.75f, 1.1f);
        sparks.InCanvas = false;
        sparks.SortingOrder = SortingOrderLayers.UI_HAND_INDECATOR;
        sparks.ShapeRadius = 0.4f;
        sparks.StartColor = new ColorRange(Hex("FFD75E"), Hex("FF9EC7"));
        burst.AddComponent<InGameCongraParticle>();

        grid.AddWall(new Rect(cx + place.X - FootHalfW, place.Y + FootBottom, FootHalfW * 2, FootTop - FootBottom));

        if (cook)
        {
            for (int s = 0; s < 3; s++)
            {
                float sx = -1.0f + s;
                Obj("WaitPoint_" + s, go.Transform, sx * 1.1f, WaitDy).AddComponent<NpcWaitPoint>();
                var slot = Obj("Slot_" + s, go.Transform, sx, 0.25f);
                slot.AddComponent<NpcRecipeResultSlot>();
                var poster = NpcPanelTemplates.NpcCookerPoster();
                poster.Name = "Poster_" + s;
                poster.Transform.SetParent(go.Transform, false);
                poster.Transform.LocalPosition = new Vector3(sx, 1.65f, 0);
                poster.SetActive(false);
            }
        }
        else if (counter)
        {
            // The lane behind the counter, up to the shop's side wall, is the worker's: customers walk
            // round it (a worker never steps aside, so one routed past it waits there for good).
            float laneLeft = place.X + FootHalfW, laneRight = StreetLayout.ShopWidth / 2 - 0.15f;
            grid.AddWall(new Rect(cx + laneLeft, place.Y + FootBottom, laneRight - laneLeft, FootTop - FootBottom));
            Obj("PayPoint", go.Transform, -0.6f, WaitDy).AddComponent<NpcWaitPoint>();
            Obj("WorkerWaitPoint_0", go.Transform, 1.9f, 0.2f).AddComponent<WorkerWaitPoint>();
            Obj("WorkerWaitPoint_1", go.Transform, 1.9f, 1.3f).AddComponent<WorkerWaitPoint>();
            CounterBoostGauge(go.Transform);
            CounterBoostAdPanel(go.Transform);
        }
        else
        {
            Obj("WaitPoint_0", go.Transform, -0.6f, WaitDy).AddComponent<NpcWaitPoint>();
            Obj("WaitPoint_1", go.Transform, 0.6f, WaitDy).AddComponent<NpcWaitPoint>();
        }
    }

    // ---- world canvases ----

    // The sprite keeps the colour it was given (white sprites tinted).
    private static UiNode Tint(UiNode node)
    {
        var image = node.Object.GetComponent<Image>();
        var source = node.Object.GetComponent<CatalogueImage>();
        if (image != null && source != null) { source.SpriteColor = source.Fallback; image.Color = source.Fallback; }
        return node;
    }

    private static UiNode WorldCanvas(string name, float w, float h, float scale)
    {
        var node = Root(name);
        node.Centre(0, 0, w, h);
        var canvas = node.Object.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        node.Object.Transform.LocalScale = new Vector3(scale, scale, 1);
        return node;
    }

    // The advert offer beside a counter: a title over a button, hidden until an offer starts.
    private static void CounterBoostAdPanel(Transform counter)
    {
        // Large enough to read its button at the default zoom, and kept readable zoomed out.
        var node = WorldCanvas(nameof(UI_NpcCounterBoostAdInteraction), 260, 150, 0.013f);
        node.Object.AddComponent<CanvasHitTester>();
        node.Object.AddComponent<ReadableScale>();
        node.Object.Transform.SetParent(counter, false);
        node.Object.Transform.LocalPosition = new Vector3(-2.4f, 0.9f, 0);
        node.Child(nameof(UI_NpcCounterBoostAdInteraction.GameObjects.BoostPanelObj), panel =>
        {
            panel.Image("UI_Panel", Hex("FFF4E0"), ImageType.Sliced);
            panel.Child(nameof(UI_NpcCounterBoostAdInteraction.Texts.TitleText)).At(new Vector2(0.5f, 1), 0, -8, 240, 48, new Vector2(0.5f, 1))
                .Text("", 28, Hex("5A3E2B"), bold: true);
            panel.Child(nameof(UI_NpcCounterBoostAdInteraction.Buttons.AdBtn), b =>
            {
                b.At(new Vector2(0.5f, 0), 0, 12, 230, 76, new Vector2(0.5f, 0)).Image("UI_Button_Yellow", Hex("F5C74E"), ImageType.Sliced).Button();
                b.Child("Icon").At(new Vector2(0, 0.5f), 12, 0, 50, 50, new Vector2(0, 0.5f)).Image("UI_Icon_Ad", Color.White, raycast: false, preserveAspect: true);
                b.Child(nameof(UI_NpcCounterBoostAdInteraction.Texts.AdBtnText)).Inset(66, 8, 4, 4).Text("", 26, Color.White, bold: true)
                    .With<Text>(t => { t.OutlineColor = Hex("5A3E2B"); t.OutlineWidth = 2; });
            });
        });
        node.With<UI_NpcCounterBoostAdInteraction>();
    }

    private static void CounterBoostGauge(Transform counter)
    {
        // Big enough to read its charge at the default zoom: a bar with its time on it, under the till.
        var node = WorldCanvas("UI_CounterBoostGauge", 240, 50, 0.0145f);
        // Over the customers paying in front of it (counter boost widgets draw at 11).
        node.Object.GetComponent<Canvas>()!.SortingOrder = SortingOrderLayers.UI_COUNTER_BOOST_NOTI;
        node.Object.Transform.SetParent(counter, false);
        node.Object.Transform.LocalPosition = new Vector3(0, -1.4f, 0);
        node.Child("Back").Image("UI_GaugeBg", Hex("3B2A20", 0.85f), raycast: false);
        node.Child(nameof(UI_CounterBoostGauge.Images.FullGaugeImg)).Inset(6, 6, 6, 6)
            .Image("UI_GaugeFill", Hex("FF000A"), ImageType.Filled, raycast: false)
            .With<Image>(i => { i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0; });
        node.Child(nameof(UI_CounterBoostGauge.Texts.TimeText)).Text("0s/10s", 30, Color.White, bold: true)
            .With<Text>(t => { t.OutlineColor = Hex("3B2A20"); t.OutlineWidth = 3; });
        node.With<UI_CounterBoostGauge>();
    }

    public static SceneObject CircleGauge()
    {
        // A light dial that fills as a pie: it reads as a timer over the customer's head at the default zoom.
        var node = WorldCanvas(nameof(UI_CircleGauge), 100, 100, 0.0105f);
        node.Child(nameof(UI_CircleGauge.GameObjects.CircleBG)).Image("UI_RadialBg", Hex("FFF4E0", 0.95f), raycast: false).With<CatalogueImage>(c => c.SpriteColor = c.Fallback);
        node.Child(nameof(UI_CircleGauge.GameObjects.CircleGauge)).Inset(8, 8, 8, 8)
            .Image("UI_RadialFillDisk", Hex("FFB300"), ImageType.Filled, raycast: false)
            .With<CatalogueImage>(c => c.SpriteColor = c.Fallback)
            .With<Image>(i => { i.FillMethod = FillMethod.Radial360; i.FillOrigin = FillOrigin.RadialTop; i.FillAmount = 0; });
        node.Child(nameof(UI_CircleGauge.GameObjects.CircleLine)).Image("UI_RadialLine", Hex("5A3E2B"), raycast: false).With<CatalogueImage>(c => c.SpriteColor = c.Fallback);
        node.Child(nameof(UI_CircleGauge.GameObjects.Coin)).Centre(0, 0, 60, 60).Image("UI_Icon_Coin", Hex("FFD54F"), raycast: false);
        node.With<UI_CircleGauge>();
        return node.Object;
    }

    public static SceneObject PaidGauge(string key)
    {
        var node = WorldCanvas(key, 120, 120, 0.0095f);
        node.Child(nameof(UI_PaidGauge.GameObjects.BG)).Image("UI_RadialBg", Hex("FFF4E0", 0.95f), raycast: false).With<CatalogueImage>(c => c.SpriteColor = c.Fallback);
        node.Child(nameof(UI_PaidGauge.GameObjects.Gauge))
            .Image(key == "UI_PaidFoodGauge" ? "UI_RadialFillDisk" : "UI_RadialFill", key == "UI_PaidFoodGauge" ? Hex("FF8A65") : Hex("7CCB5A"), ImageType.Filled, raycast: false)
            .With<CatalogueImage>(c => c.SpriteColor = c.Fallback)
            .With<Image>(i => { i.FillMethod = FillMethod.Radial360; i.FillOrigin = FillOrigin.RadialTop; i.FillAmount = 0; });
        node.Child(nameof(UI_PaidGauge.GameObjects.Line)).Image("UI_RadialLine", Hex("5A3E2B"), raycast: false).With<CatalogueImage>(c => c.SpriteColor = c.Fallback);
        node.Child(nameof(UI_PaidGauge.Images.PurchaseProductImg)).Centre(0, 0, 70, 70)
            .Image(null, Hex("FFFFFF", 0f), raycast: false, preserveAspect: true);
        node.With<UI_PaidGauge>();
        return node.Object;
    }

    public static SceneObject NotiSmallText()
    {
        var node = Root(nameof(UI_NotiSmallText));
        node.Centre(0, 40, 200, 50);
        // Outlined, so the bonus reads on the light floor as well as the dark gauge.
        node.Child(nameof(UI_NotiSmallText.Texts.ValueText)).Text("+0.8s", 38, Hex("FFF4E0"), bold: true)
            .With<Text>(t => { t.OutlineColor = Hex("3B2A20"); t.OutlineWidth = 5; });
        node.With<UI_NotiSmallText>();
        return node.Object;
    }

    public static SceneObject PayText()
    {
        var node = WorldCanvas(nameof(PayCurrencyText), 60, 10, 0.1f);
        // A thick dark outline: the coins read on every floor colour, the pale tiles included.
        node.Child("CurrencyText").Text("", 5, Color.White, bold: true, overflow: TextOverflow.Overflow)
            .With<Text>(t => { t.OutlineColor = Hex("3B2A20"); t.OutlineWidth = 0.9f; });
        node.With<PayCurrencyText>();
        return node.Object;
    }

    // ---- creatures and machines ----

    private static SceneObject Creature<T>(string name, string look, float radius) where T : Component, new()
    {
        var go = new SceneObject(name);
        go.AddComponent<SortingGroup>().SortingOrder = SortingOrderLayers.CREATURE;
        // The creature, its rig and the gauges above its head.
        go.AddComponent<CullGroup>().Bounds = new Rect(-1.5f, -1f, 3f, 4.5f);
        go.AddComponent<CircleCollider2D>().Radius = radius;
        go.AddComponent<RigidBody2D>();
        var agent = go.AddComponent<PathAgent>();
        agent.MaxSpeed = Define.DEFAULT_CUSTOMER_MOVE_SPEED;
        go.AddComponent<AvoidanceAgent>().Radius = 0.32f;
        Sprite("Shadow", go.Transform, "Creature_Shadow", 0, 0.02f, 0, 0.9f, 0.32f, new Color(1, 1, 1, 0.6f));
        var visual = Obj("Visual", go.Transform).Transform;
        visual.LocalScale = new Vector3(0.8f, 0.8f, 1);
        Sprite("Foot_L", visual, look + "Foot", -0.2f, 0.1f, 1, 0.34f, 0.21f);
        Sprite("Foot_R", visual, look + "Foot", 0.2f, 0.1f, 1, 0.34f, 0.21f);
        Sprite("Body", visual, look + "Body", 0, 0.55f, 2, 0.9f, 0.8f);
        Sprite("Arm_L", visual, look + "Arm", -0.47f, 0.55f, 3, 0.28f, 0.52f);
        Sprite("Arm_R", visual, look + "Arm", 0.47f, 0.55f, 3, 0.28f, 0.52f);
        Sprite("Head", visual, look + "Head", 0, 1.2f, 4, 1.0f, 1.0f);
        // The rig takes over once its data is set; it starts hidden.
        var rig = Obj("Skeleton", go.Transform);
        var anim = rig.AddComponent<SkeletonAnimation>();
        anim.ScaleY = 0.85f;
        rig.SetActive(false);
        go.AddComponent<T>();
        return go;
    }

    private static SceneObject Cooker<T>(string name, string body, int rigs) where T : Component, new()
    {
        var go = new SceneObject(name);
        go.AddComponent<SortingGroup>().SortingOrder = SortingOrderLayers.NPC_COOKER;
        var visual = Obj("Visual", go.Transform).Transform;
        Sprite("Machine", visual, body, 0, 0, 0, 0.9f, 0.75f);
        // The machine's rigs, drawn in child order (the highlight first); the sprite stands in without them.
        for (int i = 0; i < rigs; i++)
        {
            var rig = Obj("Rig_" + i, go.Transform, 0, -0.3f);
            rig.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1);
            rig.AddComponent<SkeletonAnimation>();
        }
        var working = Obj("Working", go.Transform, 0, 0.6f);
        Sprite("Steam", working.Transform, "Cook_Steam", 0, 0, 1, 0.5f, 0.5f);
        working.SetActive(false);
        go.AddComponent<T>();
        return go;
    }
}
