namespace DataBuilder;

// The whole economy in one place: every price, income, cost, experience and reward row is derived
// from the named curves below. Change a number here and regenerate.
public static class Economy
{
    // ---- staff levels -------------------------------------------------------------------------
    public const int MaxLevel = 25;                 // level index 0..24 (NPC_MAX_LEVEL_INDEX 24)

    // Coins per sale of a shop's first general staff member at level 1.
    public static readonly double[] ShopIncomeBase = { 10, 90, 800, 7000 };
    // Each later general staff member of a shop sells for this much more than the one before.
    public const double StaffIncomeStep = 1.30;
    // Income growth per level.
    public const double IncomeGrowth = 1.105;
    // A level-up costs this many level-1 sales of the staff member, growing per level.
    public static readonly double[] LevelCostSales = { 2.5, 4, 8, 14 };
    public const double LevelCostGrowth = 1.21;
    // Gems granted on reaching every fifth level: base + per shop.
    public const int LevelRewardGemBase = 2;
    public const int LevelRewardGemPerShop = 1;

    // ---- hiring -------------------------------------------------------------------------------
    // Hire price of a shop's first hire, then growing per hire in id order. The convenience store's
    // first staff member (300001) is free: the tutorial hires it with no coins.
    public static readonly double[] ShopOpenCostBase = { 60, 1500, 30000, 400000 };
    // The convenience store's hires grow slower: they are what a new player saves for before the bakery.
    public static readonly double[] OpenCostGrowth = { 1.45, 1.7, 1.7, 1.7 };
    public const double CookZoneOpenCostFactor = 0.5;   // the cook zone is the cheap second hire

    // ---- promotions (gems) --------------------------------------------------------------------
    public static readonly int[] FirstPromotionGemBase = { 10, 20, 30, 40 };
    public const int FirstPromotionGemStep = 2;         // per position in the shop
    public const int SecondPromotionGemFactor = 2;      // the second costs this many times the first

    // ---- wait times and capacity --------------------------------------------------------------
    // Income follows the arrivals while the capacity keeps up, so these shape the look more than the
    // pace. One customer comes every ten seconds for the whole street, so how many stand in it is
    // that rate times the length of a visit: a shop's customers linger the longer the further down
    // the street it is, and the later shops' long visits are what fill a four-shop street. The
    // convenience store's stay short, since its first staff member holds only three at a time.
    public static readonly double[] ShopWait = { 7.0, 70, 130, 190 };   // seconds; the first promotion takes 2 off
    public const double WaitPerPosition = 0.25;
    public const double CounterWait = 3.0;
    public const int UnitAddGeneral = 3;
    public const int UnitAddCook = 3;
    public const int UnitAddCounter = 3;

    // ---- recipes ------------------------------------------------------------------------------
    // Price = sale value of the hardest ingredient's owner at the level the ingredient needs, times
    // (RecipePriceBase + RecipePricePerIngredient * ingredients).
    public const double RecipePriceBase = 1.0;
    public const double RecipePricePerIngredient = 0.4;
    public static readonly int[] DevelopSecByIngredients = { 0, 0, 300, 900, 2700, 7200 };
    public static readonly double[] DevelopShopFactor = { 1.0, 1.5, 2.0, 3.0 };
    public const double RecipeWaitBase = 4.0;
    public const double RecipeWaitPerIngredient = 0.5;

    // ---- player levels ------------------------------------------------------------------------
    public const int PlayerMaxLevel = 100;
    public const int ExpBase = 40;                      // MaxExp(L) = ExpBase + ExpPerLevel * (L - 1)
    public const int ExpPerLevel = 4;
    // Below the level the tutorial's recipe part waits for, the levels are short: one shop pays about
    // six customers a minute, so the part starts some fifteen minutes into the game.
    public const int TutorialWaitLevel = 7;
    public const int EarlyExpBase = 8;                  // MaxExp(L) = EarlyExpBase + EarlyExpPerLevel * (L - 1)
    public const int EarlyExpPerLevel = 2;
    public const int LevelGemBase = 10;                 // RewardGem(L) = LevelGemBase + L / LevelGemEvery
    public const int LevelGemEvery = 10;

    // ---- workers and customers ----------------------------------------------------------------
    public const float WorkerPayTime = 5.0f;            // the manager worker's pay time: every counter's
    public const float WorkerPayTimeStep = 0.25f;       // the other two bears (kept in the save only)
    public const float CreatureMoveSpeed = 1.5f;
    public const float ColliderOffsetY = 0.45f;
    public const float WorkerColliderRadius = 0.45f;
    public const float CustomerColliderRadius = 0.35f;

    // ---- adverts ------------------------------------------------------------------------------
    public const int NormalBoxAdCooldownSec = 300;
    public const int DevelopAdCooldownSec = 600;

    // ---- costumes -----------------------------------------------------------------------------
    // Define.ECostumeEffectType order: DefaultPerValue and IncreaseValue (the latter only grows a
    // costume's first effect per costume level).
    public static readonly (int Default, int Increase)[] CostumeEffects =
    {
        (5, 1),   // IncreaseIncome
        (20, 0),  // ClickMarketingBoostSpeedUp
        (10, 0),  // MarketingBoostCoolTimeUpPer
        (10, 0),  // PayBoostCoolTimeUpPer
        (20, 0),  // ClickCounterBoostSpeedUp
        (10, 0),  // DecreaseDevelopTime
        (5, 0),   // DecreaseNpcUpgradeCost
        (8, 0),   // DecreaseWaitNpcTime
        (10, 0),  // IncreaseRecipeIncome
        (15, 0),  // IncreaseDoubleIncome (added to income by a Mythic costume)
    };

