/*
 * Carries game changes from the code that causes them to the code that reacts to them. A relay
 * method switches on the kind of change, updates this class's own counters and flags or calls the
 * NPC, quest or costume manager, and then raises the matching event. Handlers run inside that
 * call, one after another, so the relay returns once they have finished. Some relays refuse a
 * change and return early, and then raise nothing. The Raise methods and the one-line relays
 * change nothing themselves, so their callers must have the new state in place first.
 */
#nullable enable

using Engine.Diagnostics;
using Game.Framework;
using Game.Framework.Data;
using Game.Progression;
using Game.Vocabulary;

namespace Game.Logic;

// The game's events (GameEvent: a handler added twice runs once, a failing one stops no other).
// Each relay applies its change and saves before it raises its event, so a handler always reads the
// new state.
public partial class GameManager
{
    #region Events

    /// <summary>
    /// Each event is a pair: a private GameEvent that holds the handlers and a public event that
    /// forwards add and remove to it. Subscribers can therefore attach and detach but not raise. An
    /// event with its own accessors cannot be invoked by name even in this class, so raising goes
    /// through the field. The nameof text is what a failing handler is logged under.
    /// </summary>
    private readonly GameEvent<Action<Define.ETutorialBroadcastEventType>> _onTutorialBroadcastEvent = new(nameof(OnTutorialBroadcastEvent));
    public event Action<Define.ETutorialBroadcastEventType> OnTutorialBroadcastEvent { add => _onTutorialBroadcastEvent.Add(value); remove => _onTutorialBroadcastEvent.Remove(value); }
    private readonly GameEvent<Action<Define.EQuestConditionType, Define.EQuestProgressState>> _onQuestBroadcastEvent = new(nameof(OnQuestBroadcastEvent));
    public event Action<Define.EQuestConditionType, Define.EQuestProgressState> OnQuestBroadcastEvent { add => _onQuestBroadcastEvent.Add(value); remove => _onQuestBroadcastEvent.Remove(value); }
    /// <summary>
    /// From BroadcastEvent the double is the amount that was passed in, not the new balance; the
    /// direction lies in the currency type, so a spend of 50 arrives as MinusCoin with 50.
    /// </summary>
    private readonly GameEvent<Action<Define.EBroadcastEventType, Define.ECurrencyType, double>> _onBroadcastEvent = new(nameof(OnBroadcastEvent));
    public event Action<Define.EBroadcastEventType, Define.ECurrencyType, double> OnBroadcastEvent { add => _onBroadcastEvent.Add(value); remove => _onBroadcastEvent.Remove(value); }
    /// <summary>
    /// NpcBroadcastEvent passes the template id first and then the level index; both are plain
    /// ints, so swapping them would still compile.
    /// </summary>
    private readonly GameEvent<Action<Define.ENpcBroadcastEventType, int, int>> _onNpcBroadcastEvent = new(nameof(OnNpcBroadcastEvent));
    public event Action<Define.ENpcBroadcastEventType, int, int> OnNpcBroadcastEvent { add => _onNpcBroadcastEvent.Add(value); remove => _onNpcBroadcastEvent.Remove(value); }
    private readonly GameEvent<Action<Define.ERecipeItemState, int>> _onRecipeResultBroadcastEvent = new(nameof(OnRecipeResultBroadcastEvent));
    public event Action<Define.ERecipeItemState, int> OnRecipeResultBroadcastEvent { add => _onRecipeResultBroadcastEvent.Add(value); remove => _onRecipeResultBroadcastEvent.Remove(value); }
    /// <summary>
    /// The save data is handed on just as the relay received it, so a handler must be ready for
    /// null.
    /// </summary>
    private readonly GameEvent<Action<Define.ECostumeEventType, CostumeSaveData?>> _onCostumeBroadcastEvent = new(nameof(OnCostumeBroadcastEvent));
    public event Action<Define.ECostumeEventType, CostumeSaveData?> OnCostumeBroadcastEvent { add => _onCostumeBroadcastEvent.Add(value); remove => _onCostumeBroadcastEvent.Remove(value); }
    private readonly GameEvent<Action<Define.EGameMenuNotiState>> _onGameMenuNotiEvent = new(nameof(OnGameMenuNotiEvent));
    public event Action<Define.EGameMenuNotiState> OnGameMenuNotiEvent { add => _onGameMenuNotiEvent.Add(value); remove => _onGameMenuNotiEvent.Remove(value); }
    private readonly GameEvent<Action<Define.EAdResultState, Define.EAdType>> _onAdResultBroadcastEvent = new(nameof(OnAdResultBroadcastEvent));
    public event Action<Define.EAdResultState, Define.EAdType> OnAdResultBroadcastEvent { add => _onAdResultBroadcastEvent.Add(value); remove => _onAdResultBroadcastEvent.Remove(value); }
    private readonly GameEvent<Action<Define.EDailyRewardState, Define.EDailyRewardType>> _onDailyRewardBroadcastEvent = new(nameof(OnDailyRewardBroadcastEvent));
    public event Action<Define.EDailyRewardState, Define.EDailyRewardType> OnDailyRewardBroadcastEvent { add => _onDailyRewardBroadcastEvent.Add(value); remove => _onDailyRewardBroadcastEvent.Remove(value); }
    private readonly GameEvent<Action<Define.EQuestProgressState, int>> _onDailyQuestProgressBroadcastEvent = new(nameof(OnDailyQuestProgressBroadcastEvent));
    public event Action<Define.EQuestProgressState, int> OnDailyQuestProgressBroadcastEvent { add => _onDailyQuestProgressBroadcastEvent.Add(value); remove => _onDailyQuestProgressBroadcastEvent.Remove(value); }
    /// <summary>
    /// Raised from several relays as a side effect of an upgrade, a developed recipe, a costume
    /// combination or a closed ad, as well as directly through DailyQuestBoradcastEvent.
    /// </summary>
    private readonly GameEvent<Action<Define.EDailyQuestType>> _onDailyQuestBroadcastEvent = new(nameof(OnDailyQuestBroadcastEvent));
    public event Action<Define.EDailyQuestType> OnDailyQuestBroadcastEvent { add => _onDailyQuestBroadcastEvent.Add(value); remove => _onDailyQuestBroadcastEvent.Remove(value); }
    private readonly GameEvent<Action<Define.ECloudLoginState>> _onCloudLoginEvent = new(nameof(OnCloudLoginEvent));
    public event Action<Define.ECloudLoginState> OnCloudLoginEvent { add => _onCloudLoginEvent.Add(value); remove => _onCloudLoginEvent.Remove(value); }
    private readonly GameEvent<Action<Define.ECustomerState>> _onCustomerEvent = new(nameof(OnCustomerEvent));
    public event Action<Define.ECustomerState> OnCustomerEvent { add => _onCustomerEvent.Add(value); remove => _onCustomerEvent.Remove(value); }
    private readonly GameEvent<Action<Define.ECreatureState, int>> _onWorkerBroadcastEvent = new(nameof(OnWorkerBroadcastEvent));
    public event Action<Define.ECreatureState, int> OnWorkerBroadcastEvent { add => _onWorkerBroadcastEvent.Add(value); remove => _onWorkerBroadcastEvent.Remove(value); }
    private readonly GameEvent<Action<Define.EBoostGaugeType, Define.EBoostGaugeState>> _onBoostGaugeBroadcastEvent = new(nameof(OnBoostGaugeBroadcastEvent));
    public event Action<Define.EBoostGaugeType, Define.EBoostGaugeState> OnBoostGaugeBroadcastEvent { add => _onBoostGaugeBroadcastEvent.Add(value); remove => _onBoostGaugeBroadcastEvent.Remove(value); }
    private readonly GameEvent<Action<Define.ESettingType>> _onSettingBroadcastEvent = new(nameof(OnSettingBroadcastEvent));
    public event Action<Define.ESettingType> OnSettingBroadcastEvent { add => _onSettingBroadcastEvent.Add(value); remove => _onSettingBroadcastEvent.Remove(value); }
    #endregion

