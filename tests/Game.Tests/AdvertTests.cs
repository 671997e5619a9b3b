/*
 * Runs the advert service and the in-world advert offers inside a started game scene, moving
 * simulated time forward instead of waiting. Begin starts the game and subscribes the recorders,
 * so it comes before any advert is asked for; from then on advert results collect in _results and
 * WatchAd quest ticks in _watchTicks. A test shows an advert or taps an offer, and WatchToTheEnd
 * sits out the countdown and presses the close button, which is what brings the result. Time spans
 * are picked just below and just above a limit, so the pair of checks pins when something happens.
 */
using Engine.Inputs;
using Engine.SceneGraph;
using Engine.Sound;
using Game.Framework;
using Game.Ui.Hud;
using Game.Ui.Popups;
using Game.Vocabulary;
using Game.World;

namespace Game.Tests;

/// <summary>The advert service over the local sponsor card, and the advert offers in the world, in the real game scene.</summary>
public class AdvertTests : HudTest
{
    /// <summary>
    /// Kept in order of arrival and compared as a whole, so a second report for one advert fails a
    /// test as an extra entry.
    /// </summary>
    private readonly List<(Define.EAdResultState state, Define.EAdType type)> _results = new();
    private int _watchTicks;

    public AdvertTests()
    {
        // Done in the constructor so that the world's template keys are in place before a test
        // body starts the game.
        foreach (var key in global::Game.Templates.WorldTemplates.All.Keys) Assets.Template(key);
    }

