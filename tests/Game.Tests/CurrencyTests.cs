/*
 * Checks how the game object guards its balances, counters and saved settings. Changes go in
 * through an event call or a Try method, which first decides whether to accept, then updates the
 * state and then tells subscribers. The tests therefore listen to the events and compare what a
 * subscriber sees with the final state. A change only marks the save as dirty; the text is written
 * by a later frame or by SaveNow.
 */
using Engine.Platform;
using static Game.Vocabulary.Define;

namespace Game.Tests;

public class CurrencyTests
{
    // Balance before, the change, and what must follow: accepted, balance after, event raised.
    [Theory]
    [InlineData(ECurrencyType.PlusCoin, 100, 25, true, 125)]
    [InlineData(ECurrencyType.MinusCoin, 100, 100, true, 0)]
    [InlineData(ECurrencyType.MinusCoin, 100, 101, false, 100)]
    [InlineData(ECurrencyType.MinusCoin, 100, -5, false, 100)]
    [InlineData(ECurrencyType.PlusCoin, 100, double.NaN, false, 100)]
    [InlineData(ECurrencyType.PlusCoin, 100, double.PositiveInfinity, false, 100)]
    [InlineData(ECurrencyType.PlusGem, 150, 5, true, 155)]
    [InlineData(ECurrencyType.MinusGem, 150, 100, true, 50)]
    [InlineData(ECurrencyType.MinusGem, 150, 150.5, false, 150)]
    [InlineData(ECurrencyType.None, 150, 99, true, 150)]
    [InlineData(ECurrencyType.Heart, 150, 99, true, 150)]
    public void Currency_changes_go_through_one_entry(ECurrencyType currency, double start, double amount, bool accepted, double after)
    {
        using var run = new GameRun();
        // None and Heart count as coin cases here: they are accepted and announced, but the coin
        // balance must stay at 150.
        bool gems = currency is ECurrencyType.PlusGem or ECurrencyType.MinusGem;
        // The starting balance is written straight into the save data, so the change under test is
        // the first one to pass through the event.
        run.Game.SaveData.Coin = gems ? 0 : start;
        run.Game.SaveData.Gem = gems ? start : 0;
        var seen = new List<(EBroadcastEventType, ECurrencyType, double, double, bool)>();
        // The balance and the dirty flag are captured inside the handler, because reading them
        // after the call could not show the order of update and event.
        run.Game.OnBroadcastEvent += (e, c, v) => seen.Add((e, c, v, gems ? run.Game.Gem : run.Game.Coin, run.Game.IsSaveDirty));

        Assert.Equal(accepted, run.Game.BroadcastEvent(EBroadcastEventType.ChangeCurrency, currency, amount));
        Assert.Equal(after, gems ? run.Game.Gem : run.Game.Coin);
        if (accepted)
        {
            // Subscribers read the new balance, and the change is already saved.
            var only = Assert.Single(seen);
            Assert.Equal((EBroadcastEventType.ChangeCurrency, currency, amount, after), (only.Item1, only.Item2, only.Item3, only.Item4));
            // None and Heart change no balance, so for them the dirty flag may be either way.
            Assert.True(only.Item5 || currency is ECurrencyType.None or ECurrencyType.Heart);
        }
        else
        {
            // A refused change must be silent, or subscribers would react to coins that never
            // moved.
            Assert.Empty(seen);
        }
        run.Game.SaveNow();
        // The trailing comma ends the number, so 125 cannot match inside 1250. The invariant
        // culture keeps a decimal point whatever the machine uses.
        Assert.Contains((gems ? "\"Gem\":" : "\"Coin\":") + after.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",", run.SaveText);
    }

    /// <summary>
    /// A balance equal to the amount is enough, and zero can pay for zero. Despite the name nothing
    /// is taken, so a caller has to spend in a separate step.
    /// </summary>
    [Theory]
    [InlineData(50, 50, true)]
    [InlineData(50, 51, false)]
    [InlineData(0, 0, true)]
    public void TryConsume_compares_without_spending(double balance, double amount, bool expected)
    {
        using var run = new GameRun();
        run.Game.SaveData.Coin = balance;
        run.Game.SaveData.Gem = balance;
        Assert.Equal(expected, run.Game.TryConsumeCoin(amount));
        Assert.Equal(expected, run.Game.TryConsumeGem(amount));
        Assert.Equal(balance, run.Game.Coin);
        Assert.Equal(balance, run.Game.Gem);
    }

