#nullable enable

using Game.Framework;
using Game.Framework.Ui;
using Game.Ui.Hud;

namespace Game.Ui.Popups;

// The developer popup; the settings popup offers it only with the developer setting.
public class UI_CheatPopup : UI_Popup
{
    public enum Buttons { TutorialClearBtn, CloseBtn }

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindButton(typeof(Buttons));
        BindEvent(GetButton((int)Buttons.TutorialClearBtn)?.SceneObject, OnClickTutorialClearBtn);
        BindEvent(GetButton((int)Buttons.CloseBtn)?.SceneObject, OnClickCloseBtn);
        return true;
    }

    public void SetInfo() { }

    // Marks the tutorial finished and opens what the tutorial would have opened on its way: with
    // the tutorial over nothing else would, and the menus would stay locked for good.
    public void OnClickTutorialClearBtn()
    {
        var game = Managers.Game;
        game.IsTutorialFirstStepFinished = true;
        game.IsMarketingBtnOpened = true;
        game.IsStoreBtnOpened = true;
        game.IsCostumeBtnOpened = true;
        game.IsUpgradeBtnOpened = true;
        game.IsDevelopBtnOpened = true;
        game.IsShowCookZoneSlot = true;
        game.IsTutorialFinished = true;
        if (Managers.Tutorial != null)
        {
            Managers.Tutorial.IsShowTutorialPopup = false;
            Managers.Tutorial.IsShowFocusPopup = false;
        }
        game.SaveGame();
        if (Managers.UI.SceneUI is UI_GameScene hud && IsAlive(hud)) hud.RefreshBottomMenuBtns();
    }

    public void OnClickCloseBtn() => Managers.UI.ClosePopupUI(this);
}
