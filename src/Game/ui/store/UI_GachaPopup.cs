/*
 * Shows what comes out of a costume box and, in a separate popup, the odds of each box kind.
 * UI_GachaPopup.SetInfo draws and saves the costume, fills the card and then plays a timed
 * sequence that ends with the confirm button; the animation has no influence on the result.
 * UI_GachaPercentPopup shows the panel that fits the box and passes the box type down to it. The
 * panels let GachaOdds turn a table row into two parallel lists of grades and weights, which are
 * then written to the odds rows. Init has to run before SetInfo throughout, as it finds the child
 * views.
 */
#nullable enable

using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Framework.Data;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Logic;
using Game.Progression;
using Game.Ui.Costume;
using Game.Ui.Hud;
using Game.Vocabulary;

namespace Game.Ui.Store;

// Opens a bought box: the costume is drawn, added to the inventory and saved before the first frame;
// then the box shakes, bursts open and the costume card turns in with its grade.
public class UI_GachaPopup : UI_Popup
{
    public enum Buttons { ConfirmBtn }
    public enum Images { BodyImage, LeftCloseImage, RightCloseImage, LeftOpenImage, RightOpenImage, RareTypeBgImage }
    public enum Texts { TitleText, RareTypeTitleText, ItemNameText, ConfirmBtnText }

    // The pieces the opening shows one after the other (named in the template).
    public const string BoxObjName = "BoxObj";
    public const string ResultObjName = "ResultObj";
    public const string BurstObjName = "BurstObj";
    public const string GlowObjName = "GlowObj";

    /// <summary>
    /// Seconds from the start of the sequence: the lid opens at 0.9, the card appears 0.25 later
    /// and the confirm button 0.75 after that. They are absolute times, so changing one does not
    /// shift the others.
    /// </summary>
    public const float OpenAt = 0.9f;
    public const float ShowAt = 1.15f;
    public const float FinishAt = 1.9f;

    private Define.ECostumeBoxSlotType _boxType;
    private UI_CostumeInventoryItem? _costumeResultItem;
    /// <summary>
    /// Written by CreateRandomCostumeSaveData; while it is null, Refresh draws the box but no
    /// costume texts.
    /// </summary>
    private CostumeData? _randomCostumeData;
    private CostumeSaveData? _randomSaveData;
    /// <summary>
    /// Assigned in Init, which must therefore run before PlayOpening uses it.
    /// </summary>
    private UI_StoreGachaAnimation _animationEvents = null!;
    private Sequence? _opening;
    /// <summary>
    /// Stays null if the template has no burst object; the box then opens without sparks.
    /// </summary>
    private ParticleEmitter? _burst;

    /// <summary>
    /// Setting the type redraws the popup for another box but draws no new costume; that takes
    /// SetInfo.
    /// </summary>
    public Define.ECostumeBoxSlotType BoxType
    {
        get => _boxType;
        set { _boxType = value; Refresh(); }
    }

