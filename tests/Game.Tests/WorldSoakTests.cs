/*
 * Runs ten simulated hours of the full street and checks at intervals that no customer stays too
 * long in one state and that the counts match the live customers. After the run it checks that
 * enough customers paid and that pooled objects did not pile up.
 */
using Engine.SceneGraph;
using Game.Framework;
using Game.Vocabulary;
using Game.World;

namespace Game.Tests;

public class WorldSoakTests : WorldTest
{
    [SoakFact]
    public void Ten_hours_with_every_shop_open_at_the_cap_leave_nobody_stuck_and_nothing_leaked()
    {
        StartWorld(openCount: 36, cap: 30, bakery: true, wellbeing: true, candy: true);
        // Every cook zone gets recipes in three slots, so customers can be served at all of them.
        foreach (var zone in new[] { Define.CONVENIENCE_COOK_ZONE_ID, Define.BAKERY_COOK_ZONE_ID, Define.WELLBEING_COOK_ZONE_ID, Define.CANDY_COOK_ZONE_ID })
            for (int s = 0; s < 3; s++) EquipRecipe(zone, s, 500001 + s);

        // A state lasts at most the longest wait at a staff member and a minute besides.
        float allowed = Managers.Data.NpcDic.Values.Max(r => r.DefaultWaitTime) + 60f;
        float longest = 0;
        int maxObjects = 0;
        double paid = Game.PaidCustomerCount;
        // Coarse steps of a tenth of a second keep the run affordable: about 360,000 frames.
        const float dt = 0.1f;
        int frames = (int)(10 * 3600 / dt);
        for (int f = 0; f < frames; f++)
        {
            Host.Step(dt);
            // Looks every 50 frames, or 5 simulated seconds. StateSeconds keeps growing in
            // between, so a stuck customer is still noticed.
            if (f % 50 != 0) continue;
            var live = LiveCustomers.ToList();
            foreach (var c in live)
                if (c.CreatureState is not Define.ECreatureState.None) longest = MathF.Max(longest, c.StateSeconds);
            Assert.True(longest < allowed, $"a customer was stuck {longest:0} s");
            Assert.Equal(live.Count, Game.CreateUnitCount);
            Assert.Equal(live.Count(c => c.IsInside), Game.DisplayUnitCount);
            Assert.True(Game.CreateUnitCount <= Game.MaxUnitCount);
            maxObjects = Math.Max(maxObjects, SceneObject.FindObjectsOfType<Customer>(true).Length);
        }
        Assert.True(Game.PaidCustomerCount - paid > 1000, "too few customers paid: " + (Game.PaidCustomerCount - paid));
        // Pooled customers are reused: never more objects than the cap allows at once.
        Assert.True(maxObjects <= Game.MaxUnitCount + 2, "customer objects: " + maxObjects);
        Assert.True(SceneObject.FindObjectsOfType<PayCurrencyText>(true).Length <= 10);
        foreach (var counter in new[] { Define.CONVENIENCE_COUNTER_ID, Define.BAKERY_COUNTER_ID, Define.WELLBEING_COUNTER_ID })
            Assert.True(((NpcCounter)Managers.Npc.GetTargetNpc(counter)).CalculateCount <= 2);
    }
}
