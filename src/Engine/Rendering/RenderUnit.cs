using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.SceneGraph;

namespace Engine.Rendering;

public enum RenderSpace { World, Screen }

/// <summary>
/// Something the collector sorts as one unit: a sprite, a sorting group, a skeleton, a canvas.
/// A unit that consumes its children draws them itself.
/// </summary>
public interface IRenderUnit
{
    RenderSpace Space { get; }
    int SortingLayer { get; }
    int SortingOrder { get; }
    bool ConsumesChildren { get; }
    void Emit(RenderContext context);
}

/// <summary>
/// A unit that may sit inside another unit's subtree and still sort on its own, such as a nested
/// canvas with its own sorting order. The enclosing unit skips it when it draws its children.
/// </summary>
public interface ISeparateRenderUnit : IRenderUnit
{
    bool SortsSeparately { get; }
}

/// <summary>Draws with world coordinates into a draw list, through the main camera.</summary>
public sealed class RenderContext
{
    public DrawList List { get; }
    /// <summary>World to window pixels; a screen canvas sets screen points to window pixels while it draws.</summary>
    public Matrix3x2 WorldToWindow { get; internal set; }
    public Camera Camera { get; internal set; } = null!;
    /// <summary>True while world units draw: quads and texts outside the window are dropped.</summary>
    public bool CullOutsideWindow { get; internal set; }
    /// <summary>Set by a static renderer while it adds its quads; they are marked <see cref="DrawItem.Static"/>.</summary>
    public bool Static { get; set; }

    private readonly Stack<Rect> _clips = new();

    public RenderContext(DrawList list) => List = list;

    public void PushClip(Rect windowRect)
    {
        if (_clips.Count > 0) windowRect = Rect.Intersect(_clips.Peek(), windowRect);
        _clips.Push(windowRect);
    }

    public void PopClip() { if (_clips.Count > 0) _clips.Pop(); }

    public bool HasClip => _clips.Count > 0;
    public Rect CurrentClip => _clips.Count > 0 ? _clips.Peek() : default;

    internal void ResetClips() => _clips.Clear();

    /// <summary>Adds a textured quad given its local rectangle (y up) and a matrix to window pixels.</summary>
    public void AddQuad(Texture texture, Rect source, Rect local, in Matrix3x2 toWindow, Color color, bool flipX = false, bool flipY = false)
    {
        if (color.A <= 0f) return;
        var tl = Vector2.Transform(new Vector2(local.XMin, local.YMax), toWindow);
        var tr = Vector2.Transform(new Vector2(local.XMax, local.YMax), toWindow);
        var br = Vector2.Transform(new Vector2(local.XMax, local.YMin), toWindow);
        var bl = Vector2.Transform(new Vector2(local.XMin, local.YMin), toWindow);
        // World quads wholly outside the window, and quads wholly outside their clip, are not drawn.
        if (CullOutsideWindow || _clips.Count > 0)
        {
            float minX = MathF.Min(MathF.Min(tl.X, tr.X), MathF.Min(br.X, bl.X));
            float maxX = MathF.Max(MathF.Max(tl.X, tr.X), MathF.Max(br.X, bl.X));
            float minY = MathF.Min(MathF.Min(tl.Y, tr.Y), MathF.Min(br.Y, bl.Y));
            float maxY = MathF.Max(MathF.Max(tl.Y, tr.Y), MathF.Max(br.Y, bl.Y));
            var visible = _clips.Count > 0 ? _clips.Peek() : new Rect(0, 0, Screen.Width, Screen.Height);
            if (maxX < visible.XMin || minX > visible.XMax || maxY < visible.YMin || minY > visible.YMax) return;
        }
        if (flipX) { (tl, tr) = (tr, tl); (bl, br) = (br, bl); }
        if (flipY) { (tl, bl) = (bl, tl); (tr, br) = (br, tr); }
        ref var item = ref List.AddQuad();
        item.Static = Static;
        item.Texture = texture;
        item.Source = source;
        item.Color = color;
        item.TopLeft = tl; item.TopRight = tr; item.BottomRight = br; item.BottomLeft = bl;
        if (_clips.Count > 0) { item.HasClip = true; item.Clip = _clips.Peek(); }
    }

