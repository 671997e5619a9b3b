/*
 * Checks the relay methods of GameManager: each call applies its change, then raises events to the
 * subscribers. Tests build a GameRun, attach a Listener that writes every event it hears as text
 * into one list, call a relay, and compare the list with the expected lines. Extra lambdas
 * subscribed beside the Listener sample the game's state at the moment an event is raised, which
 * is how the order of change and event is tested. One further test walks the events by reflection,
 * so a newly added event is covered without being listed here.
 */
using System.Linq.Expressions;
using System.Reflection;
using Game.Framework;
using Game.Logic;
using static Game.Vocabulary.Define;

namespace Game.Tests;

public class EventHubTests
{
    /// <summary>
    /// All handlers append to the same Calls list, so the order between different events can be
    /// compared as well as their arguments.
    /// </summary>
    private sealed class Listener
    {
        public readonly List<string> Calls = new();
        public void OnTutorial(ETutorialBroadcastEventType t) => Calls.Add("tutorial " + t);
        public void OnNpc(ENpcBroadcastEventType t, int id, int level) => Calls.Add($"npc {t} {id} {level}");
        public void OnDaily(EDailyQuestType t) => Calls.Add("daily " + t);
        public void OnRecipe(ERecipeItemState s, int id) => Calls.Add($"recipe {s} {id}");
        public void OnAd(EAdResultState s, EAdType t) => Calls.Add($"ad {s} {t}");
        /// <summary>
        /// The costume may be null, as in the combine relay. The id then formats to nothing, which
        /// is why that row expects a line ending in a blank.
        /// </summary>
        public void OnCostume(ECostumeEventType t, CostumeSaveData d) => Calls.Add($"costume {t} {d?.TemplateId}");
    }

    /// <summary>
    /// Attaches one Listener to six events. Call it after the set-up steps, since whatever is
    /// raised once it is attached lands in Calls and would break an exact comparison.
    /// </summary>
    private static Listener Subscribe(GameManager game)
    {
        var l = new Listener();
        game.OnTutorialBroadcastEvent += l.OnTutorial;
        game.OnNpcBroadcastEvent += l.OnNpc;
        game.OnDailyQuestBroadcastEvent += l.OnDaily;
        game.OnRecipeResultBroadcastEvent += l.OnRecipe;
        game.OnAdResultBroadcastEvent += l.OnAd;
        game.OnCostumeBroadcastEvent += l.OnCostume;
        return l;
    }

    [Fact]
    public void A_handler_added_twice_runs_once_and_a_failing_handler_does_not_stop_the_next()
    {
        using var run = new GameRun();
        var l = new Listener();
        for (int i = 0; i < 2; i++)
        {
            // Each conversion of l.OnTutorial makes a delegate that equals the earlier ones by
            // target and method, so removal and duplicate checks must go by equality. The first
            // removal finds nothing attached and must be harmless.
            run.Game.OnTutorialBroadcastEvent -= l.OnTutorial;
            run.Game.OnTutorialBroadcastEvent += l.OnTutorial;
        }
        // An add with no removal before it. A plain C# event would now hold the handler twice and
        // Calls would get two entries.
        run.Game.OnTutorialBroadcastEvent += l.OnTutorial;
        // The throwing handler must be subscribed before after.Add, otherwise the test would not
        // show that the later handler still runs.
        run.Game.OnSettingBroadcastEvent += _ => throw new InvalidOperationException("boom");
        var after = new List<ESettingType>();
        run.Game.OnSettingBroadcastEvent += after.Add;

        run.Game.TutoriallBroadcastEvent(ETutorialBroadcastEventType.ClickedHomeMenuBtn);
        run.Game.SettingBroadcastEvent(ESettingType.ChangeLanguage);

        Assert.Equal(new[] { "tutorial ClickedHomeMenuBtn" }, l.Calls);
        Assert.Equal(new[] { ESettingType.ChangeLanguage }, after);
        // The exception's text is passed as an error to expect, while other logged errors still
        // fail the test.
        run.Logs.AssertNoUnexpectedErrors("boom");

        // One removal is enough because one copy was held, so the second broadcast leaves Calls at
        // a single entry.
        run.Game.OnTutorialBroadcastEvent -= l.OnTutorial;
        run.Game.TutoriallBroadcastEvent(ETutorialBroadcastEventType.ClickedHomeMenuBtn);
        Assert.Single(l.Calls);
    }

