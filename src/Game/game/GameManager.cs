using Engine;

namespace Game;

// The game's central state: the one save record with a property per saved value, the currencies,
// the events (GameManager.Events.cs) and saving and loading (GameManager.Save.cs).
public partial class GameManager
{
    private GameSaveData _saveData = new();

    public GameManager()
    {
        AttachToHost();
    }

    // The current record itself; setting it does not save.
    public GameSaveData SaveData
    {
        get => _saveData;
        set => _saveData = value ?? new GameSaveData();
    }

    public void Init()
    {
        AppVersion.Publish();
        AttachToHost();
        LoadGame();
        RefreshTargetFrameRate();
    }

    #region Saved values

    public string UserId
    {
        get => _saveData.UserId;
        set { _saveData.UserId = value; SaveGame(); }
    }

    public bool IsCloudLogin
    {
        get => _saveData.IsCloudLogin;
        set { _saveData.IsCloudLogin = value; SaveGame(); }
    }

    public string LoadData
    {
        get => _saveData.LoadData;
        set { _saveData.LoadData = value; SaveGame(); }
    }

    public int PlayerLevel
    {
        get => _saveData.PlayerLevel;
        set { _saveData.PlayerLevel = value; SaveGame(); }
    }

    public int PlayerExp
    {
        get => _saveData.PlayerExp;
        set { _saveData.PlayerExp = value; SaveGame(); }
    }

    public float CameraZoom
    {
        get => _saveData.CameraZoom;
        set { _saveData.CameraZoom = value; SaveGame(); }
    }

    public double PaidCustomerCount
    {
        get => _saveData.PaidCustomerCount;
        set { _saveData.PaidCustomerCount = value; SaveGame(); }
    }

    public int CreateUnitCount
    {
        get => _saveData.CreateUnitCount;
        set { _saveData.CreateUnitCount = value; SaveGame(); }
    }

    public int DisplayUnitCount
    {
        get => _saveData.DisplayUnitCount;
        set { _saveData.DisplayUnitCount = value; SaveGame(); }
    }

    public int MaxUnitCount
    {
        get => _saveData.MaxUnitCount;
        set { _saveData.MaxUnitCount = value; SaveGame(); }
    }

    public int CounterBoostFullChargeCount
    {
        get => _saveData.CounterBoostFullChargeCount;
        set { _saveData.CounterBoostFullChargeCount = value; SaveGame(); }
    }

    public int CustomerBoostFullChargeCount
    {
        get => _saveData.CustomerBoostFullChargeCount;
        set { _saveData.CustomerBoostFullChargeCount = value; SaveGame(); }
    }

    public int OpenNpcCount
    {
        get => _saveData.OpenNpcCount;
        set { _saveData.OpenNpcCount = value; SaveGame(); }
    }

    public int LastOpenNpcTemplateId
    {
        get => _saveData.LastOpenNpcTemplateId;
        set { _saveData.LastOpenNpcTemplateId = value; SaveGame(); }
    }

    public int GachaAdClickCount
    {
        get => _saveData.GachaAdClickCount;
        set { _saveData.GachaAdClickCount = value; SaveGame(); }
    }

    public int GachaAdLevel
    {
        get => _saveData.GachaAdLevel;
        set { _saveData.GachaAdLevel = value; SaveGame(); }
    }

    public int GachaAdWatchCount
    {
        get => _saveData.GachaAdWatchCount;
        set { _saveData.GachaAdWatchCount = value; SaveGame(); }
    }

    public bool IsActiveCenterNpcNoti
    {
        get => _saveData.IsActiveCenterNpcNoti;
        set { _saveData.IsActiveCenterNpcNoti = value; SaveGame(); }
    }

    public bool IsTutorialFirstStepFinished
    {
        get => _saveData.IsTutorialFirstStepFinished;
        set { _saveData.IsTutorialFirstStepFinished = value; SaveGame(); }
    }