    /// <summary>Adds a sprite drawn at its pivot with the given world matrix.</summary>
    public void AddSprite(Sprite sprite, in Matrix3x2 world, Color color, bool flipX = false, bool flipY = false)
    {
        if (sprite == null) return;
        var size = sprite.WorldSize;
        var local = new Rect(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y, size.X, size.Y);
        AddQuad(sprite.Texture, sprite.Rect, local, world * WorldToWindow, color, flipX, flipY);
    }

    public void AddText(in DrawItem text)
    {
        if ((CullOutsideWindow || _clips.Count > 0) && !TextMayShow(text)) return;
        var item = text;
        item.Kind = DrawKind.Text;
        if (_clips.Count > 0) { item.HasClip = true; item.Clip = _clips.Peek(); }
        List.Add(item);
    }

    /// <summary>
    /// False when the text is surely outside the window (or its clip): its box is taken generously, an
    /// em per character (as wide as a CJK glyph) and 1.5 ems per line, grown by the outline, and
    /// turned texts get the circle around it.
    /// </summary>
    private bool TextMayShow(in DrawItem text)
    {
        if (string.IsNullOrEmpty(text.Text)) return false;
        int lines = 1, longest = 0, run = 0;
        foreach (char c in text.Text)
        {
            if (c == '\n') { lines++; run = 0; }
            else if (++run > longest) longest = run;
        }
        float em = MathF.Max(1f, text.FontSize);
        float pad = em + MathF.Max(0f, text.OutlineWidth);
        float w = longest * em, h = lines * em * 1.5f;
        float minX = text.Position.X - pad, minY = text.Position.Y - pad, maxX = text.Position.X + w + pad, maxY = text.Position.Y + h + pad;
        if (text.Rotation != 0f)
        {
            float r = MathF.Sqrt(w * w + h * h) + pad;
            minX = text.Position.X - r; maxX = text.Position.X + r; minY = text.Position.Y - r; maxY = text.Position.Y + r;
        }
        var visible = _clips.Count > 0 ? _clips.Peek() : new Rect(0, 0, Screen.Width, Screen.Height);
        return !(maxX < visible.XMin || minX > visible.XMax || maxY < visible.YMin || minY > visible.YMax);
    }

    // Lists for EmitChildren, one per nesting depth, kept between frames.
    private readonly List<List<(IRenderUnit unit, int index)>> _childUnits = new();
    private readonly List<List<RenderCollector.Keyed>> _childKeys = new();
    private int _childDepth;

    /// <summary>Emits the render units under a transform in hierarchy order (used by groups and canvases).</summary>
    public void EmitChildren(Transform t, bool sortByOrder)
    {
        if (_childDepth == _childUnits.Count)
        {
            _childUnits.Add(new List<(IRenderUnit unit, int index)>());
            _childKeys.Add(new List<RenderCollector.Keyed>());
        }
        var units = _childUnits[_childDepth];
        var keys = _childKeys[_childDepth];
        _childDepth++;
        try
        {
            units.Clear();
            RenderCollector.Gather(t, units, includeSelf: false, stopAtConsumers: true);
            if (sortByOrder)
            {
                RenderCollector.SortByLayerThenOrder(units, keys);
                for (int i = 0; i < keys.Count; i++) keys[i].Unit.Emit(this);
            }
            else
            {
                for (int i = 0; i < units.Count; i++) units[i].unit.Emit(this);
            }
        }
        finally
        {
            _childDepth--;
            units.Clear();
            keys.Clear();
        }
    }
}

/// <summary>Builds the frame's draw list: world units by sorting layer and order, then screen canvases.</summary>
public sealed class RenderCollector
{
    private readonly List<(IRenderUnit unit, int index)> _all = new();
    private readonly List<(IRenderUnit unit, int index)> _worldUnits = new();
    private readonly List<(IRenderUnit unit, int index)> _screenUnits = new();
    private readonly List<Keyed> _world = new();
    private readonly List<Keyed> _screen = new();
    public DrawList List { get; } = new();
    private readonly RenderContext _context;