    // Every event of the game state and the quests keeps its handlers in a GameEvent, whose add
    // accessor refuses a duplicate: checked for each event through its own add and remove.
    [Fact]
    public void Every_event_refuses_a_duplicate_handler()
    {
        var owners = new object[] { new GameManager(), new Game.Progression.QuestManager() };
        var checkedEvents = new List<string>();
        foreach (var owner in owners)
        {
            // Reflection does not return private fields of a base class, so a GameEvent store has
            // to be declared on the owner's own type to be found here.
            var stores = owner.GetType().GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
                .Where(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(GameEvent<>))
                .Select(f => f.GetValue(owner)).ToList();
            foreach (var e in owner.GetType().GetEvents())
            {
                // A store is matched to its event by the last dotted part of its Name: "X.OnFoo"
                // belongs to OnFoo. Two stores with the same last part make SingleOrDefault throw.
                var store = stores.SingleOrDefault(s => ((string)s.GetType().GetProperty("Name").GetValue(s)).Split('.')[^1] == e.Name);
                Assert.True(store != null, $"{owner.GetType().Name}.{e.Name} keeps its handlers outside a GameEvent");
                // Reads Handlers afresh on each call, through reflection because the type argument
                // of GameEvent differs from event to event.
                int Count() => ((Delegate[])store.GetType().GetProperty("Handlers").GetValue(store)).Length;

                // Builds handlers with the parameter types of the event's own delegate, so any
                // signature fits. The empty body returns void, so a delegate type with a return
                // value would be rejected by Expression.Lambda.
                var parameters = e.EventHandlerType.GetMethod("Invoke").GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
                Delegate first = Expression.Lambda(e.EventHandlerType, Expression.Empty(), parameters).Compile();
                // Compiled separately so that the two delegates are unequal. A copy of the first
                // would be refused as a duplicate and the count would stay at 1.
                Delegate second = Expression.Lambda(e.EventHandlerType, Expression.Empty(), parameters).Compile();
                e.AddEventHandler(owner, first);
                e.AddEventHandler(owner, first);
                e.AddEventHandler(owner, second);
                Assert.True(Count() == 2, $"{e.Name}: {Count()} handlers after adding one twice and another once");
                e.RemoveEventHandler(owner, first);
                e.RemoveEventHandler(owner, second);
                Assert.True(Count() == 0, $"{e.Name}: handlers left after removing both");
                checkedEvents.Add(e.Name);
            }
        }
        // Guards against an empty pass: if reflection found no events, the loops would check
        // nothing and still succeed.
        Assert.Contains(nameof(GameManager.OnSettingBroadcastEvent), checkedEvents);
        Assert.Contains(nameof(Game.Progression.QuestManager.OnShowQuestInfo), checkedEvents);
    }

    // The relay, what a subscriber sees in order, and whether the change was saved before it ran.
    public static TheoryData<string, string[]> Relays => new()
    {
        { "level-up", new[] { "daily NpcUpgrade", "npc LevelUpgrade 300001 4" } },
        { "create", new[] { "npc Create 300003 0" } },
        { "category", new[] { "npc ChangeCategoryMenu 2 0" } },
        { "selected", new[] { "recipe Selected 400002" } },
        { "developed", new[] { "daily RecipeDeveloped", "recipe Developed 400003" } },
        { "equiped", new[] { "recipe Equiped 400002" } },
        { "ad closed", new[] { "daily WatchAd", "ad AdFullScreenContentClosed Offline" } },
        { "ad failed", new[] { "ad AdFullScreenContentFailed Offline" } },
        { "combine", new[] { "daily CombineCostume", "costume PerformCombine " } },
        { "store open", new[] { "tutorial StoreMenuOpen" } },
    };

