/*
 * Plays recipe development, the recipe book and the equip popup in a started game, and checks the
 * states, texts, gems and save data that result. Scene tests start the game, hire staff so that
 * ingredients become available, then open a popup through OpenDevelop or OpenEquip. Time has two
 * sides: _now is the device clock that developments are measured by, while Host.RunFor lets the
 * game run so that its periodic check notices a change. A test that moves _now alone looks at the
 * moment before that check. The two small theories on duration and gem price call static methods
 * and need no scene.
 */
using System.Globalization;
using Engine.Inputs;
using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Framework.Utils;
using Game.Logic;
using Game.Ui.Hud;
using Game.Ui.Popups;
using Game.Vocabulary;
using Game.World;

namespace Game.Tests;

/// <summary>Recipe development, the recipe book and the equip popup on the shipped tables, clicked through the HUD.</summary>
public class RecipeTests : HudTest
{
    /// <summary>
    /// The test's clock. Start hands the game a closure over this field, so assigning a later value
    /// moves the game's device time at once. It stands still while Host runs.
    /// </summary>
    private DateTime _now = new(2026, 5, 1, 12, 0, 0);

    public RecipeTests()
    {
        // Registers every world template key with the test assets before any test body starts a
        // game.
        foreach (var key in global::Game.Templates.WorldTemplates.All.Keys) Assets.Template(key);
    }

    /// <summary>
    /// Looked up on each use, not kept: after ReloadGameScene the popups are other objects, and a
    /// reference taken before it would still point to the old scene's popup.
    /// </summary>
    private UI_CookDevelopMenuPopup Develop => (UI_CookDevelopMenuPopup)Managers.UI.GetPopupUI(nameof(UI_CookDevelopMenuPopup));
    private UI_RecipePopup Book => (UI_RecipePopup)Managers.UI.GetPopupUI(nameof(UI_RecipePopup));

