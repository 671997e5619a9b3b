/*
 * Runs boost gauges that taps fill and time empties. BoostGaugeBase holds the charge in seconds
 * and a cycle of four states: BoostReady, BoostStart, Boosting, BoostFinish. While ready,
 * RefreshGauge runs on a tap, a costume change or SetInfo; in the other states OnUpdate calls it
 * each frame. The customer and counter gauges supply the percentages, advert type, pulse target,
 * sound and start hooks. Start and finish are broadcast through Managers.Game, and a closed advert
 * jumps straight to a 60 s boost. Init must run before SetInfo, since it binds the image and text
 * that a refresh writes.
 */
#nullable enable

using System.Globalization;
using System.Numerics;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Logic;
using Game.Vocabulary;
using Game.World;

namespace Game.Ui.Hud;

// The shared state machine of the two boost gauges: charged by taps, drained while boosting.
public abstract class BoostGaugeBase : UI_Base
{
    /// <summary>
    /// Charge in seconds. Taps add to it while the gauge is ready, and the same number is the time
    /// left while boosting.
    /// </summary>
    protected float _currentTime;
    protected float _defaultIntervalTime = 10f;
    protected float _increaseTime = 0.8f;
    protected Image? _fullImg;
    protected Text? _timeText;
    /// <summary>
    /// Seconds that count as full. RecomputeFill renews it from GetFinalTotalIntervleTime, so a
    /// changed percentage shows at the next refresh.
    /// </summary>
    protected float _finalTotalIntervalTime = 10f;
    protected Define.EBoostGaugeType _gaugeType;
    protected Define.EBoostGaugeState _gaugeState;
    protected Sequence? _boostAniSeq;
    /// <summary>
    /// Set when a boost advert closes and cleared at BoostFinish. While set, the full length is 60
    /// s and the percentage is ignored.
    /// </summary>
    protected bool _isAcitveBoostAd;

    public Define.EBoostGaugeState GaugeState => _gaugeState;
    public float CurrentTime => _currentTime;
    public Define.EBoostGaugeType GaugeType => _gaugeType;
    public string? TimeTextValue => _timeText?.Value;
    public float FillAmount => _fillAmount;
    private float _fillAmount;

    protected abstract int CoolTimeUpPer { get; }
    protected abstract Define.EAdType AdType { get; }
    protected abstract Transform? PulseTarget { get; }
    protected abstract Vector3 PulseRestScale { get; }
    protected abstract Define.ESoundType StartSound { get; }
    protected abstract void StartHooks();

    protected void Subscribe()
    {
        var game = Managers.Game;
        game.OnCostumeBroadcastEvent += HandleCostume;
        game.OnAdResultBroadcastEvent += HandleAd;
    }

    /// <summary>
    /// The game's events hold a reference to the gauge through its handlers, so a destroyed gauge
    /// must leave them or it would still be called. A null game means there is nothing left to
    /// leave.
    /// </summary>
    public override void OnDestroy()
    {
        var game = Managers.Game;
        if (game == null) return;
        game.OnCostumeBroadcastEvent -= HandleCostume;
        game.OnAdResultBroadcastEvent -= HandleAd;
    }

    /// <summary>
    /// With CoolTimeUpPer at 20 the length is 10 + 10 * 0.2 = 12 s; with a boost advert active it
    /// is 60 s.
    /// </summary>
    public float GetFinalTotalIntervleTime() =>
        _isAcitveBoostAd ? 60f : _defaultIntervalTime + _defaultIntervalTime * (CoolTimeUpPer / 100f);

    private void RecomputeFill()
    {
        _finalTotalIntervalTime = GetFinalTotalIntervleTime();
        // The clamp covers a last tap that overshoots the full length and a last frame that drains
        // below zero.
        _fillAmount = Math.Clamp(_currentTime / _finalTotalIntervalTime, 0f, 1f);
        if (_fullImg != null) _fullImg.FillAmount = _fillAmount;
    }

    /// <summary>
    /// The cast cuts the fraction off, so 9.6 s of 10 reads "9s/10s". The invariant culture keeps
    /// the decimal point the same in every locale.
    /// </summary>
    private void WriteTime() =>
        SetTimeText(string.Format(CultureInfo.InvariantCulture, "{0}s/{1}s", (int)_currentTime, _finalTotalIntervalTime));

    private void SetTimeText(string s) { if (_timeText != null) _timeText.Value = s; }

