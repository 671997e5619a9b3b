/*
 * Turns an alert type into a short message that removes its own panel. ShowToast creates the
 * panel's object, then calls Init for the text and canvas group, and SetInfo for the message and
 * the fade routine. That order matters: the routine drives the canvas group that Init stores.
 * Nothing is queued, so calls made close together have panels on screen at the same time.
 */
#nullable enable

using System.Collections;
using Engine.Routines;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Vocabulary;

namespace Game.Ui.Hud;

// Shows one-line alert toasts; every call makes its own panel.
public class UI_AlertNotificationLayer : UI_Base
{
    public enum GameObjects { SafeArea }

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindObject(typeof(GameObjects));
        return true;
    }

    public void ShowToast(Define.EGameAlertNotiType type)
    {
        // Falls back to the layer's own transform when SafeArea is not bound, so the toast still
        // has a parent.
        var parent = GetObject((int)GameObjects.SafeArea)?.Transform ?? Transform;
        var go = Managers.Resource.Instantiate(ResourceName.UI_ALERT_NOTI_PANEL, parent);
        if (go == null) return;
        go.Transform.SetParent(parent, false);
        var panel = Util.GetOrAddComponent<UI_AlertNotiPanel>(go);
        panel.Init();
        panel.SetInfo(type);
    }
}

// A toast: fades in over 0.5 s, stays 1 s, fades out over 0.5 s and removes itself.
public class UI_AlertNotiPanel : UI_Base
{
    public enum Texts { NotiPanelText }

    private Define.EGameAlertNotiType _alertNotiType;
    private CanvasGroup _uiCanvasGroup = null!;

    public Define.EGameAlertNotiType AlertNotiType => _alertNotiType;

    public static string? TextIdOf(Define.EGameAlertNotiType type) => type switch
    {
        Define.EGameAlertNotiType.NeedMoreGem => "UI_NOTI_NO_MORE_GEM",
        Define.EGameAlertNotiType.NeedMoreCoin => "UI_NOTI_NO_MORE_COIN",
        Define.EGameAlertNotiType.PlayerLevelUp => "UI_NOTI_PLAYER_LEVEL_UP",
        Define.EGameAlertNotiType.CopySuccessUserId => "UI_NOTI_COPY_SUCCESS_USER_ID",
        Define.EGameAlertNotiType.TryReloadAd => "UI_NOTI_TRY_RELOAD_AD",
        Define.EGameAlertNotiType.PlayerLevelUpPlz => "UI_NOTI_PLAYER_LEVEL_UP_PLZ",
        Define.EGameAlertNotiType.NpcCountNotEnough => "UI_NOTI_NPC_COUNT_NOT_ENOUGH",
        Define.EGameAlertNotiType.BoxUnavailable => "UI_NOTI_BOX_UNAVAILABLE",
        _ => null,
    };

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        _uiCanvasGroup = Util.GetOrAddComponent<CanvasGroup>(SceneObject);
        // Starts invisible, because the panel already exists before the fade raises its alpha from
        // 0.
        _uiCanvasGroup.Alpha = 0f;
        return true;
    }

    public void SetInfo(Define.EGameAlertNotiType notiType)
    {
        _alertNotiType = notiType;
        var id = TextIdOf(notiType);
        var text = GetText((int)Texts.NotiPanelText);
        // A type without a text id leaves the text as the template has it, and the panel still
        // fades in and out.
        if (id != null && text != null) text.Value = Managers.Locale.GetLocaleString(id);
        StartRoutine(Fade(1f, 0.5f));
    }

    private IEnumerator Fade(float hold, float fade)
    {
        yield return Util.CoFade(_uiCanvasGroup, 0f, 1f, fade);
        yield return new WaitSeconds(hold);
        yield return Util.CoFade(_uiCanvasGroup, 1f, 0f, fade);
        // Runs after both fades and the hold, 0.5 + 1 + 0.5 = 2 s in total, and takes the whole
        // panel object away.
        SceneObject.Destroy(SceneObject);
    }
}
