using Engine.SceneGraph;
using Engine.UI;
using Game.Framework;
using Game.Logic;
using Game.Templates;
using Game.Ui.Hud;
using Game.Vocabulary;

namespace Game.Tests;

/// <summary>Runs the real start-up into the game scene with the shipped tables and every registered view template.</summary>
public abstract class HudTest : GameTest
{
    protected readonly FixtureCatalogue Assets = new();

    protected HudTest()
    {
        foreach (var key in GameTemplates.All.Keys) Assets.Template(key);
    }

    public override void Dispose()
    {
        base.Dispose();
        Assets.Dispose();
    }

    protected GameManager Game => Managers.Game;
    protected UI_GameScene Hud => Managers.UI.SceneUI as UI_GameScene;

    /// <summary>Starts the game and steps until the game scene's HUD stands; the tutorial is skipped unless asked for.</summary>
    protected UI_GameScene StartGame(bool tutorial = false)
    {
        GameApp.AutoStart = true;
        GameApp.Start(Assets.Open());
        Assert.True(StepUntil(() => Scenes.ActiveScene.Name == "GameScene" && Hud != null), "the game scene never started");
        Host.Step();
        if (!tutorial) SkipTutorial();
        return Hud;
    }

    /// <summary>Loads the game scene again (a new HUD over the current state) and steps into it.</summary>
    protected UI_GameScene ReloadGameScene()
    {
        var old = Hud;
        Managers.Scene.LoadScene(Define.EScene.GameScene);
        Assert.True(StepUntil(() => Hud != null && Hud != old), "the game scene did not reload");
        Host.Step();
        return Hud;
    }

    protected static SceneObject Child(Component view, string name) =>
        Subtree(view.SceneObject).FirstOrDefault(o => o.Name == name && !o.IsDestroyed)
        ?? throw new InvalidOperationException("no child " + name);

    protected static string TextOf(Component view, string name) => Child(view, name).GetComponent<Text>().Value;

    /// <summary>Clicks the centre of a named control, as a finger would.</summary>
    protected void ClickOn(Component view, string name)
    {
        var o = Child(view, name);
        Assert.True(o.ActiveInHierarchy, name + " is not shown");
        Canvas.ForceUpdateCanvases();
        var p = ((RectTransform)o.Transform).ScreenCenter;
        Click(p.X, p.Y);
    }

    protected void PayCustomers(int count)
    {
        for (int i = 0; i < count; i++) Game.RaiseCustomerEvent(Define.ECustomerState.Paid);
    }
}
