using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Timing;
using Engine.Tweening;

namespace Engine.Particles;

/// <summary>A value drawn uniformly between Min and Max for each particle (a single number: both ends).</summary>
public readonly struct FloatRange
{
    public FloatRange(float min, float max) { Min = min; Max = max; }
    public float Min { get; }
    public float Max { get; }
    public float Pick() => Min == Max ? Min : Rng.Range(Min, Max);
    public static implicit operator FloatRange(float value) => new(value, value);
    public override string ToString() => FormattableString.Invariant($"{Min}..{Max}");
}

/// <summary>A colour drawn between two colours for each particle (one colour: both ends).</summary>
public readonly struct ColorRange
{
    public ColorRange(Color a, Color b) { A = a; B = b; }
    public Color A { get; }
    public Color B { get; }
    public Color Pick() => A == B ? A : Color.Lerp(A, B, Rng.Value);
    public static implicit operator ColorRange(Color value) => new(value, value);
}

/// <summary>Count particles emitted when the emission clock passes Time, once per cycle (a loop skips bursts at or after its duration).</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// A particle effect: emits bursts and a steady rate over a cycle of <see cref="Duration"/> seconds
/// (repeated while <see cref="Looping"/>), moves each particle with its start speed and gravity, and draws
/// it as a quad of its sprite (a plain quad without one) sized and tinted over its life. Positions are in
/// the object's local space: world units, or canvas units with <see cref="InCanvas"/>. Particles live in
/// an array made when <see cref="MaxParticles"/> is set; emitting more than that drops the extra ones.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IRenderUnit, IColorTarget
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Lifetime, Size;
        public Color Color;
    }

    private Particle[] _particles = new Particle[64];
    private int _count;
    private double _time;
    private double _burstCursor = -1;
    private double _rateCarry;
    private bool _playing, _emitting;

    /// <summary>Capacity of the pool; setting it drops the live particles.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == _particles.Length) return;
            _particles = new Particle[n];
            _count = 0;
        }
    }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    /// <summary>Particles per second over the cycle.</summary>
    public float RateOverTime { get; set; }
    public List<ParticleBurst> Bursts { get; } = new();

    public FloatRange StartLifetime { get; set; } = 1f;
    /// <summary>Units per second along the start direction.</summary>
    public FloatRange StartSpeed { get; set; } = 1f;
    public FloatRange StartSize { get; set; } = 0.2f;
    public ColorRange StartColor { get; set; } = Color.White;
    /// <summary>Direction of the start velocity in degrees (0 = +x, 90 = up), drawn per particle.</summary>
    public FloatRange StartAngle { get; set; } = new(0f, 360f);
    /// <summary>Particles start at a random point of a circle of this radius around the object.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Acceleration in units per second squared (y up).</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Multiplies the start size over the particle's life (0..1); null keeps it.</summary>
    public FloatCurve SizeOverLifetime { get; set; } = null!;
    /// <summary>Multiplies the start colour over the particle's life (0..1); null keeps it.</summary>
    public ColorCurve ColorOverLifetime { get; set; } = null!;

    public Sprite Sprite { get; set; } = null!;
    /// <summary>Tint of every particle.</summary>
    public Color Color { get; set; } = Color.White;
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
    /// <summary>Drawn inside a canvas: in its space and units.</summary>
    public bool InCanvas { get; set; }
    public RenderSpace Space => InCanvas ? RenderSpace.Screen : RenderSpace.World;
    public bool ConsumesChildren => false;

    /// <summary>Playing from <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot cycle has ended and its last particle died.</summary>
    public bool IsPlaying => _playing;
    /// <summary>Still emitting in its cycle.</summary>
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => (float)(Looping && Duration > 0 ? _time % Duration : Math.Min(_time, Duration));

    /// <summary>Starts the cycle from its beginning; does nothing while already playing.</summary>
    public void Play()
    {
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0;
        _burstCursor = -1;
        _rateCarry = 0;
    }

    /// <summary>Stops emitting; the live particles finish their lives unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) _count = 0;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Clears and plays from the beginning.</summary>
    public void Restart()
    {
        Stop(clear: true);
        Play();
    }

    /// <summary>Emits count particles now (as many as the pool has room for).</summary>
    public void Emit(int count)
    {
        var ps = _particles;
        for (int i = 0; i < count && _count < ps.Length; i++)
        {
            float angle = StartAngle.Pick() * MathUtil.Deg2Rad;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var pos = Vector2.Zero;
            if (ShapeRadius > 0)
            {
                float a = Rng.Range(0f, MathF.PI * 2f), r = ShapeRadius * MathF.Sqrt(Rng.Value);
                pos = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            }
            ref var p = ref ps[_count++];
            p.Position = pos;
            p.Velocity = dir * StartSpeed.Pick();
            p.Age = 0;
            p.Lifetime = Math.Max(1e-4f, StartLifetime.Pick());
            p.Size = StartSize.Pick();
            p.Color = StartColor.Pick();
        }
    }

    public override void OnUpdate() => Simulate(Time.DeltaTime);
    public override void OnDisable() => Stop(clear: true);

    /// <summary>Advances the particles and the emission by dt seconds.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0) || float.IsInfinity(dt)) return;
        var ps = _particles;
        var g = Gravity * dt;
        for (int i = 0; i < _count;)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = ps[--_count];   // the last live one takes its place
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (_emitting) EmitOverTime(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    private void EmitOverTime(float dt)
    {
        double dur = Duration, prev = _time, now = _time + dt;
        bool loop = Looping && dur > 0;
        if (Bursts.Count > 0)
        {
            if (!loop)
            {
                double end = Math.Min(now, dur);
                foreach (var b in Bursts)
                    if (b.Time > _burstCursor && b.Time <= end) Emit(b.Count);
            }
            else
            {
                long first = _burstCursor < 0 ? 0 : (long)Math.Floor(_burstCursor / dur);
                long last = (long)Math.Floor(now / dur);
                if (last - first > 2) first = last - 2;   // a long frame still emits at most a few cycles
                for (long c = first; c <= last; c++)
                    foreach (var b in Bursts)
                    {
                        double at = c * dur + b.Time;
                        if (b.Time < dur && at > _burstCursor && at <= now) Emit(b.Count);
                    }
            }
            _burstCursor = now;
        }
        if (RateOverTime > 0)
        {
            double span = loop ? dt : Math.Max(0, Math.Min(now, dur) - prev);
            _rateCarry += span * RateOverTime;
            int n = (int)Math.Floor(_rateCarry);
            if (n > 0)
            {
                _rateCarry -= n;
                Emit(n);
            }
        }
        _time = now;
        if (!loop && now >= dur) _emitting = false;
    }

    public void Emit(RenderContext context)
    {
        if (_count == 0) return;
        var m = Transform.WorldMatrix * context.WorldToWindow;
        var tex = Sprite?.Texture;
        var src = Sprite?.Rect ?? default;
        float aspect = Sprite != null && Sprite.Rect.Width > 0 ? Sprite.Rect.Height / Sprite.Rect.Width : 1f;
        var tint = Color;
        var sizeCurve = SizeOverLifetime;
        var colorCurve = ColorOverLifetime;
        var ps = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            float life = p.Age / p.Lifetime;
            float s = p.Size * (sizeCurve == null || sizeCurve.IsEmpty ? 1f : sizeCurve.Evaluate(life));
            if (s <= 0) continue;
            var c = p.Color * tint;
            if (colorCurve != null && !colorCurve.IsEmpty) c = c * colorCurve.Evaluate(life);
            float w = s, h = s * aspect;
            context.AddQuad(tex!, src, new Rect(p.Position.X - w / 2f, p.Position.Y - h / 2f, w, h), m, c);
        }
    }
}