    public bool IsShowCookZoneSlot
    {
        get => _saveData.IsShowCookZoneSlot;
        set { _saveData.IsShowCookZoneSlot = value; SaveGame(); }
    }

    public bool IsMarketingBtnOpened
    {
        get => _saveData.IsMarketingBtnOpend;
        set { _saveData.IsMarketingBtnOpend = value; SaveGame(); }
    }

    public bool IsStoreBtnOpened
    {
        get => _saveData.IsStoreBtnOpened;
        set { _saveData.IsStoreBtnOpened = value; SaveGame(); }
    }

    public bool IsCostumeBtnOpened
    {
        get => _saveData.IsCostumeBtnOpened;
        set { _saveData.IsCostumeBtnOpened = value; SaveGame(); }
    }

    public bool IsUpgradeBtnOpened
    {
        get => _saveData.IsUpgradeBtnOpened;
        set { _saveData.IsUpgradeBtnOpened = value; SaveGame(); }
    }

    public bool IsDevelopBtnOpened
    {
        get => _saveData.IsDevelopBtnOpened;
        set { _saveData.IsDevelopBtnOpened = value; SaveGame(); }
    }

    public bool IsShowQuestUI
    {
        get => _saveData.IsShowQuestUI;
        set { _saveData.IsShowQuestUI = value; SaveGame(); }
    }

    public bool IsFirstDevelopUseGem
    {
        get => _saveData.IsFirstDevelopUseGem;
        set { _saveData.IsFirstDevelopUseGem = value; SaveGame(); }
    }

    public bool IsTutorialFinished
    {
        get => _saveData.IsTutorialFinished;
        set { _saveData.IsTutorialFinished = value; SaveGame(); }
    }

    public bool CanClickedCounter
    {
        get => _saveData.CanClickedCounter;
        set { _saveData.CanClickedCounter = value; SaveGame(); }
    }

    public bool CanClickedNpcCenterZone
    {
        get => _saveData.CanClickedNpcCenterZone;
        set { _saveData.CanClickedNpcCenterZone = value; SaveGame(); }
    }

    public bool CanClickedNpcCookZone
    {
        get => _saveData.CanClickedNpcCookZone;
        set { _saveData.CanClickedNpcCookZone = value; SaveGame(); }
    }

    public Define.EUpgradeMenuType SelectedCategorymenu
    {
        get => _saveData.SelectedCategorymenu;
        set { _saveData.SelectedCategorymenu = value; SaveGame(); }
    }

    public bool IsOpenedBakery
    {
        get => _saveData.IsOpenedBakery;
        set { _saveData.IsOpenedBakery = value; SaveGame(); }
    }

    public bool IsOpenedWellbeing
    {
        get => _saveData.IsOpenedWellbeing;
        set { _saveData.IsOpenedWellbeing = value; SaveGame(); }
    }

    public bool IsOpenedCandy
    {
        get => _saveData.IsOpenedCandy;
        set { _saveData.IsOpenedCandy = value; SaveGame(); }
    }

    public bool IsShowUpgradeMenuNoti
    {
        get => _saveData.IsShowUpgradeMenuNoti;
        set { _saveData.IsShowUpgradeMenuNoti = value; SaveGame(); }
    }

    public bool IsShowDevelopMenuNoti
    {
        get => _saveData.IsShowDevelopMenuNoti;
        set { _saveData.IsShowDevelopMenuNoti = value; SaveGame(); }
    }

    public bool IsShowDailyRewardNoti
    {
        get => _saveData.IsShowDailyRewardNoti;
        set { _saveData.IsShowDailyRewardNoti = value; SaveGame(); }
    }

    public Define.EDailyRewardState DailyRewardState
    {
        get => _saveData.DailyRewardState;
        set { _saveData.DailyRewardState = value; SaveGame(); }
    }

