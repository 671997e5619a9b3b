/*
 * Sets up a shop of the map, shows it as for sale or open, and tells creatures where to stand in
 * it. Init finds the shop's child objects, and SetInfo, which must come after it, stores the shop
 * index and gives the staff their template ids. Setting PurchaseState then redraws the shop, while
 * OpenStage plays the opening as a camera move and a hop. The position lookups index Npcs
 * directly, so the order of the staff in the scene tree must match the order of the move targets.
 */
#nullable enable

using System.Numerics;
using Engine.Diagnostics;
using Engine.SceneGraph;
using Engine.Tweening;
using Game.Framework;
using Game.Ui.Hud;
using Game.Vocabulary;

namespace Game.World;

// One shop of the map.
public partial class Stage : InitBase
{
    /// <summary>
    /// NotPurchase is 0, so a new shop counts as for sale before a state is set, but its objects
    /// are not switched until the PurchaseState setter runs.
    /// </summary>
    public enum EPurchaseState { NotPurchase = 0, Purchased = 1 }

    // Name fragments of each shop's staff, in id order; the first fragment a name contains wins.
    public static readonly string[][] NpcFragments =
    {
        new[] { Define.CONVENIENCE_COUNTER, Define.CONVENIENCE_CENTER_ZONE, Define.CONVENIENCE_COOK_ZONE, Define.CONVENIENCE_FRESH_ZONE, Define.CONVENIENCE_DRINK_ZONE, Define.CONVENIENCE_REFRIGERATOR_ZONE, Define.CONVENIENCE_FURIT_ZONE, Define.CONVENIENCE_FRIED_ZONE, Define.CONVENIENCE_LAUNCH_BOX_ZONE },
        new[] { Define.BAKERY_COUNTER, Define.BAKERY_CENTER_ZONE, Define.BAKERY_COOK_ZONE, Define.BAKERY_REFRIGERATOR_ZONE, Define.BAKERY_BAGEL_ZONE, Define.BAKERY_DONUT_ZONE, Define.BAKERY_CAKE_ZONE, Define.BAKERY_MACAROON_ZONE, Define.BAKERY_WINE_ZONE },
        new[] { Define.WELLBEING_COUNTER, Define.WELLBEING_SALAD, Define.WELLBEING_COOK_ZONE, Define.WELLBEING_FRUIT, Define.WELLBEING_COOKIE, Define.WELLBEING_JUICE, Define.WELLBEING_YOGURT, Define.WELLBEING_CEREAL, Define.WELLBEING_SANDWICH },
        new[] { Define.CANDY_JELLY, Define.CANDY_COOK_ZONE, Define.CANDY_CANDY, Define.CANDY_CHOCOLATE, Define.CANDY_BEANS, Define.CANDY_MARSHMALLOW, Define.CANDY_PACK, Define.CANDY_BUBBLE_GUM, Define.CANDY_LOLLIPOP },
    };

    /// <summary>
    /// The first move target of each shop, by shop index. Subtracting it from a target gives a
    /// place in Npcs, which relies on a shop's targets being consecutive in the enum.
    /// </summary>
    private static readonly int[] TargetBase =
    {
        (int)Define.ECreatureMoveTarget.ConvenienceCounterPayZonePosition, (int)Define.ECreatureMoveTarget.BakeryCounterPayZonePosition,
        (int)Define.ECreatureMoveTarget.WellbeingCounterPayZonePosition, (int)Define.ECreatureMoveTarget.CandyJellyZonePosition,
    };
    /// <summary>
    /// The cook zone's target in each shop, by shop index. GetRandomWaitObjTransform gives no
    /// waiting place for it.
    /// </summary>
    private static readonly int[] CookZoneTarget =
    {
        (int)Define.ECreatureMoveTarget.ConvenienceCookZonePosition, (int)Define.ECreatureMoveTarget.BakeryCookZonePosition,
        (int)Define.ECreatureMoveTarget.WellbeingCookZonePosition, (int)Define.ECreatureMoveTarget.CandyCookZonePosition,
    };

