#nullable enable

using Engine.Diagnostics;
using Engine.Platform;
using Game.Framework;
using Game.Framework.Utils;
using Game.Vocabulary;

namespace Game.Logic;

// The game's central state: the one save record with a property per saved value, the currencies,
// the events (GameManager.Events.cs) and saving and loading (GameManager.Save.cs).
public partial class GameManager
{
    /// <summary>
    /// Starts as a fresh record so the properties can be read before LoadGame has run. They
    /// dereference it without a null check, so it must not become null.
    /// </summary>
    private GameSaveData _saveData = new();

    /// <summary>
    /// Init calls AttachToHost again on the same instance, so that method has to tolerate being run
    /// twice.
    /// </summary>
    public GameManager()
    {
        AttachToHost();
    }

    // The current record itself; setting it does not save.
    public GameSaveData SaveData
    {
        get => _saveData;
        // Null is replaced by a fresh record, which keeps the properties usable. The frame rate is
        // not refreshed here, so a new record with another IsLowQualityOn takes effect only at the
        // next RefreshTargetFrameRate call.
        set => _saveData = value ?? new GameSaveData();
    }

    public void Init()
    {
        AppVersion.Publish();
        AttachToHost();
        LoadGame();
        // Must follow LoadGame: run earlier, it would read IsLowQualityOn from the record in place
        // before loading and could leave the wrong rate set.
        RefreshTargetFrameRate();
    }

    #region Saved values

    /// <summary>
    /// Like the other properties here, it keeps no copy of its own, so once SaveData is replaced
    /// the next read already comes from the new record.
    /// </summary>
    public string UserId
    {
        get => _saveData.UserId;
        set => SetAndSave(ref _saveData.UserId, value);
    }

    public bool IsCloudLogin
    {
        get => _saveData.IsCloudLogin;
        set => SetAndSave(ref _saveData.IsCloudLogin, value);
    }

    public string? LoadData
    {
        get => _saveData.LoadData;
        set => SetAndSave(ref _saveData.LoadData, value);
    }

    public int PlayerLevel
    {
        get => _saveData.PlayerLevel;
        set => SetAndSave(ref _saveData.PlayerLevel, value);
    }

    public int PlayerExp
    {
        get => _saveData.PlayerExp;
        set => SetAndSaveIncome(ref _saveData.PlayerExp, value);
    }

    public float CameraZoom
    {
        get => _saveData.CameraZoom;
        // A drag of the zoom slider or the wheel sets it every frame: it waits for the file like income.
        set => SetAndSaveIncome(ref _saveData.CameraZoom, value);
    }

    public double PaidCustomerCount
    {
        get => _saveData.PaidCustomerCount;
        set => SetAndSaveIncome(ref _saveData.PaidCustomerCount, value);
    }

    public int CreateUnitCount
    {
        get => _saveData.CreateUnitCount;
        set => SetAndSaveIncome(ref _saveData.CreateUnitCount, value);
    }

    public int DisplayUnitCount
    {
        get => _saveData.DisplayUnitCount;
        set => SetAndSaveIncome(ref _saveData.DisplayUnitCount, value);
    }

    public int MaxUnitCount
    {
        get => _saveData.MaxUnitCount;
        set => SetAndSave(ref _saveData.MaxUnitCount, value);
    }

    public int CounterBoostFullChargeCount
    {
        get => _saveData.CounterBoostFullChargeCount;
        set => SetAndSave(ref _saveData.CounterBoostFullChargeCount, value);
    }

    public int CustomerBoostFullChargeCount
    {
        get => _saveData.CustomerBoostFullChargeCount;
        set => SetAndSave(ref _saveData.CustomerBoostFullChargeCount, value);
    }

    public int OpenNpcCount
    {
        get => _saveData.OpenNpcCount;
        set => SetAndSave(ref _saveData.OpenNpcCount, value);
    }

