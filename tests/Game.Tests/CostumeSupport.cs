/*
 * Gives the store and costume tests a game running on the shipped assets, with shortcuts that
 * drive it much as a player would. StartShipped has to come first, because the other helpers read
 * the running scene, its Hud and the shared managers. OpenStore and OpenCostumeMenu then tap their
 * way to a popup, ConfirmBox finishes a box that is already open, and Own and SetGems prepare the
 * inventory and the balance.
 */
using Engine.Assets;
using Engine.SceneGraph;
using Game.Framework;
using Game.Framework.Ui;
using Game.Logic;
using Game.Ui.Costume;
using Game.Ui.Hud;
using Game.Ui.Store;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>The game with the shipped catalogue (rigs and sprites) for the store and costume views.</summary>
public abstract class CostumeTest : HudTest
{
    protected UI_GameScene StartShipped(bool tutorial = false)
    {
        GameApp.AutoStart = true;
        GameApp.Start(AssetCatalogue.Open(ShippedTablesTests.AssetsFolder));
        // The game is stepped until both the scene and its Hud exist, since the helpers below tap
        // on that Hud.
        Assert.True(StepUntil(() => Scenes.ActiveScene.Name == "GameScene" && Hud != null), "the game scene never started");
        Host.Step();
        if (!tutorial) SkipTutorial();
        return Hud;
    }

    /// <summary>
    /// Sends the difference through the currency event, so subscribers hear of it: a target of 100
    /// with 30 held sends 70.
    /// </summary>
    protected void SetGems(double value) =>
        Game.BroadcastEvent(Define.EBroadcastEventType.ChangeCurrency, Define.ECurrencyType.PlusGem, value - Game.Gem);

    protected static T Popup<T>() where T : UI_Popup => Managers.UI.GetPopupUI(typeof(T).Name) as T;

    protected static bool Shown(Component c) => c != null && c.SceneObject.ActiveInHierarchy;

    protected static List<UI_AlertNotiPanel> Toasts() =>
        SceneObject.FindObjectsOfType<UI_AlertNotiPanel>(true).Where(p => !p.IsDestroyed).ToList();

    protected UI_StoreMenuPopup OpenStore()
    {
        // The event goes out before the tap, because tutorial progress decides whether a menu
        // button is locked.
        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.StoreMenuOpen);
        ClickOn(Hud.MenuBtns[(int)Define.EGameMenu.StoreMenu], "BgBtn");
        var store = Popup<UI_StoreMenuPopup>();
        Assert.True(Shown(store), "the store did not open");
        return store;
    }

    protected UI_CostumeMenuPopup OpenCostumeMenu()
    {
        Game.TutoriallBroadcastEvent(Define.ETutorialBroadcastEventType.CostumeMenuOpen);
        ClickOn(Hud.MenuBtns[(int)Define.EGameMenu.CostumeMenu], "BgBtn");
        var menu = Popup<UI_CostumeMenuPopup>();
        Assert.True(Shown(menu), "the costume menu did not open");
        return menu;
    }

    // Lets the box open to its end and confirms it.
    protected CostumeSaveData ConfirmBox()
    {
        var popup = Popup<UI_GachaPopup>();
        Assert.True(Shown(popup));
        Host.RunFor(UI_GachaPopup.FinishAt + 0.5f);
        Assert.False(Managers.UI.IsBlockAllClick);
        // Read before the tap below, which closes the popup.
        var drawn = popup.DrawnSaveData;
        ClickOn(popup, "ConfirmBtn");
        Assert.False(Shown(popup));
        return drawn;
    }

    protected static CostumeSaveData Own(int templateId, int level = 1)
    {
        var row = Managers.Data.CostumeDic[templateId];
        // The record carries its own grade and part, so both are copied from the table row, which
        // must exist for the id.
        var record = new CostumeSaveData
        {
            TemplateId = templateId, CostumeLevel = level, RareType = row.RareType, PartType = row.PartType,
        };
        Managers.Costume.CreateToAddInventoryCostumeSaveData(record);
        Managers.Game.SaveGame();
        return record;
    }
}