    [Theory]
    [MemberData(nameof(Relays))]
    public void Relays_apply_and_save_before_their_events(string relay, string[] expected)
    {
        using var run = new GameRun();
        GameManager game = run.Game;
        run.Npc.CreateNpc(300001);
        run.Npc.LevelUpNpc(300001, 3);
        run.Npc.AddRecipeDeveloped(400002, ERecipeItemState.Developed);
        run.Frame();
        Listener l = Subscribe(game);
        // Samples are taken inside the handlers, because a check after the relay returns could not
        // tell whether saving came before or after the event.
        var dirtyAtEvent = new List<bool>();
        game.OnNpcBroadcastEvent += (_, _, _) => dirtyAtEvent.Add(game.IsSaveDirty);
        game.OnRecipeResultBroadcastEvent += (_, _) => dirtyAtEvent.Add(game.IsSaveDirty);
        game.OnTutorialBroadcastEvent += _ => dirtyAtEvent.Add(game.IsSaveDirty && game.SaveDataStr.Contains("\"IsStoreBtnOpened\":true"));

        // There is no default case. A misspelled relay name raises nothing and fails at the Calls
        // comparison, since each row expects at least one line.
        switch (relay)
        {
            case "level-up": game.NpcBroadcastEvent(ENpcBroadcastEventType.LevelUpgrade, 300001); break;
            case "create": game.NpcBroadcastEvent(ENpcBroadcastEventType.Create, 300003); break;
            case "category": game.NpcBroadcastEvent(ENpcBroadcastEventType.ChangeCategoryMenu, 2); break;
            case "selected": game.RecipeDevelopBroadcastEvent(ERecipeItemState.Selected, 400002); break;
            case "developed": game.RecipeDevelopBroadcastEvent(ERecipeItemState.Developed, 400003); break;
            case "equiped": game.RecipeDevelopBroadcastEvent(ERecipeItemState.Equiped, 400002); break;
            case "ad closed": game.AdResultBroadcastEvent(EAdResultState.AdFullScreenContentClosed, EAdType.Offline); break;
            case "ad failed": game.AdResultBroadcastEvent(EAdResultState.AdFullScreenContentFailed, EAdType.Offline); break;
            case "combine": game.CostumeBroadcastEvent(ECostumeEventType.PerformCombine, null); break;
            case "store open": game.TutoriallBroadcastEvent(ETutorialBroadcastEventType.StoreMenuOpen); break;
        }

        Assert.Equal(expected, l.Calls);
        // Ad and combine rows raise none of the three sampled events, so their list is empty and
        // this passes; only Calls is checked for them.
        Assert.All(dirtyAtEvent, Assert.True);
        run.Frame();
        switch (relay)
        {
            // Set-up raised the level to 3 and the relay adds one, so the saved index is 4, the
            // same level the event carried.
            case "level-up": Assert.Contains("\"TemplateId\":300001,\"IsPurchasedFirstPromotion\":false,\"IsPurchasedSecondPromotion\":false,\"CurrentLevelIndex\":4", run.SaveText); break;
            case "create":
                // 300001 from the set-up plus 300003 from the relay make two.
                Assert.Equal(2, game.OpenNpcCount);
                Assert.Equal(300003, game.LastOpenNpcTemplateId);
                break;
            case "equiped": Assert.Equal(ERecipeItemState.Equiped, run.Npc.GetRecipeDevelopedState(400002)); break;
        }
        run.Logs.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Tutorial_menu_flags_and_the_counter_boost_count_are_set_by_the_relay()
    {
        using var run = new GameRun();
        GameManager game = run.Game;
        game.TutoriallBroadcastEvent(ETutorialBroadcastEventType.CostumeMenuOpen);
        game.TutoriallBroadcastEvent(ETutorialBroadcastEventType.UpgradeMenuOpen);
        game.TutoriallBroadcastEvent(ETutorialBroadcastEventType.DevelopMenuOpen);
        game.TutoriallBroadcastEvent(ETutorialBroadcastEventType.MarketingBtnOpen);
        game.TutoriallBroadcastEvent(ETutorialBroadcastEventType.FasterPaidCustomerByNpcCounter);
        game.TutoriallBroadcastEvent(ETutorialBroadcastEventType.FasterPaidCustomerByNpcCounter);
        // The store flag is the control: its menu event is not sent, so it must stay false while
        // the other four turn true.
        Assert.True(game.IsCostumeBtnOpened && game.IsUpgradeBtnOpened && game.IsDevelopBtnOpened && game.IsMarketingBtnOpened);
        Assert.False(game.IsStoreBtnOpened);
        Assert.Equal(2, game.CounterBoostFullChargeCount);
        run.Frame();
        // The saved key is spelled differently from the property IsMarketingBtnOpened, and the
        // match is exact, so renaming the key fails here.
        Assert.Contains("\"IsMarketingBtnOpend\":true", run.SaveText);
    }

    /// <summary>
    /// The first row meets all conditions; each of the others breaks just one: tutorial finished, a
    /// different step, or no paid customer.
    /// </summary>
    [Theory]
    [InlineData(101, false, 1, true)]
    [InlineData(101, true, 1, false)]
    [InlineData(100, false, 1, false)]
    [InlineData(101, false, 0, false)]
    public void First_paid_customer_reaches_the_tutorial_only_while_it_waits_for_one(int step, bool finished, int paid, bool raised)
    {
        using var run = new GameRun();
        Managers.Tutorial.CurrentTutorialData = Managers.Data.TutorialDic[step];
        run.Game.SaveData.IsTutorialFinished = finished;
        // Starts one below the wanted count so that AddPaidCustomerCount brings it to paid. For
        // paid 0 the count is -1 and the event method is called directly, without adding a
        // customer.
        run.Game.SaveData.PaidCustomerCount = paid - 1;
        var l = Subscribe(run.Game);
        if (paid > 0) run.Game.AddPaidCustomerCount();
        else run.Game.TutorialPaidCustomerEvent();
        Assert.Equal(raised, l.Calls.Contains("tutorial FirstPaidCustomer"));
    }

    [Fact]
    public void Costume_equip_and_unequip_relays_change_the_records_first()
    {
        using var run = new GameRun();
        var hat = SaveFileTests.NewCostume(1000);
        run.Costume.CreateToAddInventoryCostumeSaveData(hat);
        // -1 means no event came, 0 that the costume was in the first equip slot when it came, and
        // 1 that it was not.
        int slotAtEvent = -1;
        run.Game.OnCostumeBroadcastEvent += (_, d) => slotAtEvent = run.Costume.EquipCostumeSaveData[0] == d ? 0 : 1;

        run.Game.CostumeBroadcastEvent(ECostumeEventType.Equip, hat);
        Assert.Equal(0, slotAtEvent);
        Assert.Equal(10, run.Game.IncreaseIncomePer);
        run.Game.CostumeBroadcastEvent(ECostumeEventType.UnEquip, hat);
        Assert.Equal(1, slotAtEvent);
        Assert.Equal(0, run.Game.IncreaseIncomePer);

        // A second take-off (a double tap) neither duplicates the costume nor raises again.
        slotAtEvent = -1;
        run.Game.CostumeBroadcastEvent(ECostumeEventType.UnEquip, hat);
        Assert.Equal(-1, slotAtEvent);
        Assert.Single(run.Costume.InventoryCostumeSaveData);
    }
}