    private UI_GameScene Begin(bool firstStepFinished = true)
    {
        // Every clip "exists", so the music can be seen playing and stopping.
        Managers.Sound.ClipSource = key => new SoundClip(key, 10);
        var hud = StartGame();
        // Subscribed after StartGame, so results and quest ticks broadcast during start-up are not
        // recorded.
        Game.OnAdResultBroadcastEvent += (s, t) => _results.Add((s, t));
        Game.OnDailyQuestBroadcastEvent += t => { if (t == Define.EDailyQuestType.WatchAd) _watchTicks++; };
        // The flag is set before the broadcast, so a listener that reads it sees the step as
        // finished. A game that already starts past the step gets no second broadcast.
        if (firstStepFinished && !Game.IsTutorialFirstStepFinished)
        {
            Game.IsTutorialFirstStepFinished = true;
            Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.TutorialFirstStepFinished);
        }
        return hud;
    }

    /// <summary>
    /// Gives null when no live card exists, which is how the tests prove that nothing was shown; a
    /// destroyed card that is still listed does not count.
    /// </summary>
    private static UI_AdBreakCard Card() => SceneObject.FindObjectsOfType<UI_AdBreakCard>(true).FirstOrDefault(c => !c.IsDestroyed);
    private static int TryAgainToasts() => SceneObject.FindObjectsOfType<UI_AlertNotiPanel>(true)
        .Count(p => !p.IsDestroyed && p.AlertNotiType == Define.EGameAlertNotiType.TryReloadAd);
    private static bool MusicPlaying => Managers.Sound.GetAudioSource(Define.ESound.Bgm).IsPlaying;

    // Watches the card to its end and closes it with its button.
    private void WatchToTheEnd()
    {
        var card = Card();
        Assert.NotNull(card);
        // The extra 0.1 s carries time past the countdown, so IsFinished does not hang on a frame
        // landing exactly on its end.
        Host.RunFor((float)GameSettings.Current.AdCountdownSeconds + 0.1f);
        Assert.True(card.IsFinished);
        ClickOn(card, nameof(UI_AdBreakCard.Buttons.CloseBtn));
        Host.Step();
    }

    [Fact]
    public void First_loads_follow_their_schedule_and_a_kind_asked_for_too_early_gets_the_toast()
    {
        Begin();
        Assert.False(Managers.AD.IsLoaded(Define.EAdType.GroupCustomer));
        Managers.AD.ShowAd(Define.EAdType.GroupCustomer);
        Assert.Null(Card());
        Assert.Equal(1, TryAgainToasts());
        Assert.Empty(_results);

        // Nine seconds cover the first loads of the six kinds listed below; the other tests wait
        // as long before they show an advert.
        Host.RunFor(9f);
        foreach (var kind in new[] { Define.EAdType.NormalBoxGacha, Define.EAdType.DevelopTiimeReduce, Define.EAdType.Offline,
                     Define.EAdType.MarketingBoost, Define.EAdType.ConveniecneCounterBoost, Define.EAdType.GroupCustomer })
            Assert.True(Managers.AD.IsLoaded(kind), kind + " is not loaded");
        // A closed shop's counter advert is never asked for; the first show after it opens asks.
        Assert.False(Managers.AD.IsLoaded(Define.EAdType.BakeryCounterBoost));
        Game.IsOpenedBakery = true;
        Managers.AD.ShowAd(Define.EAdType.BakeryCounterBoost);
        Assert.Null(Card());
        Host.RunFor(1.2f);
        Assert.True(Managers.AD.IsLoaded(Define.EAdType.BakeryCounterBoost));
        Assert.Empty(_results);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_watched_advert_reports_its_kind_once_counts_one_watch_and_the_music_follows_the_setting(bool music)
    {
        Begin();
        // Set before PlayBgm, and used as the expected value at the end: with true the music comes
        // back after the card closes, with false closing the card must not start it.
        Game.IsBgmOn = music;
        Managers.Sound.PlayBgm();
        Host.RunFor(9f);

        Managers.AD.ShowAd(Define.EAdType.Offline);
        var card = Card();
        Assert.NotNull(card);
        Assert.False(MusicPlaying);
        Assert.True(Managers.AD.IsShowingAd);

        // Neither the back key nor a tap before the end skips it, and nothing is granted meanwhile.
        Pointer.PressKey(Key.Escape);
        Host.Step(2);
        Assert.False(Child(card, nameof(UI_AdBreakCard.Buttons.CloseBtn)).ActiveInHierarchy);
        Assert.Same(card, Card());
        Assert.Empty(_results);
        // No popup is on: the card does not count as one, and the back key has opened none beneath
        // it.
        Assert.False(Managers.UI.IsPopupOn);

        WatchToTheEnd();
        Assert.Equal(new[] { (Define.EAdResultState.AdFullScreenContentClosed, Define.EAdType.Offline) }, _results);
        Assert.Equal(1, _watchTicks);
        Assert.Equal(music, MusicPlaying);
        Assert.False(Managers.AD.IsShowingAd);

        // The unit loads again for the next time; nothing more is reported.
        Host.RunFor(1.5f);
        Assert.True(Managers.AD.IsLoaded(Define.EAdType.Offline));
        Assert.Single(_results);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_failed_load_or_show_grants_nothing(bool failLoad, bool failShow)
    {
        // Both switches are set before the game starts, because the first loads already run during
        // the nine seconds after Begin.
        GameSettings.Current.AdFailLoad = failLoad;
        GameSettings.Current.AdFailShow = failShow;
        Begin();
        Host.RunFor(9f);

        Managers.AD.ShowAd(Define.EAdType.MarketingBoost);
        // With a failed load the unit is empty, so the tap gives one toast. With a failed show the
        // unit was loaded, so no toast appears and the failure stays silent.
        Assert.Equal(failLoad ? 1 : 0, TryAgainToasts());
        Host.RunFor(8f);
        Assert.Null(Card());
        Assert.Empty(_results);
        Assert.Equal(0, _watchTicks);
        // After a failed show the unit is loaded again; a failed load leaves it empty.
        Assert.Equal(failShow, Managers.AD.IsLoaded(Define.EAdType.MarketingBoost));
    }

    [Fact]
    public void A_card_that_goes_away_unclosed_grants_nothing()
    {
        Begin();
        Host.RunFor(9f);
        Managers.AD.ShowAd(Define.EAdType.GroupCustomer);
        Assert.NotNull(Card());
        Host.RunFor(2f);

        ReloadGameScene(); // the scene (and the card with it) ends before the countdown does
        Host.RunFor(6f);
        Assert.Empty(_results);
        // If the flag outlived the card, the service would still count as showing an advert in the
        // new scene.
        Assert.False(Managers.AD.IsShowingAd);
    }

    [Fact]
    public void The_customer_offer_waits_for_the_first_tutorial_part_then_60_s_and_180_s_after_a_watched_advert()
    {
        Begin(firstStepFinished: false);
        // Begin(false) only leaves the flag as start-up set it, so it is cleared here to be sure
        // that the wait has not begun.
        Game.IsTutorialFirstStepFinished = false;
        var offer = SceneObject.FindObjectOfType<UI_MarketingBoostAd>();
        Host.RunFor(61f);
        Assert.False(offer.Offer.IsOffering);

        Game.IsTutorialFirstStepFinished = true;
        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.TutorialFirstStepFinished);
        // 59 s and then 1.5 s more place the offer between 59 and 60.5 s after the tutorial
        // broadcast, not after the scene's start.
        Host.RunFor(59f);
        Assert.False(offer.Offer.IsOffering);
        Host.RunFor(1.5f);
        Assert.True(offer.Offer.IsOffering);
        Assert.Equal(Managers.Locale.GetLocaleString("UI_MARKETING_BOOST_TITLE"), TextOf(offer, "BoostBtnText"));

        Host.RunFor(0.5f);
        ClickOn(offer, nameof(UI_MarketingBoostAd.Buttons.BgBtn));
        WatchToTheEnd();
        Assert.Equal(Define.EAdType.MarketingBoost, Assert.Single(_results).type);
        Assert.False(offer.Offer.IsOffering);
        var gauge = SceneObject.FindObjectOfType<UI_CustomerBoostGauge>();
        Assert.Equal(Define.EBoostGaugeState.Boosting, gauge.GaugeState);

        // A start that comes during the cool-down does not cut it short.
        offer.StartLoadMarkeingBoostAd();
        Managers.Game.AdResultBroadcastEvent(Define.EAdResultState.AdFullScreenContentClosed, Define.EAdType.MarketingBoost);
        // Had the start above replaced the cool-down with the 60 s first wait, the offer would
        // already be up by now. It has to appear between 179 and 180.5 s.
        Host.RunFor(179f);
        Assert.False(offer.Offer.IsOffering);
        Host.RunFor(1.5f);
        Assert.True(offer.Offer.IsOffering);
    }

    [Fact]
    public void The_group_offer_counts_the_open_shops_and_brings_its_group_half_a_second_apart()
    {
        Begin();
        Game.IsOpenedBakery = true;
        Game.IsOpenedWellbeing = true;
        var offer = SceneObject.FindObjectOfType<UI_GroupCustomerAd>();
        offer.StartLoadGroupCustomerAd();
        Host.RunFor(61f);
        Assert.True(offer.Offer.IsOffering);
        Assert.Equal(30, offer.SpawnCount);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            Managers.Locale.GetLocaleString("UI_GROUP_CUSTOMER_AD_TITLE"), 30), TextOf(offer, "GroupCustomerBtnText"));

        // Groups already in the scene are subtracted below, so only those the advert brings are
        // counted.
        int before = Groups();
        ClickOn(offer, nameof(UI_GroupCustomerAd.Buttons.BgBtn));
        WatchToTheEnd();
        Assert.False(offer.Offer.IsOffering);
        // At one group each half second, 7 s bring about 14; the range up to 16 allows for one at
        // the very start and for frame rounding. The further 8 s make 15 s in all, enough for 30.
        Host.RunFor(7f);
        int midway = Groups() - before;
        Assert.InRange(midway, 14, 16);
        Host.RunFor(8f);
        Assert.Equal(30, Groups() - before);
        // Another kind's advert brings nobody.
        Managers.Game.AdResultBroadcastEvent(Define.EAdResultState.AdFullScreenContentClosed, Define.EAdType.MarketingBoost);
        Host.RunFor(2f);
        Assert.Equal(30, Groups() - before);
    }

    private static void Hire(int id)
    {
        // Creates the worker only if it is not yet purchased, so it also works for one the game
        // already has, then activates it before refreshing it.
        var npc = Managers.Npc;
        if (!npc.IsNpcPurchased(id)) npc.CreateNpc(id);
        var o = npc.GetTargetNpc(id);
        o.SceneObject.SetActive(true);
        o.Refresh();
    }

    private static int Groups() => SceneObject.FindObjectsOfType<GroupCustomer>(true).Count(g => !g.IsDestroyed && g.IsSpawned);

    [Fact]
    public void Counter_offers_follow_their_own_shop_and_a_watched_one_hides_only_its_own_panel()
    {
        Begin();
        Hire(Define.CONVENIENCE_COUNTER_ID);
        // ToDictionary throws on a repeated key, so this also demands at most one panel for each
        // advert kind.
        var panels = SceneObject.FindObjectsOfType<UI_NpcCounterBoostAdInteraction>(true).ToDictionary(p => p.AdType);
        var convenience = panels[Define.EAdType.ConveniecneCounterBoost];
        var bakery = panels[Define.EAdType.BakeryCounterBoost];
        Host.RunFor(61f);
        Assert.True(convenience.Offer.IsOffering);
        // A panel whose shop has not opened may have no Offer yet; null counts as not offering.
        Assert.False(bakery.Offer?.IsOffering ?? false);

        Game.IsOpenedBakery = true;
        Managers.Map.StageTransition.RefreshStage();
        bakery.StartLoadCounterBoostAd(); // as the shop opening does when its camera move ends, before its counter is hired
        Hire(Define.BAKERY_COUNTER_ID);
        Host.RunFor(61f);
        Assert.True(bakery.Offer.IsOffering);

        // Its advert was not asked for while the shop was closed: the first tap asks, the next one shows.
        bakery.OnClickAdBtn();
        Assert.Null(Card());
        Host.RunFor(1.2f);
        bakery.OnClickAdBtn();
        WatchToTheEnd();
        // Single also proves that the first tap, which only asked for a load, reported nothing.
        Assert.Equal(Define.EAdType.BakeryCounterBoost, Assert.Single(_results).type);
        Assert.False(bakery.Offer.IsOffering);
        Assert.True(convenience.Offer.IsOffering);
        Host.RunFor(181f);
        Assert.True(bakery.Offer.IsOffering);
    }
}
