/*
 * Drives one menu button through two setters: assigning BtnState or NotiState stores the value and
 * at once switches the bound child objects to match. SetInfo gives the button its owner and menu,
 * then resets both states. A click only reports the menu to the owner; the selected look appears
 * when BtnState is assigned Select.
 */
#nullable enable

using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;
using Game.Vocabulary;

namespace Game.Ui.Hud;

// One of the five bottom menu buttons: locked, unselected or selected, with a notice dot.
public class UI_GameSceneMenuBtn : UI_Base
{
    public enum GameObjects { LockObj, NoneSelectObj, SelectObj, UI_UpgradeNotice }
    public enum Buttons { BgBtn }
    public enum EMenuState { Lock = 0, NoneSelect = 1, Select = 2 }
    public enum ENotiState { None = 0, ShowNoti = 1 }

    private EMenuState _btnState = EMenuState.NoneSelect;
    private ENotiState _notiState = ENotiState.None;
    private Define.EGameMenu _menuType;
    private UI_GameScene? _owner;

    public Define.EGameMenu MenuType => _menuType;

    /// <summary>
    /// The value read back can differ from the one assigned: NoneSelect for a menu that isn't open
    /// is stored as Lock.
    /// </summary>
    public EMenuState BtnState
    {
        get => _btnState;
        set { _btnState = value; RefreshState(); }
    }

    public ENotiState NotiState
    {
        get => _notiState;
        set { _notiState = value; RefreshNoti(); }
    }

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindObject(typeof(GameObjects));
        BindButton(typeof(Buttons));
        BindEvent(GetButton((int)Buttons.BgBtn)?.SceneObject, OnClickBtn);
        return true;
    }

    public void SetInfo(UI_GameScene owner, Define.EGameMenu menuType)
    {
        _owner = owner;
        _menuType = menuType;
        // Has to follow the _menuType assignment, because this setter checks whether that menu is
        // open.
        BtnState = EMenuState.NoneSelect;
        NotiState = ENotiState.None;
    }

    public void OnClickBtn()
    {
        if (_btnState != EMenuState.NoneSelect) return;
        _owner?.OnClickMenuBtn(_menuType);
    }

    public RectTransform? GetNoneSelectIconRectTrf() => GetObject((int)GameObjects.NoneSelectObj)?.Transform as RectTransform;

    /// <summary>
    /// Menus with no flag listed here count as open, so NoneSelect is kept for them.
    /// </summary>
    private bool IsMenuOpened()
    {
        var game = Managers.Game;
        return _menuType switch
        {
            Define.EGameMenu.StoreMenu => game.IsStoreBtnOpened,
            Define.EGameMenu.CostumeMenu => game.IsCostumeBtnOpened,
            Define.EGameMenu.UpgradeMenu => game.IsUpgradeBtnOpened,
            Define.EGameMenu.DevelopMenu => game.IsDevelopBtnOpened,
            _ => true,
        };
    }

    private void Show(bool locked, bool none, bool selected)
    {
        GetObject((int)GameObjects.LockObj)?.SetActive(locked);
        GetObject((int)GameObjects.NoneSelectObj)?.SetActive(none);
        GetObject((int)GameObjects.SelectObj)?.SetActive(selected);
    }

    private void RefreshState()
    {
        switch (_btnState)
        {
            case EMenuState.Lock: Show(true, false, false); break;
            case EMenuState.Select: Show(false, false, true); break;
            // Openness is read only here, on assignment: a locked button stays locked after its
            // menu opens until NoneSelect is assigned again.
            default:
                if (!IsMenuOpened())
                {
                    // Set through the field, since the property would run RefreshState a second
                    // time.
                    _btnState = EMenuState.Lock;
                    Show(true, false, false);
                }
                else Show(false, true, false);
                break;
        }
    }

    private void RefreshNoti()
    {
        // ShowNoti assigned before the tutorial's first step ends is remembered but not shown; the
        // dot is re-evaluated at the next NotiState assignment.
        bool show = Managers.Game.IsTutorialFirstStepFinished && _notiState == ENotiState.ShowNoti;
        GetObject((int)GameObjects.UI_UpgradeNotice)?.SetActive(show);
    }
}