    // The box's costume, or null before SetInfo.
    public CostumeSaveData? DrawnSaveData => _randomSaveData;
    public CostumeData? DrawnCostumeData => _randomCostumeData;
    public UI_CostumeInventoryItem? ResultItem => _costumeResultItem;
    /// <summary>
    /// Covers the sequence only. The confirm button's own scaling starts from its last callback and
    /// is not part of it.
    /// </summary>
    public bool IsOpening => _opening != null && _opening.IsActive;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindButton(typeof(Buttons));
        BindImage(typeof(Images));
        BindText(typeof(Texts));
        BindEvent(GetButton((int)Buttons.ConfirmBtn)?.SceneObject, OnClickConfirmBtn);
        // Inactive children are searched too, so a cell that starts hidden is found.
        _costumeResultItem = SceneObject.GetComponentInChildren<UI_CostumeInventoryItem>(includeInactive: true);
        _costumeResultItem?.Init();
        // The result cell only shows the costume.
        if (_costumeResultItem != null) _costumeResultItem.AcceptsTaps = false;
        _animationEvents = Util.GetOrAddComponent<UI_StoreGachaAnimation>(SceneObject);
        var burst = Util.FindChild(SceneObject, BurstObjName, true);
        if (burst != null) _burst = HudParticles.Make(burst, "UI_Particle_Star", new Color(1f, 0.92f, 0.55f, 1f), 36, 1400f, 80f, 1.0f);
        return true;
    }

    /// <summary>
    /// Every call draws, stores and saves another costume, so it must run once per opened box and
    /// not serve as a refresh.
    /// </summary>
    public void SetInfo(Define.ECostumeBoxSlotType boxSlotType)
    {
        _randomSaveData = CreateRandomCostumeSaveData(boxSlotType);
        _costumeResultItem?.SetInfo(_randomSaveData, Define.ECostumeItemState.Inventory);
        // The field is set directly to avoid an extra redraw. Refresh comes after the draw because
        // it reads the drawn costume's name, grade and colour.
        _boxType = boxSlotType;
        Refresh();
        PlayOpening();
    }

    public CostumeSaveData CreateRandomCostumeSaveData(Define.ECostumeBoxSlotType boxSlotType)
    {
        var gacha = Managers.Gacha;
        // Rare and legend boxes have their own draws. Any other slot type is treated as a normal
        // box, whose odds depend on the level index derived from GachaAdLevel.
        int id = boxSlotType switch
        {
            Define.ECostumeBoxSlotType.RareBoxSlot => gacha.GetRareBoxRandomItemId(),
            Define.ECostumeBoxSlotType.LegendBoxSlot => gacha.GetLegendBoxRandomItemId(),
            _ => gacha.GetNormalBoxRandomItemId(gacha.NormalLevelIndex(Managers.Game.GachaAdLevel)),
        };
        // Looked up before the record is added, so a failed lookup leaves the inventory and the
        // save as they were.
        _randomCostumeData = Managers.Data.CostumeDic[id];
        // A fresh costume starts at level 1 and unequipped, with both states set to Inventory;
        // grade and part come from the same table row as the id.
        var record = new CostumeSaveData
        {
            Index = 0,
            TemplateId = id,
            CostumeLevel = 1,
            RareType = _randomCostumeData.RareType,
            PartType = _randomCostumeData.PartType,
            OriginalItemState = Define.ECostumeItemState.Inventory,
            CurrentItemState = Define.ECostumeItemState.Inventory,
        };
        // The record is added first so that the save that follows contains it, even if the player
        // leaves during the animation.
        Managers.Costume.CreateToAddInventoryCostumeSaveData(record);
        Managers.Game.SaveGame();
        return record;
    }

    /// <summary>
    /// The outer index is the kind worked out in Refresh: normal 0, rare 1, legend 2. The inner
    /// order equals the first five entries of Images, since Refresh uses one index for both.
    /// </summary>
    private static readonly string[][] BoxSprites =
    {
        new[] { ResourceName.UI_GACHA_NORMAL_BOX_BODY, ResourceName.UI_GACHA_NORMAL_BOX_LEFT, ResourceName.UI_GACHA_NORMAL_BOX_RIGHT, ResourceName.UI_GACHA_NORMAL_BOX_LEFT_OPEN, ResourceName.UI_GACHA_NORMAL_BOX_RIGHT_OPEN },
        new[] { ResourceName.UI_GACHA_RARE_BOX_BODY, ResourceName.UI_GACHA_RARE_BOX_LEFT, ResourceName.UI_GACHA_RARE_BOX_RIGHT, ResourceName.UI_GACHA_RARE_BOX_LEFT_OPEN, ResourceName.UI_GACHA_RARE_BOX_RIGHT_OPEN },
        new[] { ResourceName.UI_GACHA_EPIC_BOX_BODY, ResourceName.UI_GACHA_EPIC_BOX_LEFT, ResourceName.UI_GACHA_EPIC_BOX_RIGHT, ResourceName.UI_GACHA_EPIC_BOX_LEFT_OPEN, ResourceName.UI_GACHA_EPIC_BOX_RIGHT_OPEN },
    };

    public void Refresh()
    {
        int kind = _boxType switch
        {
            Define.ECostumeBoxSlotType.RareBoxSlot => 1,
            Define.ECostumeBoxSlotType.LegendBoxSlot => 2,
            _ => 0,
        };
        // Stops at 5 so that RareTypeBgImage, entry 5, is left out; it takes no box sprite but the
        // drawn costume's ribbon colour.
        for (int i = 0; i < 5; i++) CostumeUi.SetSprite(GetImage(i)!, BoxSprites[kind][i]);
        if (_randomCostumeData == null) return;
        CostumeUi.Tint(GetImage((int)Images.RareTypeBgImage)!, _randomCostumeData.RibonBgColorHex);
        CostumeUi.SetText(GetText((int)Texts.TitleText)!, CostumeUi.L("UI_COSTUME_GACHA_TITLE"));
        CostumeUi.SetText(GetText((int)Texts.RareTypeTitleText)!, CostumeUi.L(_randomCostumeData.RareNameId));
        CostumeUi.SetText(GetText((int)Texts.ItemNameText)!, CostumeUi.L(_randomCostumeData.CostumeNameId));
        CostumeUi.SetText(GetText((int)Texts.ConfirmBtnText)!, CostumeUi.L("UI_CONFIRM_BTM"));
    }

    // The box pops in and shakes, its lid bursts open with sparks, the card turns in, and only then
    // can the box be confirmed. Every tap is blocked meanwhile.
    private void PlayOpening()
    {
        // An opening still under way is stopped first, or its callbacks would open the new box too
        // early.
        _opening?.Kill();
        var box = Util.FindChild(SceneObject, BoxObjName, true)?.Transform;
        var result = Util.FindChild(SceneObject, ResultObjName, true);
        var glow = Util.FindChild(SceneObject, GlowObjName, true);
        var confirm = GetButton((int)Buttons.ConfirmBtn)?.SceneObject;
        // Swaps the two closed lid images against the two open ones, so both sides of the lid
        // change together.
        void Closed(bool closed)
        {
            GetImage((int)Images.LeftCloseImage)?.SceneObject.SetActive(closed);
            GetImage((int)Images.RightCloseImage)?.SceneObject.SetActive(closed);
            GetImage((int)Images.LeftOpenImage)?.SceneObject.SetActive(!closed);
            GetImage((int)Images.RightOpenImage)?.SceneObject.SetActive(!closed);
        }
        Closed(true);
        result?.SetActive(false);
        glow?.SetActive(false);
        confirm?.SetActive(false);
        if (box != null)
        {
            // A killed tween may leave the box half scaled or tilted, so scale and rotation are
            // put back by hand before the new opening.
            Tweens.Kill(box);
            box.LocalScale = Vector3.One;
            box.LocalRotation = 0f;
        }
        _burst?.Stop(clear: true);
        _animationEvents.GachaAnimationStart();

        var seq = Tweens.Sequence();
        if (box != null)
        {
            box.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            seq.Append(box.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutCirc));
            // Shakes harder and harder before it gives.
            float[] angles = { 4f, -4f, 7f, -7f, 10f, -10f, 0f };
            // Seven steps of 0.085 s take 0.595 s; with the 0.3 s pop before them the shake ends
            // at 0.895 s, just before OpenAt. The last angle is 0, so the box stands upright when
            // it bursts. More or slower steps would run past the opening.
            foreach (float a in angles) seq.Append(box.TweenLocalRotate(a, 0.085f).SetEase(Ease.InOutSine));
        }
        // Inserted at a fixed time instead of appended, so the opening also runs its course when
        // the template has no box object and nothing was appended.
        seq.InsertCallback(OpenAt, () =>
        {
            Closed(false);
            if (box != null) Util.PlayPunchScaleAnimation(box, new Vector3(0.18f, 0.18f, 0f));
            if (_burst != null && box is RectTransform boxRect)
            {
                // Brings the layout up to date before the box's screen position is read, so the
                // sparks start where the box is drawn now.
                Canvas.ForceUpdateCanvases();
                HudParticles.PlayAt(_burst.SceneObject, _burst, boxRect.ScreenCenter);
            }
            _animationEvents.GachaBoxOpened();
        });
        seq.InsertCallback(ShowAt, () =>
        {
            glow?.SetActive(true);
            if (glow != null)
            {
                // One turning glow per opening: the last one's endless turn stops first.
                Tweens.Kill(glow.Transform);
                glow.Transform.LocalRotation = 0f;
                // The turn loops without end and is not part of the sequence, so killing the
                // sequence does not stop it. Naming the transform as its target is what lets the
                // Kill above find it at the next opening.
                glow.Transform.TweenLocalRotate(360f, 6f).SetLoops(-1).SetEase(Ease.Linear).SetTarget(glow.Transform);
            }
            result?.SetActive(true);
            // The card's turn and the pop of the whole result start together, on different
            // objects, so they do not overwrite each other's values.
            if (_costumeResultItem != null)
                Util.PlayRotateXAnimation(Util.FindChild(_costumeResultItem.SceneObject, nameof(UI_CostumeInventoryItem.GameObjects.CostumeInventoryItemObj), true)?.Transform, 0f);
            if (result != null) Util.PlayPopAnimation(result.Transform, Vector3.One, 1.08f);
            _animationEvents.GachaItemShown();
        });
        seq.InsertCallback(FinishAt, () =>
        {
            confirm?.SetActive(true);
            // The opening ends once the button stands at full size: the tutorial frames it then.
            if (confirm != null) Util.PlayOpenScaleAnimation(confirm.Transform, 0f, _animationEvents.GachaAnimationFinish);
            else _animationEvents.GachaAnimationFinish();
        });
        seq.SetTarget(this);
        // Kept so that a new opening or OnDisable can kill it and IsOpening can report it.
        _opening = seq;
    }

    // Hidden while it still opened (closed by a close-all): the block must not outlive it.
    public override void OnDisable()
    {
        // A sequence that is no longer active is left alone here, so hiding the popup after the
        // opening does not lift a click block set by something else.
        if (_opening != null && _opening.IsActive)
        {
            _opening.Kill();
            _opening = null;
            // The manager may be missing during shutdown, hence the null test.
            if (Managers.UI != null && Managers.UI.IsBlockAllClick) Managers.UI.IsBlockAllClick = false;
        }
    }

    public void OnClickConfirmBtn()
    {
        CostumeUi.Sfx(Define.ESoundType.SfxBtnClick);
        // The comparison with true also covers a missing tutorial manager. The focus is closed
        // before the popup it frames.
        if (Managers.Tutorial?.IsFocus(Define.EFocusType.UI_GachaPopup_ConfirmBtn) == true)
        {
            Managers.Tutorial.PerformCloseFocusPopup();
            // Sent 0.1 s later, so the tutorial hears of the click after this method has closed
            // the popup.
            Managers.Coroutine.InvokeFunc(() => Managers.Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ClickedGachaConfirmBtn), 0.1f);
        }
        Managers.UI.ClosePopupUI(this);
        // The daily quest counts the confirmed box, not the draw.
        Managers.Game.DailyQuestBoradcastEvent(Define.EDailyQuestType.GachaTry);
    }

    public RectTransform? GetGachaConfirmBtn() => GetButton((int)Buttons.ConfirmBtn)?.SceneObject.Transform as RectTransform;
}

