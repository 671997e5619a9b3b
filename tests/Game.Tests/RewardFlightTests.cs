using Engine.SceneGraph;
using Game.Framework;
using Game.Framework.Ui;
using Game.Logic;
using Game.Ui.Hud;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>The reward flight credits the whole amount once, when the last-made icon lands, or at quit while still flying.</summary>
public class RewardFlightTests : HudTest
{
    private List<UI_RewardCurrencyObj> Icons() =>
        SceneObject.FindObjectsOfType<UI_RewardCurrencyObj>(true).Where(i => !i.IsDestroyed).ToList();

    [Theory]
    [InlineData(Define.ECurrencyType.PlusGem, 3, 3)]
    [InlineData(Define.ECurrencyType.PlusCoin, 1250, 10)]
    [InlineData(Define.ECurrencyType.PlusCoin, 0, 0)]
    public void The_last_made_icon_credits_the_whole_reward_once(Define.ECurrencyType kind, double value, int icons)
    {
        StartGame();
        var layer = Managers.UI.RewardParticleLayer;
        Func<double> balance = kind == Define.ECurrencyType.PlusGem ? () => Game.Gem : () => Game.Coin;
        double before = balance();
        int changes = 0;
        Game.OnBroadcastEvent += (type, _, _) => { if (type == Define.EBroadcastEventType.ChangeCurrency) changes++; };

        Managers.UI.CreateRewardCurrencyParticle(kind, value);
        var made = Icons();
        Assert.Equal(icons, made.Count);
        Assert.True(Child(layer, "BlockBGObj").ActiveSelf);

        if (icons > 0)
        {
            var last = made[^1];
            // Until the last-made icon lands nothing is credited, whatever the others do.
            Assert.True(StepUntil(() => last.IsDestroyed || balance() != before, 10));
            Assert.True(last.IsDestroyed);
            Assert.Equal(before + value, balance());
        }
        Host.RunFor(2.5f);
        Assert.Equal(before + value, balance());
        Assert.Equal(icons > 0 ? 1 : 0, changes);
        Assert.False(Child(layer, "BlockBGObj").ActiveSelf);
        Assert.Empty(Icons());
    }

    [Fact]
    public void A_reward_in_flight_at_quit_is_credited_before_the_final_save_and_only_once()
    {
        StartGame();
        double before = Game.Gem;
        Managers.UI.CreateRewardCurrencyParticle(Define.ECurrencyType.PlusGem, 25);
        Host.Step(5);
        Assert.Equal(before, Game.Gem);

        Host.Shutdown();

        Assert.Equal(before + 25, Game.Gem);
        var saved = SaveJson.Deserialize(File.ReadAllText(Path.Combine(DataFolder, Define.FILE_NAME)), out var error);
        Assert.Null(error);
        Assert.Equal(before + 25, saved.Gem);
        Host.RunFor(2.5f); // the icons still land, but pay nothing more
        Assert.Equal(before + 25, Game.Gem);
    }

    [Fact]
    public void A_tap_in_the_click_guard_is_caught_and_one_after_it_acts_while_the_icons_still_fly()
    {
        var hud = StartGame();
        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.UpgradeMenuOpen);
        Managers.UI.CreateRewardCurrencyParticle(Define.ECurrencyType.PlusGem, 3);
        Assert.True(Child(Managers.UI.RewardParticleLayer, "BlockBGObj").ActiveSelf);
        ClickOn(hud.MenuBtns[(int)Define.EGameMenu.UpgradeMenu], "BgBtn");
        Assert.Equal(Define.EGameMenu.HomeMenu, hud.CurrentActiveMenu);
        Host.RunFor(UI_Base.ClickGuardSeconds);
        Assert.False(Child(Managers.UI.RewardParticleLayer, "BlockBGObj").ActiveSelf);
        Assert.NotEmpty(Icons());
        ClickOn(hud.MenuBtns[(int)Define.EGameMenu.UpgradeMenu], "BgBtn");
        Assert.Equal(Define.EGameMenu.UpgradeMenu, hud.CurrentActiveMenu);
    }
}
