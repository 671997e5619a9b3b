/*
 * Every static property goes through Instance, which calls EnsureRoot, so the first read of any
 * manager builds the root object and all the others with it. The managers are plain objects made
 * by field initialisers, except the coroutine manager, a component added once the root is known.
 * s_instance and Initialized together decide whether a read builds, returns the live root or gives
 * null. An engine reset clears both, so the next host starts afresh.
 */
#nullable enable

using Engine.Host;
using Engine.SceneGraph;
using Game.Framework.Data;
using Game.Framework.Ui;
using Game.Logic;
using Game.Progression;
using Game.Services;
using Game.World;

namespace Game.Framework;

// The one root of the app: creates every manager once and hands them out. It lives on "@Managers",
// which survives scene loads.
public class Managers : Behaviour
{
    /// <summary>
    /// Records that a root was attempted, not that one is alive: it stays true after the root is
    /// destroyed, so late reads during shutdown get null instead of a new root.
    /// </summary>
    public static bool Initialized { get; set; }
    private static Managers? s_instance;

    static Managers()
    {
        // Each engine host is a run of its own (tests make many).
        EngineHost.Resetting += () =>
        {
            // Both are cleared together; with Initialized left true, EnsureRoot would return early
            // and the next host would read only nulls.
            s_instance = null;
            Initialized = false;
        };
    }

    private readonly NpcManager _npc = new();
    private readonly GameManager _game = new();
    private readonly ObjectManager _object = new();
    private readonly MapManager _map = new();
    private readonly TutorialManager _tutorial = new();
    private readonly QuestManager _quest = new();
    private readonly CostumeManager _costume = new();
    private readonly AStarManager _aStar = new();
    private CoroutineManager _coroutine = null!;
    private readonly TimeManager _time = new();
    private readonly DataManager _data = new();
    private readonly PoolManager _pool = new();
    private readonly ResourceManager _resource = new();
    private readonly SceneManagerEx _scene = new();
    /// <summary>
    /// The lambdas run when a sound starts, not here, so they see the current setting; with no live
    /// root they answer true.
    /// </summary>
    private readonly SoundManager _sound = new()
    {
        BgmOnSource = () => Managers.Game?.IsBgmOn ?? true,
        SfxOnSource = () => Managers.Game?.IsSfxOn ?? true,
    };
    private readonly UIManager _ui = new();
    private readonly AdManager _ad = new();
    private readonly GachaManager _gacha = new();
    private readonly LocaleManager _locale = new();
    private readonly FirebaseManager _firebase = new();

    public static Managers? Instance
    {
        get
        {
            EnsureRoot();
            return s_instance != null && !s_instance.IsDestroyed ? s_instance : null;
        }
    }

    // Each manager is there while the root lives; before the root is made and after it ends these
    // read null, and code that can run then tests for it.
    public static NpcManager Npc => Instance?._npc!;
    public static GameManager Game => Instance?._game!;
    public static ObjectManager Object => Instance?._object!;
    public static MapManager Map => Instance?._map!;
    public static TutorialManager Tutorial => Instance?._tutorial!;
    public static QuestManager Quest => Instance?._quest!;
    public static CostumeManager Costume => Instance?._costume!;
    public static AStarManager AStar => Instance?._aStar!;
    public static TimeManager Time => Instance?._time!;
    public static DataManager Data => Instance?._data!;
    public static PoolManager Pool => Instance?._pool!;
    public static ResourceManager Resource => Instance?._resource!;
    public static SceneManagerEx Scene => Instance?._scene!;
    public static SoundManager Sound => Instance?._sound!;
    public static UIManager UI => Instance?._ui!;
    public static AdManager AD => Instance?._ad!;
    public static GachaManager Gacha => Instance?._gacha!;
    public static LocaleManager Locale => Instance?._locale!;
    public static FirebaseManager FirebaseManager => Instance?._firebase!;

    public static CoroutineManager Coroutine
    {
        get => Instance?._coroutine!;
        set
        {
            // Writes to the field's owner directly, without building a root; with no root the
            // value is dropped.
            if (s_instance != null) s_instance._coroutine = value;
        }
    }

    private static void EnsureRoot()
    {
        if (s_instance != null && !s_instance.IsDestroyed) return;
        if (Initialized) return;
        // Set before the component is added, so a manager read while the root is being built gets
        // null instead of re-entering this method.
        Initialized = true;

        var go = SceneObject.Find("@Managers");
        if (go == null)
        {
            go = new SceneObject("@Managers");
            go.AddComponent<Managers>();
        }
        SceneObject.KeepAcrossScenes(go);
        s_instance = go.GetComponent<Managers>();
        if (s_instance == null) return;
        // Must follow the assignment of s_instance, because the setter stores nothing while that
        // is null.
        Coroutine = go.GetOrAddComponent<CoroutineManager>();
    }
}