    public int LastOpenNpcTemplateId
    {
        get => _saveData.LastOpenNpcTemplateId;
        set => SetAndSave(ref _saveData.LastOpenNpcTemplateId, value);
    }

    public int GachaAdClickCount
    {
        get => _saveData.GachaAdClickCount;
        set => SetAndSave(ref _saveData.GachaAdClickCount, value);
    }

    public int GachaAdLevel
    {
        get => _saveData.GachaAdLevel;
        set => SetAndSave(ref _saveData.GachaAdLevel, value);
    }

    public int GachaAdWatchCount
    {
        get => _saveData.GachaAdWatchCount;
        set => SetAndSave(ref _saveData.GachaAdWatchCount, value);
    }

    public bool IsActiveCenterNpcNoti
    {
        get => _saveData.IsActiveCenterNpcNoti;
        set => SetAndSave(ref _saveData.IsActiveCenterNpcNoti, value);
    }

    public bool IsTutorialFirstStepFinished
    {
        get => _saveData.IsTutorialFirstStepFinished;
        set => SetAndSave(ref _saveData.IsTutorialFirstStepFinished, value);
    }

    public bool IsShowCookZoneSlot
    {
        get => _saveData.IsShowCookZoneSlot;
        set => SetAndSave(ref _saveData.IsShowCookZoneSlot, value);
    }

    public bool IsMarketingBtnOpened
    {
        // The record spells this field IsMarketingBtnOpend, unlike the property, so a text search
        // for one name does not find the other.
        get => _saveData.IsMarketingBtnOpend;
        set => SetAndSave(ref _saveData.IsMarketingBtnOpend, value);
    }

    public bool IsStoreBtnOpened
    {
        get => _saveData.IsStoreBtnOpened;
        set => SetAndSave(ref _saveData.IsStoreBtnOpened, value);
    }

    public bool IsCostumeBtnOpened
    {
        get => _saveData.IsCostumeBtnOpened;
        set => SetAndSave(ref _saveData.IsCostumeBtnOpened, value);
    }

    public bool IsUpgradeBtnOpened
    {
        get => _saveData.IsUpgradeBtnOpened;
        set => SetAndSave(ref _saveData.IsUpgradeBtnOpened, value);
    }

    public bool IsDevelopBtnOpened
    {
        get => _saveData.IsDevelopBtnOpened;
        set => SetAndSave(ref _saveData.IsDevelopBtnOpened, value);
    }

    public bool IsShowQuestUI
    {
        get => _saveData.IsShowQuestUI;
        set => SetAndSave(ref _saveData.IsShowQuestUI, value);
    }

    public bool IsFirstDevelopUseGem
    {
        get => _saveData.IsFirstDevelopUseGem;
        set => SetAndSave(ref _saveData.IsFirstDevelopUseGem, value);
    }

    public bool IsTutorialFinished
    {
        get => _saveData.IsTutorialFinished;
        set => SetAndSave(ref _saveData.IsTutorialFinished, value);
    }

    public bool CanClickedCounter
    {
        get => _saveData.CanClickedCounter;
        set => SetAndSave(ref _saveData.CanClickedCounter, value);
    }

    public bool CanClickedNpcCenterZone
    {
        get => _saveData.CanClickedNpcCenterZone;
        set => SetAndSave(ref _saveData.CanClickedNpcCenterZone, value);
    }

    public bool CanClickedNpcCookZone
    {
        get => _saveData.CanClickedNpcCookZone;
        set => SetAndSave(ref _saveData.CanClickedNpcCookZone, value);
    }

    public Define.EUpgradeMenuType SelectedCategorymenu
    {
        get => _saveData.SelectedCategorymenu;
        set => SetAndSave(ref _saveData.SelectedCategorymenu, value);
    }

    public bool IsOpenedBakery
    {
        get => _saveData.IsOpenedBakery;
        set => SetAndSave(ref _saveData.IsOpenedBakery, value);
    }

    public bool IsOpenedWellbeing
    {
        get => _saveData.IsOpenedWellbeing;
        set => SetAndSave(ref _saveData.IsOpenedWellbeing, value);
    }