    /// <summary>
    /// Comes before hiring or opening anything. The last event is the tutorial step for the develop
    /// menu, which the tests raise before they click that menu's button.
    /// </summary>
    private void Start()
    {
        StartGame();
        Managers.Time.DeviceLocalNow = () => _now;
        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.DevelopMenuOpen);
    }

    // Hires the staff members at the levels given (level counted from 1).
    private void Hire(params (int id, int level)[] staff)
    {
        foreach (var (id, level) in staff)
        {
            if (!Managers.Npc.IsNpcPurchased(id)) Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.Create, id);
            // The stored level index counts from 0, so for level 3 the loop stops at index 2.
            // Someone already above the level asked for is left there, as the loop only raises. It
            // relies on each event being handled before the call returns, otherwise it would not
            // end.
            while (Managers.Npc.GetNpcCurrentLevelIndex(id) + 1 < level)
                Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.LevelUpgrade, id);
        }
    }

    // Every owner of the recipe's ingredients, hired at the level it needs.
    private void HireFor(int recipeId)
    {
        var r = Managers.Data.NpcRecipeDic[recipeId];
        foreach (int id in new[] { r.RecipeTempateId_01, r.RecipeTempateId_02, r.RecipeTempateId_03, r.RecipeTempateId_04, r.RecipeTempateId_05 })
        {
            if (id <= Define.RECIPE_NONE_ID) continue;
            var row = Managers.Data.NpcIngredientDic[id];
            int have = Managers.Npc.IsNpcPurchased(row.OwnerTamplateId) ? Managers.Npc.GetNpcCurrentLevelIndex(row.OwnerTamplateId) + 1 : 0;
            Hire((row.OwnerTamplateId, Math.Max(have, row.RequireNpcLevel)));
        }
    }

    /// <summary>
    /// Opens the popup by a click on the HUD's own button, and checks that it is on top before a
    /// test goes on to click inside it.
    /// </summary>
    private UI_CookDevelopMenuPopup OpenDevelop()
    {
        ClickOn(Hud.MenuBtns[(int)Define.EGameMenu.DevelopMenu], "BgBtn");
        var popup = Develop;
        Assert.Same(popup, Managers.UI.TopPopup);
        return popup;
    }

    /// <summary>
    /// Single throws when no cell or more than one holds the ingredient, so a wrong id stops the
    /// test here and not at a later assertion. Hidden cells are found too.
    /// </summary>
    private UI_CookInventoryItem Cell(UI_CookDevelopMenuPopup popup, int ingredientId) =>
        popup.CookInventoryItemList.Single(c => c.IngredientData.DataId == ingredientId);

    // The toasts shown so far.
    private static IEnumerable<Define.EGameAlertNotiType> Toasts =>
        SceneObject.FindObjectsOfType<UI_AlertNotiPanel>().Where(p => p.SceneObject.ActiveInHierarchy).Select(p => p.AlertNotiType);

    /// <summary>
    /// Uses the state in the hierarchy, so a child that is active itself under a hidden parent
    /// counts as not shown.
    /// </summary>
    private static bool Shown(Component view, string name) => Child(view, name).ActiveInHierarchy;

    /// <summary>
    /// Sets the balance through the currency event, which carries a positive amount and a
    /// direction. Going from 10 gems to 3 sends MinusGem with 7; an equal value sends PlusGem with
    /// 0.
    /// </summary>
    private void SetGems(double value) =>
        Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency,
            value >= Game.Gem ? Define.ECurrencyType.PlusGem : Define.ECurrencyType.MinusGem, Math.Abs(value - Game.Gem));

    // Ramen (two ingredients) placed by tapping the cells on screen, then developed for 300 s.
    private UI_CookDevelopMenuPopup StartRamen()
    {
        // Level 3 is what the second ingredient, 400003, requires; at level 2 its cell is hidden
        // and could not be tapped.
        Hire((300001, 3));
        var popup = OpenDevelop();
        ClickOn(Cell(popup, 400002), "SelectBtn");
        ClickOn(Cell(popup, 400003), "SelectBtn");
        Assert.Equal(Define.ERecipeDevelopState.Ready, popup.DevelopState);
        ClickOn(popup, "DevelopActiveBtn");
        Assert.Equal(Define.ERecipeDevelopState.Processing, popup.DevelopState);
        return popup;
    }

    /// <summary>
    /// Ingredients in the order placed, the state expected after the last one, and the recipe
    /// found, with 0 for none. The first two rows are the same pair in both orders, so the order
    /// must not matter. A single ingredient of a two-part recipe is not enough for Ready.
    /// </summary>
    public static TheoryData<int[], Define.ERecipeDevelopState, int> Placements => new()
    {
        { new[] { 400002, 400003 }, Define.ERecipeDevelopState.Ready, 500001 },
        { new[] { 400003, 400002 }, Define.ERecipeDevelopState.Ready, 500001 },
        { new[] { 400002 }, Define.ERecipeDevelopState.None, 0 },
        { new[] { 400007, 400005, 400006 }, Define.ERecipeDevelopState.Ready, 500004 },
        { new[] { 400014, 400015, 400016, 400013 }, Define.ERecipeDevelopState.Ready, 500006 },
        { new[] { 400020, 400021, 400022, 400017, 400018 }, Define.ERecipeDevelopState.Ready, 500007 },
        // A wrong ingredient leaves no candidate.
        { new[] { 400002, 400005 }, Define.ERecipeDevelopState.None, 0 },
        // Ready after three; a fourth that no candidate takes leaves none.
        { new[] { 400020, 400003, 400007 }, Define.ERecipeDevelopState.Ready, 500005 },
        { new[] { 400020, 400003, 400007, 400021 }, Define.ERecipeDevelopState.None, 0 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Placing_ingredients_finds_the_recipe_they_make(int[] ingredients, Define.ERecipeDevelopState state, int recipe)
    {
        Start();
        foreach (var id in ingredients)
        {
            var row = Managers.Data.NpcIngredientDic[id];
            // An owner can have several of the listed ingredients. Taking the larger of the
            // required and the current level leaves the owner at the highest level that any of
            // them needs.
            Hire((row.OwnerTamplateId, Math.Max(row.RequireNpcLevel, Managers.Npc.IsNpcPurchased(row.OwnerTamplateId) ? Managers.Npc.GetNpcCurrentLevelIndex(row.OwnerTamplateId) + 1 : 1)));
        }
        var popup = OpenDevelop();
        // Calls the cell's handler directly, so the placement does not depend on the cell being
        // within the visible part of the list.
        foreach (var id in ingredients) Cell(popup, id).OnClickSelectBtn();

        Assert.Equal(state, popup.DevelopState);
        // The 0 of the table stands for null here: without a match the popup holds no ready
        // recipe.
        Assert.Equal(recipe == 0 ? null : recipe, popup.ReadyDevelopData?.DataId);
        // A placement that matches nothing still fills its slots. The player has to clear a wrong
        // combination; it is not thrown out.
        Assert.Equal(ingredients.Length, popup.CookCombineSlots.Count(s => s.IsEquipFoodItem));
        Assert.Equal(state == Define.ERecipeDevelopState.Ready, Shown(popup, "DevelopActiveBtn"));
        Assert.Equal(state == Define.ERecipeDevelopState.None ? "?" : Managers.Locale.GetLocaleString($"RECIPE_NAME_{recipe}"),
            TextOf(popup, "CombineResultNameText"));
        Assert.True(Shown(popup, "CombineSlotEmptyAcitveBtn"), "clearing works before the first development");

        // Clearing empties every slot and frees the cells.
        ClickOn(popup, "CombineSlotEmptyAcitveBtn");
        // Checks slots and cells separately, because a slot emptied without freeing its cell would
        // leave that ingredient marked as used.
        Assert.All(popup.CookCombineSlots, s => Assert.False(s.IsEquipFoodItem));
        Assert.All(popup.CookInventoryItemList, c => Assert.Equal(Define.ECookInventoryItemState.None, c.ItemState));
        Assert.Equal(Define.ERecipeDevelopState.None, popup.DevelopState);
        Assert.True(Shown(popup, "CombineSlotEmptyUnAcitveBtn"));
    }

    [Fact]
    public void Unavailable_ingredients_are_hidden_and_a_developed_recipe_cannot_start_again()
    {
        Start();
        Hire((300001, 2));
        var popup = OpenDevelop();
        Assert.True(Cell(popup, 400002).SceneObject.ActiveSelf);
        Assert.False(Cell(popup, 400003).SceneObject.ActiveSelf, "needs level 3");
        Assert.False(Cell(popup, 400005).SceneObject.ActiveSelf, "owner not hired");
        // Raised while the popup is open: the cell has to appear at once, without closing and
        // opening the menu.
        Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.LevelUpgrade, 300001);
        Assert.True(Cell(popup, 400003).SceneObject.ActiveSelf);

        // Marks the recipe as developed through the event alone, so no development has run and the
        // current record is still in state None.
        Game.RecipeDevelopBroadcastEvent(Define.ERecipeItemState.Developed, 500001);
        Cell(popup, 400002).OnClickSelectBtn();
        Cell(popup, 400003).OnClickSelectBtn();
        Assert.Equal(Define.ERecipeDevelopState.Developed, popup.DevelopState);
        Assert.Equal(Managers.Locale.GetLocaleString("UI_DEVELOP_RECIPE_DEVLEOPED"), TextOf(popup, "DevelopUnActiveBtnText"));
        Assert.False(Shown(popup, "DevelopActiveBtn"));
        // The button is hidden, so the handler is called directly to show that it refuses by
        // itself. The record staying at None means that no development was started.
        popup.OnClickDevelopActiveBtn();
        Assert.Equal(Define.ERecipeDevelopState.None, Game.CurrentDevelopRecipeData.DevelopState);

        // Reopening outside a development empties the slots.
        Hud.OnClickHomeBtn();
        popup = OpenDevelop();
        Assert.All(popup.CookCombineSlots, s => Assert.False(s.IsEquipFoodItem));
    }

    /// <summary>
    /// The cut is a percentage of the table's seconds: 600 less 33 % is 402. At 100 % the result
    /// would be 0 and at 150 % it would be -300; both are raised to 1.
    /// </summary>
    [Theory]
    [InlineData(600, 0, 600)]
    [InlineData(600, 10, 540)]
    [InlineData(600, 33, 402)]
    [InlineData(600, 100, 1)]
    [InlineData(600, 150, 1)]
    public void The_costume_cut_shortens_a_development_but_never_below_a_second(int table, int per, int expected) =>
        Assert.Equal(expected, UI_CookDevelopMenuPopup.DevelopDuration(table, per));

    /// <summary>
    /// Two gems for each whole minute left, plus two: 59 s gives 2, 60 s gives 4, 600 s gives 2 x
    /// 10 + 2 = 22. A negative rest is priced like zero. Before the first gem finish the price is a
    /// flat 4, whatever the time.
    /// </summary>
    [Theory]
    [InlineData(59, true, 2)]
    [InlineData(60, true, 4)]
    [InlineData(600, true, 22)]
    [InlineData(600, false, 4)]
    [InlineData(-3, true, 2)]
    public void Finishing_now_costs_two_gems_per_minute_left(double remain, bool usedBefore, int gems) =>
        Assert.Equal(gems, UI_CookDevelopMenuPopup.GemPrice(remain, usedBefore));

    [Fact]
    public void A_development_runs_in_real_time_and_finishes_from_its_saved_start_after_a_restart()
    {
        Start();
        var popup = StartRamen();
        var record = Game.CurrentDevelopRecipeData;
        Assert.Equal(500001, record.TemplateId);
        Assert.Equal(300, record.DevelopDurationSec);
        Assert.Equal(_now, (DateTime)record.DevelopStartTime);
        // The saved array has five places. Unused ones hold -1, which a reload must skip and not
        // look up as an ingredient.
        Assert.Equal(new[] { 400002, 400003, -1, -1, -1 }, record.IngredientTemplateIds);
        // The record has to be in the save text as soon as the development starts, or a restart
        // straight afterwards would lose it.
        Assert.Contains("\"CurrentDevelopRecipeData\":{\"TemplateId\":500001", Game.SaveDataStr);
        // While a development runs, the ingredients that are not part of it are blocked, not
        // merely left unselected.
        Assert.All(popup.CookInventoryItemList.Where(c => c.IngredientData.DataId > 400003),
            c => Assert.Equal(Define.ECookInventoryItemState.Block, c.ItemState));
        Assert.Equal(Util.GetTimeString_MS(TimeSpan.FromSeconds(300)), TextOf(popup, "ProgressRemainTimeText"));

        // The clock jumps first, then the game runs for 0.6 s, enough for one check every 500 ms.
        // 100 of 300 s have passed: 200 s remain and the slider stands at about 0.333.
        _now = _now.AddSeconds(100);
        Host.RunFor(0.6f);
        Assert.Equal(Util.GetTimeString_MS(TimeSpan.FromSeconds(200)), TextOf(popup, "ProgressRemainTimeText"));
        Assert.InRange(Child(popup, "CombineResultProgressSlider").GetComponent<Slider>().Value, 0.33f, 0.34f);

        // Closing and opening again keeps a running development's slots.
        Hud.OnClickHomeBtn();
        popup = OpenDevelop();
        Assert.Equal(Define.ERecipeDevelopState.Processing, popup.DevelopState);
        Assert.Equal(2, popup.CookCombineSlots.Count(s => s.IsEquipFoodItem));

        // A restart: the saved development comes back with its recipe and ingredients, silently.
        _now = _now.AddSeconds(150);
        // At this point 100 + 150 = 250 s have passed since the saved start, part of them without
        // a tick before the reload. The popup must therefore show 50 s, worked out from the start
        // time and not from a running countdown.
        ReloadGameScene();
        // The clock is set again after the reload, before the popup is opened and its remaining
        // time is read.
        Managers.Time.DeviceLocalNow = () => _now;
        popup = OpenDevelop();
        Assert.Equal(Define.ERecipeDevelopState.Processing, popup.DevelopState);
        Assert.Equal(500001, popup.ReadyDevelopData.DataId);
        Assert.Equal(2, popup.CookCombineSlots.Count(s => s.IsEquipFoodItem));
        Assert.Equal(Define.ECookInventoryItemState.Equip, Cell(popup, 400003).ItemState);
        Assert.Equal(Util.GetTimeString_MS(TimeSpan.FromSeconds(50)), TextOf(popup, "ProgressRemainTimeText"));

        // The last 50 s bring the total to exactly 300, so a rest of zero already counts as
        // complete.
        _now = _now.AddSeconds(50);
        Host.RunFor(0.6f);
        Assert.Equal(Define.ERecipeDevelopState.Complete, popup.DevelopState);
        Assert.Equal(Define.ERecipeDevelopState.Complete, Game.CurrentDevelopRecipeData.DevelopState);
        Assert.True(Shown(popup, "CompleteBtn"));
    }

    [Fact]
    public void A_saved_development_of_an_unknown_recipe_or_ingredient_is_dropped_with_a_warning()
    {
        // Calls StartGame and not Start, so the device clock is not replaced by _now. The records
        // below are stamped with DateTime.Now for that reason.
        StartGame();
        Game.CurrentDevelopRecipeData = new RecipeDevelopSaveData
        {
            TemplateId = 999999, DevelopState = Define.ERecipeDevelopState.Processing, DevelopStartTime = DateTime.Now,
            DevelopDurationSec = 60, IngredientTemplateIds = new[] { 400002, -1, -1, -1, -1 },
        };
        // The broken record is met when the scene loads again. It is reset to None, so the player
        // can start another development.
        ReloadGameScene();
        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.DevelopMenuOpen);
        var popup = OpenDevelop();
        Assert.Equal(Define.ERecipeDevelopState.None, popup.DevelopState);
        Assert.Equal(Define.ERecipeDevelopState.None, Game.CurrentDevelopRecipeData.DevelopState);
        Assert.True(LogLines.Contains("matches no recipe"));

        Hire((300001, 3));
        // Here the recipe is known and just one ingredient is not. The development goes on with
        // the two known ingredients, and 123 is left out with a log line. The 600 s keep it from
        // completing during the test.
        Game.CurrentDevelopRecipeData = new RecipeDevelopSaveData
        {
            TemplateId = 500001, DevelopState = Define.ERecipeDevelopState.Processing, DevelopStartTime = DateTime.Now,
            DevelopDurationSec = 600, IngredientTemplateIds = new[] { 123, 400002, 400003, -1, -1 },
        };
        ReloadGameScene();
        popup = OpenDevelop();
        Assert.Equal(Define.ERecipeDevelopState.Processing, popup.DevelopState);
        Assert.Equal(500001, popup.ReadyDevelopData.DataId);
        Assert.Equal(2, popup.CookCombineSlots.Count(s => s.IsEquipFoodItem));
        Assert.True(LogLines.Contains("saved ingredient 123 has no cell"));
    }

    [Fact]
    public void Finishing_now_charges_the_price_of_the_tap_and_refuses_when_short()
    {
        Start();
        var popup = StartRamen();
        // The first gem finish costs 4 whatever the time.
        SetGems(3);
        ClickOn(popup, "ProcessingGemBtn");
        Assert.Equal(Define.ERecipeDevelopState.Processing, popup.DevelopState);
        Assert.Equal(3, Game.Gem);
        Assert.Contains(Toasts, t => t == Define.EGameAlertNotiType.NeedMoreGem);

        SetGems(10);
        ClickOn(popup, "ProcessingGemBtn");
        Assert.Equal(6, Game.Gem);
        // From here on the flat price no longer applies, and later finishes are priced by the time
        // left.
        Assert.True(Game.IsFirstDevelopUseGem);
        Assert.Equal(Define.ERecipeDevelopState.Complete, popup.DevelopState);

        // Result: OK records the recipe once, and the slots empty.
        int developedEvents = 0;
        // Subscribed before the result is confirmed, to count how often the recipe is recorded.
        Game.OnRecipeResultBroadcastEvent += (s, id) => { if (s == Define.ERecipeItemState.Developed) developedEvents++; };
        ClickOn(popup, "CompleteBtn");
        var result = (UI_CookDevelopResultPopup)Managers.UI.TopPopup;
        Host.RunFor(0.3f);
        // The reveal is drawn over the tutorial's dimming, which frames its button in the first development.
        Assert.Equal(SortingOrderLayers.UI_REVEAL_POPUP, result.UICanvas.SortingOrder);
        Assert.True(result.UICanvas.SortingOrder > SortingOrderLayers.UI_FOCUS_POPUP);
        Assert.Equal(Managers.Locale.GetLocaleString("RECIPE_NAME_500001"), TextOf(result, "RecipeNameText"));
        Assert.Equal("22", TextOf(result, "PriceText"));
        ClickOn(result, "OkBtn");
        Assert.False(result.SceneObject.ActiveSelf);
        // A second OK on the closed popup, as from a double tap, must not record the recipe again.
        // The handler is called directly because the button can no longer be clicked.
        result.OnClickOkBtn();
        Assert.Equal(1, developedEvents);
        Assert.True(Managers.Npc.IsRecipeDeveloped(500001));
        Assert.Equal(Define.ERecipeDevelopState.Developed, Game.CurrentDevelopRecipeData.DevelopState);
        Assert.Equal(Define.ERecipeDevelopState.None, popup.DevelopState);
        Assert.All(popup.CookCombineSlots, s => Assert.False(s.IsEquipFoodItem));

        // A later development prices by the minutes left, counted at the tap.
        Hire((300003, 6), (300004, 1));
        // Two of three ingredients are placed before the owner of the third is levelled up, so the
        // placed ones have to survive the refresh that a level-up brings.
        Cell(popup, 400005).OnClickSelectBtn();
        Cell(popup, 400006).OnClickSelectBtn();
        Hire((300003, 14));
        Cell(popup, 400007).OnClickSelectBtn();
        Assert.Equal(Define.ERecipeDevelopState.Ready, popup.DevelopState);
        popup.OnClickDevelopActiveBtn();
        // This leaves 61 s of a 900 s development: one whole minute, so 2 x 1 + 2 = 4 gems,
        // exactly what the player has. Host does not run in between, so the price must come from
        // the clock at the tap and not from the last check.
        _now = _now.AddSeconds(900 - 61);
        SetGems(4);
        popup.OnClickProcessingGemBtn();
        Assert.Equal(0, Game.Gem);
        Assert.Equal(Define.ERecipeDevelopState.Complete, popup.DevelopState);

        // A development whose time is up before the tick has seen it completes for nothing.
        popup.OnClickCompleteBtn();
        var second = (UI_CookDevelopResultPopup)Managers.UI.TopPopup;
        second.OnClickOkBtn();
        Hire((300006, 9), (300005, 16));
        foreach (int id in new[] { 400014, 400015, 400016, 400013 }) Cell(popup, id).OnClickSelectBtn();
        popup.OnClickDevelopActiveBtn();
        Assert.Equal(Define.ERecipeDevelopState.Processing, popup.DevelopState);
        // The full duration passes with no check in between, so the popup still believes it is
        // processing. The tap finds no time left and charges nothing, where the price formula
        // alone would give 2.
        _now = _now.AddSeconds(2700);
        SetGems(50);
        popup.OnClickProcessingGemBtn();
        Assert.Equal(50, Game.Gem);
        Assert.Equal(Define.ERecipeDevelopState.Complete, popup.DevelopState);
    }

    // Ramen takes 300 s; after the first gem finish the price is two gems per started minute left, plus two.
    [Theory]
    [InlineData(0, 12)]                // just started
    [InlineData(-100, 8)]              // 200 s left
    [InlineData(-299, 2)]              // the last second
    [InlineData(3600, 12)]             // started an hour ahead of the clock (a clock set back, the autumn change)
    [InlineData(30 * 86400, 12)]       // a month ahead
    public void Finish_now_charges_the_price_shown_from_the_same_clamped_time(int startFromNowSeconds, int gems)
    {
        Start();
        var popup = StartRamen();
        // Skips the flat first price of 4, so that the amounts in the table depend on the time
        // left.
        Game.IsFirstDevelopUseGem = true;
        // Shifts the saved start and leaves the clock alone. A start 100 s ago leaves 200 s, that
        // is three whole minutes and 8 gems. A start in the future is held to the full 300 s, so
        // an hour and a month ahead both cost 12.
        Game.CurrentDevelopRecipeData.DevelopStartTime = _now.AddSeconds(startFromNowSeconds);
        Host.RunFor(0.6f); // one 500 ms check
        Assert.Equal(gems.ToString(CultureInfo.InvariantCulture), TextOf(popup, "ProcessingGemBtnCostText"));

        SetGems(200);
        ClickOn(popup, "ProcessingGemBtn");
        // The charge must equal the price shown on the button, so the label and the tap have to
        // work from the same remaining time.
        Assert.Equal(200 - gems, Game.Gem);
        Assert.Equal(Define.ERecipeDevelopState.Complete, popup.DevelopState);
    }

    [Theory]
    [InlineData(3600)]
    [InlineData(86400)]
    [InlineData(30 * 86400)]
    public void A_development_started_ahead_of_the_clock_counts_as_just_started_and_ends_after_its_duration(int aheadSeconds)
    {
        Start();
        var popup = StartRamen();
        Game.CurrentDevelopRecipeData.DevelopStartTime = _now.AddSeconds(aheadSeconds);
        Host.RunFor(0.6f);
        // The check moves the start back to the current time, and the equality is exact because
        // _now stands still while Host runs. Without it, a start one hour ahead would end after
        // 3900 s and not after 300.
        Assert.Equal(_now, (DateTime)Game.CurrentDevelopRecipeData.DevelopStartTime);
        Assert.Contains("\"TemplateId\":500001", Game.SaveDataStr);
        Assert.True(LogLines.Contains("The recipe development is stamped"));
        Assert.Equal(Util.GetTimeString_MS(TimeSpan.FromSeconds(300)), TextOf(popup, "ProgressRemainTimeText"));

        _now = _now.AddSeconds(300);
        Host.RunFor(0.6f);
        Assert.Equal(Define.ERecipeDevelopState.Complete, popup.DevelopState);
    }

    [Fact]
    public void The_advert_button_asks_for_the_time_cut_advert_and_its_reward_takes_five_minutes_off()
    {
        Start();
        var popup = StartRamen();
        Assert.Equal(Managers.Locale.GetLocaleString("UI_DEVELOP_REDUCE_GEM_TITLE"), TextOf(popup, "ProcessingAdBtnText"));
        ClickOn(popup, "ProcessingAdBtn");
        // Until the advert service is in, the "try again" toast answers.
        Assert.Contains(Toasts, t => t == Define.EGameAlertNotiType.TryReloadAd);

        // Raises the event that a closed advert would send, so the reward is tested without
        // showing one. Five minutes off the 300 s duration leaves 0.
        Game.AdResultBroadcastEvent(Define.EAdResultState.AdFullScreenContentClosed, Define.EAdType.DevelopTiimeReduce);
        Assert.Equal(0, Game.CurrentDevelopRecipeData.DevelopDurationSec);
        // The reward also starts the waiting time until the next advert, whose length comes from
        // the advert table, and the button changes to its countdown.
        Assert.Equal(Define.EAdState.TimeCounting, Game.DevleopTimeReduceAdData.AdState);
        Assert.Equal(Managers.Data.AdDic[Define.AD_DEVELOP_REDUCE_TIME_TEMPLATE_ID].DurationSec, Game.DevleopTimeReduceAdData.AdDurationSec);
        Assert.True(Shown(popup, "CountDownAdBtn"));
        // The duration is already 0, but the state changes to Complete at the next periodic check.
        Host.RunFor(0.6f);
        Assert.Equal(Define.ERecipeDevelopState.Complete, popup.DevelopState);
    }

    [Fact]
    public void The_book_shows_every_recipe_in_its_state_and_the_develop_dot_follows()
    {
        Start();
        var popup = OpenDevelop();
        ClickOn(popup, "RecipetBtn");
        var book = Book;
        Assert.Same(book, Managers.UI.TopPopup);
        // Compares the ids in sequence, so the book has to list the whole table in the table's own
        // order.
        Assert.Equal(Managers.Data.NpcRecipeDic.Keys, book.RecipeItems.Select(i => i.RecipeData.DataId));
        var ramen = book.RecipeItems[0];
        Assert.Equal("?", TextOf(ramen, "RecipeResultNameText"));
        Assert.Equal("?", TextOf(ramen, "RecipeResultPriceText"));
        // An item has room for more ingredients than this recipe uses; the spare ones must be
        // inactive.
        Assert.Equal(2, ramen.IngredientItems.Count(i => i.SceneObject.ActiveSelf));
        Assert.False(Child(ramen, "UI_UpgradeNotice").ActiveSelf);
        Host.RunFor(0.2f);
        ClickOn(book, "CloseBtn");
        Assert.Same(popup, Managers.UI.TopPopup);
        var developBtn = Hud.MenuBtns[(int)Define.EGameMenu.DevelopMenu];
        Assert.Equal(UI_GameSceneMenuBtn.ENotiState.None, developBtn.NotiState);

        // Levelling the owner lights the ingredients of the closed book and shows the dots.
        Hire((300001, 3));
        Assert.True(ramen.IngredientItems.Take(2).All(i => i.IsItemOpened));
        Assert.True(Child(ramen, "UI_UpgradeNotice").ActiveSelf);
        Assert.Equal(UI_GameSceneMenuBtn.ENotiState.ShowNoti, developBtn.NotiState);
        Assert.True(Game.IsShowDevelopMenuNoti);
        Assert.True(Child(popup, "UI_RecipeUpgradeNotice").ActiveSelf);

        // A book made at the scene's start shows the dot too.
        ReloadGameScene();
        // Items, popup and button are all fetched again, since the reload built new ones. No staff
        // event is raised after it, so the dot has to come from the state found at the start.
        ramen = Book.RecipeItems[0];
        popup = Develop;
        developBtn = Hud.MenuBtns[(int)Define.EGameMenu.DevelopMenu];
        Assert.True(Child(ramen, "UI_UpgradeNotice").ActiveSelf);
        Assert.Equal(UI_GameSceneMenuBtn.ENotiState.ShowNoti, developBtn.NotiState);

        // A notice that does not change raises no event.
        int notices = 0;
        // Subscribed while the dot is already lit. The next level-up leaves the notice as it was,
        // so the count has to stay 0.
        Game.OnNpcBroadcastEvent += (t, _, _) => { if (t == Define.ENpcBroadcastEventType.RefreshReceipMenuNoti) notices++; };
        Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.LevelUpgrade, 300001);
        Assert.Equal(0, notices);

        // Developing the recipe reveals its name and price and, as nothing else is ready to
        // develop, puts out the dots.
        Game.RecipeDevelopBroadcastEvent(Define.ERecipeItemState.Developed, 500001);
        Assert.Equal(Managers.Locale.GetLocaleString("RECIPE_NAME_500001"), TextOf(ramen, "RecipeResultNameText"));
        Assert.Equal("22", TextOf(ramen, "RecipeResultPriceText"));
        Assert.False(Child(ramen, "UI_UpgradeNotice").ActiveSelf);
        Assert.Equal(UI_GameSceneMenuBtn.ENotiState.None, developBtn.NotiState);
        Assert.False(Child(popup, "UI_RecipeUpgradeNotice").ActiveSelf);

        Game.RecipeDevelopBroadcastEvent(Define.ERecipeItemState.Equiped, 500001);
        Assert.True(Child(ramen, "SellingObj").ActiveSelf);
        Assert.Equal(Managers.Locale.GetLocaleString("UI_RECIPE_ON_SALE"), TextOf(ramen, "SellingTitleText"));
        Game.RecipeDevelopBroadcastEvent(Define.ERecipeItemState.UnEquiped, 500001);
        Assert.False(Child(ramen, "SellingObj").ActiveSelf);
        // Taken off sale, the recipe goes back to Developed and not to its first state, so it
        // stays known.
        Assert.Equal(Define.ERecipeItemState.Developed, ramen.ItemState);
    }

    /// <summary>
    /// Slots are counted from 0. The casts demand that the given id is a kitchen with a kitchen
    /// panel, and fail at once for other staff.
    /// </summary>
    private UI_NpcCookZoneSlotInteraction KitchenSlot(int zoneId, int slot)
    {
        var zone = (NpcCookZone)Managers.Npc.GetTargetNpc(zoneId);
        var panel = (UI_NpcCookZoneInteraction)zone.InteractionUI;
        return panel.Slots[slot];
    }

    private UI_EquipRecipeResultPopup OpenEquip(UI_NpcCookZoneSlotInteraction slot)
    {
        slot.OnClickOpenBtn();
        var popup = (UI_EquipRecipeResultPopup)Managers.UI.TopPopup;
        // Gives the popup time to settle after opening, before a test clicks in it.
        Host.RunFor(0.3f);
        return popup;
    }

    [Fact]
    public void The_equip_popup_puts_a_developed_recipe_on_sale_and_a_customer_pays_its_price_with_both_bonuses()
    {
        Start();
        Hire((300001, 3), (300002, 1));
        var zone = (NpcCookZone)Managers.Npc.GetTargetNpc(300002);
        zone.SceneObject.SetActive(true);
        Game.IncreaseIncomePer = 10;
        Game.IncreaseRecipeIncomePer = 5;
        Game.MaxUnitCount = 6;

        var slot = KitchenSlot(300002, 0);
        var popup = OpenEquip(slot);
        Assert.DoesNotContain(popup.RecipeResultItems, i => i.SceneObject.ActiveSelf);
        // Nothing developed: the list says how to get a recipe and the sell button is off.
        Assert.True(Child(popup, "EmptyText").ActiveSelf);
        Assert.Equal(Managers.Locale.GetLocaleString("UI_RECIPE_EQUIP_EMPTY"), TextOf(popup, "EmptyText"));
        Assert.False(Child(popup, "EquipBtn").GetComponent<Button>().Interactable);
        // A click on the button that is off must change nothing: the popup stays on top.
        ClickOn(popup, "EquipBtn");
        Assert.Same(popup, Managers.UI.TopPopup);
        ClickOn(popup, "CloseBtn");

        Game.RecipeDevelopBroadcastEvent(Define.ERecipeItemState.Developed, 500001);
        Game.RecipeDevelopBroadcastEvent(Define.ERecipeItemState.Developed, 500002);
        popup = OpenEquip(slot);
        var shown = popup.RecipeResultItems.Where(i => i.SceneObject.ActiveSelf).ToList();
        Assert.Equal(new[] { 500001, 500002 }, shown.Select(i => i.TemplateId));
        // The transform handed out for the first recipe must belong to the first item shown.
        Assert.Same(shown[0].GetItemTransform(), popup.GetFirstRecipeTransform());
        Assert.False(Child(popup, "EmptyText").ActiveSelf);
        Assert.False(Child(popup, "EquipBtn").GetComponent<Button>().Interactable);

        // One choice at a time; the equip sells the last one chosen.
        ClickOn(shown[1], "CookerBtn");
        ClickOn(shown[0], "CookerBtn");
        Assert.Equal(Define.ERecipeItemState.Developed, shown[1].ItemState);
        Assert.Equal(Define.ERecipeItemState.Selected, shown[0].ItemState);
        Assert.True(Child(popup, "EquipBtn").GetComponent<Button>().Interactable);
        ClickOn(popup, "EquipBtn");
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.Equal(Define.ERecipeItemState.Equiped, Managers.Npc.GetRecipeDevelopedState(500001));
        Assert.Equal(Define.ECookZoneSlotState.Equip, slot.SlotState);
        // The kitchen and the slot's view are checked apart, because both keep their own idea of
        // what is on sale.
        Assert.Equal(500001, zone.GetEquipRecipeDataByIndex(0).DataId);
        // 22 + round(2.2) + round(1.1)
        Assert.Equal(25, Managers.Npc.GetCookZoneSlotSaveDatasByNpcTemplateId(300002)[0].CoinPerSec);
        Assert.Equal("25", TextOf(slot, "CoinText"));

        // Reopened: the recipe on sale cannot be chosen; another one replaces it and frees it.
        popup = OpenEquip(slot);
        shown = popup.RecipeResultItems.Where(i => i.SceneObject.ActiveSelf).ToList();
        Assert.Equal(2, shown.Count);
        Assert.True(Child(shown[0], "SellingObj").ActiveSelf);
        // Recipe 500001 is on sale, so choosing it must be ignored, and a clicked index of -1
        // means that there is no choice.
        shown[0].OnClickRecipeResultBtn();
        Assert.Equal(-1, popup.ClickedIndex);
        shown[1].OnClickRecipeResultBtn();
        popup.OnClickEquipBtn();
        // Replacing the recipe in a slot has to release the old one, otherwise it could not be put
        // on sale again.
        Assert.Equal(Define.ERecipeItemState.Developed, Managers.Npc.GetRecipeDevelopedState(500001));
        Assert.Equal(Define.ERecipeItemState.Equiped, Managers.Npc.GetRecipeDevelopedState(500002));
        // Left through the back key and opened again, it lists each recipe once.
        popup = OpenEquip(slot);
        // Escape closes the popup by another way than its own buttons. Opening it again must not
        // add a second set of items to the list.
        Pointer.PressKey(Key.Escape);
        Host.Step(2);
        Assert.False(popup.SceneObject.ActiveSelf);
        popup = OpenEquip(slot);
        Host.Step();
        Assert.Equal(Managers.Data.NpcRecipeDic.Count, popup.RecipeResultItems.Count);
        // Counts the items in the scene as well as in the list, including inactive ones, to catch
        // leftovers that the list no longer holds. Destroyed ones do not count.
        Assert.Equal(Managers.Data.NpcRecipeDic.Count, popup.SceneObject.GetComponentsInChildren<UI_EquipRecipeResultItem>(true).Count(i => !i.IsDestroyed));
        shown = popup.RecipeResultItems.Where(i => i.SceneObject.ActiveSelf).ToList();
        // Puts the ramen back on sale, since 500002 took its place above and the customer below is
        // expected to buy 500001.
        shown[0].OnClickRecipeResultBtn();
        popup.OnClickEquipBtn();

        // A customer buys the ramen and pays its price with both bonuses.
        var paid = new List<double>();
        // Collects the coin payments from before the first purchase, so none is missed. Other
        // products may be paid as well, so the test looks for an amount of 25 among them.
        Game.OnBroadcastEvent += (e, c, v) => { if (e == Define.EBroadcastEventType.ChangeCurrency && c == Define.ECurrencyType.PlusCoin) paid.Add(v); };
        Assert.True(Host.RunUntil(() => SceneObject.FindObjectsOfType<Customer>()
            .Any(c => c.IsSpawned && c.PurhcasedProductTemplateId == 500001), 60 * 60 * 5), "no customer chose the ramen");
        Assert.True(Host.RunUntil(() => paid.Contains(25d), 60 * 60 * 5), "the ramen was not paid");
    }

    [Fact]
    public void After_the_tutorial_every_kitchen_opens_its_panel_on_a_tap()
    {
        Start();
        // The cook zone flag is off and the centre zone flag is on; with this pair the kitchen
        // still has to answer a tap.
        Game.CanClickedNpcCookZone = false;
        Game.CanClickedNpcCenterZone = true;
        Hire((300011, 1));
        Game.IsOpenedBakery = true;
        // Refreshes the stage after the bakery has been marked as open, and the kitchen is looked
        // up after that.
        Managers.Map.StageTransition.RefreshStage();
        var bakery = (NpcCookZone)Managers.Npc.GetTargetNpc(300011);
        bakery.SceneObject.SetActive(true);
        // Calls the handler for a tap directly, so the camera does not have to show the bakery.
        bakery.SelectedByUser();
        Host.RunFor(0.5f);
        Assert.True(bakery.IsInteractionShown);
    }
}
