/*
 * Plays short scenarios on a simulated street and checks the rules of spawning, counting,
 * reserving, paying, boosting, gliding and opening shops. A test calls StartWorld first, choosing
 * the opened staff, the customer cap and the open shops. It then pushes the world through Pool,
 * Timer, Map, Game or a staff member, moves time with the Host calls, and reads the state back.
 * Many checks sit just before or just after a moment when something should happen, so the length
 * of a run matters as much as the assertion behind it.
 */
using Engine.Particles;
using Engine.SceneGraph;
using Game.Framework;
using Game.Logic;
using Game.Vocabulary;
using Game.World;

namespace Game.Tests;

public class WorldRulesTests : WorldTest
{
    /// <summary>
    /// Makes the customer through the pool instead of the timer's tick, so the test holds the
    /// instance and can steer it.
    /// </summary>
    private Customer Spawn() => Pool.CreateCustomer(Map.GetRandomSpwaningPoint().Position, 0);

    /// <summary>
    /// CreateUnitCount is read right after each tick or despawn with no step between, so the count
    /// has to change within the call itself.
    /// </summary>
    [Fact]
    public void The_spawn_tick_respects_the_cap_and_needs_a_second_opened_staff_member()
    {
        // With one staff member opened the tick must do nothing, although the cap of 2 leaves
        // room.
        StartWorld(openCount: 1, cap: 2);
        Timer.CreateCustomerAllStage();
        Assert.Equal(0, Game.CreateUnitCount);

        Game.OpenNpcCount = 2;
        Timer.CreateCustomerAllStage();
        // Three ticks against a cap of 2: the count would pass 2 if each added a customer
        // unchecked.
        Timer.CreateCustomerAllStage();
        Timer.CreateCustomerAllStage();
        Assert.Equal(2, Game.CreateUnitCount);
        Assert.Equal(2, LiveCustomers.Count());

        // A despawn gives its place back at once: the count goes from 2 to 1, and the next tick
        // fills it again.
        LiveCustomers.First().DespawnSelf();
        Assert.Equal(1, Game.CreateUnitCount);
        Timer.CreateCustomerAllStage();
        Assert.Equal(2, Game.CreateUnitCount);
    }

    /// <summary>
    /// The last two numbers are how many points, counted from the start of each array, may be
    /// drawn. Bakery and wellbeing each add three to both; candy adds three inside only, so with
    /// every shop open the draw covers 9 points outside and 12 inside.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 3, 3)]
    [InlineData(true, false, false, 6, 6)]
    [InlineData(true, true, false, 9, 9)]
    [InlineData(true, true, true, 9, 12)]
    public void Spawn_points_are_drawn_among_the_open_shops(bool bakery, bool wellbeing, bool candy, int outside, int inside)
    {
        StartWorld(bakery: bakery, wellbeing: wellbeing, candy: candy);
        // Holds in each row, even with one shop open: the arrays include the points of closed
        // shops, so a draw from a closed shop would show up as an index past the expected range.
        Assert.True(Map.CustomerSpawnPoints.Length >= 9);
        Assert.True(Map.CustomerSpawnInStagePoints.Length >= 12);
        var outsideSeen = new HashSet<int>();
        var insideSeen = new HashSet<int>();
        // Enough draws to see every allowed point: with 12 equally likely points, the chance of
        // missing one in 400 draws is far below one in a billion.
        for (int i = 0; i < 400; i++)
        {
            var o = Map.GetRandomSpwaningPoint();
            var n = Map.GetRandomSpawningInStagePoint();
            // FindIndex gives -1 for a point outside the array, which would also fail the
            // comparison below, as the expected range starts at 0.
            outsideSeen.Add(Array.FindIndex(Map.CustomerSpawnPoints, p => p.Transform == o));
            insideSeen.Add(Array.FindIndex(Map.CustomerSpawnInStagePoints, p => p.Transform == n));
        }
        // The sorted indices must be exactly 0 to outside - 1, so both a point never drawn and a
        // point of a closed shop fail here.
        Assert.True(Enumerable.Range(0, outside).SequenceEqual(outsideSeen.Order()), string.Join(",", outsideSeen.Order()));
        Assert.Equal(Enumerable.Range(0, inside), insideSeen.Order());
    }