    public RenderCollector() => _context = new RenderContext(List);

    public Color ClearColor { get; private set; } = Color.Black;

    /// <summary>A unit with its sorting keys read once, before the sort.</summary>
    internal readonly struct Keyed
    {
        public readonly IRenderUnit Unit;
        public readonly int Layer, Order, Index;
        public Keyed(IRenderUnit unit, int index) { Unit = unit; Layer = unit.SortingLayer; Order = unit.SortingOrder; Index = index; }
    }

    private sealed class KeyedComparer : IComparer<Keyed>
    {
        public static readonly KeyedComparer Instance = new();
        public int Compare(Keyed a, Keyed b)
        {
            int c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        }
    }

    /// <summary>Sorting layer, then sorting order, then the order the units were found in.</summary>
    internal static int ByLayerThenOrder((IRenderUnit unit, int index) a, (IRenderUnit unit, int index) b) =>
        KeyedComparer.Instance.Compare(new Keyed(a.unit, a.index), new Keyed(b.unit, b.index));

    // Scratch of the bucket sort: the distinct (layer, order) pairs with their counts, and a copy of the units.
    [ThreadStatic] private static List<(int layer, int order, int count)>? _buckets;
    [ThreadStatic] private static Keyed[]? _scratch;
    private const int MaxBuckets = 32;

    /// <summary>
    /// Fills <paramref name="sorted"/> with the units in <see cref="ByLayerThenOrder"/> order. The units
    /// come in the order they were found (their index), so keeping that order within each (layer,
    /// order) pair is the whole sort: a list already in order is left as it is, a few pairs are
    /// bucketed, only many pairs go through a comparison sort.
    /// </summary>
    internal static void SortByLayerThenOrder(List<(IRenderUnit unit, int index)> units, List<Keyed> sorted)
    {
        sorted.Clear();
        bool inOrder = true;
        for (int i = 0; i < units.Count; i++)
        {
            var k = new Keyed(units[i].unit, units[i].index);
            if (i > 0)
            {
                var p = sorted[i - 1];
                if (k.Index <= p.Index || k.Layer < p.Layer || (k.Layer == p.Layer && k.Order < p.Order)) inOrder = false;
            }
            sorted.Add(k);
        }
        if (inOrder || sorted.Count < 2) return;

        var buckets = _buckets ??= new List<(int layer, int order, int count)>();
        buckets.Clear();
        bool indicesRise = true;
        for (int i = 0; i < sorted.Count; i++)
        {
            var k = sorted[i];
            if (i > 0 && k.Index <= sorted[i - 1].Index) indicesRise = false;
            int b = 0;
            while (b < buckets.Count && (buckets[b].layer != k.Layer || buckets[b].order != k.Order)) b++;
            if (b == buckets.Count)
            {
                if (buckets.Count == MaxBuckets) { indicesRise = false; break; }
                buckets.Add((k.Layer, k.Order, 0));
            }
            buckets[b] = (k.Layer, k.Order, buckets[b].count + 1);
        }
        if (!indicesRise)
        {
            sorted.Sort(KeyedComparer.Instance);
            return;
        }
        buckets.Sort(static (x, y) => x.layer != y.layer ? x.layer.CompareTo(y.layer) : x.order.CompareTo(y.order));
        // Bucket b starts where the ones before it end; its count becomes its next free place.
        int start = 0;
        for (int b = 0; b < buckets.Count; b++)
        {
            var (layer, order, count) = buckets[b];
            buckets[b] = (layer, order, start);
            start += count;
        }
        if (_scratch == null || _scratch.Length < sorted.Count) _scratch = new Keyed[Math.Max(64, sorted.Count * 2)];
        var scratch = _scratch;
        for (int i = 0; i < sorted.Count; i++)
        {
            var k = sorted[i];
            int b = 0;
            while (buckets[b].layer != k.Layer || buckets[b].order != k.Order) b++;
            var (layer, order, at) = buckets[b];
            scratch[at] = k;
            buckets[b] = (layer, order, at + 1);
        }
        for (int i = 0; i < sorted.Count; i++) sorted[i] = scratch[i];
        Array.Clear(scratch, 0, sorted.Count);
    }