    [Fact]
    public void A_paid_customer_is_counted_before_the_event()
    {
        using var run = new GameRun();
        // Starts at -1, a value the counter would not give, so a handler that never ran is told
        // apart from a count of 0.
        double seen = -1;
        run.Game.OnBroadcastEvent += (_, _, _) => seen = run.Game.PaidCustomerCount;
        run.Game.BroadcastEvent(EBroadcastEventType.PurchasedCustomer, ECurrencyType.None, 0);
        Assert.Equal(1, seen);
        // The quest event raises the same counter as the broadcast above, so reporting one
        // customer through both would count two.
        run.Game.QuestBroadcastEvent(EQuestConditionType.CustomerPaid, EQuestProgressState.None);
        Assert.Equal(2, run.Game.PaidCustomerCount);
    }

    /// <summary>
    /// Values 0 to 6 are kept, while 7 and 14 both come back as 0.
    /// </summary>
    [Theory]
    [InlineData(6, 6)]
    [InlineData(7, 0)]
    [InlineData(14, 0)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    public void Daily_reward_day_runs_zero_to_six(int set, int stored)
    {
        using var run = new GameRun();
        run.Game.DailyRewardDayNumber = set;
        Assert.Equal(stored, run.Game.DailyRewardDayNumber);
        Assert.True(run.Game.IsSaveDirty);
    }

    [Fact]
    public void Low_quality_sets_the_frame_rate_before_saving()
    {
        using var run = new GameRun();
        run.Game.IsLowQualityOn = true;
        // The rate is checked before any frame has run, so the setter itself must apply it: 30
        // with low quality on, 60 with it off.
        Assert.Equal(30, Device.Current.TargetFrameRate);
        run.Frame();
        Assert.Contains("\"IsLowQualityOn\":true", run.SaveText);
        run.Game.IsLowQualityOn = false;
        Assert.Equal(60, Device.Current.TargetFrameRate);
    }

    [Fact]
    public void Effect_total_setters_alone_do_not_save()
    {
        using var run = new GameRun();
        run.Game.IncreaseIncomePer = 40;
        run.Game.DecreaseWaitNpcTimePer = 10;
        Assert.False(run.Game.IsSaveDirty);
        run.Frame();
        // The value in memory is already 40, yet the text still says 0, because the setter leaves
        // saving to its caller. SaveGame below makes the request and the next frame writes it.
        Assert.Contains("\"IncreaseIncomePer\":0", run.SaveText);
        run.Game.SaveGame();
        run.Frame();
        Assert.Contains("\"IncreaseIncomePer\":40", run.SaveText);
    }

    [Fact]
    public void Opening_a_staff_member_twice_spends_once()
    {
        using var run = new GameRun();
        run.Game.AddCoin(1000);
        int npcEvents = 0;
        run.Game.OnNpcBroadcastEvent += (_, _, _) => npcEvents++;

        Assert.True(run.Game.TryOpenNpc(CONVENIENCE_FRESH_ZONE_ID, 500));
        // The 500 coins left would cover the price again, so this refusal can only come from the
        // staff member being open already.
        Assert.False(run.Game.TryOpenNpc(CONVENIENCE_FRESH_ZONE_ID, 500));
        Assert.Equal(500, run.Game.Coin);
        // A new run starts with one staff member open, so one success makes two.
        Assert.Equal(2, run.Game.OpenNpcCount);
        Assert.Equal(1, npcEvents);

        // The relay itself ignores a second opening too.
        run.Game.NpcBroadcastEvent(ENpcBroadcastEventType.Create, CONVENIENCE_FRESH_ZONE_ID);
        Assert.Equal(2, run.Game.OpenNpcCount);
        Assert.Equal(1, npcEvents);

        // 600 is more than the 500 left, and a refusal for lack of coins must not leave the staff
        // member purchased.
        Assert.False(run.Game.TryOpenNpc(CONVENIENCE_CENTER_ZONE_ID, 600));
        Assert.False(run.Npc.IsNpcPurchased(CONVENIENCE_CENTER_ZONE_ID));
        Assert.Equal(500, run.Game.Coin);
    }

    [Fact]
    public void Developing_a_recipe_twice_spends_and_counts_once()
    {
        using var run = new GameRun();
        run.Game.AddGem(30);
        int ticks = 0;
        run.Game.OnDailyQuestBroadcastEvent += t => { if (t == EDailyQuestType.RecipeDeveloped) ticks++; };

        Assert.True(run.Game.TryCompleteRecipeDevelop(400002, 20));
        // With 10 gems left this call would fail on price as well, so the direct relay call below
        // is what proves that a repeat is not counted.
        Assert.False(run.Game.TryCompleteRecipeDevelop(400002, 20));
        run.Game.RecipeDevelopBroadcastEvent(ERecipeItemState.Developed, 400002);
        Assert.Equal(10, run.Game.Gem);
        Assert.Equal(1, ticks);
        // This recipe is new but costs 20 with 10 gems held, so it must stay undeveloped.
        Assert.False(run.Game.TryCompleteRecipeDevelop(400003, 20));
        Assert.False(run.Npc.IsRecipeDeveloped(400003));
    }
}
