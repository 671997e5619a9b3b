using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>
/// A control that shows the chosen option in its caption and, when tapped, opens a list of its
/// options below itself (on top of everything, with a blocker that closes it on a tap elsewhere).
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;
    private SceneObject? _list;
    private SceneObject? _blocker;

    public List<string> Options { get; } = new();
    public UiEvent<int> OnValueChanged { get; } = new();
    /// <summary>The text that shows the chosen option.</summary>
    public Text CaptionText { get; set; } = null!;

    /// <summary>Height of a list item; the control's own height when 0.</summary>
    public float ItemHeight { get; set; }
    public float ItemFontSize { get; set; } = 36f;
    public Color ItemTextColor { get; set; } = Color.Black;
    public Color ItemColor { get; set; } = Color.White;
    public Color SelectedItemColor { get; set; } = new(0.85f, 0.92f, 1f, 1f);
    public Color ListColor { get; set; } = new(0.9f, 0.9f, 0.9f, 1f);
    public Sprite ItemSprite { get; set; } = null!;
    /// <summary>Sorting order of the open list's canvas.</summary>
    public int ListSortingOrder { get; set; } = 30000;

    public int Value { get => _value; set => Set(value, true); }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    public bool IsExpanded => _list != null;

    private void Set(int value, bool notify)
    {
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        bool changed = value != _value;
        _value = value;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    public void AddOptions(IEnumerable<string> options) { Options.AddRange(options); RefreshShownValue(); }

    public void ClearOptions() { Options.Clear(); _value = 0; RefreshShownValue(); }

    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Value = _value >= 0 && _value < Options.Count ? Options[_value] : "";
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>The item objects of the open list, in option order (empty when closed).</summary>
    public IReadOnlyList<Button> Items { get; private set; } = Array.Empty<Button>();

    public void Show()
    {
        if (IsExpanded || Transform is not RectTransform self) return;
        var root = self.Canvas?.RootCanvas;
        if (root == null) return;

        // A full-canvas blocker just under the list closes it on a tap elsewhere.
        var blockerRt = RectTransform.Create("Dropdown Blocker", root.Transform);
        blockerRt.Stretch();
        var blockerCanvas = blockerRt.SceneObject.AddComponent<Canvas>();
        blockerCanvas.OverrideSorting = true;
        blockerCanvas.SortingOrder = ListSortingOrder - 1;
        blockerRt.SceneObject.AddComponent<CanvasHitTester>();
        blockerRt.SceneObject.AddComponent<Image>().Color = Color.Clear;
        blockerRt.SceneObject.AddComponent<Button>().OnClick.AddListener(Hide);
        _blocker = blockerRt.SceneObject;

        var r = self.Rect;
        float itemH = ItemHeight > 0 ? ItemHeight : r.Height;
        var listRt = RectTransform.Create("Dropdown List", self);
        listRt.AnchorMin = new Vector2(0, 0);
        listRt.AnchorMax = new Vector2(1, 0);
        listRt.Pivot = new Vector2(0.5f, 1f);
        listRt.SizeDelta = new Vector2(0, itemH * Options.Count);
        listRt.AnchoredPosition = Vector2.Zero;
        var listCanvas = listRt.SceneObject.AddComponent<Canvas>();
        listCanvas.OverrideSorting = true;
        listCanvas.SortingOrder = ListSortingOrder;
        listRt.SceneObject.AddComponent<CanvasHitTester>();
        listRt.SceneObject.AddComponent<Image>().Color = ListColor;
        _list = listRt.SceneObject;
        // Opens upwards when the list would leave the bottom of the canvas.
        if (listRt.WorldBounds.YMin < root.RectTransform!.WorldBounds.YMin - 0.5f)
        {
            listRt.AnchorMin = new Vector2(0, 1);
            listRt.AnchorMax = new Vector2(1, 1);
            listRt.Pivot = new Vector2(0.5f, 0f);
        }

        var items = new List<Button>();
        for (int i = 0; i < Options.Count; i++)
        {
            int index = i;
            var itemRt = RectTransform.Create("Item " + i, listRt);
            itemRt.AnchorMin = new Vector2(0, 1);
            itemRt.AnchorMax = new Vector2(1, 1);
            itemRt.Pivot = new Vector2(0.5f, 1f);
            itemRt.SizeDelta = new Vector2(0, itemH);
            itemRt.AnchoredPosition = new Vector2(0, -i * itemH);
            var bg = itemRt.SceneObject.AddComponent<Image>();
            bg.Sprite = ItemSprite!;
            bg.Type = ItemSprite != null && ItemSprite.HasBorder ? ImageType.Sliced : ImageType.Simple;
            bg.Color = i == _value ? SelectedItemColor : ItemColor;
            var button = itemRt.SceneObject.AddComponent<Button>();
            button.OnClick.AddListener(() => { Value = index; Hide(); });
            var labelRt = RectTransform.Create("Item Label", itemRt);
            labelRt.Stretch();
            labelRt.OffsetMin = new Vector2(20, 0);
            labelRt.OffsetMax = new Vector2(-20, 0);
            var label = labelRt.SceneObject.AddComponent<Text>();
            label.Value = Options[i];
            label.FontSize = ItemFontSize;
            label.Color = ItemTextColor;
            label.Alignment = TextAnchor.MiddleLeft;
            label.Wrapping = false;
            items.Add(button);
        }
        Items = items;
    }

    public void Hide()
    {
        // Hidden at once so that they neither draw nor take hits until the end of the frame.
        if (_list != null) { _list.SetActive(false); SceneObject.Destroy(_list); }
        if (_blocker != null) { _blocker.SetActive(false); SceneObject.Destroy(_blocker); }
        _list = null;
        _blocker = null;
        Items = Array.Empty<Button>();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }
}