    public void RefreshGauge()
    {
        switch (_gaugeState)
        {
            case Define.EBoostGaugeState.BoostReady:
                RecomputeFill();
                // Tests the unclamped ratio after the length was renewed, so a shorter length can
                // also start the boost: 11 s of 12 is not full, but 11 s of 10 is. The overshoot
                // stays in _currentTime and lengthens the boost.
                if (_currentTime / _finalTotalIntervalTime >= 1f)
                {
                    _fillAmount = 1f;
                    if (_fullImg != null) _fullImg.FillAmount = 1f;
                    _gaugeState = Define.EBoostGaugeState.BoostStart;
                }
                WriteTime();
                break;
            case Define.EBoostGaugeState.BoostStart:
                StartBoostAni();
                StartHooks();
                // The state moves on before the broadcast, so a listener that reads GaugeState
                // sees Boosting although the event it receives says BoostStart.
                _gaugeState = Define.EBoostGaugeState.Boosting;
                Managers.Game.BoostGaugeBroadcastEvent(_gaugeType, Define.EBoostGaugeState.BoostStart);
                break;
            case Define.EBoostGaugeState.Boosting:
                // The charge drains in real seconds of frame time, so a charge of 10.4 s boosts
                // for about 10.4 s.
                _currentTime -= Engine.Timing.Time.DeltaTime;
                RecomputeFill();
                if (_currentTime / _finalTotalIntervalTime <= 0f) _gaugeState = Define.EBoostGaugeState.BoostFinish;
                WriteTime();
                break;
            case Define.EBoostGaugeState.BoostFinish:
                StopBoostAni();
                // The advert flag must drop before the length is worked out again; otherwise the
                // next charge would still need 60 s instead of the normal length.
                _isAcitveBoostAd = false;
                _finalTotalIntervalTime = GetFinalTotalIntervleTime();
                _gaugeState = Define.EBoostGaugeState.BoostReady;
                Managers.Game.BoostGaugeBroadcastEvent(_gaugeType, Define.EBoostGaugeState.BoostFinish);
                SetTimeText(string.Format(CultureInfo.InvariantCulture, "{0}s/{1}s", 0, _finalTotalIntervalTime));
                break;
        }
    }

    public override void OnUpdate()
    {
        // A ready gauge changes just by taps and events, so it needs no work per frame.
        if (_gaugeState != Define.EBoostGaugeState.BoostReady) RefreshGauge();
    }

    private void HandleCostume(Define.ECostumeEventType type, CostumeSaveData? _)
    {
        // These costume events refresh the gauge so that its length follows the current
        // CoolTimeUpPer. Other costume events are ignored.
        if (type is Define.ECostumeEventType.Equip or Define.ECostumeEventType.UnEquip or Define.ECostumeEventType.PerformCombine
            or Define.ECostumeEventType.CostumeUpgrade or Define.ECostumeEventType.CostumeUpgradeRefund)
            RefreshGauge();
    }

    private void HandleAd(Define.EAdResultState result, Define.EAdType adType)
    {
        // Reacts when the full-screen advert has closed, and just to the advert type of this
        // gauge, since the gauges listen to the same event.
        if (result != Define.EAdResultState.AdFullScreenContentClosed || adType != AdType) return;
        StopBoostAni();
        _isAcitveBoostAd = true;
        // 60 s of charge matches the 60 s length that the flag brings, so the bar starts full. The
        // next OnUpdate handles BoostStart.
        _currentTime = 60f;
        _gaugeState = Define.EBoostGaugeState.BoostStart;
    }

    protected void StartBoostAni()
    {
        // An advert can restart a boost, so an older pulse is killed before its reference is
        // replaced; two pulses would otherwise fight over the same scale.
        _boostAniSeq?.Kill();
        var t = PulseTarget;
        if (t != null)
        {
            // The target swells to 1.1 times its rest scale and returns, 0.2 s each way, until
            // StopBoostAni kills the sequence.
            var rest = PulseRestScale;
            _boostAniSeq = Tweens.Sequence()
                .Append(t.TweenScale(rest * 1.1f, 0.2f))
                .Append(t.TweenScale(rest, 0.2f))
                .SetLoops(-1);
        }
        if (_fullImg != null) _fullImg.Color = Util.HexColor("00FF4D");
        Managers.Sound.PlaySfxWithType(StartSound);
    }

