/*
 * Places creatures on the map through ObjectManager.Spawn, then gives each its layer and, for
 * customers, its drawing order. SetInfo prepares the collision layers and puts a worker in each
 * opened shop. Single customers count toward the game's unit cap, whether they come from the
 * street or are restored inside a shop; groups go round that count. OnDestroy forgets what was
 * spawned.
 */
#nullable enable

using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Routines;
using Engine.SceneGraph;
using Game.Framework;
using Game.Vocabulary;

namespace Game.World;

// Puts workers, customers and group customers into the world.
public class SpawningPool : InitBase
{
#pragma warning disable CS0649 // kept in the pool's record; the customers' spawn routine is not started here yet
    private Routine _coCustomerSpawning = null!;
#pragma warning restore CS0649
    /// <summary>
    /// A record of what was spawned, not of what is still alive: entries leave only when OnDestroy
    /// clears the list. The live objects are in ObjectManager's sets.
    /// </summary>
    private readonly List<BaseObject> _spawnObjects = new();

    public IReadOnlyList<BaseObject> SpawnObjects => _spawnObjects;

    public void SetInfo()
    {
        // Set before the first spawn, so no creature made here appears while contacts are still
        // tracked.
        IgnoreContactsBetweenCreatures();
        SpawnWorker(Define.EStageType.Convenience);
        if (Managers.Game.IsOpenedBakery) SpawnWorker(Define.EStageType.Bakery);
        if (Managers.Game.IsOpenedWellbeing) SpawnWorker(Define.EStageType.Wellbing);
    }

    // Creatures answer only the door's and the exit's triggers: their contacts with one another
    // would be tracked every step for nobody (a busy street has thousands).
    private static void IgnoreContactsBetweenCreatures()
    {
        // The double loop also pairs each layer with itself, so two customers ignore each other
        // too; its 9 calls cover the 6 distinct pairs.
        string[] layers = { LayerNames.LAYER_NAME_PLAYER, LayerNames.LAYER_NAME_CUSTOMER, LayerNames.LAYER_NAME_GROUP_CUSTOMER };
        foreach (var a in layers)
            foreach (var b in layers)
                Physics2D.IgnoreLayerCollision(a, b);
    }

    public Worker? SpawnWorker(Define.EStageType stageType)
    {
        var map = Managers.Map.StageTransition;
        // The stage number indexes the map's stages, so a stage the map does not have yields no
        // worker.
        if (map == null || (int)stageType >= map.Stages.Length) return null;
        Vector3 pos = map.GetWorkerWorldPosition((int)stageType, 0);
        var worker = Managers.Object.Spawn<Worker>(pos, Define.WORKER_BEAR_1_ID);
        if (worker == null) return null;
        worker.SceneObject.Layer = Layers.NameToLayer(LayerNames.LAYER_NAME_PLAYER);
        _spawnObjects.Add(worker);
        // Counter ids lie NPC_COUNT_PER_STAGE apart: stage 0 uses CONVENIENCE_COUNTER_ID itself
        // and stage 1 that id plus one step. A stage above 2 gets a worker without a target.
        if ((int)stageType <= 2) worker.SetTargetNpc(Define.CONVENIENCE_COUNTER_ID + Define.NPC_COUNT_PER_STAGE * (int)stageType);
        return worker;
    }

    public Customer? CreateCustomer(Vector3 worldPos, int sortingOrder)
    {
        // The upper bound is left out, so the ids from the frog up to the cat must all be single
        // customers.
        int template = Rng.Range(Define.CUSTOMER_FROG_ID, Define.CUSTOMER_CAT_ID); // the cat comes only as a group
        var customer = Managers.Object.Spawn<Customer>(worldPos, template);
        if (customer == null) return null;
        customer.SceneObject.Layer = Layers.NameToLayer(LayerNames.LAYER_NAME_CUSTOMER);
        if (customer.BaseSotringGroup != null) customer.BaseSotringGroup.SortingOrder = sortingOrder;
        _spawnObjects.Add(customer);
        // Counted only once the spawn has succeeded, so a failed one uses up nothing of the cap.
        Managers.Game.CreateUnitCount += 1;
        return customer;
    }

