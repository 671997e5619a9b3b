using Engine.Diagnostics;
using Game.Framework;
using Game.Framework.Data;
using Game.Progression;
using Game.Vocabulary;

namespace Game.Logic;

// The game's events. Each relay applies its change and saves before it raises its event, so a
// handler always reads the new state. Adding a handler that is already attached replaces it, so
// none runs twice and a subscriber needs no removal first; handlers run in the order added, each
// guarded so one failure does not stop the others.
public partial class GameManager
{
    #region Events

    private Action<Define.ETutorialBroadcastEventType> _onTutorialBroadcastEvent;
    public event Action<Define.ETutorialBroadcastEventType> OnTutorialBroadcastEvent
    {
        add { _onTutorialBroadcastEvent -= value; _onTutorialBroadcastEvent += value; }
        remove => _onTutorialBroadcastEvent -= value;
    }

    private Action<Define.EQuestConditionType, Define.EQuestProgressState> _onQuestBroadcastEvent;
    public event Action<Define.EQuestConditionType, Define.EQuestProgressState> OnQuestBroadcastEvent
    {
        add { _onQuestBroadcastEvent -= value; _onQuestBroadcastEvent += value; }
        remove => _onQuestBroadcastEvent -= value;
    }

    private Action<Define.EBroadcastEventType, Define.ECurrencyType, double> _onBroadcastEvent;
    public event Action<Define.EBroadcastEventType, Define.ECurrencyType, double> OnBroadcastEvent
    {
        add { _onBroadcastEvent -= value; _onBroadcastEvent += value; }
        remove => _onBroadcastEvent -= value;
    }

    private Action<Define.ENpcBroadcastEventType, int, int> _onNpcBroadcastEvent;
    public event Action<Define.ENpcBroadcastEventType, int, int> OnNpcBroadcastEvent
    {
        add { _onNpcBroadcastEvent -= value; _onNpcBroadcastEvent += value; }
        remove => _onNpcBroadcastEvent -= value;
    }

    private Action<Define.ERecipeItemState, int> _onRecipeResultBroadcastEvent;
    public event Action<Define.ERecipeItemState, int> OnRecipeResultBroadcastEvent
    {
        add { _onRecipeResultBroadcastEvent -= value; _onRecipeResultBroadcastEvent += value; }
        remove => _onRecipeResultBroadcastEvent -= value;
    }

    private Action<Define.ECostumeEventType, CostumeSaveData> _onCostumeBroadcastEvent;
    public event Action<Define.ECostumeEventType, CostumeSaveData> OnCostumeBroadcastEvent
    {
        add { _onCostumeBroadcastEvent -= value; _onCostumeBroadcastEvent += value; }
        remove => _onCostumeBroadcastEvent -= value;
    }

    private Action<Define.EGameMenuNotiState> _onGameMenuNotiEvent;
    public event Action<Define.EGameMenuNotiState> OnGameMenuNotiEvent
    {
        add { _onGameMenuNotiEvent -= value; _onGameMenuNotiEvent += value; }
        remove => _onGameMenuNotiEvent -= value;
    }

    private Action<Define.EAdResultState, Define.EAdType> _onAdResultBroadcastEvent;
    public event Action<Define.EAdResultState, Define.EAdType> OnAdResultBroadcastEvent
    {
        add { _onAdResultBroadcastEvent -= value; _onAdResultBroadcastEvent += value; }
        remove => _onAdResultBroadcastEvent -= value;
    }

    private Action<Define.EDailyRewardState, Define.EDailyRewardType> _onDailyRewardBroadcastEvent;
    public event Action<Define.EDailyRewardState, Define.EDailyRewardType> OnDailyRewardBroadcastEvent
    {
        add { _onDailyRewardBroadcastEvent -= value; _onDailyRewardBroadcastEvent += value; }
        remove => _onDailyRewardBroadcastEvent -= value;
    }

    private Action<Define.EQuestProgressState, int> _onDailyQuestProgressBroadcastEvent;
    public event Action<Define.EQuestProgressState, int> OnDailyQuestProgressBroadcastEvent
    {
        add { _onDailyQuestProgressBroadcastEvent -= value; _onDailyQuestProgressBroadcastEvent += value; }
        remove => _onDailyQuestProgressBroadcastEvent -= value;
    }

