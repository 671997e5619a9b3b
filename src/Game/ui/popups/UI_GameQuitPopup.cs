#nullable enable

using Engine.Platform;
using Game.Framework;
using Game.Framework.Ui;
using Game.Vocabulary;

namespace Game.Ui.Popups;

// Asks whether to leave the game; the HUD opens it on the back key when no popup is open.
public class UI_GameQuitPopup : UI_Popup
{
    public enum Texts { TitleText, DescText, ConfirmBtnText }
    public enum Buttons { CloseBtn, ConfirmBtn }

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindButton(typeof(Buttons));
        BindEvent(GetButton((int)Buttons.CloseBtn)?.SceneObject, OnClickCloseBtn);
        BindEvent(GetButton((int)Buttons.ConfirmBtn)?.SceneObject, OnClickConfirmBtn);
        return true;
    }

    public void SetInfo() => RefreshUIs();

    public void RefreshUIs()
    {
        SetLocalised(Texts.TitleText, TextTempateIds.UI_GAME_QUIT_TITLE);
        SetLocalised(Texts.DescText, TextTempateIds.UI_GAME_QUIT_DESC);
        SetLocalised(Texts.ConfirmBtnText, TextTempateIds.UI_GAME_QUIT_CONFIRM);
    }

    private void SetLocalised(Texts which, string id)
    {
        var text = GetText((int)which);
        if (text != null) text.Value = Managers.Locale.GetLocaleString(id);
    }

    public void OnClickCloseBtn() => Managers.UI.ClosePopupUI(this);

    // The save is written before the app goes; quitting then records the offline start as usual.
    public void OnClickConfirmBtn()
    {
        Managers.Game.SaveNow();
        Device.Current.Quit();
    }
}