    public Util.DateTimeTick DailyRewarGetTime
    {
        get => _saveData.DailyRewarGetTime;
        set { _saveData.DailyRewarGetTime = value; SaveGame(); }
    }

    public Util.DateTimeTick DailyQuestResetTime
    {
        get => _saveData.DailyQuestResetTime;
        set { _saveData.DailyQuestResetTime = value; SaveGame(); }
    }

    public Define.EOfflineRewardState OfflineRewardState
    {
        get => _saveData.OfflineRewardState;
        set { _saveData.OfflineRewardState = value; SaveGame(); }
    }

    public DateTime OfflineRewardStartTime
    {
        get => _saveData.OfflineRewardStartTime;
        set { _saveData.OfflineRewardStartTime = value; SaveGame(); }
    }

    public TutorialSaveData CurrentTutorialSaveData
    {
        get => _saveData.CurrentTutorialData;
        set { _saveData.CurrentTutorialData = value; SaveGame(); }
    }

    public int ProgressingQuestTempateId
    {
        get => _saveData.ProgressingQuestTempateId;
        set { _saveData.ProgressingQuestTempateId = value; SaveGame(); }
    }

    public RecipeDevelopSaveData CurrentDevelopRecipeData
    {
        get => _saveData.CurrentDevelopRecipeData;
        set { _saveData.CurrentDevelopRecipeData = value; SaveGame(); }
    }

    public AdSaveData GachaNormalBoxAdData
    {
        get => _saveData.GachaNormalBoxAdData;
        set { _saveData.GachaNormalBoxAdData = value; SaveGame(); }
    }

    public AdSaveData DevleopTimeReduceAdData
    {
        get => _saveData.DevleopTimeReduceAdData;
        set { _saveData.DevleopTimeReduceAdData = value; SaveGame(); }
    }

    public Define.ELocale Language
    {
        get => _saveData.Language;
        set { _saveData.Language = value; SaveGame(); }
    }

    public bool IsBgmOn
    {
        get => _saveData.IsBgmOn;
        set { _saveData.IsBgmOn = value; SaveGame(); }
    }

    public bool IsSfxOn
    {
        get => _saveData.IsSfxOn;
        set { _saveData.IsSfxOn = value; SaveGame(); }
    }

    // The nine costume effect totals store without saving; their writer saves once after all nine.

    public int IncreaseIncomePer { get => _saveData.IncreaseIncomePer; set => _saveData.IncreaseIncomePer = value; }

    public int ClickMarketingBoostSpeedUp { get => _saveData.ClickMarketingBoostSpeedUp; set => _saveData.ClickMarketingBoostSpeedUp = value; }

    public int MarketingBoostCoolTimeUpPer { get => _saveData.MarketingBoostCoolTimeUpPer; set => _saveData.MarketingBoostCoolTimeUpPer = value; }

    public int PayBoostCoolTimeUpPer { get => _saveData.PayBoostCoolTimeUpPer; set => _saveData.PayBoostCoolTimeUpPer = value; }

    public int ClickCounterBoostSpeedUp { get => _saveData.ClickCounterBoostSpeedUp; set => _saveData.ClickCounterBoostSpeedUp = value; }

    public int DecreaseDevelopTimePer { get => _saveData.DecreaseDevelopTimePer; set => _saveData.DecreaseDevelopTimePer = value; }

    public int DecreaseNpcUpgradeCostPer { get => _saveData.DecreaseNpcUpgradeCostPer; set => _saveData.DecreaseNpcUpgradeCostPer = value; }

    public int DecreaseWaitNpcTimePer { get => _saveData.DecreaseWaitNpcTimePer; set => _saveData.DecreaseWaitNpcTimePer = value; }

    public int IncreaseRecipeIncomePer { get => _saveData.IncreaseRecipeIncomePer; set => _saveData.IncreaseRecipeIncomePer = value; }

