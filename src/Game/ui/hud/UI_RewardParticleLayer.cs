#nullable enable

using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;
using Game.Vocabulary;

namespace Game.Ui.Hud;

// The picture of a reward: up to ten icons fly to the HUD's gem or coin icon. The reward itself is
// credited (and saved) by the claim, before the flight starts, so a quit or a crash mid-flight
// loses nothing and nothing is paid at landing.
public class UI_RewardParticleLayer : UI_Base
{
    public enum GameObjects { BlockBGObj }
    public enum EShowObjState { Show = 0, Hide = 1 }

    private EShowObjState _showState = EShowObjState.Hide;

    public EShowObjState ShowState
    {
        get => _showState;
        set
        {
            _showState = value;
            GetObject((int)GameObjects.BlockBGObj)?.SetActive(value == EShowObjState.Show);
        }
    }

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindObject(typeof(GameObjects));
        ShowState = EShowObjState.Hide;
        return true;
    }

    public void SetInfo(Define.ECurrencyType currencyType, double value)
    {
        Managers.Sound.Play(Define.ESound.Sfx, SoundName.REWARD_CREATE_SFX);
        ShowState = EShowObjState.Show;

        var hud = Managers.UI.SceneUI as UI_GameScene;
        Vector2 end = Vector2.Zero;
        if (hud != null && Component.IsAlive(hud))
        {
            var iconPos = currencyType == Define.ECurrencyType.PlusGem ? hud.GetGemIconWorldPosition() : hud.GetCoinIconWorldPosition();
            if (Transform is RectTransform rt && rt.ScreenPointToLocal(new Vector2(iconPos.X, iconPos.Y), out var local)) end = local;
        }

        int count = value >= 10 ? 10 : (int)Math.Truncate(value);
        for (int i = 0; i < count; i++)
        {
            var icon = Managers.UI.MakeSubItem<UI_RewardCurrencyObj>(Transform, ResourceName.UI_REWARD_CURRENCY_OBJ);
            if (icon == null) continue;
            icon.Init();
            icon.SetInfo(currencyType, Vector2.Zero, end, PlayLandingSound);
        }

        // The blocker only guards the press that claimed; the icons fly on under the player's taps.
        Managers.Coroutine?.InvokeFunc(() =>
        {
            if (Component.IsAlive(this)) ShowState = EShowObjState.Hide;
        }, ClickGuardSeconds);
    }

    private static void PlayLandingSound() => Managers.Sound.Play(Define.ESound.Sfx, SoundName.REWARD_DESTROY_SFX);
}

// One flying reward icon: a quadratic curve from the start through a random control point to the
// end, in 1 to 2 s, then its arrival action and its own removal.
public class UI_RewardCurrencyObj : UI_Base
{
    public enum GameObjects { GemModelObj, CoinModelObj }

    private RectTransform? _rectTransform;
    private float _duration = 1f;

    public float Duration => _duration;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindObject(typeof(GameObjects));
        _rectTransform = Transform as RectTransform;
        return true;
    }

    public void SetInfo(Define.ECurrencyType currencyType, Vector2 startPosition, Vector2 endPosition, Action finalAction)
    {
        GetObject((int)GameObjects.GemModelObj)?.SetActive(currencyType == Define.ECurrencyType.PlusGem);
        GetObject((int)GameObjects.CoinModelObj)?.SetActive(currencyType == Define.ECurrencyType.PlusCoin);
        _duration = Rng.Range(1f, 2f);
        var control = new Vector2(Rng.Range(-400f, 200f), Rng.Range(-400f, -200f));
        var host = (Behaviour)Managers.Coroutine ?? this;
        host.StartRoutine(Fly(startPosition, control, endPosition, finalAction));
    }

    private IEnumerator Fly(Vector2 start, Vector2 control, Vector2 end, Action finalAction)
    {
        float elapsed = 0f;
        if (_rectTransform != null) _rectTransform.AnchoredPosition = start;
        while (elapsed < _duration)
        {
            float t = elapsed / _duration;
            float u = 1f - t;
            if (_rectTransform != null && !IsDestroyed)
                _rectTransform.AnchoredPosition = u * u * start + 2f * u * t * control + t * t * end;
            yield return null;
            elapsed += Engine.Timing.Time.DeltaTime;
        }
        if (_rectTransform != null && !IsDestroyed) _rectTransform.AnchoredPosition = end;
        finalAction?.Invoke();
        if (!IsDestroyed) SceneObject.Destroy(SceneObject);
    }
}
