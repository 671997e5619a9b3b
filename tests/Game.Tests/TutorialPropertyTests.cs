using System.Numerics;
using Engine.Inputs;
using Engine.Rendering;
using Engine.UI;
using Game.Framework;
using Game.Logic;
using Game.Ui.Popups;
using Game.Vocabulary;
using Xunit.Sdk;

namespace Game.Tests;

/// <summary>
/// Whatever a player taps, double-taps, drags or presses at any step, and whenever they quit, the
/// patient path (tapping only what each step frames) still reaches the finish. Seeded: a failure names
/// its seed, its step and the last things done.
/// </summary>
public class TutorialPropertyTests : TutorialTest
{
    public static TheoryData<int> Seeds => new() { 1, 2 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_new_game_reaches_the_finish_whatever_is_tapped_at_each_step(int seed) => Run(seed, rich: false);

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_rich_save_reaches_the_finish_whatever_is_tapped_at_each_step(int seed) => Run(seed, rich: true);

    // TSS_TUTORIAL_SEEDS sets how many seeds the soak run tries (40 by default), TSS_TUTORIAL_SEED the
    // first (3), so a failure's seed can be played again alone.
    [SoakFact]
    public void Many_seeds_reach_the_finish()
    {
        int count = int.TryParse(Environment.GetEnvironmentVariable("TSS_TUTORIAL_SEEDS"), out int n) && n > 0 ? n : 40;
        int first = int.TryParse(Environment.GetEnvironmentVariable("TSS_TUTORIAL_SEED"), out int s) && s > 0 ? s : 3;
        for (int seed = first; seed < first + count; seed++)
        {
            // Each run starts from an empty data folder.
            RestartHost();
            foreach (var f in Directory.GetFiles(DataFolder, Define.FILE_NAME + "*")) File.Delete(f);
            Run(seed, rich: seed % 2 == 0);
        }
    }

    private void Run(int seed, bool rich)
    {
        var rng = new Random(seed);
        var done = new List<string>();
        var visited = new HashSet<int>();
        bool restarted = false;
        if (rich) LoadRichSave();
        else StartGame(tutorial: true);
        // The street's own chances (customers, staff, boxes) follow the seed too, so a seed plays again alike.
        Engine.Core.Rng.Seed(seed);
        Managers.Gacha.ReSeed(seed);
        try
        {
            for (int guard = 0; !Game.IsTutorialFinished && guard < 5000; guard++)
            {
                if (visited.Add(Step)) Chaos(rng, done, ref restarted);
                if (Game.IsTutorialFinished) break;
                CloseQuitPopup();
                if (Tutorial.IsWaitingForTargetLevel && Game.PlayerLevel < Define.TUTORIAL_COSTUME_START_PLAYER_LEVEL)
                    RaiseLevelTo(Define.TUTORIAL_COSTUME_START_PLAYER_LEVEL);
                PlayStep();
            }
            Assert.True(Game.IsTutorialFinished, "the patient path did not reach the finish");
            Assert.Equal(Tutorial.TutorialDataList[^1].DataId, Step);
            Assert.False(Managers.UI.IsBlockAllClick);
        }
        catch (Exception e) when (e is not XunitException { Message: var m } || !m.StartsWith("seed ", StringComparison.Ordinal))
        {
            throw new XunitException($"seed {seed} ({(rich ? "rich save" : "new game")}), step {Step}: {e.Message}\n" +
                                     $"last done: {string.Join("; ", done.TakeLast(14))}\n{Situation()}");
        }
    }

    // What the screen holds, for a failure's message.
    private string Situation()
    {
        var focus = Tutorial.FocusPopup;
        var target = focus?.Target;
        var open = Engine.SceneGraph.SceneObject.FindObjectsOfType<Game.Framework.Ui.UI_Popup>(true).Where(p => !p.IsDestroyed && p.SceneObject.ActiveSelf).Select(p => p.SceneObject.Name);
        return $"popups open: {string.Join(", ", open)}; frame shown: {focus?.IsFrameShown}; framed: {target?.SceneObject.Name} " +
               $"(shown {target?.SceneObject.ActiveInHierarchy}); taps held: {Tutorial.HoldsTaps}; all blocked: {Managers.UI.IsBlockAllClick}";
    }

    // One burst of what a hurried player does at a step: taps on, beside and around what is framed (or
    // what the step points at), double and triple taps, drags, the back key, short waits between them so
    // taps land during delays and animations, and now and then a quit and restart.
    private void Chaos(Random rng, List<string> done, ref bool restarted)
    {
        int n = rng.Next(1, 6);
        for (int i = 0; i < n && !Game.IsTutorialFinished; i++)
        {
            var (centre, size) = Aim();
            int kind = rng.Next(0, 100);
            string what;
            if (kind < 35)
            {
                int taps = rng.Next(1, 4);
                int gap = rng.Next(0, 7);
                Taps(centre, taps, gap);
                what = $"{taps}x tap on {Step} gap {gap}";
            }
            else if (kind < 60)
            {
                var p = centre + new Vector2(Spread(rng) * size.X, Spread(rng) * size.Y);
                Taps(Clamp(p), rng.Next(1, 3), rng.Next(0, 4));
                what = $"tap beside {Step} at {p.X:0},{p.Y:0}";
            }
            else if (kind < 72)
            {
                var to = Clamp(centre + new Vector2(Spread(rng), Spread(rng)) * 3 * size);
                Pointer.Drag(centre, to, rng.Next(1, 6));
                Flush();
                what = $"drag from {Step}";
            }
            else if (kind < 84)
            {
                Pointer.PressKey(Key.Escape);
                Flush();
                what = $"back key at {Step}";
            }
            else if (kind < 97 || restarted)
            {
                float wait = rng.Next(0, 30) / 60f;
                Host.RunFor(wait);
                what = $"wait {wait:0.00} at {Step}";
            }
            else
            {
                restarted = true;
                what = $"restart at {Step}";
                Restart();
            }
            done.Add(what);
            CloseQuitPopup();
        }
    }

    private static float Spread(Random rng) => (float)(rng.NextDouble() * 4 - 2);

    private static Vector2 Clamp(Vector2 p)
    {
        var area = Screen.GameArea;
        return new Vector2(Math.Clamp(p.X, area.X + 1, area.XMax - 1), Math.Clamp(p.Y, area.Y + 1, area.YMax - 1));
    }

    // Where the step points: the framed control, the staff member with the hand, the guide's Next button.
    private (Vector2 centre, Vector2 size) Aim()
    {
        Canvas.ForceUpdateCanvases();
        var target = Tutorial.FocusPopup?.Target;
        if (target != null && target.SceneObject.ActiveInHierarchy)
        {
            var b = target.WorldBounds;
            return (target.ScreenCenter, new Vector2(Math.Max(b.Width, 40), Math.Max(b.Height, 40)));
        }
        var talk = Tutorial.TutorialPopup;
        if (talk != null && talk.SceneObject.ActiveSelf)
        {
            var next = (RectTransform)Child(talk, "NextBtn").Transform;
            return (next.ScreenCenter, new Vector2(next.WorldBounds.Width, next.WorldBounds.Height));
        }
        var row = Tutorial.CurrentTutorialData;
        int npcId = row?.FocusType switch
        {
            Define.EFocusType.InGame_ConvenienceCounter => Define.CONVENIENCE_COUNTER_ID,
            Define.EFocusType.InGame_CenterZone or Define.EFocusType.UI_NpcUpgradeInteraction_PurchaseActiveBtn => Define.CONVENIENCE_CENTER_ZONE_ID,
            Define.EFocusType.InGame_CookZone or Define.EFocusType.UI_NpcCookZoneSlotInteraction_BackgroundOpenBtn => Define.CONVENIENCE_COOK_ZONE_ID,
            _ => 0,
        };
        var npc = npcId != 0 ? Managers.Npc.GetTargetNpc(npcId) : null;
        if (npc != null && Camera.Main != null)
        {
            var s = Camera.Main.WorldToScreen(npc.OriginalPosition);
            return (Clamp(new Vector2(s.X, s.Y)), new Vector2(80, 80));
        }
        var area = Screen.GameArea;
        return (new Vector2(area.X + area.Width / 2, area.Y + area.Height / 2), new Vector2(area.Width / 4, area.Height / 4));
    }

    private void Taps(Vector2 p, int taps, int gapFrames)
    {
        for (int i = 0; i < taps; i++)
        {
            Pointer.Click(p);
            for (int f = 0; f < gapFrames; f++) Pointer.Idle();
        }
        Flush();
    }

    private void Flush()
    {
        while (Pointer.PendingSteps > 0) Host.Step();
        Host.Step();
    }

    // The back key at the top of the street opens the quit question; the player answers no.
    private void CloseQuitPopup()
    {
        var quit = Managers.UI.GetPopupUI(nameof(UI_GameQuitPopup));
        if (quit != null && quit.SceneObject.ActiveSelf) ClickOn(quit, "CloseBtn");
    }
}
