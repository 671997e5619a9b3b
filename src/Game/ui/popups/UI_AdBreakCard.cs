/*
 * Runs a timed sponsor card from opening to its single result. Open creates the object, runs Init,
 * raises the canvas and starts the countdown with SetInfo; OnUpdate then lowers _remaining, and
 * Refresh redraws from _remaining, _finished and _sponsor. _finished gates both the close button's
 * visibility and its handler. The result leaves through End, which the button and OnDestroy share.
 */
#nullable enable

using System.Globalization;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using Game.Framework;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Vocabulary;

namespace Game.Ui.Popups;

// The local advert: a full-screen sponsor card for one of the street's shops. It takes every tap,
// counts down on real time and only then shows its close button; the back key does not skip it.
// It reports once: watched when closed by the button, not watched when it goes away any other way.
public class UI_AdBreakCard : UI_Base
{
    public enum Texts { TitleText, SponsorText, CountdownText, RewardInfoText, CloseBtnText, AdTagText }
    public enum Buttons { CloseBtn }
    public enum GameObjects { CountdownObj, SponsorImage, CardArea }

    // Above every layer of the game, the touch block included.
    public const int SortingOrder = 600;

    /// <summary>
    /// Sprite key and text id of one sponsor stay paired in an entry, so a single index picks both.
    /// </summary>
    private static readonly (string sprite, string text)[] Sponsors =
    {
        ("UI_Shop_Bakery", "AD_BREAK_SPONSOR_BAKERY"),
        ("UI_Shop_Wellbeing", "AD_BREAK_SPONSOR_WELLBEING"),
        ("UI_Shop_Candy", "AD_BREAK_SPONSOR_CANDY"),
        ("UI_Shop_Convenience", "AD_BREAK_SPONSOR_CONVENIENCE"),
    };

    private float _remaining;
    private bool _finished;
    /// <summary>
    /// Null once the result has been reported.
    /// </summary>
    private Action<bool>? _onEnd;
    private int _sponsor;

    public bool IsFinished => _finished;
    public float Remaining => _remaining;

    /// <summary>
    /// Returns null when the object cannot be created; onEnd is then never called, so the caller
    /// has to handle that case itself.
    /// </summary>
    public static UI_AdBreakCard? Open(float seconds, Action<bool> onEnd)
    {
        var go = Managers.Resource.Instantiate(nameof(UI_AdBreakCard), Managers.UI.Root.Transform);
        if (go == null) return null;
        var card = Util.GetOrAddComponent<UI_AdBreakCard>(go);
        card.Init();
        Managers.UI.SetCanvas(go, false).SortingOrder = SortingOrder;
        card.SetInfo(seconds, onEnd);
        return card;
    }

    public override bool Init()
    {
        if (!base.Init()) return false;
        BindText(typeof(Texts));
        BindButton(typeof(Buttons));
        BindObject(typeof(GameObjects));
        BindEvent(GetButton((int)Buttons.CloseBtn)?.SceneObject, OnClickCloseBtn);
        return true;
    }

    public void SetInfo(float seconds, Action<bool> onEnd)
    {
        _remaining = seconds;
        _onEnd = onEnd;
        _finished = false;
        // Indexing relies on the upper bound being exclusive: with four sponsors the valid picks
        // are 0 to 3.
        _sponsor = Rng.Range(0, Sponsors.Length);
        var image = GetObject((int)GameObjects.SponsorImage)?.GetComponent<Image>();
        var sprite = Managers.Resource.Load<Sprite>(Sponsors[_sponsor].sprite);
        // A sprite that fails to load leaves the image as it was.
        if (image != null && sprite != null) image.Sprite = sprite;
        var area = GetObject((int)GameObjects.CardArea);
        if (area != null) Util.PlayOpenScaleAnimation(area.Transform);
        Refresh();
    }

    public override void OnUpdate()
    {
        // The last Refresh runs in the frame that sets _finished; after that nothing needs
        // redrawing.
        if (_finished) return;
        _remaining -= Time.UnscaledDeltaTime;
        if (_remaining <= 0)
        {
            _remaining = 0;
            _finished = true;
        }
        Refresh();
    }

    private void Refresh()
    {
        var locale = Managers.Locale;
        SetText(Texts.TitleText, locale.GetLocaleString("AD_BREAK_TITLE"));
        SetText(Texts.AdTagText, locale.GetLocaleString("AD_BREAK_TAG"));
        SetText(Texts.SponsorText, locale.GetLocaleString(Sponsors[_sponsor].text));
        SetText(Texts.CloseBtnText, locale.GetLocaleString("AD_BREAK_CLOSE"));
        // Rounding up keeps a started second on show: 4.2 s left reads 5 and 0.1 s reads 1, so 0
        // appears only when the time has run out.
        int seconds = (int)MathF.Ceiling(_remaining);
        SetText(Texts.CountdownText, seconds.ToString(CultureInfo.InvariantCulture));
        SetText(Texts.RewardInfoText, _finished
            ? locale.GetLocaleString("AD_BREAK_REWARD_READY")
            : string.Format(CultureInfo.InvariantCulture, locale.GetLocaleString("AD_BREAK_REWARD_IN"), seconds));
        GetObject((int)GameObjects.CountdownObj)?.SetActive(!_finished);
        GetButton((int)Buttons.CloseBtn)?.SceneObject.SetActive(_finished);
    }

    private void SetText(Texts which, string value)
    {
        var t = GetText((int)which);
        if (t != null) t.Value = value;
    }

    public void OnClickCloseBtn()
    {
        // The method is public, so it checks the countdown itself and does not rely on the button
        // being hidden.
        if (!_finished) return;
        Managers.Sound.PlaySfxWithType(Define.ESoundType.SfxBtnClick);
        // Must come before Destroy: OnDestroy reports false, and would win if it ran first.
        End(true);
        Managers.Resource.Destroy(SceneObject);
    }

    private void End(bool watched)
    {
        var onEnd = _onEnd;
        // Cleared before the call, so a callback that leads back here, for example by destroying
        // the card, finds nothing left to report.
        _onEnd = null;
        onEnd?.Invoke(watched);
    }

    // A card that goes away unclosed (a quit, a scene change) grants nothing.
    public override void OnDestroy() => End(false);
}