    public double Coin
    {
        get => _saveData.Coin;
        set
        {
            if (!double.IsFinite(value))
            {
                Log.Warning($"Coin balance {value} refused: not a finite number.");
                return;
            }
            _saveData.Coin = value;
            SaveGame();
        }
    }

    public double Gem
    {
        get => _saveData.Gem;
        set
        {
            if (!double.IsFinite(value))
            {
                Log.Warning($"Gem balance {value} refused: not a finite number.");
                return;
            }
            _saveData.Gem = value;
            SaveGame();
        }
    }

    // Runs 0 to 6: a claim that would make it a multiple of 7 starts the next cycle at 0.
    public int DailyRewardDayNumber
    {
        get => _saveData.DailyRewardDayNumber;
        set
        {
            _saveData.DailyRewardDayNumber = value;
            if (_saveData.DailyRewardDayNumber % 7 == 0) _saveData.DailyRewardDayNumber = 0;
            SaveGame();
        }
    }

    public bool IsLowQualityOn
    {
        get => _saveData.IsLowQualityOn;
        set
        {
            _saveData.IsLowQualityOn = value;
            RefreshTargetFrameRate();
            SaveGame();
        }
    }

    #endregion

    #region Currencies

    // True when the balance covers the amount; spends nothing.
    public bool TryConsumeCoin(double amount) => amount <= Coin;

    public bool TryConsumeGem(double amount) => amount <= Gem;

    public bool AddCoin(double amount)
    {
        if (!IsValidAmount(amount, "coins")) return false;
        Coin += amount;
        return true;
    }

    // Spends coins. The balance is checked at the moment of the spend: an amount it does not
    // cover is refused (false) and nothing changes.
    public bool MinusCoin(double amount)
    {
        if (!IsValidAmount(amount, "coins")) return false;
        if (amount > Coin)
        {
            Log.Warning($"Spending {amount} coins refused: the balance is {Coin}.");
            return false;
        }
        Coin -= amount;
        return true;
    }

    public bool AddGem(double amount)
    {
        if (!IsValidAmount(amount, "gems")) return false;
        Gem += amount;
        return true;
    }

    public bool MinusGem(double amount)
    {
        if (!IsValidAmount(amount, "gems")) return false;
        if (amount > Gem)
        {
            Log.Warning($"Spending {amount} gems refused: the balance is {Gem}.");
            return false;
        }
        Gem -= amount;
        return true;
    }

    private static bool IsValidAmount(double amount, string what)
    {
        if (double.IsFinite(amount) && amount >= 0) return true;
        Log.Warning($"An amount of {amount} {what} was refused.");
        return false;
    }

    public void AddPaidCustomerCount()
    {
        PaidCustomerCount += 1;
        TutorialPaidCustomerEvent();
    }

    // Opens a staff member for coins. A second call for the same staff member (a double tap)
    // spends nothing; false when it is already open or the coins do not cover the cost.
    public bool TryOpenNpc(int npcTemplateId, double coinCost)
    {
        if (Managers.Npc.IsNpcPurchased(npcTemplateId)) return false;
        if (!BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusCoin, coinCost)) return false;
        NpcBroadcastEvent(Define.ENpcBroadcastEventType.Create, npcTemplateId);
        return true;
    }

    // Completes a recipe development, paying gems when gemCost is above 0. A recipe already
    // developed spends nothing; false when it is or the gems do not cover the cost.
    public bool TryCompleteRecipeDevelop(int recipeTemplateId, double gemCost)
    {
        if (Managers.Npc.IsRecipeDeveloped(recipeTemplateId)) return false;
        if (gemCost > 0 &&
            !BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusGem, gemCost)) return false;
        RecipeDevelopBroadcastEvent(Define.ERecipeItemState.Developed, recipeTemplateId);
        return true;
    }

    #endregion

    public void RefreshTargetFrameRate()
    {
        // The engine host has no vertical sync of its own; only the target rate is set.
        Device.Current.TargetFrameRate = IsLowQualityOn ? 30 : 60;
    }
}