    public bool IsOpenedCandy
    {
        get => _saveData.IsOpenedCandy;
        set => SetAndSave(ref _saveData.IsOpenedCandy, value);
    }

    public bool IsShowUpgradeMenuNoti
    {
        get => _saveData.IsShowUpgradeMenuNoti;
        set => SetAndSave(ref _saveData.IsShowUpgradeMenuNoti, value);
    }

    public bool IsShowDevelopMenuNoti
    {
        get => _saveData.IsShowDevelopMenuNoti;
        set => SetAndSave(ref _saveData.IsShowDevelopMenuNoti, value);
    }

    public bool IsShowDailyRewardNoti
    {
        get => _saveData.IsShowDailyRewardNoti;
        set => SetAndSave(ref _saveData.IsShowDailyRewardNoti, value);
    }

    public Define.EDailyRewardState DailyRewardState
    {
        get => _saveData.DailyRewardState;
        set => SetAndSave(ref _saveData.DailyRewardState, value);
    }

    public Util.DateTimeTick DailyRewarGetTime
    {
        get => _saveData.DailyRewarGetTime;
        set
        {
            KeepLatestClockTime();
            SetAndSave(ref _saveData.DailyRewarGetTime, value);
        }
    }

    public Util.DateTimeTick DailyQuestResetTime
    {
        get => _saveData.DailyQuestResetTime;
        set
        {
            KeepLatestClockTime();
            SetAndSave(ref _saveData.DailyQuestResetTime, value);
        }
    }

    public Define.EOfflineRewardState OfflineRewardState
    {
        get => _saveData.OfflineRewardState;
        set => SetAndSave(ref _saveData.OfflineRewardState, value);
    }

    public DateTime OfflineRewardStartTime
    {
        get => _saveData.OfflineRewardStartTime;
        set
        {
            KeepLatestClockTime();
            SetAndSave(ref _saveData.OfflineRewardStartTime, value);
        }
    }

    // The latest local time seen (see ReadClock); setting it forgets the readings made before.
    public DateTime LatestClockTime
    {
        get => Max(_latestClockSeen, _saveData.LatestClockTime);
        set
        {
            _latestClockSeen = value;
            SetAndSave(ref _saveData.LatestClockTime, value);
        }
    }

    // The latest time seen when the clock was found set back; default when it is not.
    public DateTime ClockRewindMark
    {
        get => _saveData.ClockRewindMark;
        set => SetAndSave(ref _saveData.ClockRewindMark, value);
    }

    /// <summary>
    /// Saving happens only when the property is assigned. Changing a member of the value it returns
    /// does not run this setter, so such a change needs an assignment or a separate SaveGame call.
    /// The same holds for the recipe and ad data below.
    /// </summary>
    public TutorialSaveData CurrentTutorialSaveData
    {
        get => _saveData.CurrentTutorialData;
        set => SetAndSave(ref _saveData.CurrentTutorialData, value);
    }

    public int ProgressingQuestTempateId
    {
        get => _saveData.ProgressingQuestTempateId;
        set => SetAndSave(ref _saveData.ProgressingQuestTempateId, value);
    }

    public RecipeDevelopSaveData CurrentDevelopRecipeData
    {
        get => _saveData.CurrentDevelopRecipeData;
        set
        {
            KeepLatestClockTime();
            SetAndSave(ref _saveData.CurrentDevelopRecipeData, value);
        }
    }

    public AdSaveData GachaNormalBoxAdData
    {
        get => _saveData.GachaNormalBoxAdData;
        set
        {
            KeepLatestClockTime();
            SetAndSave(ref _saveData.GachaNormalBoxAdData, value);
        }
    }

    public AdSaveData DevleopTimeReduceAdData
    {
        get => _saveData.DevleopTimeReduceAdData;
        set
        {
            KeepLatestClockTime();
            SetAndSave(ref _saveData.DevleopTimeReduceAdData, value);
        }
    }

