namespace Engine.Tweening;

/// <summary>
/// A tween of one value through a getter and a setter. The start value is read when the delay is over,
/// unless a "from" value was given, which is applied at once when it is set.
/// </summary>
public sealed class Tweener<T> : Tween
{
    /// <summary>Computes the shown value from the start, the end and the eased progress (0..1, may overshoot).</summary>
    public delegate T Shape(T start, T end, float eased);

    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Shape _shape;
    private T _start = default!;
    private T _end;
    private bool _startFixed;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Shape shape)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _shape = shape ?? throw new ArgumentNullException(nameof(shape));
        _end = end;
        Duration = MathF.Max(0f, duration);
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>
    /// Plays from the given end value back to the current value: the target shows the end value at once.
    /// </summary>
    public Tweener<T> From()
    {
        CheckNotStarted("From");
        var current = _getter();
        _start = _end;
        _end = current;
        _startFixed = true;
        _setter(_start);
        return this;
    }

    /// <summary>Plays from <paramref name="from"/> to the end value: the target shows it at once.</summary>
    public Tweener<T> From(T from)
    {
        CheckNotStarted("From");
        _start = from;
        _startFixed = true;
        _setter(_start);
        return this;
    }

    private protected override void CaptureStart()
    {
        if (!_startFixed) _start = _getter();
    }

    private protected override void RenderLoop(int loop, float t, bool forward)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        _setter(_shape(_start, _end, Easing.Evaluate(Ease, t)));
    }
}
