/*
 * Launches currency rewards in the running game and compares the balance, the live icons and the
 * click blocker at the start of the flight and after it. One test also reads the save file and
 * shuts the host down in mid-flight. Time passes only through Host, so the point of the flight at
 * which a check is made is set by the seconds run before it.
 */
using Engine.SceneGraph;
using Game.Framework;
using Game.Framework.Ui;
using Game.Logic;
using Game.Ui.Hud;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>A reward is credited by the call that grants it; the flight is only its picture and pays nothing, at landing or at quit.</summary>
public class RewardFlightTests : HudTest
{
    /// <summary>
    /// Inactive icons are searched too and destroyed ones dropped, so the count covers just those
    /// still alive.
    /// </summary>
    private List<UI_RewardCurrencyObj> Icons() =>
        SceneObject.FindObjectsOfType<UI_RewardCurrencyObj>(true).Where(i => !i.IsDestroyed).ToList();

    /// <summary>
    /// The icon count does not follow the value: 3 gems fly as 3 icons, 1250 coins as 10, and 0 as
    /// none.
    /// </summary>
    [Theory]
    [InlineData(Define.ECurrencyType.PlusGem, 3, 3)]
    [InlineData(Define.ECurrencyType.PlusCoin, 1250, 10)]
    [InlineData(Define.ECurrencyType.PlusCoin, 0, 0)]
    public void The_reward_is_credited_at_once_and_the_icons_that_fly_add_nothing(Define.ECurrencyType kind, double value, int icons)
    {
        StartGame();
        var layer = Managers.UI.RewardParticleLayer;
        // A function is used so that each call reads the balance of that moment.
        Func<double> balance = kind == Define.ECurrencyType.PlusGem ? () => Game.Gem : () => Game.Coin;
        double before = balance();
        int changes = 0;
        // Subscribed after the game has started, so changes made during start-up are not counted.
        Game.OnBroadcastEvent += (type, _, _) => { if (type == Define.EBroadcastEventType.ChangeCurrency) changes++; };

        Managers.UI.CreateRewardCurrencyParticle(kind, value);
        Assert.Equal(before + value, balance());
        Assert.Equal(icons > 0 ? 1 : 0, changes);
        Assert.Equal(icons, Icons().Count);
        // The blocker comes up even for a reward of 0, which has no icons.
        Assert.True(Child(layer, "BlockBGObj").ActiveSelf);

        Host.RunFor(2.5f);
        Assert.Empty(Icons());
        Assert.Equal(before + value, balance());
        // The count is still 1 after the landing, so the icons raise no second change event.
        Assert.Equal(icons > 0 ? 1 : 0, changes);
        Assert.False(Child(layer, "BlockBGObj").ActiveSelf);
    }

    [Fact]
    public void A_reward_in_flight_is_already_in_the_save_on_disk_and_a_quit_pays_it_no_second_time()
    {
        StartGame();
        double before = Game.Gem;
        Managers.UI.CreateRewardCurrencyParticle(Define.ECurrencyType.PlusGem, 25);
        Host.Step(); // the end of the frame writes the save: a kill from here on keeps the gems
        Assert.NotEmpty(Icons());
        Assert.Equal(before + 25, SavedGame().Gem);

        Host.Shutdown();

        Assert.Equal(before + 25, Game.Gem);
        Assert.Equal(before + 25, SavedGame().Gem);
        Host.RunFor(2.5f); // the icons still land, but pay nothing
        Assert.Equal(before + 25, Game.Gem);
    }

    private GameSaveData SavedGame()
    {
        var saved = SaveJson.Deserialize(File.ReadAllText(Path.Combine(DataFolder, Define.FILE_NAME)), out var error);
        // A save that cannot be read fails here, not later as a puzzling gem count.
        Assert.Null(error);
        return saved;
    }

    [Fact]
    public void A_tap_in_the_click_guard_is_caught_and_one_after_it_acts_while_the_icons_still_fly()
    {
        var hud = StartGame();
        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.UpgradeMenuOpen);
        Managers.UI.CreateRewardCurrencyParticle(Define.ECurrencyType.PlusGem, 3);
        Assert.True(Child(Managers.UI.RewardParticleLayer, "BlockBGObj").ActiveSelf);
        ClickOn(hud.MenuBtns[(int)Define.EGameMenu.UpgradeMenu], "BgBtn");
        // The blocker took the tap, so the menu has not changed.
        Assert.Equal(Define.EGameMenu.HomeMenu, hud.CurrentActiveMenu);
        Host.RunFor(UI_Base.ClickGuardSeconds);
        Assert.False(Child(Managers.UI.RewardParticleLayer, "BlockBGObj").ActiveSelf);
        // The guard is shorter than the flight: the blocker is gone while icons remain.
        Assert.NotEmpty(Icons());
        ClickOn(hud.MenuBtns[(int)Define.EGameMenu.UpgradeMenu], "BgBtn");
        Assert.Equal(Define.EGameMenu.UpgradeMenu, hud.CurrentActiveMenu);
    }
}
