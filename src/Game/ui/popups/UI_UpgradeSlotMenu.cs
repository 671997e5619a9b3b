/*
 * Draws a single tab of the upgrade menu: its label, its selected or unselected button and its
 * notice dot. The owning popup calls Init, then SetInfo, and later drives the look through
 * MenuState and NoticeState. A tap changes nothing on the tab itself: it stores the choice in the
 * game and broadcasts it, and the popup answers by setting MenuState on its tabs.
 */
#nullable enable

using Engine.Core;
using Game.Framework;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Vocabulary;

namespace Game.Ui.Popups;

// One tab button of the upgrade menu.
public class UI_UpgradeSlotMenu : UI_Base
{
    public enum Buttons { SelectBtn, UnSelectBtn }
    public enum Texts { UpgradeSlotMenuText }
    public enum GameObjects { UI_UpgradeNotice }
    public enum EUpgradeNoticeState { None = 0, Show = 1 }
    public enum EUpgradeSlotMenuState { None = 0, Selected = 1 }

    private EUpgradeNoticeState _noticeState;
    private UI_UpgradeMenuPopup? _owner;
    private Define.EUpgradeMenuType _menuType;
    private EUpgradeSlotMenuState _menuState;

    public Define.EUpgradeMenuType MenuType => _menuType;

    public EUpgradeNoticeState NoticeState
    {
        get => _noticeState;
        set
        {
            _noticeState = value;
            // The dot also needs the tutorial's first step to be finished. The requested state is
            // stored either way, but the object is switched only when this property is set.
            GetObject((int)GameObjects.UI_UpgradeNotice)?.SetActive(
                Managers.Game.IsTutorialFirstStepFinished && value == EUpgradeNoticeState.Show);
        }
    }

    public EUpgradeSlotMenuState MenuState
    {
        get => _menuState;
        set
        {
            _menuState = value;
            bool selected = value == EUpgradeSlotMenuState.Selected;
            // The two buttons swap places, and only UnSelectBtn has a click handler, so tapping
            // the tab already chosen does nothing.
            GetButton((int)Buttons.SelectBtn)?.SceneObject.SetActive(selected);
            GetButton((int)Buttons.UnSelectBtn)?.SceneObject.SetActive(!selected);
            var text = GetText((int)Texts.UpgradeSlotMenuText);
            if (text != null)
            {
                var c = Util.HexToColor(selected ? HexColors.UI_UPGRADE_SLOT_MENU_SELECTED : HexColors.UI_UPGRADE_SLOT_MENU_UNSELECTED);
                text.Color = new Color(c.R, c.G, c.B, c.A);
            }
        }
    }

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindButton(typeof(Buttons));
        BindText(typeof(Texts));
        BindObject(typeof(GameObjects));
        BindEvent(GetButton((int)Buttons.UnSelectBtn)?.SceneObject, OnClickUnActiveBtn);
        return true;
    }

    public void SetInfo(UI_UpgradeMenuPopup owner, Define.EUpgradeMenuType menuType)
    {
        _owner = owner;
        _menuType = menuType;
        // Goes through the property so that the dot object is really hidden; Init must have bound
        // it before.
        NoticeState = EUpgradeNoticeState.None;
        Refresh();
    }

    public void Refresh()
    {
        string? id = _menuType switch
        {
            Define.EUpgradeMenuType.Convenience => "UPGRADE_MENU_CONVENIENCE",
            Define.EUpgradeMenuType.Bakery => "UPGRADE_MENU_BAKERY",
            Define.EUpgradeMenuType.Wellbeing => "UPGRADE_MENU_WELLBEING",
            Define.EUpgradeMenuType.Candy => "UPGRADE_MENU_CANDY",
            _ => null,
        };
        var text = GetText((int)Texts.UpgradeSlotMenuText);
        if (text != null) text.Value = id == null ? "" : Managers.Locale.GetLocaleString(id);
    }

    public void OnClickUnActiveBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        BlockContinuousInputKey();
        var game = Managers.Game;
        // Stored before the broadcast, because the popup's handler reads this value and not the
        // event's argument.
        game.SelectedCategorymenu = _menuType;
        game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.ChangeCategoryMenu, (int)_menuType);
    }
}
