#nullable enable

using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework.Ui;
using Game.Framework.Utils;

namespace Game.Templates;

// A small builder for view templates laid out on the 1080×1920 reference. Child names come from
// the views' binding enumerations (nameof(UI_TitleScene.Texts.ProgressValueText)); every child is
// built active. Positions are in canvas units, y up, relative to the anchor.
public sealed class UiNode
{
    private UiNode(RectTransform rect) => Rect = rect;

    public RectTransform Rect { get; }
    public SceneObject Object => Rect.SceneObject;

    // A root that fills its parent (or the screen canvas it becomes).
    public static UiNode Root(string name)
    {
        var node = new UiNode(RectTransform.Create(name));
        node.Rect.Stretch();
        return node;
    }

    // A child that fills this node; place it with At or Inset.
    public UiNode Child(string name)
    {
        var node = new UiNode(RectTransform.Create(name, Rect));
        node.Rect.Stretch();
        return node;
    }

    public UiNode Child(string name, Action<UiNode> build)
    {
        var node = Child(name);
        build(node);
        return this;
    }

    // Anchored at a point of the parent (0..1), with the pivot there too unless given.
    public UiNode At(Vector2 anchor, float x, float y, float width, float height, Vector2? pivot = null)
    {
        Rect.AnchorMin = Rect.AnchorMax = anchor;
        Rect.Pivot = pivot ?? anchor;
        Rect.SizeDelta = new Vector2(width, height);
        Rect.AnchoredPosition = new Vector2(x, y);
        return this;
    }

    public UiNode Centre(float x, float y, float width, float height) => At(new Vector2(0.5f, 0.5f), x, y, width, height);

    // Fills the parent less the insets.
    public UiNode Inset(float left, float right, float top, float bottom)
    {
        Rect.Stretch();
        Rect.OffsetMin = new Vector2(left, bottom);
        Rect.OffsetMax = new Vector2(-right, -top);
        return this;
    }

    // An image with the sprite of the key; a plain rectangle of the fallback colour without it.
    public UiNode Image(string? spriteKey, Color fallback, ImageType type = ImageType.Simple, bool raycast = true,
        bool preserveAspect = false)
    {
        var image = Object.AddComponent<Image>();
        image.Type = type;
        image.RaycastTarget = raycast;
        image.PreserveAspect = preserveAspect;
        image.Color = fallback;
        if (!string.IsNullOrEmpty(spriteKey))
        {
            var source = Object.AddComponent<CatalogueImage>();
            source.Key = spriteKey;
            source.Fallback = fallback;
        }
        return this;
    }

    // A plain coloured rectangle.
    public UiNode Fill(Color color, bool raycast = true) => Image(null, color, ImageType.Simple, raycast);

    public UiNode Text(string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter,
        bool bold = false, TextOverflow overflow = TextOverflow.BestFit)
    {
        var text = Object.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        text.Overflow = overflow;
        text.MinFontSize = MathF.Min(size, 20f);
        return this;
    }

    // A button on this node's image (add the image first).
    public UiNode Button()
    {
        var button = Object.AddComponent<Button>();
        button.TargetGraphic = Object.GetComponent<Graphic>();
        // A darker tint and a small shrink while held: the press is seen under the pointer.
        var colors = button.Colors;
        colors.Pressed = new Color(0.72f, 0.72f, 0.72f, 1f);
        button.Colors = colors;
        Object.AddComponent<PressFeedback>();
        return this;
    }

    public UiNode With<T>(Action<T>? setup = null) where T : Component, new()
    {
        var c = Util.GetOrAddComponent<T>(Object);
        setup?.Invoke(c);
        return this;
    }

    // A canvas of its own drawn above its parent's (for panels shown at a fixed order).
    public UiNode OwnCanvas()
    {
        var canvas = Object.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        Object.AddComponent<CanvasHitTester>();
        return this;
    }

    // A bar slider: a track image with a fill child; not draggable unless asked.
    public UiNode Slider(string trackSprite, Color trackColor, string fillSprite, Color fillColor, float padding,
        bool interactable = false)
    {
        Image(trackSprite, trackColor, ImageType.Sliced);
        var area = Child("Fill Area").Inset(padding, padding, padding, padding);
        var fill = area.Child("Fill").Image(fillSprite, fillColor, ImageType.Sliced, raycast: false);
        var slider = Object.AddComponent<Slider>();
        slider.Interactable = interactable;
        slider.Transition = SelectionTransition.None;
        slider.FillRect = fill.Rect;
        slider.TargetGraphic = Object.GetComponent<Graphic>();
        slider.SetValueWithoutNotify(0f);
        return this;
    }

    public static Color Hex(string hex, float alpha = 1f) => Util.HexColor(hex, alpha);

    // The palette the views share: ink for text, cream panels and their inner fill.
    public static readonly Color Ink = Hex("5A3E2B");
    public static readonly Color Cream = Hex("FFF4E0");
    public static readonly Color Inner = Hex("F2E2C8");

    // Anchors and pivots by name.
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 BottomRight = new(1, 0);
    public static readonly Vector2 Mid = new(0.5f, 0.5f);
}