    protected void StopBoostAni()
    {
        if (_boostAniSeq != null)
        {
            // The pulse may be stopped anywhere between 1 and 1.1 times the rest scale, so a short
            // separate tween brings the target back to rest.
            PulseTarget?.TweenScale(PulseRestScale, 0.1f);
            _boostAniSeq.Kill();
            _boostAniSeq = null;
        }
        if (_fullImg != null) _fullImg.Color = Util.HexColor("FF000A");
    }

    protected void ShowNote(Transform? parent, float value)
    {
        // The note is optional: without a parent or a template for it, the tap still counts and
        // nothing is shown.
        if (parent == null || Managers.Resource.Load<Template>(nameof(UI_NotiSmallText)) == null) return;
        var go = Managers.Resource.Instantiate(nameof(UI_NotiSmallText), parent);
        var note = go?.GetComponent<UI_NotiSmallText>();
        note?.Init();
        note?.SetInfo(value);
    }

    protected static bool IsTutorialFocus(Define.EFocusType focus) => Managers.Tutorial.IsFocus(focus);
}

// The customer boost on the HUD.
public class UI_CustomerBoostGauge : BoostGaugeBase
{
    public enum Images { FullGaugeImage, IconImage, CharacterImage }
    public enum Buttons { BackgroundBtn }
    public enum GameObjects { NotiParentObj }
    public enum Texts { TimeText }

    private RectTransform? _rectTransform;
    private Vector3 _originalScale;
    private SceneObject? _notiParentObj;

    protected override int CoolTimeUpPer => Managers.Game.MarketingBoostCoolTimeUpPer;
    protected override Define.EAdType AdType => Define.EAdType.MarketingBoost;
    protected override Transform? PulseTarget => GetImage((int)Images.CharacterImage)?.Transform;
    protected override Vector3 PulseRestScale => Vector3.One;
    protected override Define.ESoundType StartSound => Define.ESoundType.SfxCustomerBoostStart;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindImage(typeof(Images));
        BindButton(typeof(Buttons));
        BindObject(typeof(GameObjects));
        BindText(typeof(Texts));
        _notiParentObj = GetObject((int)GameObjects.NotiParentObj);
        _fullImg = GetImage((int)Images.FullGaugeImage);
        _timeText = GetText((int)Texts.TimeText);
        var btn = GetButton((int)Buttons.BackgroundBtn);
        if (btn != null) BindEvent(btn.SceneObject, OnClickBackgroundBtn);
        _rectTransform = SceneObject.Transform as RectTransform;
        // Kept from before the first tap, so that each pop starts from the rest scale and quick
        // taps don't add up to a larger button.
        _originalScale = SceneObject.Transform.LocalScale;
        _gaugeType = Define.EBoostGaugeType.CustomerBoostGauge;
        _gaugeState = Define.EBoostGaugeState.BoostReady;
        if (_fullImg != null) { _fullImg.FillAmount = 0; _fullImg.Color = Util.HexColor("FF000A"); }
        // Comes after the image, text, type and state are set, because an event may call
        // RefreshGauge from then on.
        Subscribe();
        return true;
    }

    public void SetInfo() => RefreshGauge();

    public void OnClickBackgroundBtn()
    {
        // A tap between reaching full and the end of the boost adds no charge; it just blocks
        // further input for a moment.
        if (_gaugeState != Define.EBoostGaugeState.BoostReady)
        {
            BlockContinuousInputKey();
            return;
        }
        // With a speed-up of 50 a tap gives 0.8 + 0.8 * 0.5 = 1.2 s. Without bonuses a tap gives
        // 0.8 s, so the 10 s gauge fills on tap 13, at 10.4 s.
        float increase = _increaseTime + _increaseTime * (Managers.Game.ClickMarketingBoostSpeedUp / 100f);
        _currentTime += increase;
        RefreshGauge();
        Managers.Sound.Play(Define.ESound.Sfx, SoundName.NPC_SELECT_SFX);
        Util.PlayPopAnimation(SceneObject.Transform, _originalScale, 1.1f);
        ShowNote(_notiParentObj?.Transform, increase);
        BlockContinuousInputKey();
        if (IsTutorialFocus(Define.EFocusType.UI_CustomerGauge_BackgroundBtn))
            Managers.Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.ClickedMarketingBtn);
    }

    protected override void StartHooks()
    {
        var row = Managers.Tutorial.CurrentTutorialData;
        // Counts the full charge and reports quest progress just while the unfinished tutorial
        // stands on the step that waits for a customer.
        if (!Managers.Game.IsTutorialFinished && row != null && row.AcitonType == Define.ETutorialActioinType.WaitCreateCustomer)
        {
            Managers.Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.CreateCustomerByBtn);
            Managers.Game.CustomerBoostFullChargeCount += 1;
            Managers.Game.QuestBroadcastEvent(Define.EQuestConditionType.TutorialCreateCustomer, Define.EQuestProgressState.None);
        }
    }
}

