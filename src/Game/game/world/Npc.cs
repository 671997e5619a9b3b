/*
 * Models a staff member that customers buy from and the player taps. Init(int) wires up the
 * collider, data rows, panel and broadcast subscription; Refresh then reads the current level and
 * takes wait and price from its upgrade row. Afterwards HandleNpcBroadcastEvent reacts to opening,
 * level-ups and upgrade readiness, while SelectedByUser plays a hop whose end toggles the panel.
 * These paths share the level, the row and the upgrade state, so Refresh must run before the icon
 * or the products are judged.
 */
#nullable enable

using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Framework.Data;
using Game.Framework.Ui;
using Game.Framework.Utils;
using Game.Ui.Hud;
using Game.Vocabulary;

namespace Game.World;

// A tappable thing of the map.
public class InteractionObject : BaseObject
{
    public PolygonShape CurrentCollider { get; protected set; } = null!;
    public virtual int TemplateId { get; protected set; }

    public override bool Init()
    {
        if (!base.Init()) return false;
        // Keeps a shape already on the object and adds a polygon collider only when there is none.
        CurrentCollider = SceneObject.GetComponent<PolygonShape>() ?? SceneObject.AddComponent<PolygonCollider2D>();
        CurrentCollider.IsTrigger = true;
        return true;
    }
}

// A staff member: a sales point customers walk to.
public partial class Npc : InteractionObject
{
    public enum EUpgradeState { None = 0, Ready = 1 }

    public NpcData? NpcData;
    /// <summary>
    /// Row for the current level, or null when there is none; the upgrade icon is then left as it
    /// is.
    /// </summary>
    protected NpcUpgradeData? _npcUpgradeData;
    private int _templateId;
    public override int TemplateId { get => _templateId; protected set => _templateId = value; }
    protected int _currentLevelIndex;
    protected float _waitTime;
    protected double _priceCoin;
    protected EUpgradeState _upgradeState;
    protected SceneObject? _pointUI;
    public UI_Base? InteractionUI;
    public NpcWaitPoint[] NpcWaitPoints = Array.Empty<NpcWaitPoint>();
    /// <summary>
    /// Filtered by owner once in Init(int); the level is applied at each query, so a level-up needs
    /// no reload.
    /// </summary>
    protected List<NpcIngredientData> _ingredientDatas = new();
    protected Vector3 _originalPosition;
    protected SceneObject? _upgradeNoti;
    protected InGameCongraParticle? _congraParticle;
    protected UI_HandIndicator? _handIndicator;
    protected ClipPlayer _npcSelectAni = null!;
    private bool _interactionShown;
    // Counts the put-aways, so a hop begun before one does not open the panel after it.
    private int _deselections;

    public EUpgradeState UpgradeState
    {
        get => _upgradeState;
        // The setter updates the icon as well; code that writes the field must call
        // RefreshUpgradeState itself.
        set { _upgradeState = value; RefreshUpgradeState(); }
    }

    /// <summary>
    /// Promotions are applied at each read, so _waitTime and _priceCoin hold the plain values from
    /// the last Refresh that found a row.
    /// </summary>
    public float WaitTime => Managers.Npc.TryGetFirstPromotionWaitTime(TemplateId, _waitTime);
    public double IncomeAmount => Managers.Npc.TryGetSecondPromotionPrice(TemplateId, _priceCoin);
    public Vector3 OriginalPosition => _originalPosition;
    public int CurrentLevelIndex => _currentLevelIndex;
    public bool IsInteractionShown => _interactionShown;
    public ClipPlayer SelectAni => _npcSelectAni;