// The grade odds of a box kind: one panel per normal level, or the rare or legend box's panel.
public class UI_GachaPercentPopup : UI_Popup
{
    private UI_GachaNormalPanel? _normalPanel;
    private UI_GachaRarePanel? _rarePanel;
    private UI_GachaLegendPanel? _legendPanel;

    public UI_GachaNormalPanel? NormalPanel => _normalPanel;
    public UI_GachaRarePanel? RarePanel => _rarePanel;
    public UI_GachaLegendPanel? LegendPanel => _legendPanel;

    /// <summary>
    /// Finds the three panels even while they are hidden, and initialises them here because SetInfo
    /// fills them right after showing them. A template may lack any of them.
    /// </summary>
    public override bool Init()
    {
        if (!base.Init()) return false;
        _normalPanel = SceneObject.GetComponentInChildren<UI_GachaNormalPanel>(includeInactive: true);
        _rarePanel = SceneObject.GetComponentInChildren<UI_GachaRarePanel>(includeInactive: true);
        _legendPanel = SceneObject.GetComponentInChildren<UI_GachaLegendPanel>(includeInactive: true);
        _normalPanel?.Init();
        _rarePanel?.Init();
        _legendPanel?.Init();
        return true;
    }

    public void SetInfo(Define.ECostumeBoxSlotType boxType)
    {
        // Relies on the order of the enumeration: every slot type up to and including
        // TimeCountDownSlot counts as a normal box, so a new type's position decides which panel
        // it gets.
        bool normal = boxType <= Define.ECostumeBoxSlotType.TimeCountDownSlot;
        // All three panels are switched on each call, so the one left from an earlier box
        // disappears; a type that matches no panel hides them all.
        _normalPanel?.SceneObject.SetActive(normal);
        _rarePanel?.SceneObject.SetActive(boxType == Define.ECostumeBoxSlotType.RareBoxSlot);
        _legendPanel?.SceneObject.SetActive(boxType == Define.ECostumeBoxSlotType.LegendBoxSlot);
        if (normal && _normalPanel != null)
        {
            Util.PlayOpenScaleAnimation(_normalPanel.Transform);
            _normalPanel.SetInfo(this, boxType);
        }
        else if (boxType == Define.ECostumeBoxSlotType.RareBoxSlot && _rarePanel != null)
        {
            Util.PlayOpenScaleAnimation(_rarePanel.Transform);
            _rarePanel.SetInfo(this, boxType);
        }
        else if (boxType == Define.ECostumeBoxSlotType.LegendBoxSlot && _legendPanel != null)
        {
            Util.PlayOpenScaleAnimation(_legendPanel.Transform);
            _legendPanel.SetInfo(this, boxType);
        }
    }