// The pay boost on a counter in the world.
public class UI_CounterBoostGauge : BoostGaugeBase
{
    public enum Images { FullGaugeImg }
    public enum Texts { TimeText }

    private NpcCounter? _owner;
    private Vector3 _defaultScale;

    protected override int CoolTimeUpPer => Managers.Game.PayBoostCoolTimeUpPer;
    /// <summary>
    /// Follows _gaugeType, which SetInfo picks from the counter, so HandleAd reacts to the advert
    /// of this counter. The last case also covers the convenience gauge.
    /// </summary>
    protected override Define.EAdType AdType => _gaugeType switch
    {
        Define.EBoostGaugeType.BakeryBoostGauge => Define.EAdType.BakeryCounterBoost,
        Define.EBoostGaugeType.WellbeingBoostGauge => Define.EAdType.WellbeingCounterBoost,
        _ => Define.EAdType.ConveniecneCounterBoost,
    };
    protected override Transform PulseTarget => SceneObject.Transform;
    protected override Vector3 PulseRestScale => _defaultScale;
    protected override Define.ESoundType StartSound => Define.ESoundType.SfxConvenienceCounterBoostStart;

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindImage(typeof(Images));
        BindText(typeof(Texts));
        _fullImg = GetImage((int)Images.FullGaugeImg);
        _timeText = GetText((int)Texts.TimeText);
        _gaugeState = Define.EBoostGaugeState.BoostReady;
        // The pulse scales the whole object here, so its rest scale has to be read before any
        // pulse runs.
        _defaultScale = SceneObject.Transform.LocalScale;
        Subscribe();
        return true;
    }

    public void SetInfo(NpcCounter? owner)
    {
        _owner = owner;
        if (_fullImg != null) { _fullImg.FillAmount = 0; _fullImg.Color = Util.HexColor("FF000A"); }
        // A null owner or an unlisted counter keeps the gauge type as it was.
        _gaugeType = owner?.TemplateId switch
        {
            Define.CONVENIENCE_COUNTER_ID => Define.EBoostGaugeType.ConvenienceBoostGauge,
            Define.BAKERY_COUNTER_ID => Define.EBoostGaugeType.BakeryBoostGauge,
            Define.WELLBEING_COUNTER_ID => Define.EBoostGaugeType.WellbeingBoostGauge,
            _ => _gaugeType,
        };
        RefreshGauge();
    }

    public void IncreaseCounterBoostGauge()
    {
        float increase = _increaseTime + _increaseTime * (Managers.Game.ClickCounterBoostSpeedUp / 100f);
        ShowNote(SceneObject.Transform, increase);
        _currentTime += increase;
        RefreshGauge();
    }

    protected override void StartHooks()
    {
        // Read once before the broadcasts, so both tutorial reports follow the same answer even if
        // the first one moves the tutorial on.
        bool tutorial = IsTutorialFocus(Define.EFocusType.InGame_ConvenienceCounter);
        if (tutorial) Managers.Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.FasterPaidCustomerByNpcCounter);
        Managers.Game.QuestBroadcastEvent(Define.EQuestConditionType.CustomerPaid, Define.EQuestProgressState.None);
        if (tutorial) Managers.Game.QuestBroadcastEvent(Define.EQuestConditionType.TutorialCustomerPaid, Define.EQuestProgressState.None);
    }
}

// The "+0.8s" note of a tap on a boost gauge.
public class UI_NotiSmallText : UI_Base
{
    public enum Texts { ValueText }

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        return true;
    }

    public void SetInfo(float timeValue)
    {
        var t = GetText((int)Texts.ValueText);
        if (t != null) t.Value = "<sprite=1>+" + Util.ToShortDecimalString(timeValue) + "s";
        // The note hangs under its gauge and can be destroyed with it before the second is over,
        // hence the check at the time of removal.
        Managers.Coroutine?.InvokeFunc(() => { if (!SceneObject.IsDestroyed) SceneObject.Destroy(SceneObject); }, 1f);
    }
}