    public virtual void Init(int templateId)
    {
        // Creates the collider first. TemplateId must then be set before the data lookups below,
        // which depend on it.
        Init();
        TemplateId = templateId;
        foreach (var sr in SceneObject.GetComponentsInChildren<SpriteRenderer>(true))
            if (sr.SceneObject.Name == "NpcSprite") sr.SortingOrder = SortingOrderLayers.NPC;
        SceneObject.Layer = Layers.NameToLayer(LayerNames.LAYER_NAME_OBSTACLE);
        _upgradeNoti = Util.FindChild(SceneObject, "UI_UpgradeNoticeInGame", true);
        _congraParticle = SceneObject.GetComponentInChildren<InGameCongraParticle>(true);
        _handIndicator = SceneObject.GetComponentInChildren<UI_HandIndicator>(true);
        _npcSelectAni = SceneObject.GetOrAddComponent<ClipPlayer>();
        _npcSelectAni.PlayAutomatically = false;
        var clip = Managers.Resource.Load<AnimationClip>(ResourceName.NPC_SELECT_ANI);
        if (clip != null)
        {
            _npcSelectAni.Clip = clip;
            _npcSelectAni.AddClip(clip, clip.Name);
        }
        _pointUI = Util.FindChild(SceneObject, "Point_UI", true);
        NpcWaitPoints = SceneObject.GetComponentsInChildren<NpcWaitPoint>(true);
        // Switched off as objects, but their transforms still serve as waiting positions.
        foreach (var w in NpcWaitPoints) w.SceneObject.SetActive(false);
        if (!Managers.Data.NpcDic.TryGetValue(TemplateId, out NpcData))
            Log.Warning($"Staff member {TemplateId} ({SceneObject.Name}) has no data row.");
        // The resting place that StartClickedAni returns to, so the object must already be
        // positioned when Init(int) runs.
        _originalPosition = SceneObject.Transform.Position;
        _ingredientDatas = Managers.Data.NpcIngredientDic.Values.Where(r => r.OwnerTamplateId == TemplateId).ToList();
        if (NpcData?.SelectUiType == Define.ENpcUIType.Upgrade)
            InteractionUI = MakeInteraction("UI_NpcUpgradeInteraction");
        var game = Managers.Game;
        // Each call of Init(int) adds a handler and OnDestroy removes one, so call it once per
        // object.
        game.OnNpcBroadcastEvent += HandleNpcBroadcastEvent;
        _upgradeState = EUpgradeState.None;
        RefreshUpgradeState();
        ShowHideHandIndicator(false, Define.EFocusType.None);
    }

    public override void OnDestroy()
    {
        // The check lets the object be destroyed after the manager has gone.
        if (Managers.Game != null) Managers.Game.OnNpcBroadcastEvent -= HandleNpcBroadcastEvent;
    }

    // The staff panel above the staff member, when its view exists.
    protected UI_Base? MakeInteraction(string key)
    {
        // Needs both the anchor child and the template; otherwise the result is null and a tap
        // only plays the hop.
        if (_pointUI == null || Managers.Resource.Load<Template>(key) == null) return null;
        var go = Managers.Resource.Instantiate(key, _pointUI.Transform);
        if (go == null) return null;
        var canvas = go.GetComponent<Canvas>();
        if (canvas != null) canvas.SortingOrder = SortingOrderLayers.UI_NPC_INTERACTION;
        var ui = go.GetComponent<UI_Base>();
        if (ui == null) { go.SetActive(false); return null; }
        ui.Init();
        if (ui is UI_NpcInteraction { IsDestroyed: false } panel) panel.SetInfo(this);
        // Starts hidden, which also sets _interactionShown to false, so the first tap opens it.
        ShowInteraction(ui, false);
        return ui;
    }

    private void ShowInteraction(UI_Base ui, bool show)
    {
        if (ui == null) return;
        // A staff panel shows and hides itself through ShowHideView; any other view is switched on
        // or off as an object.
        if (ui is UI_NpcInteraction { IsDestroyed: false } panel) panel.ShowHideView(show);
        else ui.SceneObject.SetActive(show);
        _interactionShown = show;
    }

    public virtual void SetInfo()
    {
        _congraParticle?.HideParticle();
        // Must come before RefreshNotiIcon, which reads the level and row that Refresh loads.
        Refresh();
        RefreshNotiIcon();
    }

    public virtual void Refresh()
    {
        _currentLevelIndex = Managers.Npc.GetNpcCurrentLevelIndex(TemplateId);
        _npcUpgradeData = SafeUpgradeRow();
        // Without a row the former wait and price stay, although the level index has already
        // changed.
        if (_npcUpgradeData == null) return;
        _waitTime = NpcData?.DefaultWaitTime ?? 0f;
        _priceCoin = WorldMath.ParseDecimal(_npcUpgradeData.Income);
    }

    protected NpcUpgradeData? SafeUpgradeRow()
    {
        if (!Managers.Data.NpcUpgradeLists.TryGetValue(TemplateId, out var levels)) return null;
        // With 3 rows, indexes 0 to 2 give a row; -1 or 3 gives null instead of throwing.
        return _currentLevelIndex >= 0 && _currentLevelIndex < levels.Count ? levels[_currentLevelIndex] : null;
    }

    public void RefreshNotiIcon()
    {
        if (_npcUpgradeData == null) return;
        // Ready means below the top level and able to pay; coins exactly equal to the cost are
        // enough.
        bool ready = _currentLevelIndex <= Define.NPC_MAX_LEVEL_INDEX - 1 &&
                     Managers.Game.Coin >= WorldMath.ParseDecimal(_npcUpgradeData.LevelUpCost);
        _upgradeState = ready ? EUpgradeState.Ready : EUpgradeState.None;
        RefreshUpgradeState();
    }

