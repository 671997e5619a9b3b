/*
 * Supplies the game-state tests with in-memory JSON tables and with a run of the game's managers
 * on a headless host. The constructor of GameRun settles folder, tables, culture and log capture;
 * Boot then creates a host and loads the tables, and Start initialises the managers. Those
 * managers are reached through the static Managers class, so their state is not held by the
 * GameRun object itself. Restart goes through shutdown, Boot and Start again on the same folder,
 * which is how a test sees what a save brings back.
 */
using Engine.Diagnostics;
using Engine.Host;
using Engine.Platform;
using Game.Framework;
using Game.Logic;
using Game.Progression;
using Game.Vocabulary;

namespace Game.Tests;

// Small data tables for the game-state tests: a few rows each.
internal static class TestTables
{
    /// <summary>
    /// Builds a new dictionary on each call, so a test can change or remove tables in its own copy
    /// and pass it to GameRun. Rows refer to each other by id: tutorial 102 names quest 2, the
    /// costumes use effects 100 to 109, and the upgrades and the ingredient point at npcs 300000
    /// and 300001. Changing an id means changing both ends.
    /// </summary>
    public static Dictionary<string, string> Create() => new()
    {
        ["TutorialData"] = """
            {"tutorialInfos":[
              {"DataId":100,"EventLog":"STEP_1","AcitonType":"Talk"},
              {"DataId":101,"AcitonType":"WaitFirstPaidCustomer"},
              {"DataId":102,"AcitonType":"QuestFirst","QuestDataId":2}
            ]}
            """,
        ["QuestData"] = """
            {"questInfos":[
              {"DataId":1,"QuestConditionType":2,"QuestTotalValue":3,"RewardAmount":5},
              {"DataId":2,"QuestConditionType":4,"QuestTotalValue":5,"RewardAmount":5},
              {"DataId":3,"QuestConditionType":3,"QuestTotalValue":2,"RewardAmount":5},
              {"DataId":4,"QuestConditionType":2,"QuestTotalValue":6,"RewardAmount":5,"ProgressValue":1}
            ]}
            """,
        // Head costumes at all six grades, two body and four hand grades; consecutive ids per kind.
        ["CostumeData"] = """
            {"costumeInfos":[
              {"DataId":1000,"RareType":0,"PartType":0,"FirstEffectId":100,"SecondEffectId":101,"ThirdEffectId":102,"FourthEffectId":103,"FifthEffectId":104,"SixthEffectId":109},
              {"DataId":1001,"RareType":1,"PartType":0,"FirstEffectId":100,"SecondEffectId":101,"ThirdEffectId":102,"FourthEffectId":103,"FifthEffectId":104,"SixthEffectId":109},
              {"DataId":1002,"RareType":2,"PartType":0,"FirstEffectId":100,"SecondEffectId":101,"ThirdEffectId":102,"FourthEffectId":103,"FifthEffectId":104,"SixthEffectId":109},
              {"DataId":1003,"RareType":3,"PartType":0,"FirstEffectId":100,"SecondEffectId":101,"ThirdEffectId":102,"FourthEffectId":103,"FifthEffectId":104,"SixthEffectId":109},
              {"DataId":1004,"RareType":4,"PartType":0,"FirstEffectId":100,"SecondEffectId":101,"ThirdEffectId":102,"FourthEffectId":103,"FifthEffectId":104,"SixthEffectId":109},
              {"DataId":1005,"RareType":5,"PartType":0,"FirstEffectId":100,"SecondEffectId":101,"ThirdEffectId":102,"FourthEffectId":103,"FifthEffectId":104,"SixthEffectId":109},
              {"DataId":1010,"RareType":0,"PartType":1,"FirstEffectId":100,"SecondEffectId":105,"ThirdEffectId":106,"FourthEffectId":107,"FifthEffectId":108,"SixthEffectId":109},
              {"DataId":1011,"RareType":1,"PartType":1,"FirstEffectId":100,"SecondEffectId":105,"ThirdEffectId":106,"FourthEffectId":107,"FifthEffectId":108,"SixthEffectId":109},
              {"DataId":1020,"RareType":0,"PartType":2,"FirstEffectId":100,"SecondEffectId":107,"ThirdEffectId":108,"FourthEffectId":101,"FifthEffectId":105,"SixthEffectId":109},
              {"DataId":1021,"RareType":1,"PartType":2,"FirstEffectId":100,"SecondEffectId":107,"ThirdEffectId":108,"FourthEffectId":101,"FifthEffectId":105,"SixthEffectId":109},
              {"DataId":1022,"RareType":2,"PartType":2,"FirstEffectId":100,"SecondEffectId":107,"ThirdEffectId":108,"FourthEffectId":101,"FifthEffectId":105,"SixthEffectId":109},
              {"DataId":1023,"RareType":3,"PartType":2,"FirstEffectId":100,"SecondEffectId":107,"ThirdEffectId":108,"FourthEffectId":101,"FifthEffectId":105,"SixthEffectId":109}
            ]}
            """,
        ["CostumeEffectData"] = """
            {"costumeEffectInfos":[
              {"DataId":100,"CostumeEffectType":0,"DefaultPerValue":10,"IncreaseValue":2},
              {"DataId":101,"CostumeEffectType":1,"DefaultPerValue":3},
              {"DataId":102,"CostumeEffectType":2,"DefaultPerValue":4},
              {"DataId":103,"CostumeEffectType":3,"DefaultPerValue":5},
              {"DataId":104,"CostumeEffectType":4,"DefaultPerValue":6},
              {"DataId":105,"CostumeEffectType":5,"DefaultPerValue":7},
              {"DataId":106,"CostumeEffectType":6,"DefaultPerValue":8},
              {"DataId":107,"CostumeEffectType":7,"DefaultPerValue":9},
              {"DataId":108,"CostumeEffectType":8,"DefaultPerValue":11},
              {"DataId":109,"CostumeEffectType":9,"DefaultPerValue":50}
            ]}
            """,
        ["GachaData"] = """{"gachaInfos":[{"DataId":7000,"GachaBoxType":"Normal","NormalGradePer":1},{"DataId":7001,"GachaBoxType":"Legend","LegendGradePer":1}]}""",
        ["AdData"] = """{"adInfos":[{"DataId":20000,"DurationSec":600},{"DataId":20001,"DurationSec":300}]}""",
        ["DailyQuestData"] = """
            {"DailyInfos":[
              {"DataId":120001,"QuestType":"WatchAd","TotalValue":3,"RewardValue":10},
              {"DataId":120002,"QuestType":"NpcUpgrade","TotalValue":5,"RewardValue":10}
            ]}
            """,
        ["LocaleData"] = """{"LocaleInfos":[{"DataId":"UI_TOUCH_TO_START","En":"Touch"}]}""",
        ["PlayerLevelData"] = """{"playerLevelInfos":[{"DataId":100,"Level":1,"MaxExp":20,"RewardGem":5}]}""",
        ["WorkerData"] = """
            {"workers":[
              {"DataId":201000,"MoveSpeed":2.5,"CalcualteTime":1.5},
              {"DataId":201001,"MoveSpeed":2.25,"CalcualteTime":0.1}
            ]}
            """,
        ["CustomerData"] = """{"customers":[{"DataId":202000,"MoveSpeed":1.5}]}""",
        ["NpcData"] = """
            {"npcs":[
              {"DataId":300000,"OpenCost":"0","UnitAddPoint":2},
              {"DataId":300001,"OpenCost":"100","UnitAddPoint":2},
              {"DataId":300002,"OpenCost":"300","SelectUiType":"Cook","UnitAddPoint":1},
              {"DataId":300003,"OpenCost":"500","UnitAddPoint":1},
              {"DataId":300009,"OpenCost":"0","UnitAddPoint":2},
              {"DataId":300011,"OpenCost":"900","SelectUiType":"Cook","UnitAddPoint":1}
            ]}
            """,
        ["NpcUpgradeData"] = """
            {"npcInfos":[
              {"DataId":1,"NpcDataId":300000,"Level":1,"Income":"1"},
              {"DataId":2,"NpcDataId":300001,"Level":1,"Income":"2"},
              {"DataId":3,"NpcDataId":300001,"Level":2,"Income":"3"},
              {"DataId":4,"NpcDataId":300001,"Level":3,"Income":"4"},
              {"DataId":5,"NpcDataId":300001,"Level":4,"Income":"5"},
              {"DataId":6,"NpcDataId":300001,"Level":5,"Income":"6"}
            ]}
            """,
        ["NpcRecipeData"] = """
            {"recipeInfos":[
              {"DataId":400001,"Price":"0"},
              {"DataId":400002,"Price":"25"},
              {"DataId":400003,"Price":"40"}
            ]}
            """,
        ["NpcIngredientData"] = """{"ingredientInfos":[{"DataId":500001,"OwnerTamplateId":300001,"RequireNpcLevel":1}]}""",
    };
}