    private Action<Define.EDailyQuestType> _onDailyQuestBroadcastEvent;
    public event Action<Define.EDailyQuestType> OnDailyQuestBroadcastEvent
    {
        add { _onDailyQuestBroadcastEvent -= value; _onDailyQuestBroadcastEvent += value; }
        remove => _onDailyQuestBroadcastEvent -= value;
    }

    private Action<Define.ECloudLoginState> _onCloudLoginEvent;
    public event Action<Define.ECloudLoginState> OnCloudLoginEvent
    {
        add { _onCloudLoginEvent -= value; _onCloudLoginEvent += value; }
        remove => _onCloudLoginEvent -= value;
    }

    private Action<Define.ECustomerState> _onCustomerEvent;
    public event Action<Define.ECustomerState> OnCustomerEvent
    {
        add { _onCustomerEvent -= value; _onCustomerEvent += value; }
        remove => _onCustomerEvent -= value;
    }

    private Action<Define.ECreatureState, int> _onWorkerBroadcastEvent;
    public event Action<Define.ECreatureState, int> OnWorkerBroadcastEvent
    {
        add { _onWorkerBroadcastEvent -= value; _onWorkerBroadcastEvent += value; }
        remove => _onWorkerBroadcastEvent -= value;
    }

    private Action<Define.EBoostGaugeType, Define.EBoostGaugeState> _onBoostGaugeBroadcastEvent;
    public event Action<Define.EBoostGaugeType, Define.EBoostGaugeState> OnBoostGaugeBroadcastEvent
    {
        add { _onBoostGaugeBroadcastEvent -= value; _onBoostGaugeBroadcastEvent += value; }
        remove => _onBoostGaugeBroadcastEvent -= value;
    }

    private Action<Define.ESettingType> _onSettingBroadcastEvent;
    public event Action<Define.ESettingType> OnSettingBroadcastEvent
    {
        add { _onSettingBroadcastEvent -= value; _onSettingBroadcastEvent += value; }
        remove => _onSettingBroadcastEvent -= value;
    }
    #endregion

    // Events raised directly by the objects where the change happens (a door, a worker, a customer).
    public void RaiseBroadcastEvent(Define.EBroadcastEventType eventType, Define.ECurrencyType currencyType, double value) =>
        Raise(_onBroadcastEvent, eventType, currencyType, value, nameof(OnBroadcastEvent));

    public void RaiseTutorialBroadcastEvent(Define.ETutorialBroadcastEventType eventType) =>
        Raise(_onTutorialBroadcastEvent, eventType, nameof(OnTutorialBroadcastEvent));

    public void RaiseCustomerEvent(Define.ECustomerState state) => Raise(_onCustomerEvent, state, nameof(OnCustomerEvent));

    public void RaiseWorkerBroadcastEvent(Define.ECreatureState state, int counterTemplateId) =>
        Raise(_onWorkerBroadcastEvent, state, counterTemplateId, nameof(OnWorkerBroadcastEvent));

    #region Relays

