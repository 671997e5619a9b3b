/*
 * Offers two ways out of the popup, and both close it; the review button first tries to open the
 * store page. Init binds the texts and buttons, and SetInfo then writes the labels through
 * RefreshUIs. LanguageRedraw calls RefreshUIs again while the popup is open, so that method has to
 * stay repeatable.
 */
#nullable enable

using Engine.Diagnostics;
using Engine.Platform;
using Game.Framework;
using Game.Framework.Ui;
using Game.Vocabulary;

namespace Game.Ui.Popups;

// Invites the player to review the game; the HUD opens it on the level-up to 6.
public class UI_ReviewPopup : UI_Popup
{
    public enum Texts { ReviewTitleText, ReviewDescText, ReviewBtnText, NextText }
    public enum Buttons { ReviewBtn, NextBtn }

    public override bool Init()
    {
        // A false result from the base skips the binding, so the click handlers are not attached
        // on that call.
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindButton(typeof(Buttons));
        BindEvent(GetButton((int)Buttons.ReviewBtn)?.SceneObject, OnClickReviewBtn);
        BindEvent(GetButton((int)Buttons.NextBtn)?.SceneObject, OnClickNextBtn);
        return true;
    }

    public void SetInfo() => RefreshUIs();

    public void RefreshUIs()
    {
        SetLocalised(Texts.ReviewTitleText, TextTempateIds.UI_REVIEW_TITLE);
        SetLocalised(Texts.ReviewDescText, TextTempateIds.UI_REVIEW_DESC);
        SetLocalised(Texts.ReviewBtnText, TextTempateIds.UI_REVIEW_BTN);
        SetLocalised(Texts.NextText, TextTempateIds.UI_REVIEW_NEXT_BTN);
    }

    private void SetLocalised(Texts which, string id)
    {
        var text = GetText((int)which);
        if (text != null) text.Value = Managers.Locale.GetLocaleString(id);
    }

    public void OnClickReviewBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        string url = Define.PLAY_STORE_REVIEW_URL;
        // A blank address only logs a warning, and the popup still closes below. Spaces around a
        // set address are trimmed.
        if (!string.IsNullOrWhiteSpace(url)) Device.Current.OpenUrl(url.Trim());
        else Log.Warning("The review page address is not set.");
        Managers.UI.ClosePopupUI(this);
    }

    public void OnClickNextBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        Managers.UI.ClosePopupUI(this);
    }
}