    /// <summary>
    /// Called by the panels' close buttons through their owner, so sound and closing are handled in
    /// one place.
    /// </summary>
    public void CloseGachePercentPopup()
    {
        CostumeUi.Sfx(Define.ESoundType.SfxBtnClick);
        Managers.UI.ClosePopupUI(this);
    }
}

/// <summary>
/// Lists the odds of the normal box level by level, with one child panel for each level.
/// </summary>
public class UI_GachaNormalPanel : UI_Base
{
    public enum Texts { NormalPanelTitleText, NormalPanelFirstDescriptionText, NormalPanelSecondDescriptionText }
    public enum Buttons { CloseBtn }

    private UI_GachaPercentPopup? _owner;
    private UI_GachaPercentPanel[] _percentPanels = Array.Empty<UI_GachaPercentPanel>();
    private Define.ECostumeBoxSlotType _boxSlotType;

    public IReadOnlyList<UI_GachaPercentPanel> PercentPanels => _percentPanels;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindButton(typeof(Buttons));
        BindEvent(GetButton((int)Buttons.CloseBtn)?.SceneObject, OnClickCloseBtn);
        // The order in which the children are found is the level order: Refresh gives panel i the
        // table's level i.
        _percentPanels = SceneObject.GetComponentsInChildren<UI_GachaPercentPanel>(includeInactive: true).ToArray();
        foreach (var p in _percentPanels) p.Init();
        return true;
    }

    public void SetInfo(UI_GachaPercentPopup owner, Define.ECostumeBoxSlotType boxType)
    {
        _owner = owner;
        _boxSlotType = boxType;
        Refresh();
    }

    public void Refresh()
    {
        CostumeUi.SetText(GetText((int)Texts.NormalPanelTitleText)!, CostumeUi.L("UI_GACHA_PERCENT_PANEL_TITLE"));
        CostumeUi.SetText(GetText((int)Texts.NormalPanelFirstDescriptionText)!, CostumeUi.L("UI_GACHA_PERCENT_PANEL_DESC_FIRST"));
        CostumeUi.SetText(GetText((int)Texts.NormalPanelSecondDescriptionText)!, CostumeUi.L("UI_GACHA_PERCENT_PANEL_DESC_SECOND"));
        int rows = Managers.Gacha.NormalGachaDataList.Count;
        for (int i = 0; i < _percentPanels.Length; i++)
        {
            // A template with more level panels than the table has levels hides the extra ones.
            bool has = i < rows;
            // With ten panels and eight levels, indices 8 and 9 are hidden. Showing is decided
            // anew each time, so a panel returns if the table has a level for it.
            _percentPanels[i].SceneObject.SetActive(has);
            if (has) _percentPanels[i].SetInfo(i);
        }
    }

    public void OnClickCloseBtn() => _owner?.CloseGachePercentPopup();
}