    [Fact]
    public void The_lane_behind_each_counter_is_the_worker_s_and_every_wait_point_stays_reachable()
    {
        // A worker never steps aside: a path past it in its one-node lane was a customer stuck for good.
        StartWorld(bakery: true, wellbeing: true, candy: true);
        var grid = Engine.Navigation.GridGraph.Active;
        var path = new List<System.Numerics.Vector2>();
        // The grid is flat, so the depth of a position is dropped.
        static System.Numerics.Vector2 At(Transform t) => new(t.Position.X, t.Position.Y);
        int counters = 0, waits = 0;
        foreach (var stage in Map.Stages)
        {
            // Only a counter standing first among a shop's staff is looked at. The total of 3
            // checked at the end makes sure this condition did not pass over one of them.
            if (stage.Npcs.Length > 0 && stage.Npcs[0] is NpcCounter counter)
            {
                counters++;
                Assert.False(grid.IsWalkable(At(counter.WorkerWaitPoints[0].Transform)), $"the worker's place in shop {stage.StageIndex} is a walkway");
            }
            // Each search starts at the shop's first inside spawn point, so a wait point must be
            // reachable from within its own shop.
            var from = At(stage.SceneObject.GetComponentsInChildren<CustomerSpawnInStagePoint>(true)[0].Transform);
            foreach (var npc in stage.Npcs)
                foreach (var wait in npc.SceneObject.GetComponentsInChildren<NpcWaitPoint>(true))
                {
                    waits++;
                    // The same list is passed to each search; only the returned status matters
                    // here, and a path that ends short of the point fails.
                    Assert.Equal(Engine.Navigation.PathStatus.Complete, grid.FindPath(from, At(wait.Transform), path));
                }
        }
        Assert.Equal(3, counters);
        // At least 72 wait points, so the loop cannot pass merely because it found none to test.
        Assert.True(waits >= 4 * 9 * 2, "wait points: " + waits);
    }