    private EPurchaseState _purchaseState;
    public EPurchaseState PurchaseState
    {
        get => _purchaseState;
        // The refresh runs even when the value is unchanged. Without that, a first assignment of
        // NotPurchase, already the field's default, would leave the sale panel and lot as the
        // template had them.
        set { _purchaseState = value; RefreshPurchase(); }
    }

    public int StageIndex;
    public Npc[] Npcs = Array.Empty<Npc>();
    public StageLimitPoint[] StageLimitPoints = Array.Empty<StageLimitPoint>();
    protected SceneObject? _salePanelObj;
    protected SceneObject? _backgroundObj;
    // The grass lot of a shop for sale; an open shop's floor and walls cover it.
    protected SceneObject? _lotObj;
    protected UI_NpcCounterBoostAdInteraction? _boostAdInteraction;

    public SceneObject? SalePanel => _salePanelObj;
    public SceneObject? Background => _backgroundObj;

    /// <summary>
    /// Builds the id from the shop index and the matching fragment's place in its list: in shop 1 a
    /// match on the third fragment gives the base id + NPC_COUNT_PER_STAGE + 2. An unknown shop, a
    /// null name or no match gives 0. The match is case-sensitive.
    /// </summary>
    public static int TemplateIdByName(int stageIndex, string name)
    {
        if (stageIndex < 0 || stageIndex >= NpcFragments.Length || name == null) return 0;
        var list = NpcFragments[stageIndex];
        for (int i = 0; i < list.Length; i++)
            if (name.Contains(list[i], StringComparison.Ordinal)) return Define.CONVENIENCE_COUNTER_ID + stageIndex * Define.NPC_COUNT_PER_STAGE + i;
        return 0;
    }

    /// <summary>
    /// Searches hidden children too. Children that are missing leave their fields null, and later
    /// uses skip them.
    /// </summary>
    public override bool Init()
    {
        if (!base.Init()) return false;
        StageLimitPoints = SceneObject.GetComponentsInChildren<StageLimitPoint>(true);
        foreach (var p in StageLimitPoints) p.SceneObject.SetActive(false);
        _salePanelObj = SceneObject.Transform.Find("SalePanel")?.SceneObject;
        _backgroundObj = SceneObject.Transform.Find("Background")?.SceneObject;
        _lotObj = SceneObject.Transform.Find("Lot")?.SceneObject;
        _boostAdInteraction = SceneObject.GetComponentInChildren<UI_NpcCounterBoostAdInteraction>(true);
        return true;
    }

    public virtual void SetInfo(int stageIndex)
    {
        StageIndex = stageIndex;
        Npcs = SceneObject.GetComponentsInChildren<Npc>(true);
        foreach (var npc in Npcs)
        {
            int id = TemplateIdByName(stageIndex, npc.SceneObject.Name);
            // A staff member whose set-up throws is logged and the loop goes on, so one bad member
            // does not stop the rest of the shop from loading.
            try
            {
                npc.Init(id);
                npc.SetInfo();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Staff member {id} ({npc.SceneObject.Name}) set-up");
            }
        }
        // Shops 0 to 2 have a boost ad type; for a later shop the switch would wrongly fall to the
        // wellbeing one, so the check must stay in front of it.
        if (stageIndex <= 2 && _boostAdInteraction != null)
        {
            var adType = stageIndex switch
            {
                0 => Define.EAdType.ConveniecneCounterBoost,
                1 => Define.EAdType.BakeryCounterBoost,
                _ => Define.EAdType.WellbeingCounterBoost,
            };
            _boostAdInteraction.SetInfo(adType);
            var canvas = _boostAdInteraction.SceneObject.GetComponent<Engine.UI.Canvas>();
            if (canvas != null) canvas.SortingOrder = SortingOrderLayers.UI_COUNTER_BOOST_NOTI;
        }
    }

    /// <summary>
    /// The sale panel and the lot show together, and the background shows in their place once the
    /// shop is purchased. The switch is immediate; OpenStage is the animated way.
    /// </summary>
    public void RefreshPurchase()
    {
        if (_purchaseState == EPurchaseState.Purchased)
        {
            _salePanelObj?.SetActive(false);
            _backgroundObj?.SetActive(true);
            _lotObj?.SetActive(false);
        }
        else if (_purchaseState == EPurchaseState.NotPurchase)
        {
            _salePanelObj?.SetActive(true);
            _backgroundObj?.SetActive(false);
            _lotObj?.SetActive(true);
        }
    }

