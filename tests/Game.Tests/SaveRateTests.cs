using System.Text.Json.Nodes;
using Game.Framework;
using Game.Logic;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>
/// The save on a busy street: how often it reaches the disk, and what a kill at any moment would
/// find there (the file as the last finished write left it; each frame waits for its write).
/// </summary>
public class SaveRateTests : WorldTest
{
    private const float Dt = 1f / 60f;
    private const int FramesPerMinute = 3600;

    // The fields that are coin income, the street's own counts or the camera zoom; every other field
    // is written at the end of the frame that changes it.
    private static readonly string[] MayWait = { "Coin", "PlayerExp", "PaidCustomerCount", "CreateUnitCount", "DisplayUnitCount", "CameraZoom" };

    private void StartBusyStreet()
    {
        // Customers stay a minute or more at the later shops: it takes this many for a busy street.
        StartWorld(openCount: 36, cap: 100, bakery: true, wellbeing: true, candy: true);
        foreach (var zone in new[] { Define.CONVENIENCE_COOK_ZONE_ID, Define.BAKERY_COOK_ZONE_ID, Define.WELLBEING_COOK_ZONE_ID, Define.CANDY_COOK_ZONE_ID })
            for (int s = 0; s < 3; s++) EquipRecipe(zone, s, 500001 + s);
        // The first minute fills the street.
        Step(FramesPerMinute);
    }

