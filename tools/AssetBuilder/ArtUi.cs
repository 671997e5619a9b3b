/*
 * Paints the interface sprites: panels, buttons, tabs, ribbons, item frames, gauges, marks,
 * particles and gift boxes. Build calls one helper per family, and each registers its bitmaps in
 * the shared SpriteSet; no helper reads a sprite that another has registered. Stretchable pieces
 * go through AddNine with border widths that must cover their rounded corners, while fixed pieces
 * mostly go through Add. ButtonColors and Pal.Rarities drive the loops that make colour variants,
 * and their names become sprite name suffixes. DrawArrowShape and DrawCheck are the shapes shared
 * between helpers.
 */
using SkiaSharp;

namespace AssetBuilder;

/// <summary>Panels, buttons, tabs, ribbons, frames, gauges, arrows, particles and boxes of the views.</summary>
public static class ArtUi
{
    /// <summary>
    /// Each name is appended to "UI_Button_", "UI_ButtonRound_" and "UI_GaugeFill_", so a new row
    /// adds three sprites and a renamed row renames three. The aliases in Buttons also spell out
    /// "Green" and "Grey".
    /// </summary>
    public static readonly (string Name, SKColor Color)[] ButtonColors =
    {
        ("Green", Pal.BtnGreen), ("Yellow", Pal.BtnYellow), ("Blue", Pal.BtnBlue), ("Red", Pal.BtnRed), ("Grey", Pal.BtnGrey),
    };

    public static void Build(SpriteSet s)
    {
        Panels(s);
        Buttons(s);
        TabsAndRibbons(s);
        Frames(s);
        Gauges(s);
        Marks(s);
        Particles(s);
        Boxes(s);
    }

