/*
 * Animates an object and its children from keyed clips, advanced through OnUpdate. Play picks the
 * clip and wrap mode, resets the clock, has Resolve turn the bindings into targets and samples
 * time zero; Advance then moves the clock, writes the sampled values and fires the events passed.
 * For repeating modes the clock runs on unwrapped: Position folds it into the clip, and FireEvents
 * counts passes from it. Event handlers may call Play or Stop in the middle of Advance, so the
 * state is checked again after they run.
 */
using System.Reflection;
using Engine.Core;
using Engine.Diagnostics;
using Engine.SceneGraph;
using Engine.Timing;
using Engine.Tweening;

namespace Engine.Animation;

/// <summary>
/// Plays named clips on its object, one at a time, in scaled time times <see cref="Speed"/>. A clip sets
/// local position, scale, rotation or a colour of the object or of a child, and calls methods by name on
/// the object's behaviours when it passes its events (once per pass, also when a long frame skips them).
/// <see cref="Play(string)"/> starts a clip from its beginning; a clip played once keeps its last values.
/// With <see cref="PlayAutomatically"/>, the default <see cref="Clip"/> plays whenever the object is enabled.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    /// <summary>
    /// Shared by the players of all objects and guarded by its own lock in FindMethod. A null value
    /// records that the type has no usable method of that name.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _logged = new(StringComparer.Ordinal);
    /// <summary>
    /// Stays set after Stop or the end of a clip, so ClipTime still reports the last position;
    /// _playing alone tells whether it runs.
    /// </summary>
    private AnimationClip _current = null!;
    /// <summary>
    /// Parallel to the current clip's Bindings, index for index; a null slot is a binding that
    /// could not be resolved and is skipped by Sample.
    /// </summary>
    private Target[] _targets = Array.Empty<Target>();
    private ClipWrapMode _mode;
    /// <summary>
    /// _time is the time since Play, and _cursor the time up to which events have fired. They
    /// differ only between a step of the clock and FireEvents, or before the first Advance.
    /// </summary>
    private double _time, _cursor;
    private bool _playing;

    /// <summary>The default clip (also added under its name when played).</summary>
    public AnimationClip Clip { get; set; } = null!;
    public bool PlayAutomatically { get; set; } = true;
    /// <summary>Overrides the wrap mode of every clip unless Default.</summary>
    public ClipWrapMode WrapMode { get; set; } = ClipWrapMode.Default;
    /// <summary>
    /// A negative speed does not play backwards: Advance turns a negative step into zero, so the
    /// clip stands still.
    /// </summary>
    public float Speed { get; set; } = 1f;

    public int ClipCount => _clips.Count;
    /// <summary>The clip playing now, or null.</summary>
    public AnimationClip? Current => _playing ? _current : null;
    /// <summary>Position in the playing clip, in seconds.</summary>
    public float ClipTime => _current == null ? 0f : Position(_time);

    public void AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // The key may differ from the clip's own Name, and an entry already under that key is
        // replaced. A replaced clip that is playing plays on.
        _clips[name ?? clip.Name] = clip;
    }

    public void RemoveClip(string name)
    {
        if (name == null || !_clips.Remove(name, out var clip)) return;
        if (_current == clip) Stop();
    }

    public AnimationClip? GetClip(string name) => name != null && _clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>Plays the default clip; false without one.</summary>
    public bool Play()
    {
        if (Clip == null) return false;
        // A clip already registered under the default clip's name wins over Clip and is the one
        // played.
        if (!_clips.ContainsKey(Clip.Name)) _clips[Clip.Name] = Clip;
        return Play(Clip.Name);
    }

    /// <summary>Plays the named clip from its beginning, stopping the one playing; false for an unknown name.</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip == null)
        {
            Once("clip:" + name, $"ClipPlayer on \"{SceneObject?.Name}\": no clip \"{name}\".");
            return false;
        }
        _current = clip;
        // The player's mode comes first, then the clip's, and Once when both are Default. It is
        // fixed here, so changing WrapMode takes effect at the next Play.
        _mode = WrapMode != ClipWrapMode.Default ? WrapMode : clip.WrapMode == ClipWrapMode.Default ? ClipWrapMode.Once : clip.WrapMode;
        _time = 0;
        // Below zero so that an event at time 0 counts as not yet passed; it fires in the first
        // Advance, not in Play.
        _cursor = -1;
        _playing = true;
        // Must come before Sample, which would otherwise write through the previous clip's
        // targets.
        Resolve();
        Sample(0f);
        return true;
    }

    /// <summary>Stops playing; the properties keep the values they have.</summary>
    public void Stop() => _playing = false;

    public bool IsPlaying() => _playing;
    /// <summary>
    /// Accepts the clip's own Name as well as the name it was registered under.
    /// </summary>
    public bool IsPlaying(string name) => _playing && _current != null && (name == _current.Name || GetClip(name) == _current);

    public override void OnEnable()
    {
        if (PlayAutomatically && Clip != null) Play();
    }

    public override void OnDisable() => _playing = false;

    public override void OnUpdate() => Advance(Time.DeltaTime * Speed);

    /// <summary>Moves the playing clip on by dt seconds: fires the events passed and sets the values.</summary>
    public void Advance(float dt)
    {
        if (!_playing || _current == null) return;
        // The negated test also catches NaN, which would otherwise stay in _time for good.
        if (!(dt >= 0) || float.IsInfinity(dt)) dt = 0;
        var clip = _current;
        double len = clip.Length, now = _time + dt;
        // A clip without length ends on its first Advance whatever its mode, which also keeps
        // FireEvents from dividing by zero.
        bool once = _mode == ClipWrapMode.Once || len <= 0;
        if (once) now = Math.Min(now, len);
        _time = now;
        // Values are set before events fire, so handlers see the object as it is at the new time.
        Sample(Position(now));
        FireEvents(clip, len, once, now);
        // A handler may have replayed this same clip. Play then reset _cursor to -1, so the last
        // test fails and the new run is not ended here.
        if (once && now >= len && _current == clip && _cursor >= len) _playing = false;
    }

    private float Position(double t)
    {
        double len = _current.Length;
        if (len <= 0) return 0f;
        switch (_mode)
        {
            case ClipWrapMode.Loop:
                return (float)(t % len);
            case ClipWrapMode.PingPong:
            {
                // With a length of 2, time 3.5 is pass 1 and 1.5 into it; odd passes run
                // backwards, so the position is 0.5.
                long pass = (long)Math.Floor(t / len);
                double into = t - pass * len;
                return (float)(pass % 2 == 0 ? into : len - into);
            }
            default:
                return (float)Math.Min(t, len);
        }
    }

    private void FireEvents(AnimationClip clip, double len, bool once, double now)
    {
        var events = clip.Events;
        // The cursor moves even without events, because Advance ends a clip played once only when
        // the cursor has reached its length.
        if (events.Count == 0) { _cursor = now; return; }
        double cursor = _cursor;
        // Stored before any handler runs, so that a Play inside one can reset it without being
        // overwritten. The loops below use the local copy.
        _cursor = now;
        if (now <= cursor) return;
        if (once)
        {
            for (int i = 0; i < events.Count && _current == clip && _playing; i++)
                if (events[i].Time > cursor && events[i].Time <= now) Call(events[i]);
            return;
        }
        // Events fire when their time lies after cursor and up to now. Looping a length of 2 from
        // 1.5 to 4.5 visits passes 0 to 2: an event at 1 fires once, at 3, and one at 0 fires
        // twice, at 2 and 4.
        long first = cursor < 0 ? 0 : (long)Math.Floor(cursor / len);
        long last = (long)Math.Floor(now / len);
        // Bounds the work of a huge step over a short clip to the last 101 passes; events of
        // earlier passes are dropped.
        if (last - first > 100) first = last - 100;
        bool pingPong = _mode == ClipWrapMode.PingPong;
        for (long p = first; p <= last; p++)
        {
            double start = p * len;
            bool backwards = pingPong && p % 2 == 1;
            for (int j = 0; j < events.Count; j++)
            {
                if (_current != clip || !_playing) return;   // an event handler played or stopped something
                // A backward pass reads the list from its end, so events listed in time order also
                // fire in the order they are passed.
                var e = events[backwards ? events.Count - 1 - j : j];
                // At a turn the event on the turning point belongs to the pass that ends there.
                if (pingPong && p > 0 && (backwards ? e.Time >= len : e.Time <= 0)) continue;
                // Time on the unwrapped clock: with a length of 2, an event at 0.5 falls at 3.5 in
                // backward pass 1.
                double at = start + (backwards ? len - e.Time : e.Time);
                if (at > cursor && at <= now) Call(e);
            }
        }
    }

    // ---- targets ----

    private sealed class Target
    {
        public Transform Transform = null!;
        public IColorTarget? ColorTarget;
        public IAlphaTarget? AlphaTarget;
        /// <summary>
        /// The instance that ColorProperty or AlphaProperty is read from and written to; unset when
        /// an interface target is used.
        /// </summary>
        public Component Component = null!;
        public PropertyInfo? ColorProperty, AlphaProperty;
    }

    /// <summary>
    /// Runs once per Play, so children added or renamed later are not noticed until the next one. A
    /// binding that fails leaves its slot null and the others still animate.
    /// </summary>
    private void Resolve()
    {
        var bindings = _current.Bindings;
        _targets = new Target[bindings.Count];
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            var t = b.Path.Length == 0 ? Transform : Transform.Find(b.Path);
            if (t == null)
            {
                Once("path:" + b.Path, $"ClipPlayer on \"{SceneObject.Name}\": clip \"{_current.Name}\" animates \"{b.Path}\", which is not a child.");
                continue;
            }
            var target = new Target { Transform = t };
            if ((b.Property is ClipProperty.Color or ClipProperty.Alpha) && !FindColour(t.SceneObject, target, b.Property == ClipProperty.Alpha))
            {
                Once("colour:" + b.Path, $"ClipPlayer on \"{SceneObject.Name}\": \"{(b.Path.Length == 0 ? SceneObject.Name : b.Path)}\" has nothing coloured for clip \"{_current.Name}\".");
                continue;
            }
            _targets[i] = target;
        }
    }

    /// <summary>
    /// Interfaces on any component go before reflected properties, and a colour target before an
    /// alpha target even for an alpha binding. Among reflected properties component order decides,
    /// with Color tried before Alpha on each component.
    /// </summary>
    private static bool FindColour(SceneObject o, Target target, bool alpha)
    {
        foreach (var c in o.Components)
            if (c is IColorTarget ct) { target.ColorTarget = ct; return true; }
        if (alpha)
            foreach (var c in o.Components)
                if (c is IAlphaTarget at) { target.AlphaTarget = at; return true; }
        foreach (var c in o.Components)
        {
            var p = c.GetType().GetProperty("Color", BindingFlags.Public | BindingFlags.Instance);
            if (p != null && p.PropertyType == typeof(Color) && p.CanRead && p.CanWrite)
            {
                target.Component = c; target.ColorProperty = p; return true;
            }
            if (!alpha) continue;
            var a = c.GetType().GetProperty("Alpha", BindingFlags.Public | BindingFlags.Instance);
            if (a != null && a.PropertyType == typeof(float) && a.CanRead && a.CanWrite)
            {
                target.Component = c; target.AlphaProperty = a; return true;
            }
        }
        return false;
    }

    private void Sample(float pos)
    {
        var bindings = _current.Bindings;
        // The second bound holds if the clip has gained bindings since Resolve.
        for (int i = 0; i < bindings.Count && i < _targets.Length; i++)
        {
            var target = _targets[i];
            if (target == null || target.Transform.SceneObject.IsDestroyed) continue;
            var b = bindings[i];
            switch (b.Property)
            {
                case ClipProperty.LocalPosition:
                    // The current value is the fallback, so a curve without keys leaves the
                    // property as it is.
                    target.Transform.LocalPosition = b.VectorCurve.Evaluate(pos, target.Transform.LocalPosition);
                    break;
                case ClipProperty.LocalScale:
                    target.Transform.LocalScale = b.VectorCurve.Evaluate(pos, target.Transform.LocalScale);
                    break;
                case ClipProperty.LocalRotation:
                    target.Transform.LocalRotation = b.FloatCurve.Evaluate(pos, target.Transform.LocalRotation);
                    break;
                case ClipProperty.Color:
                    // No fallback is passed here, so an empty curve is skipped rather than writing
                    // a default colour.
                    if (!b.ColorCurve.IsEmpty) SetColour(target, b.ColorCurve.Evaluate(pos));
                    break;
                case ClipProperty.Alpha:
                    if (b.FloatCurve.IsEmpty) break;
                    float a = b.FloatCurve.Evaluate(pos);
                    if (target.AlphaTarget != null) target.AlphaTarget.Alpha = a;
                    else if (target.AlphaProperty != null) target.AlphaProperty.SetValue(target.Component, a);
                    else SetColour(target, GetColour(target).WithAlpha(a));
                    break;
            }
        }
    }

    /// <summary>
    /// Sample calls this only for a target without an alpha target or Alpha property, and then
    /// FindColour has set one of the two sources used here.
    /// </summary>
    private static Color GetColour(Target t) =>
        t.ColorTarget != null ? t.ColorTarget.Color : (Color)t.ColorProperty!.GetValue(t.Component)!;

    private static void SetColour(Target t, Color c)
    {
        if (t.ColorTarget != null) t.ColorTarget.Color = c;
        else t.ColorProperty?.SetValue(t.Component, c);
    }

    // ---- events ----

    private void Call(ClipEvent e)
    {
        bool found = false;
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            var m = FindMethod(b.GetType(), e.Method);
            if (m == null) continue;
            // The loop goes on after a match: each behaviour that has the method is called.
            found = true;
            var ps = m.GetParameters();
            object?[]? args = ps.Length == 0 ? null : new object?[]
            {
                ps[0].ParameterType == typeof(string) ? e.String : ps[0].ParameterType == typeof(int) ? (object)e.Int : (object)e.Float,
            };
            // Invoke wraps what a handler throws, so the inner exception is logged. Either way the
            // remaining behaviours are still called.
            try { m.Invoke(b, args); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"Clip event {b.GetType().Name}.{e.Method}"); }
            catch (Exception ex) { Log.Exception(ex, $"Clip event {b.GetType().Name}.{e.Method}"); }
        }
        if (!found)
            Once("method:" + e.Method, $"ClipPlayer on \"{SceneObject.Name}\": clip \"{_current?.Name}\" calls \"{e.Method}\", which no behaviour of the object has.");
    }

    /// <summary>A public instance method by name taking nothing, a string, an int or a float (in that order of preference: one argument first).</summary>
    private static MethodInfo? FindMethod(Type type, string name)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((type, name), out var m)) return m;
            MethodInfo? none = null, one = null;
            foreach (var c in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                if (c.Name != name || c.IsGenericMethodDefinition) continue;
                var ps = c.GetParameters();
                // The first match that GetMethods returns is kept for each shape, so among
                // one-argument overloads its order decides, not the parameter type.
                if (ps.Length == 0) none ??= c;
                else if (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(float)))
                    one ??= c;
            }
            m = one ?? none;
            Methods[(type, name)] = m; // null too: a missing method is looked up once
            return m;
        }
    }

    private void Once(string key, string message)
    {
        // Add returns false for a key seen before. Callers prefix the key with the kind of
        // problem, so a path and a method of the same name each get their warning; the set is not
        // cleared by Play.
        if (_logged.Add(key)) Log.Warning(message);
    }
}