// The odds panel of a box bought with gems: its title, its close button and the grades' percentages.
public abstract class UI_GachaGemBoxPanel : UI_Base
{
    private UI_RareGachePercentPanel? _percentPanel;
    private UI_GachaPercentPopup? _owner;
    private Define.ECostumeBoxSlotType _boxSlotType;

    public UI_RareGachePercentPanel? PercentPanel => _percentPanel;

    // The views' own binding enumerations: the title text and the close button.
    protected abstract Type TextsEnum { get; }
    /// <summary>
    /// The base class reads entry 0 of each enumeration, so a subclass has to list its title text
    /// and its close button first.
    /// </summary>
    protected abstract Type ButtonsEnum { get; }

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(TextsEnum);
        BindButton(ButtonsEnum);
        BindEvent(GetButton(0)?.SceneObject, OnClickCloseBtn);
        _percentPanel = SceneObject.GetComponentInChildren<UI_RareGachePercentPanel>(includeInactive: true);
        _percentPanel?.Init();
        return true;
    }

    public void SetInfo(UI_GachaPercentPopup owner, Define.ECostumeBoxSlotType boxType)
    {
        _owner = owner;
        _boxSlotType = boxType;
        // The type passed in selects the odds, not the class of the panel; without a percentage
        // panel only the title is written.
        _percentPanel?.SetInfo(boxType);
        Refresh();
    }

    public void Refresh() => CostumeUi.SetText(GetText(0)!, CostumeUi.L("UI_GACHA_PERCENT_PANEL_TITLE"));

    public void OnClickCloseBtn() => _owner?.CloseGachePercentPopup();
}