    // Box grade weights, Normal..Mythic, each row summing to 100.
    public static readonly (int Limit, float[] Weights)[] NormalBoxLevels =
    {
        (3,  new float[] { 70, 25, 5, 0, 0, 0 }),
        (5,  new float[] { 60, 30, 9, 1, 0, 0 }),
        (8,  new float[] { 50, 33, 14, 3, 0, 0 }),
        (12, new float[] { 42, 34, 18, 5, 1, 0 }),
        (20, new float[] { 35, 35, 21, 7, 2, 0 }),
        // The last level is the normal box's top level; its limit is out of reach so the box never
        // asks for a level past the table.
        (999, new float[] { 30, 35, 24, 8, 3, 0 }),
    };
    public static readonly float[] RareBoxWeights = { 0, 40, 40, 15, 5, 0 };
    public static readonly float[] LegendBoxWeights = { 0, 0, 45, 35, 17, 3 };

    // ---- quests -------------------------------------------------------------------------------
    public static readonly int[] DailyRewardGems = { 5, 5, 5, 10, 10, 10, 30 };   // the daily reward's days

    // ================= derived values ===========================================================

    public static int Position(StaffDef s) => Content.ShopStaff(s.Shop).ToList().FindIndex(x => x.Id == s.Id);

    // Position among the shop's general staff (0 for the first general one).
    public static int GeneralPosition(StaffDef s) =>
        Content.ShopStaff(s.Shop).Where(x => x.Kind == StaffKind.General).ToList().FindIndex(x => x.Id == s.Id);

    public static double BaseIncome(StaffDef s) =>
        ShopIncomeBase[(int)s.Shop] * Math.Pow(StaffIncomeStep, GeneralPosition(s));

    public static double Income(StaffDef s, int levelIndex) => Nice(BaseIncome(s) * Math.Pow(IncomeGrowth, levelIndex));

    public static double LevelUpCost(StaffDef s, int levelIndex) =>
        levelIndex >= MaxLevel - 1 ? 0 : Nice(BaseIncome(s) * LevelCostSales[(int)s.Shop] * Math.Pow(LevelCostGrowth, levelIndex));

    public static int LevelReward(StaffDef s, int levelIndex) =>
        (levelIndex + 1) % 5 == 0 ? LevelRewardGemBase + LevelRewardGemPerShop * (int)s.Shop : 0;

    // Hires of a shop in id order, skipping what the player never buys (counters, the free first hire
    // and the candy shop's first staff member, created by opening the shop).
    public static double OpenCost(StaffDef s)
    {
        if (s.Kind == StaffKind.Counter) return 0;
        if (s.Id == 300001 || s.Id == 300027) return 0;
        var hires = Content.ShopStaff(s.Shop)
            .Where(x => x.Kind != StaffKind.Counter && x.Id != 300001 && x.Id != 300027).ToList();
        int k = hires.FindIndex(x => x.Id == s.Id);
        double cost = ShopOpenCostBase[(int)s.Shop] * Math.Pow(OpenCostGrowth[(int)s.Shop], k);
        if (s.Kind == StaffKind.Cook) cost *= CookZoneOpenCostFactor;
        return Nice(cost);
    }

    public static int FirstPromotionGem(StaffDef s) =>
        s.Kind == StaffKind.Counter ? 0 : FirstPromotionGemBase[(int)s.Shop] + FirstPromotionGemStep * Position(s);

    public static int SecondPromotionGem(StaffDef s) => FirstPromotionGem(s) * SecondPromotionGemFactor;

    public static float Wait(StaffDef s) => s.Kind == StaffKind.Counter
        ? (float)CounterWait
        : (float)(ShopWait[(int)s.Shop] + WaitPerPosition * Position(s));

    public static int UnitAdd(StaffDef s) => s.Kind switch
    {
        StaffKind.Counter => UnitAddCounter,
        StaffKind.Cook => UnitAddCook,
        _ => UnitAddGeneral,
    };

    public static double RecipePrice(RecipeInfo r)
    {
        var hardest = r.Ingredients.OrderByDescending(i => Income(i.Owner, i.Def.RequireLevel - 1)).First();
        double sale = Income(hardest.Owner, hardest.Def.RequireLevel - 1);
        return Nice(sale * (RecipePriceBase + RecipePricePerIngredient * r.Ingredients.Length));
    }

    public static int DevelopSec(RecipeInfo r) =>
        (int)(DevelopSecByIngredients[r.Ingredients.Length] * DevelopShopFactor[(int)r.Shop]);

    public static float RecipeWait(RecipeInfo r) => (float)(RecipeWaitBase + RecipeWaitPerIngredient * r.Ingredients.Length);

    public static int MaxExp(int level) => level < TutorialWaitLevel
        ? EarlyExpBase + EarlyExpPerLevel * (level - 1)
        : ExpBase + ExpPerLevel * (level - 1);

    public static int LevelGem(int level) => level >= PlayerMaxLevel ? 0 : LevelGemBase + level / LevelGemEvery;

    // Rounds to two significant digits (three above 1000) so prices read well.
    public static double Nice(double v)
    {
        if (v <= 0) return 0;
        if (v < 100) return Math.Round(v);
        int digits = (int)Math.Floor(Math.Log10(v));
        double unit = Math.Pow(10, digits - (v >= 1000 ? 2 : 1));
        return Math.Round(v / unit) * unit;
    }
}