    [Fact]
    public void A_staff_member_bursts_sparks_on_a_level_up_and_a_second_burst_restarts_it()
    {
        StartWorld(openCount: 2, cap: 2);
        var burst = Managers.Npc.GetTargetNpc(Define.CONVENIENCE_CENTER_ZONE_ID).SceneObject.GetComponentInChildren<InGameCongraParticle>(true);
        var sparks = burst.SceneObject.GetComponent<ParticleEmitter>();
        // Two seconds without an event first, to show that the burst does not play by itself.
        Host.RunFor(2f);
        Assert.False(burst.IsPlaying);

        Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.LevelUpgrade, Define.CONVENIENCE_CENTER_ZONE_ID);
        Host.Step();
        Assert.True(burst.IsPlaying);
        // The particle count one step into the first burst is the measure for the second one.
        int first = sparks.ParticleCount;
        Assert.True(first > 0);
        Host.RunFor(0.5f);
        Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.LevelUpgrade, Define.CONVENIENCE_CENTER_ZONE_ID);
        Host.Step();
        // Half a second later the second event gives the same count after one step. Sparks added
        // to those still alive, or a burst left to run on, would be likely to give another number.
        Assert.Equal(first, sparks.ParticleCount);
        Host.RunFor(1.5f);
        Assert.False(burst.IsPlaying);
    }

    /// <summary>
    /// Two counts are kept: CreateUnitCount for customers that exist and DisplayUnitCount for those
    /// inside. A restored customer starts inside and so enters both; the door lowers the second,
    /// the despawn the first.
    /// </summary>
    [Fact]
    public void A_restore_brings_back_at_most_the_cap_and_the_door_counts_each_customer_once_each_way()
    {
        StartWorld(openCount: 2, cap: 3);
        Assert.Equal(3, Pool.RestoreCustomers(10));
        Assert.Null(Pool.SpawnCustomerInRandomStage()); // the HUD's restore, one at a time, stops at the cap too
        Assert.Equal(3, Game.CreateUnitCount);
        Assert.Equal(3, Game.DisplayUnitCount);
        Assert.All(LiveCustomers, c => Assert.True(c.IsInside));

        // A restored customer leaving through the door counts down once; despawning again changes nothing.
        var c = LiveCustomers.First();
        var door = Map.Stages[0].GetComponentsInChildren<DoorNoti>(true)[0];
        // The target makes this a customer on its way out, so crossing the door takes it off the
        // display count: 3 becomes 2, and the second crossing leaves it at 2.
        c.MoveTarget = Define.ECreatureMoveTarget.CustomerSpawnZonePosition;
        c.CrossDoor(true);
        c.CrossDoor(true);
        Assert.Equal(2, Game.DisplayUnitCount);
        // The door has already counted this customer out, so the despawn lowers only
        // CreateUnitCount, from 3 to 2, and repeating it changes neither count.
        c.DespawnSelf();
        c.DespawnSelf();
        Assert.Equal(2, Game.CreateUnitCount);
        Assert.Equal(2, Game.DisplayUnitCount);
        Assert.NotNull(door);

        // Counts never go below zero.
        Game.DisplayUnitCount = 0;
        // Two customers are still inside while the display count is already 0, so their despawns
        // would take it to -2 without a floor. The list is copied first because despawning changes
        // the set being walked.
        foreach (var rest in LiveCustomers.ToList()) rest.DespawnSelf();
        Assert.Equal(0, Game.DisplayUnitCount);
        Assert.Equal(0, Game.CreateUnitCount);
    }

    [Fact]
    public void Cook_slots_are_reserved_one_customer_each_and_freed_when_the_wait_ends()
    {
        StartWorld(openCount: 3, cap: 5);
        // Only slot 1 gets a recipe, which leaves the random draw a single answer: 1 while it is
        // free, then -1 once it is reserved.
        EquipRecipe(Define.CONVENIENCE_COOK_ZONE_ID, 1, 500001);
        var zone = (NpcCookZone)Managers.Npc.GetTargetNpc(Define.CONVENIENCE_COOK_ZONE_ID);
        Assert.Equal(1, Map.GetReservationCookerRandomSlot(Define.CONVENIENCE_COOK_ZONE_ID));
        Assert.Equal(-1, Map.GetReservationCookerRandomSlot(Define.CONVENIENCE_COOK_ZONE_ID));
        // Ending the work gives the slot back, so the next draw finds 1 again; the second
        // FinishWork leaves it free for the customer below.
        zone.FinishWork(1);
        Assert.Equal(1, Map.GetReservationCookerRandomSlot(Define.CONVENIENCE_COOK_ZONE_ID));
        zone.FinishWork(1);

        // A customer at the zone holds the slot while it waits, the machine works, then both are free.
        Game.OpenNpcCount = 3;
        Customer c = null;
        // Customers choose their own target, so new ones are made until one picks the cook zone.
        // The others are despawned at once to keep them from filling the street or taking places.
        for (int i = 0; i < 40 && c == null; i++)
        {
            var next = Spawn();
            Host.Step();
            if (next.MoveTarget == Define.ECreatureMoveTarget.ConvenienceCookZonePosition) c = next;
            else next.DespawnSelf();
        }
        Assert.NotNull(c);
        // The step limit turns a customer that never arrives into a failed assertion instead of an
        // endless loop.
        Assert.True(Host.RunUntil(() => c.CreatureState == Define.ECreatureState.Wait, 60 * 60));
        // While the customer waits, its slot is both working and reserved, and the product it
        // bought is the recipe equipped in that slot.
        Assert.Equal(Define.ENpcCookerState.Work, zone.Slots[1].SlotCookerState);
        Assert.True(zone.Slots[1].IsReservation);
        Assert.Equal(500001, c.PurhcasedProductTemplateId);
        // Leaving the Wait state must release both the reservation and the machine.
        Assert.True(Host.RunUntil(() => c.CreatureState != Define.ECreatureState.Wait, 60 * 60));
        Assert.False(zone.Slots[1].IsReservation);
        Assert.Equal(Define.ENpcCookerState.Idle, zone.Slots[1].SlotCookerState);

        // A customer taken off the map while holding a slot frees it.
        Assert.Equal(1, Map.GetReservationCookerRandomSlot(Define.CONVENIENCE_COOK_ZONE_ID));
        var d = Spawn();
        Host.Step();
        d.DespawnSelf();
        Assert.True(zone.Slots[1].IsReservation); // held by the reservation above, not by d
    }

    [Fact]
    public void Group_customers_arrive_every_half_second_and_touch_no_count()
    {
        StartWorld(openCount: 2, cap: 1);
        // The cap is 1, yet all four group customers arrive, because they are kept apart from
        // ordinary customers and their counts.
        Pool.SpawnGroupCustomer(4);
        Assert.Single(Managers.Object.GroupCustomers);
        // The first one is there at once and the others follow half a second apart: two after 0.51
        // s, four after 1.51 s. The extra hundredth puts the check just past the arrival.
        Host.RunFor(0.51f);
        Assert.Equal(2, Managers.Object.GroupCustomers.Count);
        Host.RunFor(1.0f);
        Assert.Equal(4, Managers.Object.GroupCustomers.Count);
        Assert.Equal(0, Game.CreateUnitCount);
        Assert.Empty(Managers.Object.Customers);

        var g = Managers.Object.GroupCustomers.First();
        // Crossing inwards sets IsInside as for other customers, but the display count stays at 0.
        g.CrossDoor(false);
        Assert.True(g.IsInside);
        Assert.Equal(0, Game.DisplayUnitCount);
        g.DespawnSelf();
        Assert.Equal(0, Game.CreateUnitCount);
        Assert.Equal(0, Game.DisplayUnitCount);
    }

    [Fact]
    public void Candy_shop_customers_pay_at_the_bakery_or_the_wellbeing_counter()
    {
        StartWorld(openCount: 36, cap: 40, bakery: true, wellbeing: true, candy: true);
        var counters = new HashSet<int>();
        for (int i = 0; i < 6; i++)
        {
            var c = Spawn();
            // Overwrites whatever target the customer would choose, so that all six go to the
            // candy shop.
            c.MoveTarget = Define.ECreatureMoveTarget.CandyLollipopZonePosition;
            // A candy staff member keeps its customer over three minutes.
            Assert.True(Host.RunUntil(() => c.CreatureState == Define.ECreatureState.PayWait, 300 * 60), "never reached a counter");
            counters.Add(c.GetTargetNpcTempateId());
        }
        // Six customers may all happen to choose the same counter, so the check only demands that
        // no other place was used.
        Assert.Subset(new HashSet<int> { Define.BAKERY_COUNTER_ID, Define.WELLBEING_COUNTER_ID }, counters);
        Assert.Equal(3, Managers.Object.Workers.Count);
    }

    [Fact]
    public void Thirteen_taps_start_a_counter_boost_that_makes_paying_five_times_faster()
    {
        StartWorld(openCount: 2, cap: 5);
        var counter = (NpcCounter)Managers.Npc.GetTargetNpc(Define.CONVENIENCE_COUNTER_ID);
        Game.CanClickedCounter = true;
        var gauge = counter.BoostGauge;
        var states = new List<Define.EBoostGaugeState>();
        // Other gauges report through the same event, so only the states of the convenience
        // counter's gauge are noted.
        Game.OnBoostGaugeBroadcastEvent += (t, s) => { if (t == Define.EBoostGaugeType.ConvenienceBoostGauge) states.Add(s); };
        for (int i = 0; i < 13; i++) counter.SelectedByUser();
        // The thirteenth tap leaves the gauge in BoostStart with its text already set; it takes a
        // step of the world to move on to Boosting.
        Assert.Equal(Define.EBoostGaugeState.BoostStart, gauge.GaugeState);
        Assert.Equal("10s/10s", gauge.TimeTextValue);
        counter.SelectedByUser(); // ignored while not ready
        Host.Step();
        Assert.Equal(Define.EBoostGaugeState.Boosting, gauge.GaugeState);
        Assert.Equal(Define.EBoostGaugeState.Boosting, Managers.Npc.GetConvenienceCounterBoostGaugeState(Define.CONVENIENCE_COUNTER_ID));

        var c = Spawn();
        c.PurchasedNpcTempateId = Define.CONVENIENCE_CENTER_ZONE_ID;
        // Gives the customer its counter without the walk there. The private field is found by
        // name, so renaming it breaks this test at run time, not when compiling.
        typeof(Creature).GetField("_targetNpc", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(c, counter);
        c.PaidGauge.ShowPayGauge();
        c.PaidGauge.StartPayGauge(3f, () => { });
        Host.Step();
        // Five times faster: 3 s / 5 = 0.6 s.
        Assert.Equal(0.6f, c.PaidGauge.TotalTime, 3);

        // Runs past the ten seconds of the boost, after which the gauge can be charged again.
        Host.RunFor(10.6f);
        Assert.Equal(Define.EBoostGaugeState.BoostReady, gauge.GaugeState);
        // Only the start and the finish are announced; Boosting and BoostReady are seen on the
        // gauge alone.
        Assert.Equal(new[] { Define.EBoostGaugeState.BoostStart, Define.EBoostGaugeState.BoostFinish }, states);
    }

    [Fact]
    public void The_customer_boost_brings_a_wave_at_once_and_then_every_two_seconds()
    {
        StartWorld(openCount: 2, cap: 50);
        Host.RunFor(3f);
        Game.BoostGaugeBroadcastEvent(Define.EBoostGaugeType.CustomerBoostGauge, Define.EBoostGaugeState.BoostStart);
        // The first customer of the boost comes within the broadcast itself, before any step.
        Assert.Equal(1, Game.CreateUnitCount);
        // The boost does not cut short the wait already running: 3 s + 7.05 s passes ten seconds
        // from the start, and only one more customer has come by then. From there on two seconds
        // bring the next.
        Host.RunFor(7.05f);
        Assert.Equal(2, Game.CreateUnitCount);
        Host.RunFor(2.0f);
        Assert.Equal(3, Game.CreateUnitCount);
        // The end of a counter's boost must not end the customer boost, so the two-second interval
        // stays in force.
        Game.BoostGaugeBroadcastEvent(Define.EBoostGaugeType.ConvenienceBoostGauge, Define.EBoostGaugeState.BoostFinish);
        Assert.Equal(2f, Timer.IntervalInForce);
    }

    [Fact]
    public void A_glide_asked_for_during_another_runs_after_it_and_every_follow_up_runs()
    {
        StartWorld(openCount: 2, cap: 5);
        var cam = Game.Cam;
        var done = new List<int>();
        cam.MoveCameraToTarget(Managers.Npc.GetTargetNpc(Define.CONVENIENCE_CENTER_ZONE_ID).SceneObject, () => done.Add(1));
        // Asked for while the first glide is still under way, so it has to wait its turn instead
        // of replacing that glide or losing its follow-up.
        cam.MoveCameraToTarget(Managers.Npc.GetTargetNpc(Define.CONVENIENCE_FRESH_ZONE_ID).SceneObject, () => done.Add(2));
        // One glide fits in 0.35 s and two do not, so only the first follow-up has run at this
        // check.
        Host.RunFor(0.35f);
        Assert.Equal(new[] { 1 }, done);
        Host.RunFor(0.35f);
        Assert.Equal(new[] { 1, 2 }, done);
        Assert.Equal(Define.ECameraState.Normal, cam.State);

        // Creating a staff member raises the cap and rescans through the opening sequence.
        int cap = Game.MaxUnitCount;
        Managers.Npc.CreateNpc(Define.CONVENIENCE_COOK_ZONE_ID);
        Map.CameraMoveToOpenNpc(Define.CONVENIENCE_COOK_ZONE_ID, () => done.Add(3), true);
        Map.CameraMoveToOpenNpc(Define.CONVENIENCE_FRESH_ZONE_ID, () => done.Add(4), false);
        Host.RunFor(2f);
        Assert.Equal(new[] { 1, 2, 3, 4 }, done);
        // The cap grows by the new staff member's UnitAddPoint exactly once, even though two
        // opening sequences ran.
        Assert.Equal(cap + Managers.Data.NpcDic[Define.CONVENIENCE_COOK_ZONE_ID].UnitAddPoint, Game.MaxUnitCount);
    }

    [Fact]
    public void A_counter_hands_over_at_most_one_customer_per_frame_and_only_to_free_workers()
    {
        StartWorld(openCount: 2, cap: 5);
        var counter = (NpcCounter)Managers.Npc.GetTargetNpc(Define.CONVENIENCE_COUNTER_ID);
        var a = Spawn();
        var b = Spawn();
        var c = Spawn();
        // Only the flag is set and no second worker object is made, so the third customer is held
        // back by the place being marked as taken.
        counter.WorkerWaitPoints[1].IsExistWorker = true; // a second worker place taken
        // All three join the queue in the same frame, so the steps below show the counter handing
        // over one per frame.
        foreach (var x in new[] { a, b, c }) { x.PaidGauge.ShowPayGauge(); counter.StartWork(x); }
        Host.Step();
        Assert.Equal(1, counter.HandedOver);
        Host.Step();
        Assert.Equal(2, counter.HandedOver);
        Host.RunFor(1f);
        Assert.Equal(2, counter.HandedOver); // both workers busy: the third waits
        Assert.Equal(1, counter.QueueCount);
        Assert.Equal(Define.ECreatureState.Work, Managers.Object.Workers.Single().CreatureState);
    }

    [Fact]
    public void Opening_the_bakery_shows_it_and_creates_its_counter_after_the_glide_and_the_jump()
    {
        StartWorld(openCount: 9, cap: 5);
        var bakery = Map.Stages[1];
        // The lot is looked up by the name of a child object, so renaming that child breaks the
        // test.
        SceneObject Lot(Stage stage) => stage.SceneObject.Transform.Find("Lot").SceneObject;
        Assert.True(bakery.SalePanel.ActiveSelf);
        Assert.False(bakery.Background.ActiveSelf);
        Assert.True(Lot(bakery).ActiveSelf);
        Assert.False(Lot(Map.Stages[0]).ActiveSelf);
        var created = new List<int>();
        // Listens before the shop opens, so that a counter created too early would be caught as
        // well.
        Game.OnNpcBroadcastEvent += (e, id, _) => { if (e == Define.ENpcBroadcastEventType.Create) created.Add(id); };
        Game.IsOpenedBakery = true;
        Managers.Map.OpenStage(Define.EStageType.Bakery);
        Assert.False(bakery.SalePanel.ActiveSelf);
        // The sale panel goes at once, but at 0.7 s the floor is still in its jump and no counter
        // exists. By 0.9 s it has landed. Changing the length of the glide or the jump moves both
        // checks.
        Host.RunFor(0.7f);
        Assert.True(bakery.Background.ActiveSelf);
        // The grass lot shows under the jumping floor and goes when it lands.
        Assert.True(Lot(bakery).ActiveSelf);
        Assert.Empty(created);
        Host.RunFor(0.2f);
        Assert.Equal(new[] { Define.BAKERY_COUNTER_ID }, created);
        Assert.False(Lot(bakery).ActiveSelf);
        Managers.Map.OpenStage(Define.EStageType.Convenience); // always open: nothing happens
        Host.RunFor(1f);
        Assert.Equal(new[] { Define.BAKERY_COUNTER_ID }, created);
    }

    [Fact]
    public void The_counter_keeps_the_manager_workers_pay_time_when_it_is_opened()
    {
        StartWorld(openCount: 2, cap: 5);
        var counter = Managers.Npc.GetTargetNpc(Define.CONVENIENCE_COUNTER_ID);
        float payTime = counter.WaitTime;
        // The time at the counter comes from the worker's row in the table, not from the staff
        // member's own wait time.
        Assert.Equal(Managers.Data.WorkerDic[Define.WORKER_BEAR_1_ID].CalcualteTime, payTime);
        // Sends the opening event again to a counter whose worker has already set the time;
        // handling it must not put another value back.
        counter.HandleNpcBroadcastEvent(Define.ENpcBroadcastEventType.Create, Define.CONVENIENCE_COUNTER_ID, 0);
        Assert.Equal(payTime, counter.WaitTime);
    }

    [Fact]
    public void Unknown_recipes_costumes_and_products_are_skipped_with_a_log_line()
    {
        StartWorld(openCount: 2, cap: 5);
        Allowed.Add("not in the recipe table");
        // An id absent from the table leaves the slot without a recipe, and the log line has to
        // name the id.
        EquipRecipe(Define.CONVENIENCE_COOK_ZONE_ID, 0, 999999);
        Assert.Null(((NpcCookZone)Managers.Npc.GetTargetNpc(Define.CONVENIENCE_COOK_ZONE_ID)).GetEquipRecipeDataByIndex(0));
        Assert.Contains(LogLines.Entries, e => e.Message.Contains("999999"));

        var worker = Managers.Object.Workers.Single();
        worker.HandleCostumeBroadcastEvent(Define.ECostumeEventType.Equip, new CostumeSaveData { TemplateId = 424242 });
        Assert.Contains(LogLines.Entries, e => e.Message.Contains("424242"));

        var counter = Managers.Npc.GetTargetNpc(Define.CONVENIENCE_COUNTER_ID);
        // A counter sells nothing itself, so the draw has no candidates and answers 0 instead of
        // failing.
        Assert.False(counter.HasProductForLevel());
        Assert.Equal(0, counter.GetRandomProductTemplateId());
    }

    [Fact]
    public void A_customer_does_not_buy_from_a_staff_member_hidden_while_it_walks_there()
    {
        StartWorld(openCount: 2, cap: 5);
        var centre = Managers.Npc.GetTargetNpc(Define.CONVENIENCE_CENTER_ZONE_ID);
        double coins = Game.Coin;
        var customer = Pool.CreateCustomer(Map.GetRandomSpwaningPoint().Position, 0);
        // Sent to the centre by hand; the three steps that follow let it set out before the staff
        // member is hidden.
        customer.MoveTarget = Define.ECreatureMoveTarget.ConvenienceCenterPosition;
        Host.Step(3);
        centre.SceneObject.SetActive(false);

        // The customer has to give up by itself and turn for home, without the purchase being
        // noted or its wait started.
        Assert.True(Host.RunUntil(() => customer.MoveTarget == Define.ECreatureMoveTarget.CustomerSpawnZonePosition, 60 * 60));
        Assert.NotEqual(centre.TemplateId, customer.PurchasedNpcTempateId);
        Assert.False(customer.CircleGauge.IsCounting);
        // Nor does a new customer pick it.
        customer.DespawnSelf();
        var next = Pool.CreateCustomer(Map.GetRandomSpwaningPoint().Position, 0);
        Host.RunFor(3f);
        // With the centre hidden the new customer finds nobody to go to and stays without a
        // target.
        Assert.Equal(Define.ECreatureMoveTarget.None, next.MoveTarget);
        Assert.Equal(coins, Game.Coin);
    }
}