    // Events raised directly by the objects where the change happens (a door, a worker, a customer).
    public void RaiseBroadcastEvent(Define.EBroadcastEventType eventType, Define.ECurrencyType currencyType, double value) =>
        _onBroadcastEvent.Raise(eventType, currencyType, value);

    /// <summary>
    /// Announces only: unlike TutoriallBroadcastEvent, it sets no menu flag and counts no full
    /// charge for the same event type.
    /// </summary>
    public void RaiseTutorialBroadcastEvent(Define.ETutorialBroadcastEventType eventType) =>
        _onTutorialBroadcastEvent.Raise(eventType);

    public void RaiseCustomerEvent(Define.ECustomerState state) => _onCustomerEvent.Raise(state);

    public void RaiseWorkerBroadcastEvent(Define.ECreatureState state, int counterTemplateId) =>
        _onWorkerBroadcastEvent.Raise(state, counterTemplateId);

    #region Relays

    // The one entry for every currency change. A spend the balance does not cover is refused:
    // nothing changes, no event is raised, and the result is false.
    public bool BroadcastEvent(Define.EBroadcastEventType eventType, Define.ECurrencyType currencyType, double value)
    {
        // All refusals come before the first change, so a refused call leaves the paid-customer
        // count as untouched as the balance. A currency type not listed here passes unchecked,
        // changes no balance and still raises the event.
        switch (currencyType)
        {
            // With 100 coins, spending 100 passes and 100.5 is refused. The finite test is needed
            // because every comparison with NaN is false, so NaN would slip past the other two.
            case Define.ECurrencyType.MinusCoin when !double.IsFinite(value) || value < 0 || value > Coin:
            case Define.ECurrencyType.MinusGem when !double.IsFinite(value) || value < 0 || value > Gem:
                Log.Warning($"{currencyType} {value} refused: the balance does not cover it.");
                return false;
            // The guard covers both currency types, since "or" joins them into one pattern before
            // "when" is applied. Zero is accepted.
            case Define.ECurrencyType.PlusCoin or Define.ECurrencyType.PlusGem when !double.IsFinite(value) || value < 0:
                Log.Warning($"{currencyType} {value} refused: not a valid amount.");
                return false;
        }

        // Runs once per accepted call, whatever the amount, and ahead of the event so that
        // handlers find the customer already counted.
        if (eventType == Define.EBroadcastEventType.PurchasedCustomer) AddPaidCustomerCount();
        switch (currencyType)
        {
            case Define.ECurrencyType.PlusCoin: AddCoin(value); break;
            case Define.ECurrencyType.MinusCoin: MinusCoin(value); break;
            case Define.ECurrencyType.PlusGem: AddGem(value); break;
            case Define.ECurrencyType.MinusGem: MinusGem(value); break;
        }
        _onBroadcastEvent.Raise(eventType, currencyType, value);
        // True means the call was not refused; it is also the result for a currency type that
        // moves no balance.
        return true;
    }