    public void RefreshUpgradeState()
    {
        if (_upgradeNoti == null) return;
        // The icon needs both the game-wide switch and a ready state, so call this again when
        // either changes.
        _upgradeNoti.SetActive(Managers.Game.IsActiveCenterNpcNoti && _upgradeState == EUpgradeState.Ready);
    }

    // The products it sells at its level.
    private List<NpcIngredientData> ProductsForLevel() =>
        _ingredientDatas.Where(r => r.RequireNpcLevel <= _currentLevelIndex + 1).ToList();

    private int _warnedNoProductLevel = -1;

    // False (and one log line per level) when it has nothing to sell at its level: customers pass it over.
    public bool HasProductForLevel()
    {
        // The level index counts from 0 and RequireNpcLevel from 1, so at index 0 rows requiring
        // level 1 are on sale.
        if (ProductsForLevel().Count > 0) return true;
        if (_warnedNoProductLevel != _currentLevelIndex)
        {
            // Remembered so that repeated customer draws at the same level do not fill the log.
            _warnedNoProductLevel = _currentLevelIndex;
            Log.Warning($"Staff member {TemplateId} has no product for level index {_currentLevelIndex}; customers pass it over.");
        }
        return false;
    }

    // 0 (and a log line) when it has nothing to sell at its level.
    public virtual int GetRandomProductTemplateId()
    {
        var rows = ProductsForLevel();
        if (rows.Count == 0)
        {
            Log.Warning($"Staff member {TemplateId} has no product for level index {_currentLevelIndex}.");
            return 0;
        }
        // The upper bound is exclusive, so each row can be drawn and the index stays in range.
        return rows[Rng.Range(0, rows.Count)].DataId;
    }

    /// <summary>
    /// Without wait points customers come to the staff member's own position.
    /// </summary>
    public virtual Transform GetRandomWaitObjTransform() =>
        NpcWaitPoints.Length == 0 ? SceneObject.Transform : NpcWaitPoints[Rng.Range(0, NpcWaitPoints.Length)].Transform;

    public virtual void SelectedByUser()
    {
        if (!Managers.Game.CanClickedNpcCenterZone) return;
        TutorialFirstClickCenterNpc();
        // The count at the time of the tap. If it is 3 now and the panel is put away during the
        // hop, it is 4 at the end, and the panel stays closed.
        int deselections = _deselections;
        StartClickedAni(() =>
        {
            if (InteractionUI == null || deselections != _deselections) return;
            // Toggles, so a second tap closes the panel; the camera moves only when it has just
            // opened.
            ShowInteraction(InteractionUI, !_interactionShown);
            if (_interactionShown) BringPanelIntoClearView();
        });
    }

    // The panel the player is using is never under the HUD: the camera moves it into the clear.
    private void BringPanelIntoClearView()
    {
        // Needs the camera, the game HUD and a RectTransform panel; without one of them the view
        // stays where it is.
        if (Managers.Game.Cam is not { } cam || Managers.UI.SceneUI is not UI_GameScene hud) return;
        if (InteractionUI!.SceneObject.Transform is not RectTransform panel) return;
        // The panel has only just been shown, so its layout is brought up to date before the
        // corners are read.
        Canvas.ForceUpdateCanvases();
        var corners = new Vector2[4];
        // Starts inside out, so the first corner sets both limits. If no graphic counts, min stays
        // above max and the check below ends the method.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var g in InteractionUI.SceneObject.GetComponentsInChildren<Graphic>())
        {
            // Hidden or disabled graphics would stretch the rectangle beyond what the player sees.
            if (!g.SceneObject.ActiveInHierarchy || !g.Enabled || g.Transform is not RectTransform rt) continue;
            rt.GetWorldCorners(corners);
            foreach (var c in corners) { min = Vector2.Min(min, c); max = Vector2.Max(max, c); }
        }
        if (min.X > max.X) return;
        cam.BringIntoClearView(Rect.FromMinMax(min, max), hud.CoveredScreenRects());
    }

    public void DeselectedByUser()
    {
        // Counted even when no panel is open, because a hop that would open one may still be
        // running.
        _deselections++;
        if (InteractionUI != null) ShowInteraction(InteractionUI, false);
    }

    public void TutorialFirstClickCenterNpc()
    {
        if (TemplateId == Define.CONVENIENCE_CENTER_ZONE_ID && Managers.Tutorial.IsFocus(Define.EFocusType.InGame_CenterZone))
            Managers.Game.RaiseTutorialBroadcastEvent(Define.ETutorialBroadcastEventType.FirstClickCenterNpc);
    }