    // Frames with the street kept full: whoever leaves is replaced at once.
    private void Step(int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            while (Game.CreateUnitCount < Game.MaxUnitCount) Pool.CreateCustomer(Managers.Map.GetRandomSpwaningPoint().Position, 0);
            Host.Step(Dt);
        }
    }

    private JsonObject OnDisk() => JsonNode.Parse(File.ReadAllText(Game.Path))!.AsObject();

    private static JsonObject WithoutIncome(JsonObject save)
    {
        var copy = save.DeepClone().AsObject();
        foreach (var key in MayWait) copy.Remove(key);
        return copy;
    }

    [Fact]
    public void A_busy_street_writes_the_save_at_most_twelve_times_a_minute_and_still_writes_its_income()
    {
        StartBusyStreet();
        for (int minute = 0; minute < 3; minute++)
        {
            int writes = Game.SaveWriteCount;
            double coins = Game.Coin, paid = Game.PaidCustomerCount;
            Step(FramesPerMinute);
            writes = Game.SaveWriteCount - writes;
            Assert.True(Game.PaidCustomerCount - paid >= 20, $"minute {minute}: only {Game.PaidCustomerCount - paid} customers paid");
            Assert.True(Game.Coin > coins);
            Assert.InRange(writes, 10, 12);
        }
    }

    [Fact]
    public void A_kill_at_any_frame_loses_at_most_five_seconds_of_coin_income_and_nothing_else()
    {
        StartBusyStreet();
        var game = Game;
        int waitFrames = (int)Math.Ceiling(GameManager.INCOME_SAVE_SECONDS / Dt);
        // Coin income credited so far, after each frame.
        var incomeByFrame = new List<double>();
        double income = 0;
        game.OnBroadcastEvent += (e, c, v) =>
        {
            if (e == Define.EBroadcastEventType.ChangeCurrency && c == Define.ECurrencyType.PlusCoin) income += v;
        };
        void LevelUp()
        {
            game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusCoin, 10);
            game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.LevelUpgrade, Define.CONVENIENCE_COUNTER_ID);
        }
        // What the player does on the way: each must be on disk when its frame ends.
        var actions = new Dictionary<int, (string what, Action act)>
        {
            [100] = ("a gem spend", () => game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusGem, 1)),
            [437] = ("a staff level-up bought with coins", LevelUp),
            [901] = ("a claimed reward", () => game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.PlusGem, 30)),
            [1333] = ("a tutorial step", () => game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.StoreMenuOpen)),
            [1500] = ("a setting", () => game.IsBgmOn = !game.IsBgmOn),
        };
        game.Gem = 10;
        game.Coin += 1000;
        game.IsStoreBtnOpened = false;
        Host.Step();
        double incomeSeen = 0;

        for (int f = 0; f < 2 * FramesPerMinute; f++)
        {
            bool acted = actions.TryGetValue(f, out var action);
            if (acted) action.act();
            Step(1);
            incomeByFrame.Add(income);
            if (!acted && f % 7 != 0) continue;

            var disk = OnDisk();
            var live = JsonNode.Parse(game.SaveDataStr)!.AsObject();
            Assert.True(JsonNode.DeepEquals(WithoutIncome(live), WithoutIncome(disk)),
                $"frame {f}{(acted ? " after " + action.what : "")}: the file differs from the game in more than its income");
            // The coins missing on disk are at most the income of the last INCOME_SAVE_SECONDS.
            double missing = game.Coin - (double)disk["Coin"]!;
            double recent = income - incomeByFrame[Math.Max(0, incomeByFrame.Count - 1 - waitFrames)];
            Assert.True(missing >= 0 && missing <= recent, $"frame {f}: {missing} coins missing on disk, {recent} came in over the last five seconds");
            incomeSeen = Math.Max(incomeSeen, missing);
        }
        // The income did wait (so the check above checked something), and the actions all ran.
        Assert.True(incomeSeen > 0);
        Assert.Equal(39, game.Gem);
        Assert.True(game.IsStoreBtnOpened);
    }

    // Each change, whether it waits for the file, and how to see it there.
    public static TheoryData<string, bool, string> Changes => new()
    {
        { "payment", true, "\"Coin\":125," },
        { "experience", true, "\"PlayerExp\":1," },
        { "paid count", true, "\"PaidCustomerCount\":1," },
        { "staff notice", true, "\"Coin\":7," },
        { "same value", true, "\"Coin\":7," },
        { "zoom", true, "\"CameraZoom\":20," },
        { "gem claim", false, "\"Gem\":30," },
        { "coin spend", false, "\"Coin\":0," },
        { "level-up", false, "\"CurrentLevelIndex\":1" },
        { "setting", false, "\"IsBgmOn\":false" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Income_waits_at_most_five_seconds_and_for_nothing_at_quit_while_every_other_change_is_written_with_its_frame(
        string change, bool waits, string inFile)
    {
        using var run = new GameRun();
        GameManager game = run.Game;
        run.Npc.CreateNpc(Define.CONVENIENCE_COUNTER_ID);
        // A save past the tutorial's first part, so the next run keeps it.
        game.IsTutorialFirstStepFinished = true;
        game.SaveData.Coin = change is "coin spend" ? 5 : 0;
        game.SaveGame();
        run.Frame();
        // An income or a notice that waits carries the 7 coins set behind the save's back.
        if (change is "staff notice" or "same value") game.SaveData.Coin = 7;
        switch (change)
        {
            case "payment": game.CreditPayment(125); break;
            case "experience": game.PlayerExp += 1; break;
            case "paid count": game.AddPaidCustomerCount(); break;
            case "staff notice": game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.UpgradeReady, Define.CONVENIENCE_COUNTER_ID); break;
            case "same value": game.IsBgmOn = game.IsBgmOn; break;
            case "zoom": game.CameraZoom = 20; break;
            case "gem claim": game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.PlusGem, 30); break;
            case "coin spend": game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusCoin, 5); break;
            case "level-up": game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.LevelUpgrade, Define.CONVENIENCE_COUNTER_ID); break;
            case "setting": game.IsBgmOn = false; break;
        }
        Assert.True(game.IsSaveDirty);
        run.Frame();
        Assert.Equal(!waits, run.SaveText.Contains(inFile, StringComparison.Ordinal));
        Assert.Equal(waits, game.IsSaveWaiting);
        if (!waits) return;

        // Written once the wait is over, and nothing is left waiting.
        run.Host.Step((int)(GameManager.INCOME_SAVE_SECONDS * 60) - 2, 1f / 60f);
        Assert.DoesNotContain(inFile, run.SaveText);
        run.Host.Step(3, 1f / 60f);
        Assert.Contains(inFile, run.SaveText);
        Assert.False(game.IsSaveDirty);

        // Quitting writes a waiting change at once.
        double coins = game.Coin + 1;
        game.SaveData.Coin = coins;
        game.SaveLater();
        run.Frame();
        Assert.DoesNotContain($"\"Coin\":{coins.ToString(System.Globalization.CultureInfo.InvariantCulture)},", run.SaveText);
        run.Restart();
        Assert.Equal(coins, run.Game.Coin);
    }
}