    public void SpawnConvenienceCustomer()
    {
        var game = Managers.Game;
        // Nobody comes at the cap, or until at least two npcs are open.
        if (game.CreateUnitCount >= game.MaxUnitCount || game.OpenNpcCount <= 1) return;
        var point = Managers.Map.GetMoveTargetObjTransform(0, Define.ECreatureMoveTarget.CustomerSpawnZonePosition);
        if (point == null) return;
        CreateCustomer(point.Position, SortingOrderLayers.CUSTOMER_CREATE);
    }

    // Customers of every shop come from the convenience spawn; these only read their shop's state.
    public void SpawnBakeryCustomer() { _ = Managers.Game.IsOpenedBakery && Managers.Game.OpenNpcCount > 1; }
    public void SpawnWellbeingCustomer() { _ = Managers.Game.IsOpenedWellbeing && Managers.Game.OpenNpcCount > 1; }
    public void SpawnCandyCustomer() { _ = Managers.Game.IsOpenedWellbeing && Managers.Game.OpenNpcCount > 1; }

    // A restore at scene start: at most the cap comes back.
    public Customer? SpawnCustomerInRandomStage()
    {
        var game = Managers.Game;
        if (game.CreateUnitCount >= game.MaxUnitCount) return null;
        var point = Managers.Map.GetRandomSpawningInStagePoint();
        if (point == null) return null;
        var customer = CreateCustomer(point.Position, SortingOrderLayers.CREATURE);
        customer?.MarkInside();
        return customer;
    }

    // The customers that were inside at the last save come back inside, at most the cap.
    public int RestoreCustomers(int count)
    {
        var game = Managers.Game;
        // With 10 saved, a cap of 8 and 3 already there, 5 come back. The inner Max keeps the
        // upper bound from going negative on a full map, where Clamp would throw.
        int n = Math.Clamp(count, 0, Math.Max(0, game.MaxUnitCount - game.CreateUnitCount));
        int restored = 0;
        for (int i = 0; i < n; i++)
            if (SpawnCustomerInRandomStage() != null) restored++;
        // The display shows those who really came back, which can be fewer than n when a spawn
        // point or a spawn fails.
        game.DisplayUnitCount = restored;
        return restored;
    }

    public void SpawnGroupCustomer(int spawnCount)
    {
        for (int i = 0; i < spawnCount; i++)
        {
            void One()
            {
                // The point is picked when the call runs, not when it is scheduled, so each group
                // gets its own.
                var point = Managers.Map.GetRandomSpwaningPoint();
                if (point != null) CreateGroupCustomer(point.Position, SortingOrderLayers.CUSTOMER_CREATE);
            }
            // The first comes at once and the others follow in steps: a count of 3 gives delays of
            // 0, 0.5 and 1. A count of 0 or less spawns nothing.
            if (i == 0) One();
            else Managers.Coroutine.InvokeFunc(One, i * 0.5f);
        }
    }

    /// <summary>
    /// Unlike CreateCustomer, this leaves CreateUnitCount alone, so the unit cap neither counts nor
    /// stops group customers.
    /// </summary>
    public GroupCustomer? CreateGroupCustomer(Vector3 worldPos, int sortingOrder)
    {
        var g = Managers.Object.Spawn<GroupCustomer>(worldPos, Define.CUSTOMER_CAT_ID);
        if (g == null) return null;
        g.SceneObject.Layer = Layers.NameToLayer(LayerNames.LAYER_NAME_GROUP_CUSTOMER);
        if (g.BaseSotringGroup != null) g.BaseSotringGroup.SortingOrder = sortingOrder;
        _spawnObjects.Add(g);
        return g;
    }

    public override void OnDestroy()
    {
        _coCustomerSpawning?.Stop();
        _spawnObjects.Clear();
        // The object manager outlives no guarantee here, hence the null check; clearing its sets
        // drops the references to the ended scene's creatures.
        Managers.Object?.Clear();
    }
}