    // The one entry for every currency change. A spend the balance does not cover is refused:
    // nothing changes, no event is raised, and the result is false.
    public bool BroadcastEvent(Define.EBroadcastEventType eventType, Define.ECurrencyType currencyType, double value)
    {
        switch (currencyType)
        {
            case Define.ECurrencyType.MinusCoin when !double.IsFinite(value) || value < 0 || value > Coin:
            case Define.ECurrencyType.MinusGem when !double.IsFinite(value) || value < 0 || value > Gem:
                Log.Warning($"{currencyType} {value} refused: the balance does not cover it.");
                return false;
            case Define.ECurrencyType.PlusCoin or Define.ECurrencyType.PlusGem when !double.IsFinite(value) || value < 0:
                Log.Warning($"{currencyType} {value} refused: not a valid amount.");
                return false;
        }

        if (eventType == Define.EBroadcastEventType.PurchasedCustomer) AddPaidCustomerCount();
        switch (currencyType)
        {
            case Define.ECurrencyType.PlusCoin: AddCoin(value); break;
            case Define.ECurrencyType.MinusCoin: MinusCoin(value); break;
            case Define.ECurrencyType.PlusGem: AddGem(value); break;
            case Define.ECurrencyType.MinusGem: MinusGem(value); break;
        }
        Raise(_onBroadcastEvent, eventType, currencyType, value, nameof(OnBroadcastEvent));
        return true;
    }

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
                npc.LevelUpNpc(npcTemplateId, npc.GetNpcCurrentLevelIndex(npcTemplateId) + 1);
                Raise(_onDailyQuestBroadcastEvent, Define.EDailyQuestType.NpcUpgrade, nameof(OnDailyQuestBroadcastEvent));
                break;
            case Define.ENpcBroadcastEventType.Create:
                // A second opening (a double tap) changes and announces nothing.
                if (!npc.CreateNpc(npcTemplateId)) return;
                OpenNpcCount += 1;
                LastOpenNpcTemplateId = npcTemplateId;
                break;
        }
        // A level-up, an opening or a promotion is written at the end of the frame; the other kinds
        // are notices (a panel's state, a counter at work) that change nothing of their own.
        if (eventType is Define.ENpcBroadcastEventType.Create or Define.ENpcBroadcastEventType.LevelUpgrade
            or Define.ENpcBroadcastEventType.PromotionPurchased or Define.ENpcBroadcastEventType.None) SaveGame();
        else SaveLater();
        Raise(_onNpcBroadcastEvent, eventType, npcTemplateId, npc.GetNpcCurrentLevelIndex(npcTemplateId), nameof(OnNpcBroadcastEvent));
    }

    public void TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType eventType)
    {
        switch (eventType)
        {
            case Define.ETutorialBroadcastEventType.StoreMenuOpen: IsStoreBtnOpened = true; break;
            case Define.ETutorialBroadcastEventType.CostumeMenuOpen: IsCostumeBtnOpened = true; break;
            case Define.ETutorialBroadcastEventType.UpgradeMenuOpen: IsUpgradeBtnOpened = true; break;
            case Define.ETutorialBroadcastEventType.DevelopMenuOpen: IsDevelopBtnOpened = true; break;
            case Define.ETutorialBroadcastEventType.MarketingBtnOpen: IsMarketingBtnOpened = true; break;
            case Define.ETutorialBroadcastEventType.FasterPaidCustomerByNpcCounter: CounterBoostFullChargeCount += 1; break;
        }
        Raise(_onTutorialBroadcastEvent, eventType, nameof(OnTutorialBroadcastEvent));
    }

    public void TutorialPaidCustomerEvent()
    {
        if (IsTutorialFinished) return;
        TutorialData step = Managers.Tutorial.CurrentTutorialData;
        if (step == null || step.AcitonType != Define.ETutorialActioinType.WaitFirstPaidCustomer) return;
        if (PaidCustomerCount < 1) return;
        Raise(_onTutorialBroadcastEvent, Define.ETutorialBroadcastEventType.FirstPaidCustomer, nameof(OnTutorialBroadcastEvent));
    }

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
                SetQuestProgress(conditionType, Managers.Npc.GetNpcCurrentLevelIndex(Define.CONVENIENCE_CENTER_ZONE_ID) + 1);
                break;
            case Define.EQuestConditionType.CustomerPaid:
                PaidCustomerCount += 1;
                break;
        }
        Raise(_onQuestBroadcastEvent, conditionType, progressState, nameof(OnQuestBroadcastEvent));
    }

    // Progress reaches the file with the next save.
    private static void SetQuestProgress(Define.EQuestConditionType conditionType, int value)
    {
        foreach (QuestSaveData quest in Managers.Quest.AllQuestSaveDatas.Values)
            if (quest.ConditionType == conditionType) quest.ProgressValue = value;
    }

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
                Raise(_onDailyQuestBroadcastEvent, Define.EDailyQuestType.RecipeDeveloped, nameof(OnDailyQuestBroadcastEvent));
                break;
        }
        SaveGame();
        Raise(_onRecipeResultBroadcastEvent, itemState, recipeTempateId, nameof(OnRecipeResultBroadcastEvent));
    }

    public void CostumeBroadcastEvent(Define.ECostumeEventType eventType, CostumeSaveData saveData)
    {
        CostumeManager costume = Managers.Costume;
        switch (eventType)
        {
            case Define.ECostumeEventType.PerformCombine:
                Raise(_onDailyQuestBroadcastEvent, Define.EDailyQuestType.CombineCostume, nameof(OnDailyQuestBroadcastEvent));
                break;
            case Define.ECostumeEventType.UnEquip:
                if (!costume.MoveConfirmEquipToInventory(saveData)) return;
                break;
            case Define.ECostumeEventType.Equip:
                if (!costume.MoveConfirmInventoryToEquip(saveData)) return;
                break;
        }
        Raise(_onCostumeBroadcastEvent, eventType, saveData, nameof(OnCostumeBroadcastEvent));
    }

    public void AdResultBroadcastEvent(Define.EAdResultState adResultState, Define.EAdType adType)
    {
        if (adResultState == Define.EAdResultState.AdFullScreenContentClosed)
            Raise(_onDailyQuestBroadcastEvent, Define.EDailyQuestType.WatchAd, nameof(OnDailyQuestBroadcastEvent));
        Raise(_onAdResultBroadcastEvent, adResultState, adType, nameof(OnAdResultBroadcastEvent));
    }

    public void DailyQuestBoradcastEvent(Define.EDailyQuestType questType) =>
        Raise(_onDailyQuestBroadcastEvent, questType, nameof(OnDailyQuestBroadcastEvent));

    public void GameMenuNotiEvent(Define.EGameMenuNotiState notiState) =>
        Raise(_onGameMenuNotiEvent, notiState, nameof(OnGameMenuNotiEvent));

    public void DailyRewardBroadcastEvent(Define.EDailyRewardState dailyRewardState, Define.EDailyRewardType dailyRewardType) =>
        Raise(_onDailyRewardBroadcastEvent, dailyRewardState, dailyRewardType, nameof(OnDailyRewardBroadcastEvent));

    public void DailyQuestProgressBroadcastEvent(Define.EQuestProgressState progressState, int dailyQuestTemplateId) =>
        Raise(_onDailyQuestProgressBroadcastEvent, progressState, dailyQuestTemplateId, nameof(OnDailyQuestProgressBroadcastEvent));

    public void CloudBroadcastEvent(Define.ECloudLoginState state) =>
        Raise(_onCloudLoginEvent, state, nameof(OnCloudLoginEvent));

    public void BoostGaugeBroadcastEvent(Define.EBoostGaugeType type, Define.EBoostGaugeState state) =>
        Raise(_onBoostGaugeBroadcastEvent, type, state, nameof(OnBoostGaugeBroadcastEvent));

    public void SettingBroadcastEvent(Define.ESettingType type) =>
        Raise(_onSettingBroadcastEvent, type, nameof(OnSettingBroadcastEvent));

    #endregion

    #region Raising

    internal static void Raise<T>(Action<T> handlers, T a, string name)
    {
        if (handlers == null) return;
        foreach (Action<T> h in handlers.GetInvocationList())
        {
            try { h(a); }
            catch (Exception e) { Log.Exception(e, name); }
        }
    }

    internal static void Raise<T1, T2>(Action<T1, T2> handlers, T1 a, T2 b, string name)
    {
        if (handlers == null) return;
        foreach (Action<T1, T2> h in handlers.GetInvocationList())
        {
            try { h(a, b); }
            catch (Exception e) { Log.Exception(e, name); }
        }
    }

    internal static void Raise<T1, T2, T3>(Action<T1, T2, T3> handlers, T1 a, T2 b, T3 c, string name)
    {
        if (handlers == null) return;
        foreach (Action<T1, T2, T3> h in handlers.GetInvocationList())
        {
            try { h(a, b, c); }
            catch (Exception e) { Log.Exception(e, name); }
        }
    }

    #endregion
}