// One run of the game on a headless host, with its data folder. Restart() ends the run and starts
// the next one on the same folder, as a player closing and opening the game would.
internal sealed class GameRun : IDisposable
{
    /// <summary>
    /// Held across restarts and released only after the shutdown in Dispose, so the last save is
    /// still written under the run's culture.
    /// </summary>
    private readonly CultureScope _culture;
    /// <summary>
    /// True only when the run made its own temporary folder. A folder handed in is left on disk, so
    /// a test can open it with another run.
    /// </summary>
    private readonly bool _ownsFolder;

    /// <summary>
    /// Culture and log capture are set up before Boot, so they already cover the loading of the
    /// tables. With start false the managers stay uninitialised, and the test can prepare files or
    /// state before it calls Start.
    /// </summary>
    public GameRun(string folder = null, Dictionary<string, string> tables = null, bool start = true, string culture = "en-US")
    {
        _ownsFolder = folder == null;
        Folder = folder ?? Directory.CreateTempSubdirectory("tss-save-").FullName;
        Tables = tables ?? TestTables.Create();
        _culture = new CultureScope(culture);
        Logs = new LogCapture();
        Boot();
        if (start) Start();
    }

    public string Folder { get; }
    /// <summary>
    /// Boot reads this dictionary again at each restart, so an entry changed between two runs takes
    /// effect in the next one.
    /// </summary>
    public Dictionary<string, string> Tables { get; }
    /// <summary>
    /// Replaced by each Boot. After Restart, read the property again, because a reference kept from
    /// before is the host that was shut down.
    /// </summary>
    public HeadlessHost Host { get; private set; }
    public LogCapture Logs { get; }

