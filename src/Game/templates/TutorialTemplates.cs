/*
 * Builds the two object trees of the tutorial, each returned as a root with its view component
 * added last. TutorialPopup stacks a tap-blocking sheet and, above it, a speech panel with
 * portrait, text and next button. FocusPopup makes a small frame and hangs eight dimmed rectangles
 * around it through Piece, so moving or resizing the frame carries the whole dimming along.
 */
#nullable enable

using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;
using Game.Ui.Tutorial;
using static Game.Templates.UiNode;
using FG = Game.Ui.Tutorial.UI_FocusPopup.GameObjects;
using TB = Game.Ui.Tutorial.UI_TutorialPopup.Buttons;
using TT = Game.Ui.Tutorial.UI_TutorialPopup.Texts;

namespace Game.Templates;

// The tutorial's two popups: the guide's speech panel above the bottom menu, and the focus frame
// with the dimmed pieces around it.
public static class TutorialTemplates
{
    /// <summary>
    /// The eight pieces share this colour and meet without overlapping. Where two overlapped, the
    /// opacity would rise from 0.6 to 0.84 and show as a darker band.
    /// </summary>
    private static readonly Color Dim = new(0.08f, 0.05f, 0.03f, 0.6f);
    /// <summary>
    /// How far a piece reaches from the frame. It exceeds the 1920 units of the reference height,
    /// so the dimming still covers that layout when the frame stands at an edge.
    /// </summary>
    private const float Far = 4000f;

    public static SceneObject TutorialPopup()
    {
        var root = Root(nameof(UI_TutorialPopup));
        // Takes every tap outside the panel while the guide speaks.
        root.Child("Blocker").Fill(new Color(0, 0, 0, 0.18f));
        root.Child("Panel", panel =>
        {
            panel.At(new Vector2(0.5f, 0), 0, 262, 1010, 400, new Vector2(0.5f, 0)).Image("UI_SpeechBubble", Cream, ImageType.Sliced);
            panel.Child("Guide", g =>
            {
                // The positive y lifts the portrait 60 units above the panel's top edge.
                g.At(new Vector2(0, 1), 34, 60, 210, 210, new Vector2(0, 1)).Image("UI_ButtonRound_Yellow", Hex("FFD36B"), raycast: false);
                g.Child("Face").Inset(26, 26, 26, 26).Image("UI_Icon_Worker", Color.White, raycast: false, preserveAspect: true);
            });
            // The left inset of 270 clears the portrait, which ends at 244. Overflow keeps the
            // size at 46 and lets a long text run past its box, where the default would shrink it.
            panel.Child(nameof(TT.DescriptionText)).Inset(270, 46, 54, 128)
                .Text("", 46, Ink, TextAnchor.UpperLeft, bold: true, overflow: TextOverflow.Overflow);
            panel.Child(nameof(TB.NextBtn), b =>
            {
                b.At(new Vector2(1, 0), -40, 28, 270, 104, new Vector2(1, 0)).Image("UI_Button_Green", Hex("6CC46A"), ImageType.Sliced).Button();
                b.Child(nameof(TT.NextText)).Inset(10, 10, 6, 10).Text("", 44, Color.White, bold: true)
                    .With<Text>(t => { t.OutlineColor = Hex("2F6B2E"); t.OutlineWidth = 3; });
            });
        });
        root.With<UI_TutorialPopup>();
        return root.Object;
    }

    public static SceneObject FocusPopup()
    {
        var root = Root(nameof(UI_FocusPopup));
        root.Child(nameof(FG.GroupObj), group =>
        {
            group.Child(nameof(FG.FocusGroupObj), frame =>
            {
                // Only a starting size and place: the pieces and the select frame are anchored to
                // this node and follow it.
                frame.Centre(0, 0, 200, 200);
                // The dimmed pieces hang off the frame's edges and corners; the hole takes no taps.
                Piece(frame, FG.BgTopObj, new(0, 1), new(1, 1), new(0.5f, 0), new(0, Far));
                Piece(frame, FG.BgBottomObj, new(0, 0), new(1, 0), new(0.5f, 1), new(0, Far));
                Piece(frame, FG.BgLeftObj, new(0, 0), new(0, 1), new(1, 0.5f), new(Far, 0));
                Piece(frame, FG.BgRightObj, new(1, 0), new(1, 1), new(0, 0.5f), new(Far, 0));
                // Corner pieces fill the gaps between the edge pieces. Their two anchors are one
                // point, so the size is the full 4000×4000.
                Piece(frame, FG.BgTopLeftObj, new(0, 1), new(0, 1), new(1, 0), new(Far, Far));
                Piece(frame, FG.BgTopRightObj, new(1, 1), new(1, 1), new(0, 0), new(Far, Far));
                Piece(frame, FG.BgBottomRightObj, new(1, 0), new(1, 0), new(0, 1), new(Far, Far));
                Piece(frame, FG.BgBottomLeftObj, new(0, 0), new(0, 0), new(1, 1), new(Far, Far));
                frame.Child(nameof(FG.SelectObj), sel =>
                {
                    // Negative insets grow the outline 18 units past the frame on each side:
                    // 236×236 around a frame of 200×200. The centre stays unfilled so that the
                    // target shows through.
                    sel.Inset(-18, -18, -18, -18).Image("UI_FocusFrame", Hex("FFD23F"), ImageType.Sliced, raycast: false)
                        .With<Image>(i => i.FillCenter = false);
                    // Below the frame pointing up; the popup turns it over above frames low on the screen.
                    sel.Child(UI_FocusPopup.HandName).At(new Vector2(0.5f, 0), 0, 6, 130, 130, new Vector2(0.5f, 1))
                        .Image("UI_HandPointer", Hex("FFD2A0"), raycast: false, preserveAspect: true)
                        .With<PointerPulse>();
                });
            });
        });
        root.With<UI_FocusPopup>();
        return root.Object;
    }

    /// <summary>
    /// Sets the rectangle by hand because At() puts both anchors on one point, while an edge piece
    /// has to stretch along a side. For the top piece the anchors span the frame's upper edge, so a
    /// width of 0 means as wide as the frame, and the pivot at its bottom makes the 4000 units go
    /// upwards.
    /// </summary>
    private static void Piece(UiNode frame, FG name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size)
    {
        var piece = frame.Child(name.ToString());
        piece.Rect.AnchorMin = min;
        piece.Rect.AnchorMax = max;
        piece.Rect.Pivot = pivot;
        piece.Rect.SizeDelta = size;
        piece.Rect.AnchoredPosition = Vector2.Zero;
        // Fill leaves raycast on, so the dimmed area takes the taps that miss the frame.
        piece.Fill(Dim);
    }
}
