using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Host;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Timing;
using Engine.Tweening;

namespace Engine.Skeletons;

/// <summary>
/// A skeleton in the world: plays its animations in the update (scaled time, times <see cref="TimeScale"/>),
/// poses the bones in the late update and draws each slot's attachment as a quad at the object's
/// transform. Sprites come from <see cref="SpriteResolver"/> (else <see cref="DefaultSpriteResolver"/>),
/// given the attachment's sprite key; an attachment whose sprite is missing is not drawn and its key is
/// logged once.
/// </summary>
public class SkeletonAnimation : Behaviour, IRenderUnit, IColorTarget
{
    private static readonly HashSet<string> MissingSprites = new(StringComparer.Ordinal);
    private static bool _noResolverLogged;

    static SkeletonAnimation()
    {
        EngineHost.Resetting += ResetStatics;
    }

    private static void ResetStatics()
    {
        lock (MissingSprites) MissingSprites.Clear();
        _noResolverLogged = false;
        DefaultSpriteResolver = null;
    }

    /// <summary>Finds a sprite by the key an attachment names; the game sets it from its asset cache.</summary>
    public static Func<string, Sprite?>? DefaultSpriteResolver { get; set; }

    private readonly Dictionary<RegionAttachment, Sprite> _sprites = new();
    private Func<string, Sprite?>? _resolvedWith;
    private SkeletonData _data = null!;
    private float _scaleX = 1f, _scaleY = 1f;

    /// <summary>This skeleton's own sprite lookup; null uses <see cref="DefaultSpriteResolver"/>.</summary>
    public Func<string, Sprite?>? SpriteResolver { get; set; }

    /// <summary>The rig. Setting it makes a new skeleton and animation state (handlers on the old state are gone).</summary>
    public SkeletonData SkeletonData
    {
        get => _data;
        set => Initialize(value);
    }

    /// <summary>The posed skeleton; null until data is given.</summary>
    public Skeleton? Skeleton { get; private set; }
    /// <summary>The tracks; null until data is given.</summary>
    public AnimationState? AnimationState { get; private set; }

    /// <summary>Speed of every track (1 = as authored).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The skeleton's horizontal scale: −1 mirrors it (the art faces left at 1).</summary>
    public float ScaleX
    {
        get => _scaleX;
        set { _scaleX = value; if (Skeleton != null) Skeleton.ScaleX = value; }
    }

    public float ScaleY
    {
        get => _scaleY;
        set { _scaleY = value; if (Skeleton != null) Skeleton.ScaleY = value; }
    }

    /// <summary>Mirrored horizontally (the horizontal scale is negative).</summary>
    public bool FlipX
    {
        get => _scaleX < 0;
        set => ScaleX = value ? -MathF.Abs(_scaleX) : MathF.Abs(_scaleX);
    }

    /// <summary>Tint of every attachment.</summary>
    public Color Color { get; set; } = Color.White;
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
    public virtual RenderSpace Space => RenderSpace.World;
    public bool ConsumesChildren => false;

    /// <summary>Makes a fresh skeleton (setup pose) and animation state from the data; null clears the skeleton.</summary>
    public void Initialize(SkeletonData data)
    {
        _data = data;
        _sprites.Clear();
        if (data == null)
        {
            Skeleton = null;
            AnimationState = null;
            return;
        }
        Skeleton = new Skeleton(data) { ScaleX = _scaleX, ScaleY = _scaleY };
        AnimationState = new AnimationState(Skeleton);
        Skeleton.UpdateWorldTransform();
    }

    /// <summary>Reads a catalogue skeleton asset and initialises with it; a bad asset logs an error and gives false.</summary>
    public bool Initialize(SkeletonAssetText asset)
    {
        if (!SkeletonData.TryFromAsset(asset, out var data)) return false;
        Initialize(data);
        return true;
    }

    public TrackEntry? SetAnimation(int track, string name, bool loop) => AnimationState?.SetAnimation(track, name, loop);