    public string SavePath => Path.Combine(Folder, Define.FILE_NAME);
    /// <summary>
    /// Reads the disk at each call and throws if no save has been written yet. A change that is
    /// still pending shows up here only after Frame or a shutdown.
    /// </summary>
    public string SaveText => File.ReadAllText(SavePath);

    /// <summary>
    /// These four look the manager up at each call instead of keeping it, so they need no refresh
    /// after Restart.
    /// </summary>
    public GameManager Game => Managers.Game;
    public NpcManager Npc => Managers.Npc;
    public QuestManager Quest => Managers.Quest;
    public CostumeManager Costume => Managers.Costume;

    /// <summary>
    /// The data folder is set before any manager is initialised, so the save is looked for in this
    /// run's folder from the first Init on.
    /// </summary>
    private void Boot()
    {
        Host = new HeadlessHost();
        Device.Current.DataFolder = Folder;
        // A name without an entry gives null instead of throwing, so a test can take a table away
        // by removing its key.
        Managers.Data.Init(name => Tables.TryGetValue(name, out string text) ? text : null);
    }

    // The start-up order of the managers that the save touches.
    public void Start()
    {
        Managers.Tutorial.Init();
        Managers.Quest.Init();
        Managers.Costume.Init();
        Managers.Npc.Init();
        Managers.Game.Init();
    }

    // Quits (the last save is written) and starts again on the same folder.
    public void Restart(bool start = true)
    {
        // Shutdown has to come before Boot: it writes the save that the next run loads, and Boot
        // overwrites the Host property.
        Host.Shutdown();
        Boot();
        if (start) Start();
    }

    // Runs one frame, which writes a pending save.
    public void Frame() => Host.Step();

    /// <summary>
    /// The shutdown comes first, while the folder, the log capture and the culture are all still
    /// there for the last save; the folder goes last.
    /// </summary>
    public void Dispose()
    {
        Host.Shutdown();
        Logs.Dispose();
        _culture.Dispose();
        // This has to precede the delete, since on Windows a file still held open keeps its folder
        // from being removed.
        new HeadlessHost(); // lets go of the save lock held by this run
        if (_ownsFolder)
        {
            // An IOException here leaves the folder behind rather than failing a test that has
            // already passed. Other exceptions still reach the caller.
            try { Directory.Delete(Folder, true); }
            catch (IOException) { }
        }
    }
}
