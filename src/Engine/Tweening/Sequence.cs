using Engine.Diagnostics;

namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Append puts an item at the current end, Join at the start of
/// the item added last, Insert at a given time; intervals lengthen the timeline. A nested tween begins
/// (reads its start value) when the timeline first reaches it. Items are built before the sequence
/// starts. With restart loops every loop rewinds the nested tweens to their start values; callbacks
/// run each time the timeline passes them forwards.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly struct Item
    {
        public Item(float start, Tween? tween, Action? callback) { Start = start; Tween = tween!; Callback = callback!; }
        public readonly float Start;
        public readonly Tween Tween = null!;
        public readonly Action? Callback;
    }

    private readonly List<Item> _items = new();
    private float _lastAddedStart;
    private float _lastPosition = -1f;

    /// <summary>A sequence plays its timeline linearly unless it is given an easing of its own.</summary>
    internal Sequence() => Ease = Ease.Linear;

    public int ItemCount => _items.Count;

    public Sequence Append(Tween tween) => AddTween(Duration, tween);

    /// <summary>Plays the tween together with the item added last.</summary>
    public Sequence Join(Tween tween) => AddTween(_lastAddedStart, tween);

    public Sequence Insert(float time, Tween tween) => AddTween(MathF.Max(0f, time), tween);

    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => AddCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback) => AddCallback(MathF.Max(0f, time), callback);

    private Sequence AddTween(float start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.Parent != null) throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        if (!tween.IsActive) throw new ArgumentException("The tween has already ended.", nameof(tween));
        tween.CheckNotStarted("Adding to a sequence");
        if (tween.IsInfinite)
        {
            Log.Warning("An endless tween inside a sequence plays once.");
            tween.Loops = 1;
        }
        Tweens.Unregister(tween);
        tween.Parent = this;
        Insert(new Item(start, tween, null));
        _lastAddedStart = start;
        Duration = MathF.Max(Duration, start + tween.TotalDuration);
        return this;
    }

    private Sequence AddCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        Insert(new Item(time, null, callback));
        Duration = MathF.Max(Duration, time);
        return this;
    }

    private void Insert(Item item)
    {
        // Kept sorted by start time; items at the same time stay in the order they were added.
        int i = _items.Count;
        while (i > 0 && _items[i - 1].Start > item.Start) i--;
        _items.Insert(i, item);
    }

    private void CheckOpen()
    {
        if (State != TweenState.Pending || HasBegun)
            throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    internal override bool TargetGone()
    {
        if (Tweens.IsGone(Target)) return true;
        foreach (var item in _items)
            if (item.Tween != null && item.Tween.TargetGone()) return true;
        return false;
    }

    private protected override void OnLoopBegin(int loop)
    {
        if (LoopType == LoopType.Restart)
        {
            for (int i = _items.Count - 1; i >= 0; i--) _items[i].Tween?.RewindNested();
        }
        _lastPosition = -1f;
    }

    private protected override void RenderLoop(int loop, float t, bool forward)
    {
        bool forwardPass = !(LoopType == LoopType.Yoyo && (loop & 1) == 1);
        float p = Easing.Evaluate(Ease, forwardPass ? t : 1f - t) * Duration;
        if (forward == forwardPass) PlayForwardTo(p);
        else PlayBackwardTo(p);
    }

    private void PlayForwardTo(float p)
    {
        float last = _lastPosition;
        float reach = p + Epsilon;
        // Items cannot change once the sequence has begun, so the list is walked as it is.
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Start > reach) break;
            if (item.Callback != null)
            {
                if (item.Start > last) Guard.Run(item.Callback, "Sequence callback");
            }
            else item.Tween.SeekNested(MathF.Max(0f, p - item.Start), forward: true);
            if (State == TweenState.Done) return;
        }
        _lastPosition = reach;
    }

    private void PlayBackwardTo(float p)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
            _items[i].Tween?.SeekNested(p - _items[i].Start, forward: false);
        // Back at the start, callbacks at time zero run again on the next forward pass.
        _lastPosition = p <= 0f ? -1f : p;
    }

    private protected override void OnEnded()
    {
        foreach (var item in _items) item.Tween?.End();
    }
}
