/*
 * Tests the staff level-up panel in two ways. The purchase tests take a panel from MakePanel,
 * drive it with currency events and clicks, and compare its texts and the managers' state with the
 * upgrade rows in Managers.Data. The other tests tap staff in the running world and let frames
 * pass until the hop is over; the two about placement end in AssertPanelClear, which measures the
 * panel against the game area and the HUD. Coins, gems and levels live in the managers, so each
 * test starts the game before it touches them.
 */
using System.Globalization;
using Engine.Platform;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Data;
using Game.Framework.Utils;
using Game.Ui.Hud;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>The staff member's level-up panel in the world, clicked through a camera.</summary>
public class StaffPanelTests : HudTest
{
    private const int Center = Define.CONVENIENCE_CENTER_ZONE_ID;

    /// <summary>
    /// The staff member is created before the panel, because level and income are looked up by its
    /// zone id. The last step runs a frame with the panel shown before a test clicks on it.
    /// </summary>
    private UI_NpcUpgradeInteraction MakePanel()
    {
        StartGame();
        new SceneObject("Main Camera").AddComponent<Camera>().OrthographicSize = 6f;
        Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.Create, Center);
        var go = Managers.Resource.Instantiate(ResourceName.UI_NPC_UPGRADE_INTERACTION);
        var panel = go.GetComponent<UI_NpcUpgradeInteraction>();
        panel.SetInfo(null, Center);
        panel.ShowHideView(true);
        Host.Step();
        return panel;
    }

    /// <summary>
    /// The index counts from zero while the panel counts from one: Row(0) is what it shows as Level
    /// 1.
    /// </summary>
    private static NpcUpgradeData Row(int index) => Managers.Data.NpcUpgradeLists[Center][index];
    /// <summary>
    /// The tables keep amounts as text; the invariant culture reads a point as the decimal sign
    /// whatever the machine's language.
    /// </summary>
    private static double Money(string text) => double.Parse(text, CultureInfo.InvariantCulture);
    /// <summary>
    /// Reads the child's own active flag, so a hidden parent makes no difference.
    /// </summary>
    private static bool Shown(UI_NpcUpgradeInteraction p, string name) => Child(p, name).ActiveSelf;

    /// <summary>
    /// Each case puts the staff member towards one edge of the view: with zoom 12 and towardsTop
    /// 0.9 the camera aims 12 × 0.9 = 10.8 units below it, and with -0.7 it aims 8.4 units above.
    /// Zoom and window shape vary too, since both change where the panel falls on the screen.
    /// </summary>
    [Theory]
    [InlineData(12f, 540, 960, 0.9f)]
    [InlineData(12f, 540, 960, -0.7f)]
    [InlineData(6f, 540, 960, 0.9f)]
    [InlineData(5f, 540, 960, -0.9f)]
    [InlineData(25f, 540, 960, 0.8f)]
    [InlineData(9f, 1280, 720, 0.9f)]
    public void A_tapped_staff_members_panel_ends_clear_of_the_hud_and_inside_the_window(float zoom, int width, int height, float towardsTop)
    {
        foreach (var key in global::Game.Templates.WorldTemplates.All.Keys) Assets.Template(key);
        StartGame();
        Device.Current.ScreenSize = new System.Numerics.Vector2(width, height);
        Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.Create, Center);
        Host.RunFor(2f);
        var npc = Managers.Npc.GetTargetNpc(Center);
        var cam = Game.Cam;
        cam.SetPinchCamera(zoom);
        // The staff member near the top (or the bottom) of the screen, where the HUD would cover its panel.
        cam.LookAt(new System.Numerics.Vector2(npc.OriginalPosition.X, npc.OriginalPosition.Y - zoom * towardsTop));
        Host.Step();
        Game.CanClickedNpcCenterZone = true;
        Managers.Npc.ClickedNpcObj(Center);
        // Leaves time for the hop that comes before the panel, and for the view to settle before
        // the corners are measured.
        Host.RunFor(1.5f);
        Assert.True(npc.IsInteractionShown);
        AssertPanelClear(npc);
    }

    [Fact]
    public void A_panel_opened_while_the_camera_glides_is_brought_clear_once_the_glide_ends()
    {
        foreach (var key in global::Game.Templates.WorldTemplates.All.Keys) Assets.Template(key);
        StartGame();
        Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.Create, Center);
        Host.RunFor(2f);
        var npc = Managers.Npc.GetTargetNpc(Center);
        var cam = Game.Cam;
        cam.SetPinchCamera(12f);
        var spot = new System.Numerics.Vector2(npc.OriginalPosition.X, npc.OriginalPosition.Y - 12f * 0.9f);
        cam.LookAt(spot);
        Host.Step();
        // A glide that ends where the camera stands, with the panel under the HUD; the tap lands during it.
        var stay = new SceneObject("Stay");
        // Target and camera share one position, so the glide itself leaves the view where it is,
        // and the panel stays under the HUD unless something else moves the camera.
        stay.Transform.Position = cam.SceneObject.Transform.Position;
        cam.MoveCameraToTarget(stay, () => { });
        Game.CanClickedNpcCenterZone = true;
        Managers.Npc.ClickedNpcObj(Center);
        Host.RunFor(1.5f);
        Assert.True(npc.IsInteractionShown);
        AssertPanelClear(npc);
    }

    [Fact]
    public void A_staff_member_tapped_away_during_its_hop_keeps_its_panel_shut()
    {
        foreach (var key in global::Game.Templates.WorldTemplates.All.Keys) Assets.Template(key);
        StartGame();
        int other = Define.CONVENIENCE_FRESH_ZONE_ID;
        foreach (int id in new[] { Center, other }) Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.Create, id);
        Game.CanClickedNpcCenterZone = true;
        Host.RunFor(2f);
        // The second tap lands while the first staff member still hops; only the second one's panel opens.
        Managers.Npc.ClickedNpcObj(Center);
        // A single frame, so that the first hop has begun but not ended when the second tap comes.
        Host.Step();
        Managers.Npc.ClickedNpcObj(other);
        Host.RunFor(1f);
        Assert.False(Managers.Npc.GetTargetNpc(Center).IsInteractionShown);
        // The object is checked as well as the flag, so a panel left visible with its flag down
        // would fail too.
        Assert.False(Managers.Npc.GetTargetNpc(Center).InteractionUI!.SceneObject.ActiveSelf);
        Assert.True(Managers.Npc.GetTargetNpc(other).IsInteractionShown);
        // A tap on the empty street then puts every panel away.
        Managers.Npc.DeclickedNpc();
        Assert.False(Managers.Npc.GetTargetNpc(other).IsInteractionShown);
    }

    /// <summary>
    /// Projects the four corners of each visible graphic in the panel to screen pixels. One corner
    /// outside the game area or inside a HUD rectangle fails the test, with the graphic's name in
    /// the message.
    /// </summary>
    private void AssertPanelClear(global::Game.World.Npc npc)
    {
        // Brings the layout up to date first; otherwise the corners could be those of an earlier
        // layout.
        Canvas.ForceUpdateCanvases();
        var area = Screen.GameArea;
        var covered = Hud.CoveredScreenRects();
        var corners = new System.Numerics.Vector2[4];
        foreach (var g in npc.InteractionUI.SceneObject.GetComponentsInChildren<Graphic>())
        {
            // Buttons hidden in the current purchase state still belong to the panel, but the
            // player does not see them, so their corners do not count.
            if (!g.SceneObject.ActiveInHierarchy || !g.Enabled || g.Transform is not RectTransform rt) continue;
            rt.GetWorldCorners(corners);
            foreach (var c in corners)
            {
                var p = Camera.Main.WorldToScreen(new System.Numerics.Vector3(c, 0));
                Assert.True(area.Contains(p), $"{rt.SceneObject.Name} at {p} is outside the game area {area}");
                // Each HUD rectangle is shrunk by one pixel per side, so a corner that just
                // touches the edge passes: with XMax 100, x = 99.5 is clear while x = 98.5 may be
                // covered.
                foreach (var r in covered)
                    Assert.False(r.XMin + 1 < p.X && p.X < r.XMax - 1 && r.YMin + 1 < p.Y && p.Y < r.YMax - 1, $"{rt.SceneObject.Name} at {p} is under {r}");
            }
        }
    }

    [Fact]
    public void A_level_up_for_coins_moves_income_and_price_to_the_next_row_and_disables_when_coins_are_short()
    {
        var panel = MakePanel();
        // Subtracting the current balance leaves the player one coin short whatever the game
        // started with: a price of 50 with 20 coins in hand gives a credit of 29, hence 49.
        Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.PlusCoin, Money(Row(0).LevelUpCost) - 1 - Game.Coin);
        Assert.Equal(UI_NpcUpgradeInteraction.EPurchaseState.None, panel.PurchaseState);
        Assert.True(Shown(panel, "PurchaseUnActiveBtn"));
        Assert.False(Shown(panel, "PurchaseActiveBtn"));
        ClickOn(panel, "PurchaseUnActiveBtn");
        Assert.Equal(0, Managers.Npc.GetNpcCurrentLevelIndex(Center));

        Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.PlusCoin, 1); // exactly the cost
        Assert.Equal(UI_NpcUpgradeInteraction.EPurchaseState.CanUpgrade, panel.PurchaseState);
        Assert.Equal("Level 1", TextOf(panel, "LevelText"));
        Assert.Equal(Row(0).LevelUpCost, TextOf(panel, "PriceText"));
        Assert.Equal(Row(0).Income, TextOf(panel, "GoldText"));

        ClickOn(panel, "PurchaseActiveBtn");

        Assert.Equal(1, Managers.Npc.GetNpcCurrentLevelIndex(Center));
        // Zero coins left show that the price was taken exactly once.
        Assert.Equal(0, Game.Coin);
        Assert.Equal("Level 2", TextOf(panel, "LevelText"));
        Assert.Equal(Row(1).Income, TextOf(panel, "GoldText"));
        Assert.Equal(Row(1).LevelUpCost, TextOf(panel, "PriceText"));
        // The income rate the manager keeps must follow the new row as well, not just the text on
        // the panel.
        Assert.Equal(Money(Row(1).Income), Managers.Npc.OpenedNpcDataDict[Center].CoinPerSec);
        Assert.Equal(UI_NpcUpgradeInteraction.EPurchaseState.None, panel.PurchaseState);
        Assert.True(Shown(panel, "PurchaseUnActiveBtn"));
        Assert.Equal(0.4f, Child(panel, "ProgressSlider").GetComponent<Slider>().Value, 5);
    }

    [Fact]
    public void The_tap_checks_the_coins_again_and_a_refused_spend_raises_no_level()
    {
        var panel = MakePanel();
        // The case relies on the first row costing more than 3 coins, yet no more than the balance
        // after this credit.
        Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.PlusCoin, 1000);
        Assert.Equal(UI_NpcUpgradeInteraction.EPurchaseState.CanUpgrade, panel.PurchaseState);
        Game.Coin = 3; // spent elsewhere without a currency event: the panel still shows the active button

        ClickOn(panel, "PurchaseActiveBtn");

        Assert.Equal(0, Managers.Npc.GetNpcCurrentLevelIndex(Center));
        Assert.Equal(3, Game.Coin);
        // The refused tap also refreshes the panel, which until then showed the outdated
        // CanUpgrade.
        Assert.Equal(UI_NpcUpgradeInteraction.EPurchaseState.None, panel.PurchaseState);
    }

    [Fact]
    public void A_level_with_a_gem_reward_flies_its_gems_and_the_last_level_shows_max()
    {
        var panel = MakePanel();
        var levels = Managers.Data.NpcUpgradeLists[Center];
        // Looks for a rewarded level that is not the last. The staff member is put one level below
        // it, so that the click enters it: for a reward at index 9 the level starts at 8. The
        // table needs such a row at index 1 or higher.
        int rewardIndex = levels.FindIndex(r => r.Reward > 0 && r.MaxLevel == 0);
        Managers.Npc.LevelUpNpc(Center, rewardIndex - 1);
        Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.PlusCoin, 1_000_000);
        double gems = Game.Gem;

        ClickOn(panel, "PurchaseActiveBtn");
        Assert.Equal(gems + levels[rewardIndex].Reward, Game.Gem); // credited with the level, before the icons land
        Host.RunFor(2.1f);
        // Still the same total after the icons have flown, so their landing credits nothing more.
        Assert.Equal(gems + levels[rewardIndex].Reward, Game.Gem);

        Managers.Npc.LevelUpNpc(Center, levels.Count - 1);
        // The level was set directly, past the panel's own purchase, so the panel is refreshed by
        // hand.
        panel.RefreshUIs();
        Assert.Equal(UI_NpcUpgradeInteraction.EPurchaseState.Max, panel.PurchaseState);
        Assert.True(Shown(panel, "MaxBtn"));
        Assert.False(Shown(panel, "PurchaseActiveBtn"));
        Assert.False(Shown(panel, "PurchaseUnActiveBtn"));
        Assert.False(Child(panel, "PriceText").ActiveSelf);
        double coins = Game.Coin;
        ClickOn(panel, "MaxBtn");
        panel.OnClickPurchaseActiveBtn(); // even a stale tap on the level-up does nothing at the last level
        Assert.Equal(levels.Count - 1, Managers.Npc.GetNpcCurrentLevelIndex(Center));
        Assert.Equal(coins, Game.Coin);
    }

    /// <summary>
    /// The base wait is 7.25: ten per cent off gives 7.25 × 0.9 = 6.525, and the two promotions
    /// together take off 2, giving 5.25.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, "7.25")]
    [InlineData(10, 0, false, "6.525")]
    [InlineData(0, 10, true, "5.25")]
    public void Wait_time_and_income_follow_the_promotions_and_costume_percentages(int waitPer, int incomePer, bool promoted, string time)
    {
        var panel = MakePanel();
        Game.DecreaseWaitNpcTimePer = waitPer;
        Game.IncreaseIncomePer = incomePer;
        if (promoted)
        {
            Managers.Npc.PurchasedFirstPromotionNpc(Center);
            Managers.Npc.PurchasedSecondPromotionNpc(Center);
        }
        // The percentages and promotions change after the panel was built, so its texts are
        // renewed before they are read.
        panel.RefreshUIs();
        double income = Money(Row(0).Income) * (promoted ? 2 : 1);
        // The bonus is taken on the income already doubled by the promotions, then rounded, with
        // halves going to the even number. A row income of 25 becomes 50, and 10 per cent adds 5,
        // giving 55; a bonus of 2.5 would add 2.
        income += Math.Round(incomePer / 100f * (float)income, MidpointRounding.ToEven);
        Assert.Equal(time, TextOf(panel, "TimeText"));
        Assert.Equal(Util.ToCurrencyStringFromDouble(income), TextOf(panel, "GoldText"));
    }
}