/// <summary>
/// Differs from the base only in the names it binds; the grades and percentages come from the
/// shared child panel.
/// </summary>
public class UI_GachaRarePanel : UI_GachaGemBoxPanel
{
    public enum Texts { RarePanelTitleText }
    public enum Buttons { CloseBtn }

    protected override Type TextsEnum => typeof(Texts);
    protected override Type ButtonsEnum => typeof(Buttons);
}

public class UI_GachaLegendPanel : UI_GachaGemBoxPanel
{
    public enum Texts { LegendPanelTitleText }
    public enum Buttons { CloseBtn }

    protected override Type TextsEnum => typeof(Texts);
    protected override Type ButtonsEnum => typeof(Buttons);
}

// The grades a box row weighs, in grade order, written on the odds rows.
public static class GachaOdds
{
    /// <summary>
    /// Refills the caller's lists in place and keeps them parallel: position k in both means the
    /// same grade. A null row leaves both empty, which hides the odds rows in Show.
    /// </summary>
    public static void Fill(GachaData? row, List<Define.ECostumeRareType> grades, List<float> weights)
    {
        grades.Clear();
        weights.Clear();
        if (row == null) return;
        foreach (var (grade, _) in GachaManager.Grades)
        {
            float w = GachaManager.WeightOf(row, grade);
            // Grades that cannot be drawn are dropped and the rest close up: weights 70, 0 and 30
            // become two entries, 70 at position 0 and 30 at position 1.
            if (w > 0) { grades.Add(grade); weights.Add(w); }
        }
    }

    /// <summary>
    /// Six rows and two grades show rows 0 and 1 and hide 2 to 5; grades beyond the number of rows
    /// are not displayed.
    /// </summary>
    public static void Show(UI_GachaPercentPanelItem[] items, List<Define.ECostumeRareType> grades, List<float> weights)
    {
        for (int k = 0; k < items.Length; k++)
        {
            bool has = k < grades.Count;
            // Shown again for a row that an earlier box left hidden.
            items[k].SceneObject.SetActive(has);
            if (has) items[k].SetInfo(grades[k], weights[k]);
        }
    }
}

public class UI_GachaPercentPanel : UI_Base
{
    public enum Texts { LevelText }

    /// <summary>
    /// Counted from zero, as in the table; the label adds one, so index 0 reads "Lv.1".
    /// </summary>
    private int _levelIndex;
    private UI_GachaPercentPanelItem[] _panelItems = Array.Empty<UI_GachaPercentPanelItem>();
    /// <summary>
    /// Kept together with the weights so that Refresh can write the rows again without reading the
    /// table.
    /// </summary>
    private readonly List<Define.ECostumeRareType> _rareTypeList = new();
    private readonly List<float> _rarePerecntList = new();