    /// <summary>
    /// The setter only records the choice, as do the two sound switches below; unlike
    /// IsLowQualityOn, it applies nothing itself.
    /// </summary>
    public Define.ELocale Language
    {
        get => _saveData.Language;
        set => SetAndSave(ref _saveData.Language, value);
    }

    public bool IsBgmOn
    {
        get => _saveData.IsBgmOn;
        set => SetAndSave(ref _saveData.IsBgmOn, value);
    }

    public bool IsSfxOn
    {
        get => _saveData.IsSfxOn;
        set => SetAndSave(ref _saveData.IsSfxOn, value);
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
            if (_crediting)
            {
                _crediting = false;
                SetAndSaveIncome(ref _saveData.Coin, value);
            }
            else
            {
                SetAndSave(ref _saveData.Coin, value);
            }
        }
    }

    // Set by CreditPayment for its one coin change.
    private bool _crediting;

    // A customer's payment: credited through the currency entry like every change (saved and
    // announced), but as income the file may wait for. Claims, spends and every other credit go
    // through BroadcastEvent or AddCoin and are written at the end of their frame.
    public bool CreditPayment(double amount)
    {
        _crediting = true;
        try { return BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.PlusCoin, amount); }
        finally { _crediting = false; }
    }

    public double Gem
    {
        get => _saveData.Gem;
        set
        {
            // Same guard as for coins: a NaN balance would let each spend in MinusGem past its
            // comparison.
            if (!double.IsFinite(value))
            {
                Log.Warning($"Gem balance {value} refused: not a finite number.");
                return;
            }
            SetAndSave(ref _saveData.Gem, value);
        }
    }

    // Runs 0 to 6: a claim that would make it a multiple of 7 starts the next cycle at 0.
    public int DailyRewardDayNumber
    {
        get => _saveData.DailyRewardDayNumber;
        // Only exact multiples of 7 are turned into 0. Claiming after day 6 assigns 7, 7 % 7 is 0,
        // and 0 is stored; assigning 5 stores 5. The range relies on callers stepping by one,
        // since 8 would be stored as 8.
        set => SetAndSave(ref _saveData.DailyRewardDayNumber, value % 7 == 0 ? 0 : value);
    }

    public bool IsLowQualityOn
    {
        get => _saveData.IsLowQualityOn;
        set
        {
            // Stored before the refresh, which reads the property back. In the other order,
            // switching low quality on would apply 60 again instead of 30.
            _saveData.IsLowQualityOn = value;
            RefreshTargetFrameRate();
            SaveGame();
        }
    }

    // Every saving setter: the value goes into the record and the save is marked dirty. A plain
    // value set to what it already is changes nothing, so it does not hurry what waits (the views
    // set their notice flags on every refresh).
    private void SetAndSave<T>(ref T field, T value)
    {
        bool same = typeof(T).IsValueType && EqualityComparer<T>.Default.Equals(field, value);
        field = value;
        if (same) SaveLater();
        else SaveGame();
    }

    // What a payment and the walking customers change (experience, the paid, spawned and inside
    // counts) and the camera zoom: the value goes into the record and waits for the file with the coin income.
    private void SetAndSaveIncome<T>(ref T field, T value)
    {
        field = value;
        SaveLater();
    }

    #endregion

    #region Currencies

    // True when the balance covers the amount; spends nothing.
    public bool TryConsumeCoin(double amount) => amount <= Coin;

    /// <summary>
    /// An amount equal to the balance passes, so 10 of 10 gems gives true. The answer can be
    /// outdated by the time of payment, which is why MinusGem compares again.
    /// </summary>
    public bool TryConsumeGem(double amount) => amount <= Gem;

    /// <summary>
    /// Returns false for a negative, NaN or infinite amount and leaves the balance alone. Zero is
    /// accepted and still requests a save, because the Coin setter runs. No currency event is
    /// raised here.
    /// </summary>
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
        // Has to come before the balance check, which a negative amount would pass: with 100
        // coins, spending -50 would give 100 - (-50) = 150.
        if (!IsValidAmount(amount, "coins")) return false;
        if (amount > Coin)
        {
            Log.Warning($"Spending {amount} coins refused: the balance is {Coin}.");
            return false;
        }
        // The amount is now finite, at least 0 and no larger than the balance, so the result
        // cannot be negative; spending 100 of 100 leaves 0.
        Coin -= amount;
        return true;
    }

    /// <summary>
    /// Follows the same rules as AddCoin, with the Gem setter doing the saving.
    /// </summary>
    public bool AddGem(double amount)
    {
        if (!IsValidAmount(amount, "gems")) return false;
        Gem += amount;
        return true;
    }

    /// <summary>
    /// Spending 30 from a balance of 20 returns false and leaves 20; spending 20 leaves 0 and
    /// returns true. As with coins, validation precedes the comparison so that a negative amount
    /// cannot raise the balance.
    /// </summary>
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

    /// <summary>
    /// Shared gate for the four add and spend methods. The second argument only names the currency
    /// in the warning and has no effect on the result.
    /// </summary>
    private static bool IsValidAmount(double amount, string what)
    {
        // Zero is allowed, so a free transaction counts as valid; -1, NaN and infinity are
        // refused.
        if (double.IsFinite(amount) && amount >= 0) return true;
        Log.Warning($"An amount of {amount} {what} was refused.");
        return false;
    }

    public void AddPaidCustomerCount()
    {
        // Raised before the event goes out, so anything that reads the count in response sees the
        // new total. The property setter also requests the save.
        PaidCustomerCount += 1;
        TutorialPaidCustomerEvent();
    }

    // Opens a staff member for coins. A second call for the same staff member (a double tap)
    // spends nothing; false when it is already open or the coins do not cover the cost.
    public bool TryOpenNpc(int npcTemplateId, double coinCost)
    {
        // Comes before the payment, which is what makes a repeated call free. It depends on the
        // Create broadcast below having marked the staff member as purchased by the time of the
        // next call.
        if (Managers.Npc.IsNpcPurchased(npcTemplateId)) return false;
        // Payment goes through the event rather than a direct MinusCoin call, and the broadcast's
        // return value decides the outcome: on false the method ends before anything is created.
        if (!BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusCoin, coinCost)) return false;
        // Sent only after the payment succeeded; sent first, it would open the staff member even
        // when the coins were refused.
        NpcBroadcastEvent(Define.ENpcBroadcastEventType.Create, npcTemplateId);
        return true;
    }

    // Completes a recipe development, paying gems when gemCost is above 0. A recipe already
    // developed spends nothing; false when it is or the gems do not cover the cost.
    public bool TryCompleteRecipeDevelop(int recipeTemplateId, double gemCost)
    {
        // Checked ahead of the payment so that completing the same recipe twice cannot charge gems
        // twice.
        if (Managers.Npc.IsRecipeDeveloped(recipeTemplateId)) return false;
        // With a cost of 0 the && stops at its left side, so no currency event is sent and the
        // recipe completes for free. With a cost of 5 the broadcast runs and must return true for
        // the method to go on.
        if (gemCost > 0 &&
            !BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.MinusGem, gemCost)) return false;
        // Reached only when the cost was paid or there was none, so a refused payment leaves the
        // recipe undeveloped.
        RecipeDevelopBroadcastEvent(Define.ERecipeItemState.Developed, recipeTemplateId);
        return true;
    }

    #endregion

    /// <summary>
    /// Derives the rate from the saved setting, 30 with low quality on and 60 with it off. Init
    /// calls it after loading and the IsLowQualityOn setter after each change; code that alters the
    /// record's field directly has to call it too.
    /// </summary>
    public void RefreshTargetFrameRate()
    {
        // The engine host has no vertical sync of its own; only the target rate is set.
        Device.Current.TargetFrameRate = IsLowQualityOn ? 30 : 60;
    }
}