    public UI_HandIndicator? HandIndicator => _handIndicator;

    // The tutorial's hand over this staff member, placed for what it points at.
    public void ShowHideHandIndicator(bool isShow, Define.EFocusType focusType)
    {
        if (_handIndicator == null) return;
        _handIndicator.ShowHideIndicator(isShow);
        // A focus type not listed gives null, and the hand keeps its last position.
        Vector2? place = focusType switch
        {
            Define.EFocusType.InGame_ConvenienceCounter => new Vector2(0.22f, 0.79f),
            Define.EFocusType.InGame_CenterZone => new Vector2(0f, 1.86f),
            Define.EFocusType.UI_NpcUpgradeInteraction_PurchaseActiveBtn => new Vector2(0.9f, 2.45f),
            Define.EFocusType.InGame_CookZone => new Vector2(0.22f, -1f),
            Define.EFocusType.UI_NpcCookZoneSlotInteraction_BackgroundOpenBtn => new Vector2(-1.46f, 1.88f),
            _ => null,
        };
        if (place is Vector2 p) _handIndicator.SceneObject.Transform.LocalPosition = new Vector3(p, 0);
        // On the staff panel the hand comes from below and points up at the level-up button, so it
        // covers neither the button's label nor the panel's figures; elsewhere it hangs from above.
        bool fromBelow = focusType == Define.EFocusType.UI_NpcUpgradeInteraction_PurchaseActiveBtn;
        foreach (var finger in _handIndicator.SceneObject.Transform.Children)
        {
            finger.LocalRotation = fromBelow ? 0f : 180f;
            finger.LocalPosition = new Vector3(0, fromBelow ? -0.7f : 0.7f, 0);
        }
    }

    public void StartClickedAni(Action? finishAction)
    {
        Managers.Sound.Play(Define.ESound.Sfx, SoundName.NPC_SELECT_SFX);
        // Without the clip in the catalogue (test fixtures) the hop plays alone.
        if (_npcSelectAni?.Clip != null) _npcSelectAni.Play(_npcSelectAni.Clip.Name);
        // A tap during a hop ends the old tween and returns to the resting place first, so quick
        // taps do not shift the staff member.
        Tweens.Kill(SceneObject.Transform);
        SceneObject.Transform.Position = _originalPosition;
        SceneObject.Transform.TweenJump(_originalPosition, 0.15f, 1, 0.15f)
            .OnComplete(() => finishAction?.Invoke());
    }

    public virtual void HandleNpcBroadcastEvent(Define.ENpcBroadcastEventType eventType, int npcTemplateId, int npcLevelIndex)
    {
        // The broadcast goes to every subscribed staff member, so each one picks out its own id.
        if (npcTemplateId != TemplateId) return;
        switch (eventType)
        {
            case Define.ENpcBroadcastEventType.Create:
            case Define.ENpcBroadcastEventType.LevelUpgrade:
                _congraParticle?.ShowParticle();
                // Reads the level from Managers.Npc, not from the event, so the new level must be
                // stored there before the broadcast. The icon is not recalculated here; the
                // upgrade events set it.
                Refresh();
                break;
            case Define.ENpcBroadcastEventType.UpgradeNone:
            case Define.ENpcBroadcastEventType.UpgardeMax:
                _upgradeState = EUpgradeState.None;
                RefreshUpgradeState();
                break;
            case Define.ENpcBroadcastEventType.UpgradeReady:
                _upgradeState = EUpgradeState.Ready;
                RefreshUpgradeState();
                break;
        }
    }
}

// The burst of sparks under a staff member when it opens or levels up.
public class InGameCongraParticle : InitBase
{
    /// <summary>
    /// Null until Init finds an emitter among the children, inactive ones included; without one,
    /// showing and hiding do nothing.
    /// </summary>
    private ParticleEmitter? _particleSystem;

    public bool IsPlaying => _particleSystem != null && _particleSystem.IsPlaying;

    public override bool Init()
    {
        if (!base.Init()) return false;
        _particleSystem = SceneObject.GetComponentInChildren<ParticleEmitter>(true);
        return true;
    }

    // A second burst while one plays starts again from the beginning.
    public void ShowParticle()
    {
        // Makes sure the emitter has been looked up, so callers need not initialise this component
        // first.
        Init();
        if (_particleSystem == null) return;
        if (_particleSystem.IsPlaying) _particleSystem.Stop(clear: true);
        _particleSystem.Play();
    }

    public void HideParticle()
    {
        Init();
        // Also clears sparks already in the air, so nothing lingers when SetInfo hides the burst.
        _particleSystem?.Stop(clear: true);
    }
}