    /// <summary>Sets the animation with a crossfade of mix seconds from what the track played.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop, float mix)
    {
        var e = SetAnimation(track, name, loop);
        if (e != null) e.MixDuration = Math.Max(0f, mix);
        return e;
    }

    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay) => AnimationState?.AddAnimation(track, name, loop, delay);
    public void ClearTrack(int track) => AnimationState?.ClearTrack(track);
    public void ClearTracks() => AnimationState?.ClearTracks();

    public Slot? FindSlot(string name) => Skeleton?.FindSlot(name);
    public Bone? FindBone(string name) => Skeleton?.FindBone(name);
    public RegionAttachment? GetAttachment(string slotName, string attachmentName) => Skeleton?.GetAttachment(slotName, attachmentName);

    /// <summary>Shows the named attachment in the slot (null empties it); false when slot or attachment is unknown.</summary>
    public bool SetAttachment(string slotName, string attachmentName) => Skeleton != null && Skeleton.SetAttachment(slotName, attachmentName);

    /// <summary>Advances the animations by delta seconds (times the time scale) and runs their callbacks.</summary>
    public void Update(float delta) => AnimationState?.Update(delta * TimeScale);

    /// <summary>Poses the skeleton from its animations. Call after changes to show them in this frame.</summary>
    public void LateUpdate()
    {
        _poseDue = false;
        if (Skeleton == null) return;
        AnimationState!.Apply();
        Skeleton.UpdateWorldTransform();
    }

    // The frame's pose is made when the skeleton is drawn, so one that is culled (off screen) keeps
    // its animation time running but is never posed.
    private bool _poseDue;

    public override void OnUpdate() => Update(Time.DeltaTime);
    public override void OnLateUpdate() => _poseDue = true;

    /// <summary>Skeleton space to the space the context draws in.</summary>
    protected virtual Matrix3x2 RootMatrix => Transform.WorldMatrix;

    public void Emit(RenderContext context)
    {
        if (_poseDue) LateUpdate();
        if (Skeleton == null) return;
        EmitSkeleton(context, RootMatrix * context.WorldToWindow, Color);
    }

    /// <summary>Adds one quad per shown attachment, in draw order, through toWindow.</summary>
    protected void EmitSkeleton(RenderContext context, in Matrix3x2 toWindow, Color color)
    {
        if (color.A <= 0f) return;
        var resolver = SpriteResolver ?? DefaultSpriteResolver;
        if (resolver != _resolvedWith)
        {
            _sprites.Clear();
            _resolvedWith = resolver;
        }
        var slots = Skeleton!.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            var a = slot.Attachment;
            if (a == null) continue;
            var sprite = SpriteFor(a, resolver!);
            if (sprite == null) continue;
            var local = new Rect(-a.Width / 2f, -a.Height / 2f, a.Width, a.Height);
            var m = a.LocalMatrix * slot.Bone.SkeletonMatrix * toWindow;
            context.AddQuad(sprite.Texture, sprite.Rect, local, m, color);
        }
    }

    private Sprite? SpriteFor(RegionAttachment a, Func<string, Sprite> resolver)
    {
        if (_sprites.TryGetValue(a, out var s)) return s;
        if (resolver == null)
        {
            if (!_noResolverLogged)
            {
                _noResolverLogged = true;
                Log.Warning("Skeleton: no sprite resolver is set; skeletons draw nothing.");
            }
            return null;
        }
        try { s = resolver(a.SpriteKey); }
        catch (Exception ex)
        {
            s = null;
            if (Remember(a.SpriteKey)) Log.Exception(ex, $"Skeleton sprite \"{a.SpriteKey}\"");
            return null;
        }
        if (s == null)
        {
            if (Remember(a.SpriteKey))
                Log.Warning($"Skeleton \"{_data?.Name}\": sprite \"{a.SpriteKey}\" ({a}) is missing; it is not drawn.");
            return null; // asked again next time: it may be loaded later
        }
        _sprites[a] = s;
        return s;
    }

    private static bool Remember(string key)
    {
        lock (MissingSprites) return MissingSprites.Add(key);
    }
}

/// <summary>
/// A skeleton inside a canvas: it draws in the canvas's space (the context's matrix while the canvas
/// draws), with <see cref="UnitsPerSkeletonUnit"/> canvas units (reference pixels) per rig unit.
/// </summary>
public class SkeletonGraphic : SkeletonAnimation
{
    /// <summary>Canvas units per rig unit; 100 matches the sprites' pixels per unit.</summary>
    public float UnitsPerSkeletonUnit { get; set; } = 100f;

    public override RenderSpace Space => RenderSpace.Screen;

    protected override Matrix3x2 RootMatrix => Matrix3x2.CreateScale(UnitsPerSkeletonUnit) * Transform.WorldMatrix;
}
