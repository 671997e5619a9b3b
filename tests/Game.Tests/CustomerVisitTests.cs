/*
 * Follows one customer through the shop in a running world: arrival, waiting at the zone,
 * queueing, paying and going back to the pool. The world is advanced by simulated time or until a
 * state is reached, and the counters, gauges and events are checked at each stop. Other customers
 * keep arriving meanwhile, so late checks compare counts with the live customers and not with
 * fixed numbers. Two smaller tests cover price rounding and gauges without a duration.
 */
using System.Numerics;
using Engine.SceneGraph;
using Game.Framework;
using Game.Vocabulary;
using Game.World;

namespace Game.Tests;

public class CustomerVisitTests : WorldTest
{
    [Fact]
    public void A_customer_walks_waits_queues_pays_with_the_costume_bonus_and_returns_to_the_pool()
    {
        StartWorld(openCount: 2, cap: 5);
        Game.IncreaseIncomePer = 25;
        var centre = Managers.Npc.GetTargetNpc(Define.CONVENIENCE_CENTER_ZONE_ID);
        var counter = (NpcCounter)Managers.Npc.GetTargetNpc(Define.CONVENIENCE_COUNTER_ID);
        Assert.Single(Managers.Object.Workers);

        // Both handlers write into one list, which records the order between two separate events.
        var paid = new List<double>();
        var order = new List<string>();
        Game.OnCustomerEvent += s => order.Add("paid-event " + s);
        Game.OnBroadcastEvent += (e, c, v) =>
        {
            if (e == Define.EBroadcastEventType.ChangeCurrency) { paid.Add(v); order.Add("coins"); }
        };
        double coins = Game.Coin;

        // The timer's first wave comes 10 s in.
        Host.RunFor(9.5f);
        Assert.Empty(LiveCustomers);
        // 9.5 + 0.6 = 10.1 seconds, just past the first wave.
        Host.RunFor(0.6f);
        var customer = Assert.Single(LiveCustomers);
        Assert.Equal(1, Game.CreateUnitCount);
        Assert.Equal(Define.ECreatureMoveTarget.ConvenienceCenterPosition, customer.MoveTarget);

        Assert.True(Host.RunUntil(() => customer.CreatureState == Define.ECreatureState.Wait, 60 * 60));
        Assert.True(customer.IsInside);
        // A created customer counts as displayed only once inside the shop.
        Assert.Equal(1, Game.DisplayUnitCount);
        Assert.True(customer.CircleGauge.IsCounting);
        Assert.Equal(centre.WaitTime, customer.CircleGauge.TotalTime);

        Assert.True(Host.RunUntil(() => customer.CreatureState == Define.ECreatureState.PayWait, 60 * 60));
        Assert.True(Host.RunUntil(() => paid.Count == 1, 30 * 60));
        double price = centre.IncomeAmount;
        // The costume bonus of 25 set at the start must show in the amount paid, with no cooking
        // bonus.
        Assert.Equal(Customer.PriceWithBonus(price, false, 25, 0), paid[0]);
        Assert.Equal(coins + paid[0], Game.Coin);
        Assert.Equal(new[] { "paid-event Paid", "coins" }, order);
        Assert.Equal(1, counter.HandedOver);

        var text = SceneObject.FindObjectsOfType<PayCurrencyText>().Single(t => t.SceneObject.ActiveInHierarchy);
        float y0 = text.SceneObject.Transform.Position.Y;
        Host.RunFor(0.3f);
        Assert.True(text.SceneObject.Transform.Position.Y > y0);
        // The label is formatted for the player, so the expected number uses the current culture.
        Assert.Contains(paid[0].ToString(System.Globalization.CultureInfo.CurrentCulture), text.Value);

        Assert.True(Host.RunUntil(() => !customer.IsSpawned, 60 * 60));
        // The object is switched off but not destroyed, as the pool will hand it out again.
        Assert.False(customer.SceneObject.ActiveSelf);
        // Later waves came meanwhile: the counts follow the live customers.
        Assert.DoesNotContain(customer, Managers.Object.Customers);
        Assert.Equal(LiveCustomers.Count(), Game.CreateUnitCount);
        Assert.Equal(LiveCustomers.Count(c => c.IsInside), Game.DisplayUnitCount);
        Assert.True(Game.PaidCustomerCount >= 1d);
    }

    /// <summary>
    /// In the second row 35 percent of 10 is a tie at 3.5 on paper, which would give 14; single
    /// precision makes it 13, so the order of the arithmetic matters.
    /// </summary>
    [Theory]
    [InlineData(10, 25, 0, false, 12)]
    [InlineData(10, 35, 0, false, 13)]
    [InlineData(10, 25, 15, true, 14)]
    public void Prices_round_the_bonus_half_to_even_in_single_precision(double p, int inc, int recipe, bool cook, double expected) =>
        Assert.Equal(expected, Customer.PriceWithBonus(p, cook, inc, recipe));

    [Fact]
    public void A_wait_or_pay_time_of_zero_completes_at_once()
    {
        StartWorld(openCount: 2, cap: 1);
        var customer = Pool.CreateCustomer(new Vector3(-20, -9, 0), 0);
        bool waited = false, paid = false;
        // No frame runs between these calls and the checks, so the callbacks must fire inside the
        // start calls. Otherwise a customer with no waiting time would lose a frame.
        customer.CircleGauge.StartWaitingGauge(0f, () => waited = true);
        // A negative time is treated like zero.
        customer.PaidGauge.StartPayGauge(-1f, () => paid = true);
        Assert.True(waited);
        Assert.True(paid);
        Assert.False(customer.CircleGauge.IsCounting);
    }
}