    public DrawList Collect()
    {
        List.Clear();
        _all.Clear();
        _worldUnits.Clear();
        _screenUnits.Clear();
        var cam = Camera.Main;
        _cullView = CullGroups ? cam?.VisibleWorldRect : null;
        try
        {
            // The loaded scenes, in their order, without an enumerator each frame.
            GatherRoots(Scenes.PersistentScene, _all);
            GatherRoots(Scenes.ActiveScene, _all);
        }
        finally { _cullView = null; }
        foreach (var u in _all)
            (u.unit.Space == RenderSpace.World ? _worldUnits : _screenUnits).Add(u);
        SortByLayerThenOrder(_worldUnits, _world);
        SortByLayerThenOrder(_screenUnits, _screen);
        _all.Clear();
        _worldUnits.Clear();
        _screenUnits.Clear();

        ClearColor = cam?.BackgroundColor ?? Color.Black;
        _context.Camera = cam!;
        _context.ResetClips();
        if (cam != null)
        {
            _context.WorldToWindow = cam.WorldToWindowMatrix;
            _context.CullOutsideWindow = true;
            _cullView = CullGroups ? cam.VisibleWorldRect : null;
            try { foreach (var k in _world) Emit(k.Unit); }
            finally { _cullView = null; }
            _context.CullOutsideWindow = false;
        }
        foreach (var k in _screen)
        {
            _context.ResetClips();
            Emit(k.Unit);
        }
        _world.Clear();
        _screen.Clear();
        return List;
    }

    private static void GatherRoots(Scene? scene, List<(IRenderUnit, int)> units)
    {
        if (scene == null) return;
        foreach (var root in scene.Roots) Gather(root.Transform, units, includeSelf: true, stopAtConsumers: true);
    }

    private void Emit(IRenderUnit unit)
    {
        try { unit.Emit(_context); }
        catch (Exception ex) { Log.Exception(ex, "Render " + unit.GetType().Name); }
        finally { _context.Static = false; }
    }

    // The camera's view in world units while world units are gathered and drawn; cull groups outside it are skipped.
    [ThreadStatic] private static Rect? _cullView;

    /// <summary>Skips cull groups outside the view (on by default; benchmarks compare without).</summary>
    public static bool CullGroups { get; set; } = true;

    internal static void Gather(Transform t, List<(IRenderUnit, int)> units, bool includeSelf, bool stopAtConsumers)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var comps = o.ComponentList;
        if (_cullView is { } view)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CullGroup { Enabled: true } cull && !cull.IsDestroyed && !cull.Overlaps(view)) return;
        if (includeSelf)
        {
            bool consumed = false, separateInside = false;
            // A sorting group draws the other render units of its own object itself.
            SortingGroup? group = null;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is SortingGroup g && !g.IsDestroyed) { group = g; break; }
            if (group != null && group.Enabled)
            {
                units.Add((group, units.Count));
                if (stopAtConsumers) return;
            }
            else
            {
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is IRenderUnit u && comps[i] is not Behaviour { Enabled: false } && !comps[i].IsDestroyed)
                    {
                        units.Add((u, units.Count));
                        if (u.ConsumesChildren) consumed = true;
                        if (u is ISeparateRenderUnit) separateInside = true;
                    }
                }
            }
            if (consumed && stopAtConsumers)
            {
                // A canvas leaves its nested canvases with their own order to the sort; a sorting
                // group draws its whole subtree itself.
                if (separateInside) GatherSeparate(t, units);
                return;
            }
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Gather(children[i], units, true, stopAtConsumers);
    }

    /// <summary>Finds the units below a consumer that sort on their own.</summary>
    private static void GatherSeparate(Transform t, List<(IRenderUnit, int)> units)
    {
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var o = c.SceneObject;
            if (!o.ActiveInHierarchy) continue;
            var comps = o.ComponentList;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is ISeparateRenderUnit { SortsSeparately: true } u && comps[j] is not Behaviour { Enabled: false } && !comps[j].IsDestroyed)
                    units.Add((u, units.Count));
            GatherSeparate(c, units);
        }
    }
}
