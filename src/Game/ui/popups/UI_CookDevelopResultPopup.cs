/*
 * Shows the outcome of developing a recipe: its name, price and picture, with a particle burst
 * over the dish. Init binds the child objects and the OK button, then SetInfo fills them from the
 * recipe table and keeps the menu popup that opened it. Pressing OK reports back to that menu
 * popup and closes this one, so SetInfo has to run before the click for the report to reach
 * anyone.
 */
#nullable enable

using Engine.Core;
using Engine.Diagnostics;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Ui.Hud;
using Game.Vocabulary;

namespace Game.Ui.Popups;

// The new recipe, presented with a burst; OK records it as developed.
public class UI_CookDevelopResultPopup : UI_Popup
{
    public enum Texts { RecipeResultTitleText, RecipeNameText, SellingText, PriceText, OkText }
    public enum Images { RecipeResultImage }
    public enum Buttons { OkBtn }
    public enum GameObjects { CookInfoArea }

    /// <summary>
    /// Set by SetInfo and null until then; the OK click skips the report to it while it is null.
    /// </summary>
    private UI_CookDevelopMenuPopup? _owner;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindImage(typeof(Images));
        BindButton(typeof(Buttons));
        BindObject(typeof(GameObjects));
        BindEvent(GetButton((int)Buttons.OkBtn)?.SceneObject, OnClickOkBtn);
        return true;
    }

    private void SetText(Texts which, string value)
    {
        var t = GetText((int)which);
        if (t != null) t.Value = value;
    }

    public void SetInfo(UI_CookDevelopMenuPopup owner, int templateId)
    {
        Util.PlayOpenScaleAnimation(GetObject((int)GameObjects.CookInfoArea)?.Transform);
        _owner = owner;
        var locale = Managers.Locale;
        SetText(Texts.OkText, locale.GetLocaleString("UI_CONFIRM_BTM"));
        SetText(Texts.RecipeResultTitleText, locale.GetLocaleString("UI_DEVLEOP_RESULT_TITLE"));
        SetText(Texts.SellingText, locale.GetLocaleString("UI_DEVELOP_RESULT_SELLING"));
        // The owner and the fixed labels are already set here, so with an unknown id OK still
        // reports and closes; the name, price and picture keep what they had and no burst plays.
        if (!Managers.Data.NpcRecipeDic.TryGetValue(templateId, out var recipe))
        {
            Log.Warning($"Develop result: recipe {templateId} is not in the recipe table.");
            return;
        }
        SetText(Texts.RecipeNameText, locale.GetLocaleString(recipe.RecipeNameId));
        SetText(Texts.PriceText, recipe.Price);
        var image = GetImage((int)Images.RecipeResultImage);
        if (image != null) image.Sprite = Managers.Resource.Load<Sprite>(recipe.ResultImageName)!;
        PlayBurst(image);
    }

    private ParticleEmitter? _burst;

    // Stars burst from the dish as the panel opens.
    private void PlayBurst(Image? dish)
    {
        var burst = Util.FindChild(SceneObject, "Burst", true);
        if (burst == null || dish == null) return;
        // Made at the first burst and kept, so showing the popup again replays the same emitter
        // instead of adding another.
        _burst ??= HudParticles.Make(burst, "UI_Particle_Star", new Color(1f, 0.89f, 0.48f, 1f), 30, 900f, 70f, 1.1f);
        // Pending layout has to be applied before ScreenCenter is read, or the stars could start
        // from where the dish was before the panel was laid out.
        Canvas.ForceUpdateCanvases();
        HudParticles.PlayAt(burst, _burst, ((RectTransform)dish.Transform).ScreenCenter);
    }

    public void OnClickOkBtn()
    {
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        Managers.Tutorial.Hook(Define.EFocusType.UI_CookDevelopResultPopup_OkBtn, 0.1f,
            () => Managers.Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ClickedDevelopResultPopupOkBtn));
        // The owner finishes the development while this popup is still open; closing comes last.
        _owner?.FinalCompleateDeveloped();
        Managers.UI.ClosePopupUI(this);
    }

    public RectTransform? GetOkBtnTransform() => GetButton((int)Buttons.OkBtn)?.SceneObject.Transform as RectTransform;
}