    /// <summary>
    /// Takes the first staff member as the counter. When that is no counter or the index is out of
    /// range, it warns and falls back to that member's position, or to the shop's own if there is
    /// no staff.
    /// </summary>
    public Vector3 GetConterWorkerPos(int workerIndex)
    {
        var counter = Npcs.Length > 0 ? Npcs[0] as NpcCounter : null;
        if (counter == null || workerIndex < 0 || workerIndex >= counter.WorkerWaitPoints.Length)
        {
            Log.Warning($"Shop {StageIndex} has no worker place {workerIndex}.");
            return Npcs.Length > 0 ? Npcs[0].SceneObject.Transform.Position : SceneObject.Transform.Position;
        }
        var place = counter.WorkerWaitPoints[workerIndex];
        // The lookup also marks the place as taken, so call it to station a worker and not just to
        // read a position.
        place.IsExistWorker = true;
        return place.Transform.Position;
    }

    /// <summary>
    /// Turns a move target into an index into Npcs and asks that member for a waiting place: the
    /// shop's base target + 2 goes to Npcs[2]. Null means the shop has no waiting place for the
    /// target.
    /// </summary>
    public virtual Transform? GetRandomWaitObjTransform(Define.ECreatureMoveTarget targetNpc)
    {
        int t = (int)targetNpc;
        // Answered before the index checks because the spawn zone belongs to the map and not to a
        // shop.
        if (targetNpc == Define.ECreatureMoveTarget.CustomerSpawnZonePosition) return Managers.Map.GetRandomSpwaningPoint();
        // The range test must come first, since it guards the array read at the end of the line.
        if (StageIndex < 0 || StageIndex > 3 || t == CookZoneTarget[StageIndex]) return null;
        int i = t - TargetBase[StageIndex];
        // A negative index is a target that comes before this shop's range, and one at or past the
        // per-shop count comes after it. The last test covers a shop with fewer staff than that.
        if (i < 0 || i >= Define.NPC_COUNT_PER_STAGE || i >= Npcs.Length) return null;
        return Npcs[i].GetRandomWaitObjTransform();
    }

    public virtual void OpenStage(Action? finalAction)
    {
        // RefreshStage keeps the first shop open from the start, so there is nothing to play here,
        // and finalAction is not called.
        if (StageIndex == 0) return;
        _salePanelObj?.SetActive(false);
        // Held back until the camera has reached the shop, or run at once when there is no camera.
        Action arrive = () =>
        {
            _backgroundObj?.SetActive(true);
            Managers.Sound.Play(Define.ESound.Sfx, SoundName.OPEN_NPC_SFX);
            var t = _backgroundObj?.Transform ?? SceneObject.Transform;
            // The jump's target is the current position, so the shop hops and lands where it
            // stood. The lot stays visible until the landing, and finalAction comes last, after
            // the Create event has gone out.
            t.TweenJump(t.Position, 1f, 1, 0.5f).SetEase(Ease.InOutSine).OnComplete(() =>
            {
                _lotObj?.SetActive(false);
                if (StageIndex <= 2 && _boostAdInteraction != null) _boostAdInteraction.StartLoadCounterBoostAd();
                // This is the id of the shop's counter, the same number TemplateIdByName gives for
                // the first fragment of the list.
                Managers.Game.NpcBroadcastEvent(Define.ENpcBroadcastEventType.Create, Define.CONVENIENCE_COUNTER_ID + Define.NPC_COUNT_PER_STAGE * StageIndex);
                finalAction?.Invoke();
            });
        };
        var cam = Managers.Game.Cam;
        if (cam != null) cam.MoveCameraToTarget(_backgroundObj ?? SceneObject, arrive);
        else arrive();
    }
}

/// <summary>
/// The four shop types add nothing to Stage. A shop's index comes from SetInfo and not from its
/// type.
/// </summary>
public class Stage01 : Stage { }
public class Stage02 : Stage { }
public class Stage03 : Stage { }
public class Stage04 : Stage { }