    /// <summary>
    /// Returning early from the switch skips both the save and the NPC event; kinds without a case
    /// fall through to them with nothing changed here.
    /// </summary>
    public void NpcBroadcastEvent(Define.ENpcBroadcastEventType eventType, int npcTemplateId)
    {
        NpcManager npc = Managers.Npc;
        switch (eventType)
        {
            case Define.ENpcBroadcastEventType.LevelUpgrade:
                if (!npc.IsNpcPurchased(npcTemplateId))
                {
                    Log.Warning($"Level-up of staff member {npcTemplateId} ignored: it is not open.");
                    return;
                }
                // LevelUpNpc is given the level index to reach, not a number of steps: from index
                // 2 it is asked for 3.
                npc.LevelUpNpc(npcTemplateId, npc.GetNpcCurrentLevelIndex(npcTemplateId) + 1);
                // These handlers run before the save below is requested, so whatever they change
                // is in place by then.
                _onDailyQuestBroadcastEvent.Raise(Define.EDailyQuestType.NpcUpgrade);
                break;
            case Define.ENpcBroadcastEventType.Create:
                // A second opening (a double tap) changes and announces nothing.
                if (!npc.CreateNpc(npcTemplateId)) return;
                // Reached only when CreateNpc reports a new opening, which keeps a repeated
                // request from being counted twice.
                OpenNpcCount += 1;
                LastOpenNpcTemplateId = npcTemplateId;
                break;
        }
        // A level-up, an opening or a promotion is written at the end of the frame; the other kinds
        // are notices (a panel's state, a counter at work) that change nothing of their own.
        if (eventType is Define.ENpcBroadcastEventType.Create or Define.ENpcBroadcastEventType.LevelUpgrade
            or Define.ENpcBroadcastEventType.PromotionPurchased or Define.ENpcBroadcastEventType.None) SaveGame();
        else SaveLater();
        // The level index is read again here, after the switch, so handlers receive the one that
        // holds after a level-up or an opening.
        _onNpcBroadcastEvent.Raise(eventType, npcTemplateId, npc.GetNpcCurrentLevelIndex(npcTemplateId));
    }

