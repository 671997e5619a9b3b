/*
 * Checks the UI layout engine by exact numbers: canvas scaling and anchoring, filled and
 * nine-sliced image geometry, text wrapping and fitting, layout groups, draw order and alpha.
 * Tests build a small object tree with the inherited MakeCanvas and MakeRect or with
 * RectTransform.Create, set properties, and read results at one of three levels. Rects and world
 * corners show placement, BuildGeometry and GetLayout show what one image or text produces, and
 * Draw returns the final ordered draw items. Where a result depends on a frame pass, such as
 * layout groups or the readable scale, Host.Step runs before the asserts. Expected values are
 * worked out by hand from sizes set in the helpers, so changing a helper's size shifts the numbers
 * in its callers.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests;

/// <summary>
/// Two vertical directions meet in these tests. Rects and world corners have y going up, with
/// corner 0 at the lower-left, 1 at the upper-left and 2 at the upper-right. Sprite source rects
/// and draw items have y going down.
/// </summary>
public class UiLayoutTests : UiTest
{
    /// <summary>
    /// Compares by straight-line distance rather than per component, so the tolerance is a radius
    /// around the expected point. It absorbs float error from scaling and rotation, where an exact
    /// Vector2 comparison would fail.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tol = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920. For 1600 by 900 that is 900 /
    /// 1920 = 0.46875, and the left margin is (1600 - 506.25) / 2 = 546.875.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 0.5f)]
    [InlineData(1080, 1920, 0, 0, 1f)]
    [InlineData(1600, 900, 546.875f, 0, 0.46875f)] // letterboxed: 506.25 wide game area in the middle
    public void Anchors_and_pivots_map_reference_points_into_the_game_area(float w, float h, float areaX, float areaY, float scale)
    {
        var canvas = MakeCanvas("Canvas");
        SetWindow(w, h);
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // The canvas keeps its reference size in its own units whatever the window is; the scale
        // and margin only show up in world corners.
        Assert.Equal(new Vector2(1080, 1920), canvas.RectTransform.Rect.Size);

        // Top-right corner, pivot at its own top-right, 10 in from the right and 20 down.
        var corner = RectTransform.Create("Corner", canvas.Transform);
        // The pivot is the point that AnchoredPosition places, so it lands at (1080 - 10, 1920 -
        // 20) = (1070, 1900). The 200 by 100 rect then extends left and down from there to (870,
        // 1800).
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(200, 100);
        corner.AnchoredPosition = new Vector2(-10, -20);
        // Bottom half, stretched, 10 in on every side.
        var band = RectTransform.Create("Band", canvas.Transform);
        band.AnchorMin = Vector2.Zero;
        band.AnchorMax = new Vector2(1, 0.5f);
        // With anchors apart, the offsets are insets from the anchored area, which is 0..1080 by
        // 0..960 here. The rect becomes 10..1070 by 10..950, hence the size of 1060 by 940
        // asserted below.
        band.OffsetMin = new Vector2(10, 10);
        band.OffsetMax = new Vector2(-10, -10);
        // A child of the band at its centre, rotated a quarter turn.
        var inner = RectTransform.Create("Inner", band);
        // Neither anchors nor pivot are set, so the expected corners rely on Create leaving both
        // at the centre. That puts this rect around (540, 480), the middle of the band.
        inner.SizeDelta = new Vector2(100, 40);
        inner.LocalRotation = 90;

        // Turns reference units into window pixels, so one set of expected numbers serves all
        // three window sizes.
        Vector2 S(float rx, float ry) => new(areaX + rx * scale, areaY + ry * scale);
        var c = new Vector2[4];
        corner.GetWorldCorners(c);
        Near(S(870, 1800), c[0]);
        Near(S(1070, 1900), c[2]);
        band.GetWorldCorners(c);
        Near(S(10, 10), c[0]);
        Near(S(1070, 950), c[2]);
        Assert.Equal(new Vector2(1060, 940), band.Rect.Size);
        inner.GetWorldCorners(c);
        // The unrotated lower-left corner is (-50, -20) from the pivot. A counter-clockwise
        // quarter turn maps (x, y) to (-y, x), which gives (20, -50).
        Near(S(540 + 20, 480 - 50), c[0]); // lower-left turned to the lower-right
        Near(S(540 - 20, 480 + 50), c[2]);

        // Screen point to local point and back.
        Assert.True(corner.ScreenPointToLocal(S(970, 1850), out var local));
        // Local points are measured from the pivot, not from the lower-left corner: (970 - 1070,
        // 1850 - 1900) = (-100, -50).
        Near(new Vector2(-100, -50), local, 0.05f);
        Assert.True(inner.ScreenPointToLocal(S(540, 480 + 30), out local));
        // The rotation is undone on the way in: 30 above the centre on screen is 30 along the
        // rect's own x axis.
        Near(new Vector2(30, 0), local, 0.05f);
        Assert.True(band.ContainsScreenPoint(S(20, 20)));
        Assert.False(band.ContainsScreenPoint(S(5, 20)));
    }

    /// <summary>
    /// The reference is 1080 by 1080 on a 1080 by 1920 screen. Matching width gives 1080 / 1080 =
    /// 1. Matching height gives 1920 / 1080 = 1.7778, which leaves 1080 / 1.7778 = 607.5 canvas
    /// units across.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.Expand, 0f, 1f, 1080f, 1920f)]             // the whole square stays visible
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0f, 1f, 1080f, 1920f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 1f, 1.7778f, 607.5f, 1080f)]
    public void Canvas_scaler_reference_and_match(ScreenMatchMode mode, float match, float scale, float w, float h)
    {
        var canvas = MakeCanvas("Canvas");
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1080);
        scaler.MatchMode = mode;
        scaler.MatchWidthOrHeight = match;
        // Applies the new scaler settings at once, without running a frame.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(w, canvas.RectTransform.Rect.Width, 1);
        Assert.Equal(h, canvas.RectTransform.Rect.Height, 1);
    }

    [Fact]
    public void A_canvas_refits_when_the_window_changes_and_world_position_setting_keeps_anchors()
    {
        var canvas = MakeCanvas("Canvas");
        var child = MakeRect("Child", canvas.Transform, 100, 200, 50, 50);
        Assert.Equal(new Vector2(100, 200), new Vector2(child.Position.X, child.Position.Y));
        SetWindow(540, 960);
        Host.Step();
        // The window is half the reference size, so the scale is 0.5 and the anchored (100, 200)
        // shows up at (50, 100) in world space.
        Assert.Equal(new Vector2(50, 100), new Vector2(child.Position.X, child.Position.Y));
        // Setting the world position works through the anchoring.
        child.Position = new Vector3(270, 480, 0);
        // The setter converts back through the same 0.5 scale: (270, 480) / 0.5 = (540, 960).
        Assert.Equal(new Vector2(540, 960), child.AnchoredPosition);
    }

    [Fact]
    public void A_canvas_under_a_moved_parent_still_fills_the_screen()
    {
        var holder = new SceneObject("@UI_Root");
        // If the canvas took on its parent's position, both corners checked below would be off by
        // 300 on each axis.
        holder.Transform.LocalPosition = new Vector3(300, 300, 0);
        var canvas = MakeCanvas("Popup");
        canvas.Transform.SetParent(holder.Transform, false);
        Canvas.ForceUpdateCanvases();
        var c = new Vector2[4];
        canvas.RectTransform.GetWorldCorners(c);
        Near(Vector2.Zero, c[0]);
        Near(new Vector2(1080, 1920), c[2]);
    }

    /// <summary>
    /// Builds a 200 by 100 rect showing a 400 by 200 texture, so one rect unit is exactly two
    /// texels. The source rects and the texture mapping asserted by the callers depend on that
    /// ratio.
    /// </summary>
    private static Image FilledImage(Transform parent, FillMethod method, int origin, float amount)
    {
        var rt = MakeRect("Fill", parent, 0, 0, 200, 100);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = new Sprite("gauge", new Texture("t", 400, 200), new Rect(0, 0, 400, 200), new Vector2(0.5f, 0.5f));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        return img;
    }

    /// <summary>
    /// The radial rows stay at 0, a quarter, a half and full. There the cut runs along the rect's
    /// centre lines, so the swept share of the area equals the fill amount even though the rect is
    /// not square.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.5f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 1f)]
    [InlineData(FillMethod.Radial360, FillOrigin.RadialTop, 0f)]
    [InlineData(FillMethod.Radial360, FillOrigin.RadialTop, 0.25f)]
    [InlineData(FillMethod.Radial360, FillOrigin.RadialTop, 0.5f)]
    [InlineData(FillMethod.Radial360, FillOrigin.RadialBottom, 0.5f)]
    [InlineData(FillMethod.Radial360, FillOrigin.RadialTop, 1f)]
    public void Filled_images_cover_the_fill_fraction_from_their_origin(FillMethod method, int origin, float amount)
    {
        var canvas = MakeCanvas("Canvas");
        var img = FilledImage(canvas.Transform, method, origin, amount);
        var quads = img.BuildGeometry();
        // Adding up the absolute areas catches gaps and overlaps alike: a quarter fill must total
        // 200 * 100 * 0.25 = 5000, and doubly covered pixels would push it higher.
        float area = quads.Sum(q => MathF.Abs(q.Area));
        Assert.Equal(200 * 100 * amount, area, 1);
        // An empty fill must yield no quads at all, not quads of zero area. Returning here also
        // keeps Min, Max and quads[0] away from an empty list.
        if (amount == 0) { Assert.Empty(quads); return; }

        var points = quads.SelectMany(q => new[] { q.BottomLeft, q.TopLeft, q.TopRight, q.BottomRight }).ToList();
        // The bounds show which side the fill grew from, which the area alone cannot tell. The two
        // full fills match no case below, so the area is their whole check.
        float minX = points.Min(p => p.X), maxX = points.Max(p => p.X), minY = points.Min(p => p.Y), maxY = points.Max(p => p.Y);
        // Local rect: x -0..200 from the pivot at the lower-left.
        switch (method, origin)
        {
            case (FillMethod.Horizontal, FillOrigin.Left):
                Assert.Equal((0f, 200 * amount), (minX, maxX));
                // The source shrinks along with the quad, so the picture is cropped and not
                // squeezed: a quarter fill reads texels 0..100 of 400.
                Assert.Equal(new Rect(0, 0, 400 * amount, 200), quads[0].Source);
                break;
            case (FillMethod.Horizontal, FillOrigin.Right):
                // Growing from the right keeps the right edge at 200 and moves the left one: at
                // 0.5 the fill spans 100..200.
                Assert.Equal((200 - 200 * amount, 200f), (minX, maxX));
                break;
            case (FillMethod.Vertical, FillOrigin.Bottom):
                Assert.Equal((0f, 100 * amount), (minY, maxY));
                // Texture rows run top-down: the bottom quarter is the last quarter of the source.
                Assert.Equal(new Rect(0, 150, 400, 50), quads[0].Source);
                break;
            case (FillMethod.Radial360, FillOrigin.RadialTop) when amount == 0.25f:
                // Clockwise from twelve o'clock: the upper-right quarter.
                Assert.True(minX >= 100 - 0.01f && minY >= 50 - 0.01f, $"{minX},{minY}");
                break;
            case (FillMethod.Radial360, FillOrigin.RadialTop) when amount == 0.5f:
                Assert.True(minX >= 100 - 0.01f);
                Assert.Equal((0f, 100f), (minY, maxY));
                break;
            case (FillMethod.Radial360, FillOrigin.RadialBottom):
                Assert.True(maxX <= 100 + 0.01f); // clockwise from six o'clock: the left half
                break;
        }
    }

    /// <summary>
    /// Pairs five amounts with both directions, ten cases in all. None of the amounts is a multiple
    /// of a quarter, so the cut crosses the rect at a slant, and all exceed the 0.05 that the test
    /// subtracts for its smaller fill.
    /// </summary>
    public static TheoryData<float, bool> RadialCases()
    {
        var data = new TheoryData<float, bool>();
        foreach (var amount in new[] { 0.1f, 0.2f, 0.35f, 0.6f, 0.9f })
            foreach (var clockwise in new[] { true, false })
                data.Add(amount, clockwise);
        return data;
    }

    [Theory]
    [MemberData(nameof(RadialCases))]
    public void Radial_pieces_keep_every_vertex_on_its_texture_point(float amount, bool clockwise)
    {
        var canvas = MakeCanvas("Canvas");
        var img = FilledImage(canvas.Transform, FillMethod.Radial360, FillOrigin.RadialLeft, amount);
        img.FillClockwise = clockwise;
        var smaller = FilledImage(canvas.Transform, FillMethod.Radial360, FillOrigin.RadialLeft, amount - 0.05f);
        smaller.FillClockwise = clockwise;
        float Area(Image i) => i.BuildGeometry().Sum(q => MathF.Abs(q.Area));
        // Compares only which area is larger, because at slanted cuts in a 2:1 rect the covered
        // area need not equal the fill amount.
        Assert.True(Area(img) > Area(smaller));

        // The host draws a quad as triangles TL-TR-BR and TL-BR-BL with the source's corners as UVs.
        foreach (var q in img.BuildGeometry())
        {
            var s = q.Source;
            // Both arrays run top-left, top-right, bottom-right, bottom-left, so one index picks a
            // vertex and its texture point. Reordering one without the other breaks the pairing.
            var uv = new[] { new Vector2(s.X, s.Y), new Vector2(s.X + s.Width, s.Y), new Vector2(s.X + s.Width, s.Y + s.Height), new Vector2(s.X, s.Y + s.Height) };
            var pos = new[] { q.TopLeft, q.TopRight, q.BottomRight, q.BottomLeft };
            foreach (var tri in new[] { new[] { 0, 1, 2 }, new[] { 0, 2, 3 } })
            {
                var a = pos[tri[0]]; var b = pos[tri[1]]; var c = pos[tri[2]];
                // The expression is twice the triangle's signed area. A wedge piece can be a quad
                // with two corners merged, leaving one flat triangle that covers no pixels, so its
                // texture points do not matter.
                if (MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) < 1e-3f) continue; // degenerate
                // The expected texel comes from the position alone: doubled for the 2:1 texel
                // ratio, with y flipped. The rect's top-right (200, 100) maps to (400, 0) and its
                // lower-left (0, 0) to (0, 200).
                foreach (var k in tri)
                    Near(new Vector2(pos[k].X * 2, (100 - pos[k].Y) * 2), uv[k], 0.02f);
            }
        }
    }

    [Fact]
    public void Nine_slice_keeps_corners_unscaled_and_shrinks_borders_on_small_rects()
    {
        var canvas = MakeCanvas("Canvas");
        var rt = MakeRect("Panel", canvas.Transform, 0, 0, 300, 100);
        var img = rt.SceneObject.AddComponent<Image>();
        // The sprite is a 64 by 64 region starting at x = 64 in its texture, so source rects must
        // carry that offset. Its borders are 16 wide at the sides and 12 high at top and bottom.
        img.Sprite = new Sprite("panel", new Texture("t", 128, 128), new Rect(64, 0, 64, 64), new Vector2(0.5f, 0.5f), new Vector4(16, 12, 16, 12));
        img.Type = ImageType.Sliced;

        var quads = img.BuildGeometry();
        Assert.Equal(9, quads.Count);
        // Quads come row by row from the bottom left: 0 is the lower-left corner, 4 the middle and
        // 8 the upper-right corner.
        var lowerLeft = quads[0];
        Assert.Equal(new Vector2(0, 0), lowerLeft.BottomLeft);
        Assert.Equal(new Vector2(16, 12), lowerLeft.TopRight);
        // The region is 64 high with rows running downward, so the bottom border starts at 64 - 12
        // = 52.
        Assert.Equal(new Rect(64, 52, 16, 12), lowerLeft.Source); // bottom row of the texture region
        var upperRight = quads[8];
        // Corners keep their border size, so this one starts at (300 - 16, 100 - 12). Its source
        // starts at x = 64 + 64 - 16 = 112.
        Assert.Equal(new Vector2(284, 88), upperRight.BottomLeft);
        Assert.Equal(new Rect(112, 0, 16, 12), upperRight.Source);
        var middle = quads[4];
        Assert.Equal(new Vector2(16, 12), middle.BottomLeft);
        Assert.Equal(new Vector2(284, 88), middle.TopRight);

        rt.SizeDelta = new Vector2(16, 100); // narrower than both side borders: they share the width
        quads = img.BuildGeometry();
        // The borders want 16 + 16 = 32 units but only 16 are there, so each is halved to 8. The
        // next assert makes sure nothing sticks out past the rect.
        Assert.Equal(8f, quads[0].TopRight.X, 3);
        Assert.Equal(16f, quads.Max(q => q.TopRight.X), 3);
    }

    /// <summary>
    /// Creates a canvas of its own for the label, so tests using it need no other setup. The
    /// label's lower-left corner sits at the canvas origin.
    /// </summary>
    private Text MakeText(string value, float w, float h, TextAnchor align = TextAnchor.UpperLeft)
    {
        var canvas = MakeCanvas("Canvas");
        var rt = MakeRect("Label", canvas.Transform, 0, 0, w, h);
        var t = rt.SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = 20; // headless estimate: 11 per Latin glyph, 24 per line
        t.Alignment = align;
        return t;
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 48f)]
    [InlineData(TextAnchor.MiddleCenter, 23.5f, 24f)]
    [InlineData(TextAnchor.LowerRight, 47f, 0f)]
    public void Text_wraps_at_words_and_aligns_each_line(TextAnchor align, float secondLineX, float blockBottom)
    {
        var t = MakeText("aaa bbb ccc", 80, 96, align);
        var layout = t.GetLayout();
        // Seven glyphs take 77 of the 80 units, while all eleven would need 121, so the break
        // falls before the last word.
        Assert.Equal(new[] { "aaa bbb", "ccc" }, layout.Lines);
        var second = layout.Runs.Single(r => r.Line == 1);
        // The second line is 3 * 11 = 33 wide, leaving 80 - 33 = 47 free. Left alignment puts none
        // of it before the line, centre puts 23.5 and right puts all 47.
        Assert.Equal(secondLineX, second.X, 2);
        // Two lines make a block 48 high in a box of 96, so its bottom lies at 48, 24 or 0
        // depending on the alignment. The second line fills the lowest 24 of the block.
        Assert.Equal(blockBottom + 24, second.Top, 2);
        Assert.Equal(77f, t.PreferredWidth - 44f, 2); // unwrapped: 11 glyphs
    }

    [Fact]
    public void Long_words_break_between_letters_and_truncate_and_best_fit_keep_text_inside()
    {
        var t = MakeText("abcdefghij", 50, 24);
        // Only four glyphs of 11 fit into 50. Under the default overflow all three lines are kept,
        // although the box has room for one.
        Assert.Equal(new[] { "abcd", "efgh", "ij" }, t.GetLayout().Lines);

        t.Overflow = TextOverflow.Truncate;
        // The box is 24 high, exactly one line, so the other two are dropped and the layout
        // reports it.
        Assert.Equal(new[] { "abcd" }, t.GetLayout().Lines);
        Assert.True(t.GetLayout().Truncated);

        t.Overflow = TextOverflow.BestFit;
        t.Value = "aaa bbb ccc ddd";
        t.RectTransform.SizeDelta = new Vector2(100, 30);
        t.MinFontSize = 8;
        var fit = t.GetLayout();
        // At size 20 the text needs two lines, 48 high in a box of 30, so it has to shrink. The
        // test accepts any size in the range instead of fixing the search result.
        Assert.True(fit.FontSize < 20 && fit.FontSize >= 8);
        Assert.True(fit.Size.Y <= 30, $"height {fit.Size.Y}");
    }

    // The headless estimate: a Latin glyph is 0.55 em, a wide one (and the ellipsis) a full em, a line 1.2 em.
    [Theory]
    [InlineData("Sell It", 100, 24, true, 20, "Sell It")] // fits as it is
    [InlineData("Conveniencia", 100, 24, true, 15, "Conveniencia")] // one line box: shrinks before it wraps
    [InlineData("コスチューム", 100, 24, true, 16, "コスチューム")] // wide glyphs shrink too, never split
    [InlineData("Bring more customers", 100, 24, true, 10, "Bring more|customers")] // below the floor: two lines
    [InlineData("Bring more customers", 100, 48, true, 18, "Bring more|customers")] // a two-line box wraps first
    [InlineData("abcdefghijklmnopqrstuvwxyz", 100, 24, false, 10, "abcdefghijklmnop…")] // one line only: cut
    [InlineData("one two three four five six seven eight", 100, 24, true, 10, "one two three four|five six seven…")]
    [InlineData("a\nbcdefghijklmnopqrstuvwxyz", 100, 48, false, 10, "a|bcdefghijklmnopq…")] // its own lines kept
    public void Best_fit_shrinks_to_the_floor_then_takes_two_lines_then_cuts_with_an_ellipsis(
        string value, float w, float h, bool wrapping, float size, string lines)
    {
        // Sizes step in whole units. Conveniencia is 12 * 0.55 = 6.6 em wide, and 100 / 6.6 =
        // 15.15 gives 15. At the floor of 10 a glyph is 5.5 wide and the ellipsis 10, so a cut
        // line holds (100 - 10) / 5.5 = 16 letters. In the seven-word-plus row the ellipsis
        // follows the last whole word wrapped onto line two, even though another letter would fit.
        var t = MakeText(value, w, h);
        t.Overflow = TextOverflow.BestFit;
        t.MinFontSize = 10;
        t.Wrapping = wrapping;
        var layout = t.GetLayout();
        Assert.Equal(size, layout.FontSize, 2);
        // The bar in the expected string separates lines, and an ellipsis in it also decides
        // whether the layout must report itself as cut.
        Assert.Equal(lines.Split('|'), layout.Lines);
        Assert.Equal(lines.Contains(Text.Ellipsis), layout.Ellipsized);
        Assert.True(layout.Size.X <= w + 0.01f && layout.Size.Y <= h + 0.01f, $"{layout.Size} in {w}x{h}");
        Assert.All(layout.Widths, lineWidth => Assert.True(lineWidth <= w + 0.01f, $"line of {lineWidth}"));
        Assert.All(layout.Runs, run => Assert.True(run.X >= -0.01f, run.ToString()));
    }

    [Fact]
    public void An_ellipsis_cut_keeps_colours_and_drops_the_sprites_past_the_edge()
    {
        var tex = new Texture("icons", 32, 32);
        var gem = new Sprite("Gem", tex, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
        // At the floor of 10, the 18 glyphs take 99 units and the square sprite another 10. That
        // is 109 in a box of 100, so it is the sprite that forces the cut.
        var t = MakeText("<color=#FF0000>abc</color> defghijklmnop <sprite=0>", 100, 24);
        t.Sprites = new[] { gem };
        t.Overflow = TextOverflow.BestFit;
        t.MinFontSize = 10;
        t.Wrapping = false;
        var layout = t.GetLayout();
        Assert.True(layout.Ellipsized);
        Assert.Empty(layout.Sprites);
        // The cut must work on parsed runs, not on the raw string: the first run is still the bare
        // word in its own colour, and the ellipsis ends the last run.
        Assert.Equal("abc", layout.Runs[0].Text);
        Assert.Equal(Color.Red, layout.Runs[0].Color);
        Assert.EndsWith(Text.Ellipsis, layout.Runs[^1].Text);
        Assert.True(layout.Size.X <= 100.01f);
    }

    [Fact]
    public void Rich_text_tags_and_inline_sprites_are_parsed()
    {
        var tex = new Texture("icons", 64, 32);
        var gem = new Sprite("Gem", tex, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
        var coin = new Sprite("Coin", tex, new Rect(32, 0, 64, 32), new Vector2(0.5f, 0.5f));
        // A static hook, shared by all Text components. It knows one name and returns null for
        // others, which the unresolved case below depends on.
        Text.SpriteResolver = name => name == "Coin" ? coin : null;

        var t = MakeText("<sprite=1>+0.8s <color=#FF0000>red</color> <b>bold</b> <i>x</i>", 1000, 100);
        // Two entries make index 1 valid, while index 7 further down is out of range.
        t.Sprites = new[] { gem, gem };
        var layout = t.GetLayout();
        Assert.Single(layout.Sprites);
        Assert.Same(gem, layout.Sprites[0].Sprite);
        // A sprite is as high as the font size, so a square one at size 20 is 20 wide, and the
        // text after it starts at 20.
        Assert.Equal(20f, layout.Sprites[0].Width, 2);
        Assert.Equal(new[] { "+0.8s red bold <i>x</i>" }, layout.Lines); // unknown tags stay as text
        Assert.Equal(20f, layout.Runs[0].X, 2); // after the sprite
        Assert.Contains(layout.Runs, r => r.Text == "red" && r.Color == Color.Red);
        Assert.Contains(layout.Runs, r => r.Text == "bold" && r.Bold);

        t.Value = "<sprite name=Coin>12 <sprite name=\"Missing\"> <sprite=7>";
        layout = t.GetLayout();
        Assert.Equal(3, layout.Sprites.Count);
        Assert.Same(coin, layout.Sprites[0].Sprite);
        Assert.Equal(40f, layout.Sprites[0].Width, 2); // keeps the sprite's 2:1 aspect at the font size
        // A name the resolver does not know and an index outside the list both keep their place in
        // the layout with a null sprite, and neither throws.
        Assert.Null(layout.Sprites[1].Sprite);
        Assert.Equal("Missing", layout.Sprites[1].SpriteName);
        Assert.Null(layout.Sprites[2].Sprite);

        // Draw items: a text per run, a quad per resolved sprite.
        var items = Draw();
        // Of the three sprite tags only Coin resolved, so exactly one quad uses this texture.
        Assert.Equal(1, items.Count(i => i.Kind == DrawKind.Quad && i.Texture == tex));
        Assert.Contains(items, i => i.Kind == DrawKind.Text && i.Text.Trim() == "12" && i.FontSize == 20);
    }

    [Fact]
    public void Layout_groups_skip_inactive_children_and_reflow_when_they_change()
    {
        var canvas = MakeCanvas("Canvas");
        var list = MakeRect("List", canvas.Transform, 0, 0, 300, 1000);
        // The list also carries an image with a 64 by 64 sprite. The heights asserted below show
        // that the group's content, not the sprite, decides the fitted size.
        list.SceneObject.AddComponent<Image>().Sprite = new Sprite("bg", new Texture("bg", 64, 64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(10, 10, 20, 0);
        group.Spacing = 5;
        var fitter = list.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var items = new List<RectTransform>();
        for (int i = 0; i < 3; i++) items.Add(MakeRect("Item" + i, list, 0, 0, 100, 50));
        items[1].SceneObject.SetActive(false);
        Host.Step();

        // Distance from the list's top edge down to the item's upper-left corner, so the expected
        // values read as padding plus the heights and gaps above the item.
        float Top(RectTransform rt) { var c = new Vector2[4]; rt.GetWorldCorners(c); return list.WorldBounds.YMax - c[1].Y; }
        Assert.Equal(20f, Top(items[0]), 2);
        // The inactive item takes neither height nor spacing: 20 + 50 + 5 = 75. Once it is active
        // again, the last item moves to 20 + 2 * (50 + 5) = 130.
        Assert.Equal(75f, Top(items[2]), 2);
        Assert.Equal(20 + 50 + 5 + 50, list.Rect.Height, 2);

        items[1].SceneObject.SetActive(true);
        Host.Step();
        Assert.Equal(75f, Top(items[1]), 2);
        Assert.Equal(130f, Top(items[2]), 2);
        Assert.Equal(20 + 3 * 50 + 2 * 5, list.Rect.Height, 2);

        items[2].SetAsFirstSibling();
        Host.Step();
        Assert.Equal(20f, Top(items[2]), 2);

        // A child moved by other code (a tween) keeps its place until the layout has a reason to change.
        items[0].AnchoredPosition += new Vector2(30, 0);
        Host.Step();
        // Subtracting the left padding of 10 leaves just the manual shift, which must survive a
        // frame in which nothing else changed.
        Assert.Equal(30f, items[0].WorldBounds.X - list.WorldBounds.X - 10, 2);
        items[1].SizeDelta = new Vector2(100, 60);
        Host.Step();
        // Resizing a sibling makes the group lay out again, which puts this item back in its
        // column and discards the shift.
        Assert.Equal(0f, items[0].WorldBounds.X - list.WorldBounds.X - 10, 2);
        Assert.Equal(20 + 160 + 10, list.Rect.Height, 2);

        var grid = MakeRect("Grid", canvas.Transform, 0, 0, 350, 400);
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 80);
        g.GridSpacing = new Vector2(10, 10);
        g.ChildAlignment = TextAnchor.UpperCenter;
        var cells = Enumerable.Range(0, 4).Select(i => MakeRect("Cell" + i, grid, 0, 0, 1, 1)).ToList();
        Host.Step();
        // Three columns of 100 with 10 between = 320, centred in 350: starts at 15.
        Assert.Equal(new Vector2(15, 0), new Vector2(cells[0].WorldBounds.X - grid.WorldBounds.X, grid.WorldBounds.YMax - cells[0].WorldBounds.YMax));
        // A fourth column would need 430 units, so the fourth cell opens a second row at 80 + 10 =
        // 90. It starts at 15 like the first, because the grid is centred as a block and not row
        // by row.
        Assert.Equal(new Vector2(15, 90), new Vector2(cells[3].WorldBounds.X - grid.WorldBounds.X, grid.WorldBounds.YMax - cells[3].WorldBounds.YMax));
        // The cells were created 1 by 1; the group overrides their size.
        Assert.Equal(new Vector2(100, 80), cells[3].Rect.Size);
    }

    [Fact]
    public void Horizontal_group_controls_child_widths_from_texts()
    {
        var canvas = MakeCanvas("Canvas");
        var row = MakeRect("Row", canvas.Transform, 0, 0, 1000, 40);
        var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.ChildControlWidth = true;
        h.Spacing = 4;
        h.ChildAlignment = TextAnchor.MiddleRight;
        var a = MakeRect("A", row, 0, 0, 1, 20);
        a.SceneObject.AddComponent<Text>().Value = "abc";
        var b = MakeRect("B", row, 0, 0, 1, 20);
        var bt = b.SceneObject.AddComponent<Text>();
        bt.Value = "de";
        Host.Step();
        // No font size is set on these texts, so the numbers rely on a default of 36, which makes
        // a Latin glyph 19.8 wide.
        float fs = 36 * 0.55f;
        Assert.Equal(3 * fs, a.Rect.Width, 2);
        Assert.Equal(1000f, b.WorldBounds.XMax - row.WorldBounds.X, 2);
        // Aligned right, the content ends at 1000. The second text takes 2 * 19.8 and the gap 4,
        // so the first one ends at 956.4.
        Assert.Equal(1000f - 2 * fs - 4, a.WorldBounds.XMax - row.WorldBounds.X, 2);
        // Only the widths are controlled, so the children stay 20 high and are centred in the row
        // of 40.
        Assert.Equal(10f, a.WorldBounds.Y - row.WorldBounds.Y, 2);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_world_canvases_interleave_with_sprites()
    {
        Device.Current.ScreenSize = new Vector2(1080, 1920);
        new SceneObject("Camera").AddComponent<Camera>();
        // Created before the canvas with the lower order, so creation order alone cannot produce
        // the expected sequence.
        var front = MakeCanvas("Front", 10);
        MakeRect("F", front.Transform, 0, 0, 10, 10).SceneObject.AddComponent<Image>().Color = Color.Red;
        var back = MakeCanvas("Back", 5);
        MakeRect("B", back.Transform, 0, 0, 10, 10).SceneObject.AddComponent<Image>().Color = Color.Blue;
        // A nested canvas with its own order draws above both; one without draws with its parent.
        var nested = RectTransform.Create("Nested", back.Transform);
        var nc = nested.SceneObject.AddComponent<Canvas>();
        nc.OverrideSorting = true;
        nc.SortingOrder = 20;
        MakeRect("N", nested, 0, 0, 10, 10).SceneObject.AddComponent<Image>().Color = Color.Green;
        var plain = RectTransform.Create("Plain", back.Transform);
        // Without OverrideSorting the 99 has no effect, and this canvas draws right after its
        // parent's own content.
        plain.SceneObject.AddComponent<Canvas>().SortingOrder = 99;
        MakeRect("P", plain, 0, 0, 10, 10).SceneObject.AddComponent<Image>().Color = Color.Yellow;

        var world = RectTransform.Create("Gauge");
        var wc = world.SceneObject.AddComponent<Canvas>();
        wc.RenderMode = CanvasRenderMode.WorldSpace;
        wc.SortingOrder = 10;
        world.LocalScale = new Vector3(0.01f, 0.01f, 1);
        MakeRect("W", world, 0, 0, 100, 100).SceneObject.AddComponent<Image>().Color = Color.White;
        var sprite = new SceneObject("Shop").AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("s", new Texture("s", 10, 10), new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f));
        sprite.SortingOrder = 5;
        sprite.Color = Color.Gray;

        var colors = Draw().Select(i => i.Color).ToList();
        // World content comes first, with the sprite at 5 before the world canvas at 10. The
        // screen canvases follow in their own order, so Back at 5 still draws over the world
        // canvas at 10.
        Assert.Equal(new[] { Color.Gray, Color.White, Color.Blue, Color.Yellow, Color.Red, Color.Green }, colors);

        // The world canvas is one unit world across: 100 canvas units at scale 0.01, 192 px per unit.
        var w = Draw()[1];
        Assert.Equal(192f, w.TopRight.X - w.TopLeft.X, 2);
    }

    [Fact]
    public void Sorting_groups_draw_their_world_canvases_once_and_canvases_draw_other_renderers_in_place()
    {
        new SceneObject("Camera").AddComponent<Camera>();
        var tex = new Texture("s", 10, 10);
        SpriteRenderer MakeSprite(string name, Transform parent, int order, Color color)
        {
            var o = new SceneObject(name);
            if (parent != null) o.Transform.SetParent(parent, false);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite(name, tex, new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f));
            r.SortingOrder = order;
            r.Color = color;
            return r;
        }
        var customer = new SceneObject("Customer");
        // The group sorts against the outside as one item at 3. Orders inside it only rank its
        // members, so the gauge at 10 still draws before the Roof at 9.
        customer.AddComponent<SortingGroup>().SortingOrder = 3;
        MakeSprite("Body", customer.Transform, 1, Color.Red);
        var gauge = RectTransform.Create("Gauge", customer.Transform);
        var wc = gauge.SceneObject.AddComponent<Canvas>();
        wc.RenderMode = CanvasRenderMode.WorldSpace;
        wc.SortingOrder = 10;
        MakeRect("Fill", gauge, 0, 0, 10, 10).SceneObject.AddComponent<Image>().Color = Color.Green;
        MakeSprite("Floor", null, 0, Color.Gray);
        MakeSprite("Roof", null, 9, Color.Yellow);

        var hud = MakeCanvas("Hud", 200);
        MakeRect("Panel", hud.Transform, 0, 0, 100, 100).SceneObject.AddComponent<Image>().Color = Color.Blue;
        // The order of 399 is ignored under a screen canvas: the sprite draws at its place in the
        // hierarchy, over Panel and under Top.
        var burst = MakeSprite("Burst", hud.Transform, 399, Color.White);
        // At the canvas root's pivot, the centre of the screen.
        burst.Size = new Vector2(100, 100);
        MakeRect("Top", hud.Transform, 0, 0, 100, 100).SceneObject.AddComponent<Image>().Color = Color.Black;

        var items = Draw();
        // Comparing the whole sequence also proves that the gauge is not drawn a second time
        // outside its sorting group.
        Assert.Equal(new[] { Color.Gray, Color.Red, Color.Green, Color.Yellow, Color.Blue, Color.White, Color.Black }, items.Select(i => i.Color));
        var b = items[5]; // the sprite is placed in canvas units: 100 points wide around the screen centre
        Assert.Equal(new Vector2(490, 910), b.TopLeft);
        Assert.Equal(new Vector2(590, 1010), b.BottomRight);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree()
    {
        var canvas = MakeCanvas("Canvas");
        canvas.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var panel = MakeRect("Panel", canvas.Transform, 0, 0, 10, 10);
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.SceneObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.8f);
        var solo = MakeRect("Solo", panel, 0, 0, 10, 10);
        var g = solo.SceneObject.AddComponent<CanvasGroup>();
        g.IgnoreParentGroups = true;
        solo.SceneObject.AddComponent<Image>();
        var items = Draw();
        // The group alphas multiply with each other and with the image's own: 0.5 * 0.5 * 0.8 =
        // 0.2. The child that ignores parent groups stays at 1.
        Assert.Equal(0.2f, items[0].Color.A, 4);
        Assert.Equal(1f, items[1].Color.A, 4);
        g.Alpha = 0;
        // At zero alpha the image yields no draw item at all, leaving only the panel's.
        Assert.Single(Draw());
    }
}

/// <summary>
/// Covers ReadableScale, which enlarges a world canvas when the camera zooms out so far that its
/// smallest text drops below a minimum pixel height.
/// </summary>
public class ReadableScaleTests : UiTest
{
    // A staff panel's shape: a world canvas at 0.0125 with a 24-unit label and a 40-unit title.
    [Theory]
    [InlineData(5f)]
    [InlineData(12f)]
    [InlineData(25f)]
    [InlineData(40f)]
    public void A_world_canvas_grows_only_as_far_as_its_smallest_text_needs_to_stay_readable(float zoom)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = zoom;
        var world = RectTransform.Create("Panel");
        world.SceneObject.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        world.LocalScale = new Vector3(0.0125f, 0.0125f, 1);
        world.SizeDelta = new Vector2(400, 200);
        // Two sizes show that the smaller text sets the scale; going by the title would leave the
        // label too small.
        foreach (var (name, size) in new[] { ("Label", 24f), ("Title", 40f) })
        {
            var t = MakeRect(name, world, 0, 0, 400, 80).SceneObject.AddComponent<Text>();
            t.Value = name;
            t.FontSize = size;
        }
        var readable = world.SceneObject.AddComponent<ReadableScale>();
        Host.Step();

        // The label's height in pixels at the scale set above, computed from the constant so that
        // the boost cannot affect it. It is 24 * 0.0125 = 0.3 world units, which on a view 1920
        // pixels high is 24 pixels at zoom 12 and 7.2 at zoom 40.
        float own = 24f * 0.0125f * cam.PixelsPerUnit;
        float shown = 24f * world.LossyScale.X * cam.PixelsPerUnit;
        Assert.True(shown >= readable.MinTextPixels - 0.01f, $"the label is {shown} px at zoom {zoom}");
        // Never smaller than its own scale, and no larger than the label needs.
        Assert.Equal(MathF.Max(own, readable.MinTextPixels), shown, 2);
        // Boost is exactly 1 when the canvas is already readable at its own scale, and differs
        // from 1 otherwise.
        Assert.Equal(own >= readable.MinTextPixels, readable.Boost == 1f);

        // Zoomed back in, the canvas returns to its own scale.
        cam.OrthographicSize = 1f;
        Host.Step();
        // The boost has to be taken from the original scale, not from the current one; otherwise
        // enlargements would pile up and the canvas could not come back to 0.0125.
        Assert.Equal(0.0125f, world.LocalScale.X, 5);
    }
}