    private static void Panels(SpriteSet s)
    {
        // Cream popup panel with a warm rim.
        s.AddNine("UI_Panel", P.Draw(128, 128, c => P.Block(c, P.Rect(6, 4, 116, 116), 32, Pal.Cream, rim: 5, gloss: false)), 44);
        // Inner well, a shade darker, no shadow.
        s.AddNine("UI_PanelInner", P.Draw(96, 96, c =>
        {
            using var p = P.Fill(Pal.CreamDark);
            c.DrawRoundRect(P.Rect(2, 2, 92, 92), 22, 22, p);
            using var hi = P.Fill(Pal.Mix(Pal.CreamDark, Pal.Cream, 0.6f));
            c.DrawRoundRect(P.Rect(4, 7, 88, 86), 20, 20, hi);
        }), 30);
        // Plain white panel for tinting.
        s.AddNine("UI_PanelWhite", P.Draw(96, 96, c => { using var p = P.Fill(SKColors.White); c.DrawRoundRect(P.Rect(2, 2, 92, 92), 24, 24, p); }), 32);
        // A soft card for list rows and the quest card.
        s.AddNine("UI_Card", P.Draw(112, 112, c => P.Block(c, P.Rect(6, 4, 100, 100), 26, SKColors.White, rim: 3, gloss: false)), 38);
        s.AddNine("UI_QuestCard", P.Draw(112, 112, c => P.Block(c, P.Rect(6, 4, 100, 100), 30, Pal.Butter, rim: 4)), 40);
        // Header bar of popups.
        s.AddNine("UI_TitleBar", P.Draw(160, 96, c => P.Block(c, P.Rect(6, 6, 148, 80), 30, Pal.Coral, rim: 5)), 44, 40, 44, 44);
        // Dim overlay and solid pieces.
        s.Add("UI_White", P.Draw(16, 16, c => c.Clear(SKColors.White)), border: new[] { 4, 4, 4, 4 });
        s.AddNine("UI_Dim", P.Draw(16, 16, c => c.Clear(new SKColor(40, 22, 14, 150))), 4);
        // The pill is 60 px high with 30 px corners, so its top and bottom curves meet in the
        // middle. Borders of 30 and 32 out of 64 rows leave just 2 rows to stretch vertically.
        s.AddNine("UI_ToastBg", P.Draw(96, 64, c =>
        {
            using var p = P.Fill(new SKColor(80, 48, 36, 215));
            c.DrawRoundRect(P.Rect(2, 2, 92, 60), 30, 30, p);
        }), 32, 30, 32, 30);
        s.AddNine("UI_CurrencyBar", P.Draw(128, 72, c =>
        {
            P.Block(c, P.Rect(4, 4, 120, 60), 30, new SKColor(255, 250, 242), rim: 3, gloss: false);
        }), 36, 32, 36, 36);
        s.AddNine("UI_BottomBar", P.Draw(128, 128, c =>
        {
            using var p = P.Vertical(P.Rect(0, 0, 128, 128), Pal.Cream, Pal.CreamDark);
            // The shape is 140 px high from y 8 and so runs past the 128 px canvas. The lower
            // corners and the lower outline are cut off, leaving a bar that is rounded at the top
            // and flush at the bottom. With no curve down there, the last border can be 8 instead
            // of 48.
            c.DrawRoundRect(P.Rect(0, 8, 128, 140), 40, 40, p);
            using var line = P.Stroke(Pal.Light(Pal.Outline, 0.5f), 4);
            c.DrawRoundRect(P.Rect(2, 10, 124, 140), 38, 38, line);
        }), 48, 48, 48, 8);
        s.AddNine("UI_MenuBtnBg", P.Draw(128, 128, c => P.Block(c, P.Rect(8, 6, 112, 112), 30, Pal.Peach, rim: 4)), 40);
        s.AddNine("UI_MenuBtnBg_Selected", P.Draw(128, 128, c => P.Block(c, P.Rect(8, 6, 112, 112), 30, Pal.BtnYellow, rim: 5)), 40);
        // Speech bubble for tutorial texts and its tail.
        s.AddNine("UI_SpeechBubble", P.Draw(128, 128, c => P.Block(c, P.Rect(6, 4, 116, 116), 40, SKColors.White, rim: 4, gloss: false)), 48);
        s.Add("UI_SpeechTail", P.Draw(64, 48, c =>
        {
            using var path = new SKPath();
            path.MoveTo(6, 0); path.LineTo(58, 0); path.QuadTo(30, 20, 14, 46); path.QuadTo(18, 20, 6, 0);
            using var rim = P.Fill(Pal.Dark(SKColors.White, 0.28f));
            c.DrawPath(path, rim);
            // The same path is painted again in white, shrunk around (32, 0). The top edge stays
            // at y 0, so there is no rim along it and the tail can join a bubble, while the sides
            // and tip keep a grey edge: the tip moves from y 46 to about 38.
            c.Save(); c.Scale(0.86f, 0.82f, 32, 0);
            using var p = P.Fill(SKColors.White);
            c.DrawPath(path, p);
            c.Restore();
        }));
        // Zero borders at top and bottom leave only the two 4 px end caps fixed, enough for the 2
        // px rounding of a line stretched sideways.
        s.AddNine("UI_Divider", P.Draw(64, 8, c => { using var p = P.Fill(Pal.Light(Pal.Outline, 0.65f)); c.DrawRoundRect(P.Rect(0, 2, 64, 4), 2, 2, p); }), 4, 0, 4, 0);
        s.AddNine("UI_LockOverlay", P.Draw(96, 96, c => { using var p = P.Fill(new SKColor(60, 40, 30, 140)); c.DrawRoundRect(P.Rect(2, 2, 92, 92), 24, 24, p); }), 32);
        s.AddNine("UI_SelectFrame", P.Draw(112, 112, c =>
        {
            // Both strokes follow the same centre line. The 3 px white one on top of the 10 px
            // yellow one leaves 3.5 px of yellow on either side.
            using var p = P.Stroke(Pal.BtnYellow, 10);
            c.DrawRoundRect(P.Rect(8, 8, 96, 96), 26, 26, p);
            using var p2 = P.Stroke(SKColors.White, 3);
            c.DrawRoundRect(P.Rect(8, 8, 96, 96), 26, 26, p2);
        }), 40);
        // Tutorial focus frame: a glowing golden outline.
        s.AddNine("UI_FocusFrame", P.Draw(160, 160, c =>
        {
            // Built by hand because it needs a blur mask as well as a stroke. The outline sits 22
            // px in; half of the 18 px stroke uses 9 of them, leaving 13 for the blur to fade. The
            // border of 60 covers inset and corner, 22 + 30.
            using var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 18,
                Color = Pal.BtnYellow.WithAlpha(150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8) };
            c.DrawRoundRect(P.Rect(22, 22, 116, 116), 30, 30, glow);
            using var p = P.Stroke(Pal.C("FFC94D"), 9);
            c.DrawRoundRect(P.Rect(22, 22, 116, 116), 30, 30, p);
            using var p2 = P.Stroke(SKColors.White, 3);
            c.DrawRoundRect(P.Rect(22, 22, 116, 116), 30, 30, p2);
        }), 60);
        // Recipe poster board shown above cook-zone slots.
        s.Add("UI_PosterBoard", P.Draw(200, 220, c =>
        {
            // The leg starts at y 150 but the board, painted after it, reaches 168, so only the
            // lower 48 px show and no gap can open between them.
            using (var leg = P.Fill(Pal.WoodDark)) c.DrawRoundRect(P.Rect(92, 150, 16, 66), 6, 6, leg);
            P.Block(c, P.Rect(10, 8, 180, 160), 28, Pal.Wood, rim: 6);
            using var paper = P.Fill(Pal.Cream);
            c.DrawRoundRect(P.Rect(26, 22, 148, 126), 18, 18, paper);
        }));
    }

    private static void Buttons(SpriteSet s)
    {
        foreach (var (name, color) in ButtonColors)
        {
            // The bottom border is larger than the top one because the block ends 10 px above the
            // canvas edge: 10 + 34 = 44 has to fit in 48, while the top needs only 4 + 34 = 38 of
            // 40.
            s.AddNine("UI_Button_" + name, P.Draw(144, 112, c => P.Block(c, P.Rect(6, 4, 132, 98), 34, color, rim: 6)), 44, 40, 44, 48);
            // Radius 56 is half of the 112 px side, which makes a circle. It is registered without
            // borders, since there is no straight stretch between the corners to extend.
            s.Add("UI_ButtonRound_" + name, P.Draw(128, 128, c => P.Block(c, P.Rect(8, 6, 112, 112), 56, color, rim: 6)));
        }
        // Gives the green and grey buttons second names. Both targets are built by the loop above
        // from ButtonColors, so those two names have to stay in that table.
        s.Alias("Upgrade_Btn_Bg01", "UI_Button_Green");
        s.Alias("Upgrade_Btn_Bg02", "UI_Button_Grey");
        s.Add("UI_CloseButton", P.Draw(112, 112, c =>
        {
            P.Block(c, P.Rect(8, 6, 96, 96), 48, Pal.BtnRed, rim: 6);
            using var x = P.Stroke(SKColors.White, 13);
            c.DrawLine(38, 36, 74, 72, x); c.DrawLine(74, 36, 38, 72, x);
        }));
        s.Add("UI_BackButton", P.Draw(112, 112, c =>
        {
            P.Block(c, P.Rect(8, 6, 96, 96), 48, Pal.BtnBlue, rim: 6);
            // The arrow shape points right by default, so 180 degrees turns it left. (56, 54) is
            // the centre of the round block, not of the 112 px canvas.
            DrawArrowShape(c, 56, 54, 52, 180, SKColors.White);
        }));
    }

    private static void TabsAndRibbons(SpriteSet s)
    {
        SKBitmap Tab(SKColor color, bool on) => P.Draw(144, 112, c =>
        {
            // The shape is 120 px high on a 112 px canvas, so its lower corners fall outside and
            // the tab ends flush. The active tab starts 12 px higher and looks raised. That is
            // also why the inactive one needs a top border of 48 (16 + 32) where 40 is enough for
            // the active one.
            var r = P.Rect(6, on ? 4 : 16, 132, 120);
            using var rimP = P.Fill(Pal.Dark(color, 0.25f));
            c.DrawRoundRect(r, 32, 32, rimP);
            var inner = P.Inset(r, 5);
            using var fill = P.Vertical(inner, Pal.Light(color, 0.3f), color);
            c.DrawRoundRect(inner, 28, 28, fill);
        });
        s.AddNine("UI_Tab_On", Tab(Pal.BtnYellow, true), 44, 40, 44, 8);
        s.AddNine("UI_Tab_Off", Tab(Pal.Mix(Pal.CreamDark, Pal.Steel, 0.4f), false), 44, 48, 44, 8);

        SKBitmap Ribbon(SKColor bg, SKColor line) => P.Draw(256, 96, c =>
        {
            // Forked tails behind, band in front.
            using var tail = P.Fill(Pal.Dark(bg, 0.18f));
            // Only the left tail is described; the second pass mirrors it about x 128, the middle
            // of the canvas. Save and Restore confine the mirroring to that pass. The band starts
            // at x 30 and hides the inner 20 px of each tail.
            foreach (var flip in new[] { false, true })
            {
                c.Save();
                if (flip) c.Scale(-1, 1, 128, 0);
                using var path = new SKPath();
                path.MoveTo(4, 30); path.LineTo(50, 30); path.LineTo(50, 86); path.LineTo(4, 86); path.LineTo(22, 58); path.Close();
                c.DrawPath(path, tail);
                c.Restore();
            }
            var band = P.Rect(30, 14, 196, 60);
            using var lp = P.Fill(line);
            c.DrawRoundRect(band, 14, 14, lp);
            using var bp = P.Vertical(band, Pal.Light(bg, 0.3f), bg);
            c.DrawRoundRect(P.Inset(band, 5), 10, 10, bp);
        });
        // Side borders of 64 contain the whole tail, which ends at x 50, so the forks keep their
        // shape when the ribbon is widened. The notch at y 58 lies in the stretching middle rows,
        // so extra height would distort it.
        s.AddNine("UI_Ribbon", Ribbon(SKColors.White, Pal.Steel), 64, 24, 64, 24);
        // The ribbon body takes the rarity's line colour, not its bg, and the edge is a darker
        // shade of the same colour.
        foreach (var (name, bg, line) in Pal.Rarities)
            s.AddNine("UI_Ribbon_" + name, Ribbon(line, Pal.Dark(line, 0.2f)), 64, 24, 64, 24);
    }

    private static void Frames(SpriteSet s)
    {
        // Tintable pieces: the views colour them with the costume's hex colours.
        s.AddNine("UI_ItemFrameLine", P.Draw(128, 128, c =>
        {
            using var p = P.Stroke(SKColors.White, 9);
            // The line and background frames use the same rectangle so that they can be stacked.
            // The 9 px stroke straddles the fill's edge by 4.5 px each way and covers it.
            c.DrawRoundRect(P.Rect(8, 8, 112, 112), 28, 28, p);
        }), 40);
        s.AddNine("UI_ItemFrameBg", P.Draw(128, 128, c =>
        {
            using var p = P.Fill(SKColors.White);
            c.DrawRoundRect(P.Rect(8, 8, 112, 112), 28, 28, p);
        }), 40);
        foreach (var (name, bg, line) in Pal.Rarities)
        {
            s.AddNine("UI_ItemFrame_" + name, P.Draw(128, 128, c =>
            {
                P.Block(c, P.Rect(6, 4, 116, 116), 28, line, rim: 4, gloss: false);
                // Leaves 7 px of the line colour at the sides and top but 11 px at the bottom,
                // giving the frame a heavier lower lip.
                var inner = P.Rect(13, 11, 102, 98);
                using var p = P.Radial(new SKPoint(64, 50), 70, Pal.Light(bg, 0.5f), bg);
                c.DrawRoundRect(inner, 22, 22, p);
            }), 40);
            // Backgrounds for the costume detail and box results: a soft glow with rays.
            s.Add("UI_RarityBg_" + name, P.Draw(256, 256, c =>
            {
                using var rays = new SKPaint { IsAntialias = true, Color = Pal.Light(line, 0.45f).WithAlpha(110) };
                for (int i = 0; i < 12; i++)
                {
                    using var path = new SKPath();
                    // Twelve rays start 30 degrees apart and each is 11.25 degrees wide, so the
                    // gaps are wider than the rays. With y growing downwards, i = 3 gives 90
                    // degrees and a first edge pointing straight down to (128, 256).
                    double a0 = i * Math.PI / 6, a1 = a0 + Math.PI / 16;
                    path.MoveTo(128, 128);
                    path.LineTo(128 + (float)Math.Cos(a0) * 128, 128 + (float)Math.Sin(a0) * 128);
                    path.LineTo(128 + (float)Math.Cos(a1) * 128, 128 + (float)Math.Sin(a1) * 128);
                    path.Close();
                    c.DrawPath(path, rays);
                }
                // Painted over the rays to hide the point where they meet. It fades to a
                // transparent version of the same bg colour, so the rays emerge gradually towards
                // the rim.
                using var glow = P.Radial(new SKPoint(128, 128), 120, Pal.Light(bg, 0.6f), bg.WithAlpha(0));
                c.DrawCircle(128, 128, 120, glow);
            }));
        }
    }

    private static void Gauges(SpriteSet s)
    {
        s.AddNine("UI_GaugeBg", P.Draw(96, 48, c =>
        {
            using var rim = P.Fill(Pal.Dark(Pal.CreamDark, 0.35f));
            c.DrawRoundRect(P.Rect(2, 2, 92, 44), 22, 22, rim);
            using var p = P.Fill(Pal.Mix(Pal.CreamDark, Pal.Outline, 0.12f));
            // This well is the same rectangle with the same 18 px corners as the one in Fill, on
            // the same canvas size and with the same borders. A fill laid over the background at
            // equal size therefore lands exactly in the well; change them together.
            c.DrawRoundRect(P.Rect(6, 6, 84, 36), 18, 18, p);
        }), 24, 22, 24, 22);
        SKBitmap Fill(SKColor col) => P.Draw(96, 48, c =>
        {
            var r = P.Rect(6, 6, 84, 36);
            using var p = P.Vertical(r, Pal.Light(col, 0.35f), col);
            c.DrawRoundRect(r, 18, 18, p);
            using var hi = P.Fill(SKColors.White.WithAlpha(110));
            c.DrawRoundRect(P.Rect(14, 10, 68, 8), 4, 4, hi);
        });
        // The white version can be tinted, while the loop below bakes in the button colours.
        s.AddNine("UI_GaugeFill", Fill(SKColors.White), 24, 22, 24, 22);
        foreach (var (name, col) in ButtonColors) s.AddNine("UI_GaugeFill_" + name, Fill(col), 24, 22, 24, 22);
        // Radial gauge: disk, ring for radial fill, thin outline.
        s.Add("UI_RadialBg", P.Draw(128, 128, c =>
        {
            P.Block(c, P.Rect(6, 4, 116, 116), 58, SKColors.White, rim: 4, gloss: false);
        }));
        s.Add("UI_RadialFill", P.Draw(128, 128, c =>
        {
            using var p = P.Stroke(SKColors.White, 16);
            p.StrokeCap = SKStrokeCap.Butt;
            // A radius of 48 with a 16 px stroke covers radii 40 to 56. The disk variant has
            // radius 56 as well, so both end at the same outer edge, which the 5 px outline at
            // radius 58 overlaps slightly.
            c.DrawCircle(64, 64, 48, p);
        }));
        s.Add("UI_RadialFillDisk", P.Draw(128, 128, c => { using var p = P.Fill(SKColors.White); c.DrawCircle(64, 64, 56, p); }));
        s.Add("UI_RadialLine", P.Draw(128, 128, c => { using var p = P.Stroke(Pal.Outline.WithAlpha(170), 5); c.DrawCircle(64, 64, 58, p); }));
        // Sliders (zoom, experience).
        s.AddNine("UI_SliderBg", P.Draw(96, 40, c => { using var p = P.Fill(Pal.Mix(Pal.CreamDark, Pal.Outline, 0.2f)); c.DrawRoundRect(P.Rect(2, 6, 92, 28), 14, 14, p); }), 20, 16, 20, 16);
        s.AddNine("UI_SliderFill", P.Draw(96, 40, c => { using var p = P.Vertical(P.Rect(2, 6, 92, 28), Pal.Light(Pal.BtnBlue), Pal.BtnBlue); c.DrawRoundRect(P.Rect(2, 6, 92, 28), 14, 14, p); }), 20, 16, 20, 16);
        s.Add("UI_SliderHandle", P.Draw(72, 72, c => P.Block(c, P.Rect(6, 4, 60, 60), 30, SKColors.White, rim: 4)));
        s.Add("UI_Toggle_On", P.Draw(144, 80, c =>
        {
            P.Block(c, P.Rect(4, 4, 136, 68), 34, Pal.BtnGreen, rim: 4, gloss: false);
            // The knob ends 8 px before the right end of the track (132 against 140), and the off
            // version starts 8 px after the left end (12 against 4). Both use the same track
            // rectangle, so swapping the sprites moves only the knob and changes the track colour.
            P.Block(c, P.Rect(76, 10, 56, 56), 28, SKColors.White, rim: 3);
        }));
        s.Add("UI_Toggle_Off", P.Draw(144, 80, c =>
        {
            P.Block(c, P.Rect(4, 4, 136, 68), 34, Pal.BtnGrey, rim: 4, gloss: false);
            P.Block(c, P.Rect(12, 10, 56, 56), 28, SKColors.White, rim: 3);
        }));
        s.Add("UI_Checkbox_Off", P.Draw(80, 80, c => P.Block(c, P.Rect(6, 4, 68, 68), 18, SKColors.White, rim: 4, gloss: false)));
        s.Add("UI_Checkbox_On", P.Draw(80, 80, c =>
        {
            P.Block(c, P.Rect(6, 4, 68, 68), 18, Pal.BtnGreen, rim: 4);
            // (40, 38) is the centre of the 68 px box, which is placed slightly above the middle
            // of the canvas. The unchecked box uses the same rectangle, so the two can be swapped
            // without a jump.
            DrawCheck(c, 40, 38, 26, SKColors.White);
        }));
    }

    private static void Marks(SpriteSet s)
    {
        s.Add("UI_NoticeDot", P.Draw(48, 48, c =>
        {
            P.Block(c, P.Rect(4, 3, 40, 40), 20, Pal.C("FF6B6B"), rim: 3);
            using var ex = P.Stroke(SKColors.White, 6);
            c.DrawLine(24, 12, 24, 25, ex);
            P.Ellipse(c, 24, 33, 3.3f, 3.3f, SKColors.White);
        }));
        s.Add("UI_NoticeDotPlain", P.Draw(40, 40, c => P.Block(c, P.Rect(4, 3, 32, 32), 16, Pal.C("FF6B6B"), rim: 3)));
        // Angles are clockwise on screen because y grows downwards, which is why Down is 90 and Up
        // is 270.
        foreach (var (name, rot) in new[] { ("Right", 0f), ("Down", 90f), ("Left", 180f), ("Up", 270f) })
        {
            s.Add("UI_Arrow_" + name, P.Draw(96, 96, c =>
            {
                // DrawArrowShape saves, turns and restores the canvas inside the callback, so the
                // rotation stays with the arrow and does not turn the canvas that Shadowed works
                // on.
                P.Shadowed(c, 3, 3, _ => DrawArrowShape(c, 48, 46, 76, rot, Pal.BtnYellow, Pal.Dark(Pal.BtnYellow, 0.35f)));
            }));
        }
        s.Add("UI_ArrowSmall_Up", P.Draw(48, 48, c => DrawArrowShape(c, 24, 24, 40, 270, Pal.BtnGreen, Pal.Dark(Pal.BtnGreen, 0.3f))));
        s.Add("UI_CheckMark", P.Draw(96, 96, c =>
        {
            P.Block(c, P.Rect(8, 6, 80, 80), 40, Pal.BtnGreen, rim: 5);
            DrawCheck(c, 48, 46, 34, SKColors.White);
        }));
        s.Add("UI_Plus", P.Draw(96, 96, c =>
        {
            P.Block(c, P.Rect(8, 6, 80, 80), 40, Pal.BtnGreen, rim: 5);
            using var p = P.Stroke(SKColors.White, 12);
            c.DrawLine(48, 28, 48, 64, p); c.DrawLine(30, 46, 66, 46, p);
        }));
        s.Add("UI_PlusFlat", P.Draw(64, 64, c =>
        {
            using var p = P.Stroke(Pal.Light(Pal.Outline, 0.45f), 10);
            c.DrawLine(32, 12, 32, 52, p); c.DrawLine(12, 32, 52, 32, p);
        }));
        s.Add("UI_Question", P.Draw(128, 128, c =>
        {
            P.Block(c, P.Rect(10, 8, 108, 108), 54, Pal.Lavender, rim: 5);
            // The typeface is opened inside the callback and released when the callback ends, so
            // it lives just long enough for the single character.
            using var face = SKTypeface.FromFile(Fonts.Path(Fonts.NanumBold));
            P.Text(c, "?", face, 84, 64, 92, SKColors.White, Pal.Dark(Pal.Lavender, 0.35f), 8);
        }));
        s.Add("UI_LevelBadge", P.Draw(128, 128, c =>
        {
            P.Shadowed(c, 3, 3, _ =>
            {
                using var star = P.Star(64, 68, 60, 34, 5);
                using var rim = P.Fill(Pal.C("F2A93B"));
                c.DrawPath(star, rim);
                // The second star has the same centre but smaller radii, 50 and 28 against 60 and
                // 34, and leaves the orange one visible as a rim.
                using var inner = P.Star(64, 68, 50, 28, 5);
                using var fill = P.Vertical(P.Rect(0, 10, 128, 110), Pal.C("FFF0A0"), Pal.C("FFC94D"));
                c.DrawPath(inner, fill);
            });
        }));
        s.Add("UI_Shadow", P.Draw(128, 48, c => P.SoftEllipse(c, 64, 24, 54, 16, new SKColor(90, 50, 30, 90), 5)));
    }

    private static void Particles(SpriteSet s)
    {
        s.Add("UI_Particle_Sparkle", P.Draw(64, 64, c =>
        {
            using var glow = P.Radial(new SKPoint(32, 32), 30, SKColors.White.WithAlpha(160), SKColors.White.WithAlpha(0));
            c.DrawCircle(32, 32, 30, glow);
            using var path = new SKPath();
            // Four curves join the tips at top, right, bottom and left. Their control points lie 3
            // px from the centre on each axis, which pulls the sides inwards and makes the points
            // thin. The last curve returns to (32, 2) and closes the shape.
            path.MoveTo(32, 2); path.QuadTo(35, 29, 62, 32); path.QuadTo(35, 35, 32, 62); path.QuadTo(29, 35, 2, 32); path.QuadTo(29, 29, 32, 2);
            using var p = P.Fill(Pal.C("FFF7D6"));
            c.DrawPath(path, p);
        }));
        s.Add("UI_Particle_Star", P.Draw(64, 64, c =>
        {
            using var star = P.Star(32, 34, 28, 13, 5);
            using var rim = P.Fill(Pal.C("F5B83D"));
            c.DrawPath(star, rim);
            using var star2 = P.Star(32, 34, 22, 10, 5);
            using var p = P.Vertical(P.Rect(0, 8, 64, 50), Pal.C("FFF1A8"), Pal.C("FFD35C"));
            c.DrawPath(star2, p);
        }));
        s.Add("UI_Particle_Circle", P.Draw(64, 64, c =>
        {
            using var p = P.Radial(new SKPoint(32, 32), 30, SKColors.White, SKColors.White.WithAlpha(0));
            c.DrawCircle(32, 32, 30, p);
        }));
        s.Add("UI_Particle_Dot", P.Draw(32, 32, c => P.Ellipse(c, 16, 16, 13, 13, SKColors.White)));
        s.Add("UI_Particle_CoinBurst", P.Draw(128, 128, c =>
        {
            using var ray = P.Stroke(Pal.C("FFD35C").WithAlpha(220), 7);
            for (int i = 0; i < 10; i++)
            {
                // Ten rays, 36 degrees apart, run from radius 30 to 58. The 56 px emoji in the
                // middle reaches radius 28, so the rays start just outside it. For i = 5 the ray
                // goes left, from x 34 to x 6.
                double a = i * Math.PI / 5;
                float x0 = 64 + (float)Math.Cos(a) * 30, y0 = 64 + (float)Math.Sin(a) * 30;
                float x1 = 64 + (float)Math.Cos(a) * 58, y1 = 64 + (float)Math.Sin(a) * 58;
                c.DrawLine(x0, y0, x1, y1, ray);
            }
            P.ImageCentered(c, s.EmojiBitmap("1fa99"), 64, 64, 56);
        }));
        s.Add("UI_Glow", P.Draw(256, 256, c =>
        {
            using var p = P.Radial(new SKPoint(128, 128), 126, Pal.C("FFF5C8").WithAlpha(230), Pal.C("FFE7A0").WithAlpha(0));
            c.DrawCircle(128, 128, 126, p);
        }));
        s.Add("UI_LightRays", P.Draw(512, 512, c =>
        {
            // One gradient around the common centre serves all the rays, since it depends only on
            // the distance from (256, 256). It approaches full transparency at radius 256, so the
            // straight outer ends of the triangles do not show as hard edges.
            using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(256, 256), 256,
                new[] { Pal.C("FFF6C8").WithAlpha(200), Pal.C("FFF6C8").WithAlpha(0) }, null, SKShaderTileMode.Clamp) };
            for (int i = 0; i < 16; i++)
            {
                using var path = new SKPath();
                // Sixteen rays start 22.5 degrees apart and are 9 degrees wide each.
                double a0 = i * Math.PI / 8, a1 = a0 + Math.PI / 20;
                path.MoveTo(256, 256);
                path.LineTo(256 + (float)Math.Cos(a0) * 256, 256 + (float)Math.Sin(a0) * 256);
                path.LineTo(256 + (float)Math.Cos(a1) * 256, 256 + (float)Math.Sin(a1) * 256);
                path.Close();
                c.DrawPath(path, p);
            }
        }));
    }

    /// <summary>Costume boxes: body, closed lid halves and open lid halves for three box kinds.</summary>
    private static void Boxes(SpriteSet s)
    {
        // The id goes into the sprite names, and "03" is also compared below to add stars to that
        // box alone, so renumbering the kinds moves the stars.
        var kinds = new[]
        {
            ("01", Pal.C("F2C38E"), Pal.C("FF9E8E")),   // normal: kraft box, coral ribbon
            ("02", Pal.C("9FD0F5"), Pal.C("FFE08A")),   // rare: sky box, butter ribbon
            ("03", Pal.C("C7A7F2"), Pal.C("FFC94D")),   // legend: lavender box, gold ribbon
        };
        foreach (var (id, box, ribbon) in kinds)
        {
            s.Add($"Gacha_Box{id}_01", P.Draw(320, 240, c =>
            {
                P.Block(c, P.Rect(16, 10, 288, 220), 28, box, rim: 7);
                // The ribbon is 48 px wide and centred on the 320 px body (136 to 184). Each lid
                // half carries 24 px of it, so the two widths have to change together.
                using var r = P.Vertical(P.Rect(136, 14, 48, 212), Pal.Light(ribbon, 0.25f), ribbon);
                c.DrawRect(P.Rect(136, 14, 48, 212), r);
                using var d = P.Fill(Pal.Dark(box, 0.12f));
                c.DrawRoundRect(P.Rect(36, 24, 80, 10), 5, 5, d);
                if (id == "03") foreach (var (x, y) in new[] { (70f, 120f), (250f, 150f), (90f, 190f) })
                {
                    using var st = P.Star(x, y, 16, 7, 5);
                    using var sp = P.Fill(SKColors.White.WithAlpha(200));
                    c.DrawPath(st, sp);
                }
            }));
            // Lid halves: pivot at the hinge (outer bottom corner) so they swing open.
            SKBitmap Lid(bool right, bool open) => P.Draw(200, 150, c =>
            {
                c.Save();
                if (right) c.Scale(-1, 1, 100, 0);
                // Negative angles turn anticlockwise, so the inner end with the ribbon lifts while
                // the area around (20, 130) stays put. The mirror is set before the rotation and
                // therefore acts on the already tilted lid; a right half opens the opposite way
                // without an angle of its own.
                if (open) c.RotateDegrees(-35, 20, 130);
                P.Block(c, P.Rect(10, 76, 180, 64), 20, Pal.Light(box, 0.12f), rim: 6);
                using var r = P.Vertical(P.Rect(166, 80, 24, 56), Pal.Light(ribbon, 0.25f), ribbon);
                c.DrawRect(P.Rect(166, 80, 24, 56), r);
                // The bow is left out of the open lids. In a closed pair, each half brings one
                // loop, and the loops face each other across the seam.
                if (!open)
                {
                    // Half of the bow.
                    using var bow = P.Fill(ribbon);
                    using var bowRim = P.Stroke(Pal.Dark(ribbon, 0.25f), 5);
                    var oval = P.Rect(118, 28, 78, 56);
                    c.DrawOval(oval, bow); c.DrawOval(oval, bowRim);
                }
                c.Restore();
            });
            // Suffixes 02 and 03 are the closed left and right halves, 04 and 05 the open ones in
            // the same order; 01 is the body.
            s.Add($"Gacha_Box{id}_02", Lid(false, false));
            s.Add($"Gacha_Box{id}_03", Lid(true, false));
            s.Add($"Gacha_Box{id}_04", Lid(false, true));
            s.Add($"Gacha_Box{id}_05", Lid(true, true));
        }
    }

    /// <summary>
    /// Draws an arrow of the given length centred on (cx, cy), pointing right at 0 degrees and
    /// turning clockwise. The outline is laid out around the origin, so translating first and
    /// rotating second makes it spin about its own centre. For size 52, h is 26: the tip lies 26 px
    /// from the centre, the head spreads 23.4 px to each side and the shaft 9.9 px. The canvas
    /// state is restored before returning.
    /// </summary>
    public static void DrawArrowShape(SKCanvas c, float cx, float cy, float size, float rotDeg, SKColor fill, SKColor? rim = null)
    {
        c.Save();
        c.Translate(cx, cy);
        c.RotateDegrees(rotDeg);
        float h = size / 2;
        using var path = new SKPath();
        path.MoveTo(h, 0); path.LineTo(0, -h * 0.9f); path.LineTo(0, -h * 0.38f); path.LineTo(-h, -h * 0.38f);
        path.LineTo(-h, h * 0.38f); path.LineTo(0, h * 0.38f); path.LineTo(0, h * 0.9f); path.Close();
        // A null rim means no outline. The stroke goes first and the fill then covers its inner
        // half, so only half of its width shows: for size 76 the stroke is 9.12 px and about 4.6
        // px remain visible outside the shape.
        if (rim is { } r)
        {
            using var rp = P.Stroke(r, size * 0.12f);
            c.DrawPath(path, rp);
        }
        using var fp = P.Fill(fill);
        c.DrawPath(path, fp);
        c.Restore();
    }

    /// <summary>
    /// Draws a tick as one bent line through three points placed relative to (cx, cy), with a
    /// thickness of 0.3 of the size. For size 34 at (48, 46) the points are (31, 46), (43.9, 58.9)
    /// and (66.7, 32.4), and the line is 10.2 px thick. The right arm reaches further out than the
    /// left, so the tick is not symmetrical about cx.
    /// </summary>
    public static void DrawCheck(SKCanvas c, float cx, float cy, float size, SKColor color)
    {
        using var p = P.Stroke(color, size * 0.3f);
        using var path = new SKPath();
        path.MoveTo(cx - size * 0.5f, cy);
        path.LineTo(cx - size * 0.12f, cy + size * 0.38f);
        path.LineTo(cx + size * 0.55f, cy - size * 0.4f);
        c.DrawPath(path, p);
    }
}