    /// <summary>
    /// Menu flags are only ever switched on here, so repeating such a call is harmless. The
    /// full-charge case adds 1 on every call, so it must be sent once per charge.
    /// </summary>
    public void TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType eventType)
    {
        switch (eventType)
        {
            case Define.ETutorialBroadcastEventType.StoreMenuOpen: IsStoreBtnOpened = true; break;
            case Define.ETutorialBroadcastEventType.CostumeMenuOpen: IsCostumeBtnOpened = true; break;
            case Define.ETutorialBroadcastEventType.UpgradeMenuOpen: IsUpgradeBtnOpened = true; break;
            case Define.ETutorialBroadcastEventType.DevelopMenuOpen: IsDevelopBtnOpened = true; break;
            case Define.ETutorialBroadcastEventType.MarketingBtnOpen: IsMarketingBtnOpened = true; break;
            // QuestBroadcastEvent copies this count into the TutorialCustomerPaid quests, so this
            // call has to come before that one for the quest to show the new charge.
            case Define.ETutorialBroadcastEventType.FasterPaidCustomerByNpcCounter: CounterBoostFullChargeCount += 1; break;
        }
        _onTutorialBroadcastEvent.Raise(eventType);
    }

    /// <summary>
    /// Changes nothing; it raises FirstPaidCustomer again on each call for as long as all three
    /// conditions hold. Call it after the payment has been counted, because with PaidCustomerCount
    /// still at 0 it returns silently.
    /// </summary>
    public void TutorialPaidCustomerEvent()
    {
        if (IsTutorialFinished) return;
        TutorialData? step = Managers.Tutorial.CurrentTutorialData;
        if (step == null || step.AcitonType != Define.ETutorialActioinType.WaitFirstPaidCustomer) return;
        if (PaidCustomerCount < 1) return;
        _onTutorialBroadcastEvent.Raise(Define.ETutorialBroadcastEventType.FirstPaidCustomer);
    }

    /// <summary>
    /// The tutorial conditions overwrite quest progress with a current total, so repeating them
    /// does no harm, while CustomerPaid adds 1 per call. Other conditions are only announced, and
    /// progressState is passed on without being looked at.
    /// </summary>
    public void QuestBroadcastEvent(Define.EQuestConditionType conditionType, Define.EQuestProgressState progressState)
    {
        switch (conditionType)
        {
            case Define.EQuestConditionType.TutorialCreateCustomer:
                SetQuestProgress(conditionType, CustomerBoostFullChargeCount);
                break;
            case Define.EQuestConditionType.TutorialCustomerPaid:
                SetQuestProgress(conditionType, CounterBoostFullChargeCount);
                break;
            case Define.EQuestConditionType.TutorialCenterNpcUpgrade:
                // Level indexes count from 0 and the progress from 1, so index 0 is stored as 1.
                // The constant is named for a zone but serves here as the staff member's template
                // id.
                SetQuestProgress(conditionType, Managers.Npc.GetNpcCurrentLevelIndex(Define.CONVENIENCE_CENTER_ZONE_ID) + 1);
                break;
            case Define.EQuestConditionType.CustomerPaid:
                // Writes no quest record here; only the count moves, which
                // TutorialPaidCustomerEvent tests.
                PaidCustomerCount += 1;
                break;
        }
        _onQuestBroadcastEvent.Raise(conditionType, progressState);
    }

    // Progress reaches the file with the next save.
    private static void SetQuestProgress(Define.EQuestConditionType conditionType, int value)
    {
        // Sets every quest with this condition, not just the first, and does nothing when none
        // matches.
        foreach (QuestSaveData quest in Managers.Quest.AllQuestSaveDatas.Values)
            if (quest.ConditionType == conditionType) quest.ProgressValue = value;
    }

    /// <summary>
    /// A state without a case changes no recipe but is still saved and announced.
    /// </summary>
    public void RecipeDevelopBroadcastEvent(Define.ERecipeItemState itemState, int recipeTempateId)
    {
        NpcManager npc = Managers.Npc;
        switch (itemState)
        {
            case Define.ERecipeItemState.UnEquiped: npc.UnEquipRecipe(recipeTempateId); break;
            case Define.ERecipeItemState.Equiped: npc.EquipRecipe(recipeTempateId); break;
            case Define.ERecipeItemState.Developed:
                // A second development of the same recipe changes and announces nothing.
                if (!npc.AddRecipeDeveloped(recipeTempateId, Define.ERecipeItemState.Developed)) return;
                // Goes out after the recipe is recorded and before the save is requested, so
                // daily-quest handlers run ahead of the recipe event's handlers.
                _onDailyQuestBroadcastEvent.Raise(Define.EDailyQuestType.RecipeDeveloped);
                break;
        }
        SaveGame();
        _onRecipeResultBroadcastEvent.Raise(itemState, recipeTempateId);
    }

    /// <summary>
    /// Equip and UnEquip need real save data, as the "!" merely quiets the compiler; PerformCombine
    /// does not use it. A move that reports false ends the call with no event.
    /// </summary>
    public void CostumeBroadcastEvent(Define.ECostumeEventType eventType, CostumeSaveData? saveData)
    {
        CostumeManager costume = Managers.Costume;
        switch (eventType)
        {
            case Define.ECostumeEventType.PerformCombine:
                // The combining itself is not done here; this only tells the daily quests about
                // it, before the costume event follows.
                _onDailyQuestBroadcastEvent.Raise(Define.EDailyQuestType.CombineCostume);
                break;
            case Define.ECostumeEventType.UnEquip:
                if (!costume.MoveConfirmEquipToInventory(saveData!)) return;
                break;
            case Define.ECostumeEventType.Equip:
                if (!costume.MoveConfirmInventoryToEquip(saveData!)) return;
                break;
        }
        _onCostumeBroadcastEvent.Raise(eventType, saveData);
    }

    public void AdResultBroadcastEvent(Define.EAdResultState adResultState, Define.EAdType adType)
    {
        // An ad counts towards the daily quest at this one state, so its other result states are
        // passed on without counting it again.
        if (adResultState == Define.EAdResultState.AdFullScreenContentClosed)
            _onDailyQuestBroadcastEvent.Raise(Define.EDailyQuestType.WatchAd);
        _onAdResultBroadcastEvent.Raise(adResultState, adType);
    }

    public void DailyQuestBoradcastEvent(Define.EDailyQuestType questType) =>
        _onDailyQuestBroadcastEvent.Raise(questType);

    public void GameMenuNotiEvent(Define.EGameMenuNotiState notiState) =>
        _onGameMenuNotiEvent.Raise(notiState);

    public void DailyRewardBroadcastEvent(Define.EDailyRewardState dailyRewardState, Define.EDailyRewardType dailyRewardType) =>
        _onDailyRewardBroadcastEvent.Raise(dailyRewardState, dailyRewardType);

    /// <summary>
    /// The int is the daily quest's template id, not an amount of progress.
    /// </summary>
    public void DailyQuestProgressBroadcastEvent(Define.EQuestProgressState progressState, int dailyQuestTemplateId) =>
        _onDailyQuestProgressBroadcastEvent.Raise(progressState, dailyQuestTemplateId);

    public void CloudBroadcastEvent(Define.ECloudLoginState state) =>
        _onCloudLoginEvent.Raise(state);

    public void BoostGaugeBroadcastEvent(Define.EBoostGaugeType type, Define.EBoostGaugeState state) =>
        _onBoostGaugeBroadcastEvent.Raise(type, state);

    /// <summary>
    /// Handlers learn which setting changed but not its value, so the new value must be stored
    /// before this is called.
    /// </summary>
    public void SettingBroadcastEvent(Define.ESettingType type) =>
        _onSettingBroadcastEvent.Raise(type);

    #endregion
}