    public IReadOnlyList<UI_GachaPercentPanelItem> Items => _panelItems;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        _panelItems = SceneObject.GetComponentsInChildren<UI_GachaPercentPanelItem>(includeInactive: true).ToArray();
        foreach (var i in _panelItems) i.Init();
        return true;
    }

    public void SetInfo(int levelIndex)
    {
        _levelIndex = levelIndex;
        // The index must lie inside the table; UI_GachaNormalPanel ensures this by calling only
        // for i below the number of levels.
        GachaOdds.Fill(Managers.Gacha.NormalGachaDataList[levelIndex], _rareTypeList, _rarePerecntList);
        Refresh();
    }

    public void Refresh()
    {
        CostumeUi.SetText(GetText((int)Texts.LevelText)!, string.Format(CultureInfo.InvariantCulture, "Lv.{0}", _levelIndex + 1));
        GachaOdds.Show(_panelItems, _rareTypeList, _rarePerecntList);
    }
}

public class UI_RareGachePercentPanel : UI_Base
{
    private UI_GachaPercentPanelItem[] _panelItems = Array.Empty<UI_GachaPercentPanelItem>();
    private readonly List<Define.ECostumeRareType> _rareTypeList = new();
    private readonly List<float> _rarePerecntList = new();
    private Define.ECostumeBoxSlotType _boxType;

    public IReadOnlyList<UI_GachaPercentPanelItem> Items => _panelItems;

    public override bool Init()
    {
        if (!base.Init()) return false;
        _panelItems = SceneObject.GetComponentsInChildren<UI_GachaPercentPanelItem>(includeInactive: true).ToArray();
        foreach (var i in _panelItems) i.Init();
        return true;
    }

    public void SetInfo(Define.ECostumeBoxSlotType boxType)
    {
        _boxType = boxType;
        var gacha = Managers.Gacha;
        // Other box types have no row here, so Fill empties the lists and the odds rows are
        // hidden.
        GachaData? row = boxType switch
        {
            Define.ECostumeBoxSlotType.RareBoxSlot => gacha.RareGachaData,
            Define.ECostumeBoxSlotType.LegendBoxSlot => gacha.LegendGachaData,
            _ => null,
        };
        GachaOdds.Fill(row, _rareTypeList, _rarePerecntList);
        Refresh();
    }

    public void Refresh() => GachaOdds.Show(_panelItems, _rareTypeList, _rarePerecntList);
}

// One odds row: the grade's colour and name and its weight as a percentage.
public class UI_GachaPercentPanelItem : UI_Base
{
    public enum Texts { PercentText, GradeText }
    public enum Images { BgImage }

    private Define.ECostumeRareType _rareType;
    private float _percent;
    /// <summary>
    /// Holds the last colour found, which Refresh uses again when a grade has no costume to take
    /// one from.
    /// </summary>
    private string _bgColor = "";

    public Define.ECostumeRareType RareType => _rareType;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindImage(typeof(Images));
        return true;
    }

    /// <summary>
    /// The weight is taken as the percentage without dividing by a total, so the figures add up to
    /// 100 only if the table's weights do.
    /// </summary>
    public void SetInfo(Define.ECostumeRareType rareType, float percent)
    {
        _rareType = rareType;
        _percent = percent;
        Refresh();
    }

    public void Refresh()
    {
        // A grade has no colour or name entry of its own, so both come from the first costume in
        // its list, which presumes that costumes of one grade share them. Grades outside 0 to 5
        // are not looked up, and without a costume the name is left blank.
        var list = (int)_rareType is >= 0 and <= 5 ? Managers.Gacha.ListOf(_rareType) : null;
        if (list != null && list.Count > 0) _bgColor = list[0].BgColorHex;
        CostumeUi.Tint(GetImage((int)Images.BgImage)!, _bgColor);
        CostumeUi.SetText(GetText((int)Texts.GradeText)!, list != null && list.Count > 0 ? CostumeUi.L(list[0].RareNameId) : "");
        // The weight exactly as the table holds it, written the same on every machine.
        CostumeUi.SetText(GetText((int)Texts.PercentText)!, Util.ToShortDecimalString(_percent) + "%");
    }
}
