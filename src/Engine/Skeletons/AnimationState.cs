using Engine.Diagnostics;

namespace Engine.Skeletons;

/// <summary>
/// One animation playing (or queued) on a track. The returned entry may be adjusted before the next
/// update: <see cref="MixDuration"/> is the crossfade from the animation it replaced.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, SkeletonAnimationData animation, bool loop)
    {
        TrackIndex = track; Animation = animation; Loop = loop;
        AttachmentKeys = new int[animation.AttachmentTimelines.Length];
        Array.Fill(AttachmentKeys, int.MinValue);
    }

    public int TrackIndex { get; }
    public SkeletonAnimationData Animation { get; }
    public string Name => Animation.Name;
    public bool Loop { get; set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Seconds over which this entry fades in over the one it replaced; 0 cuts at once.</summary>
    public float MixDuration { get; set; }
    public float MixTime { get; internal set; }
    /// <summary>While queued: the time of the previous entry at which this one starts. While current: seconds still to wait.</summary>
    public float Delay { get; internal set; }
    /// <summary>Seconds since the entry started, unwrapped.</summary>
    public double TrackTime { get; internal set; }

    /// <summary>The time sampled in the animation: wrapped for a loop, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            if (TrackTime <= 0 || d <= 0) return 0f;
            return Loop ? (float)(TrackTime % d) : (float)Math.Min(TrackTime, d);
        }
    }

    /// <summary>A non-looping entry that has reached its end.</summary>
    public bool IsComplete => !Loop && TrackTime >= Animation.Duration;

    /// <summary>The entry this one is fading in over, while the fade lasts.</summary>
    public TrackEntry? MixingFrom { get; internal set; }
    /// <summary>The entry queued to follow this one.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>An event key of this entry's animation was passed.</summary>
    public event Action<TrackEntry, SkeletonEvent>? Event;
    /// <summary>A pass ended: every loop of a looping entry, once for the others.</summary>
    public event Action<TrackEntry>? Complete;

    // Track time up to which events and completions have fired (below 0: nothing yet).
    internal double EventCursor = -1;
    internal readonly int[] AttachmentKeys;
    internal bool Replaced;

    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);
    internal void RaiseComplete() => Complete?.Invoke(this);

    public override string ToString() => $"{TrackIndex}:{Name}";
}

/// <summary>
/// Plays animations on numbered tracks over a skeleton. Higher tracks override the bones they key.
/// A new animation on a busy track crossfades over its entry's <see cref="TrackEntry.MixDuration"/>;
/// the entry faded out keeps moving but fires no events. Events fire once per pass, also on loops and
/// when one update skips several keys or loops; callbacks run after the whole update, so they may set
/// animations themselves.
/// </summary>
public sealed class AnimationState
{
    /// <summary>More loops than this in one update fire the events of the last ones only.</summary>
    public const int MaxPassesPerUpdate = 1000;

    private readonly List<TrackEntry?> _tracks = new();
    private readonly List<(TrackEntry entry, SkeletonEvent? ev)> _queue = new();
    private readonly List<BonePose[]> _scratch = new();
    private readonly HashSet<string> _missingLogged = new(StringComparer.Ordinal);
    private bool _dispatching;

    public AnimationState(Skeleton skeleton) => Skeleton = skeleton ?? throw new ArgumentNullException(nameof(skeleton));

    public Skeleton Skeleton { get; }
    public SkeletonData Data => Skeleton.Data;
    public float TimeScale { get; set; } = 1f;
    /// <summary>The crossfade given to new entries.</summary>
    public float DefaultMix { get; set; }

    /// <summary>Any entry passed an event key (after the entry's own handlers).</summary>
    public event Action<TrackEntry, SkeletonEvent>? Event;
    /// <summary>Any entry completed a pass.</summary>
    public event Action<TrackEntry>? Complete;

    public int TrackCount => _tracks.Count;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    private SkeletonAnimationData? Find(string name)
    {
        var a = Data.FindAnimation(name);
        if (a == null && _missingLogged.Add(name ?? ""))
            Log.Warning($"Skeleton \"{Data.Name}\": no animation \"{name}\".");
        return a;
    }

    /// <summary>Plays the animation now on the track, replacing (and fading over) what was there. Null for an unknown name.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var anim = Find(name);
        return anim == null ? null : SetAnimation(track, anim, loop);
    }

    public TrackEntry SetAnimation(int track, SkeletonAnimationData animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        var entry = new TrackEntry(track, animation, loop) { MixDuration = DefaultMix };
        var current = GetCurrent(track);
        if (current != null)
        {
            DropQueue(current);
            current.Replaced = true;
            // An entry that never started hands on what it was fading over.
            var from = current.Delay > 0 ? current.MixingFrom : current;
            if (from != null && from.MixingFrom != null) from.MixingFrom.MixingFrom = null; // keep fades two deep
            entry.MixingFrom = from!;
        }
        Put(track, entry);
        return entry;
    }

    /// <summary>
    /// Queues the animation after the track's last entry. A delay above 0 starts it that many seconds after
    /// the previous entry started; 0 or less starts it when the previous one ends (a loop: at the end of its
    /// current pass) minus its fade, plus the delay. On an empty track it starts after the delay.
    /// </summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay)
    {
        var anim = Find(name);
        return anim == null ? null : AddAnimation(track, anim, loop, delay);
    }

    public TrackEntry AddAnimation(int track, SkeletonAnimationData animation, bool loop, float delay)
    {
        ArgumentNullException.ThrowIfNull(animation);
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        var last = GetCurrent(track);
        if (last == null)
        {
            var first = new TrackEntry(track, animation, loop) { MixDuration = DefaultMix, Delay = Math.Max(0f, delay) };
            Put(track, first);
            return first;
        }
        while (last.Next != null) last = last.Next;
        var entry = new TrackEntry(track, animation, loop) { MixDuration = DefaultMix };
        if (delay <= 0)
        {
            double d = last.Animation.Duration;
            double start;
            if (d <= 0) start = Math.Max(0, last.TrackTime);
            else if (last.Loop) start = d * (1 + Math.Floor(Math.Max(0, last.TrackTime) / d));
            else start = Math.Max(d, last.TrackTime);
            delay = (float)Math.Max(0, start + delay - entry.MixDuration);
        }
        entry.Delay = delay;
        last.Next = entry;
        return entry;
    }

    /// <summary>Empties the track; its bones go back to what the lower tracks or the setup pose give.</summary>
    public void ClearTrack(int track)
    {
        var current = GetCurrent(track);
        if (current == null) return;
        DropQueue(current);
        current.Replaced = true;
        _tracks[track] = null;
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    private static void DropQueue(TrackEntry e)
    {
        for (var n = e.Next; n != null; n = n.Next) n.Replaced = true;
        e.Next = null;
    }

    private void Put(int track, TrackEntry entry)
    {
        while (_tracks.Count <= track) _tracks.Add(null);
        _tracks[track] = entry;
    }

    /// <summary>Advances every track by delta seconds (times the time scales), then runs the callbacks.</summary>
    public void Update(float delta)
    {
        if (!(delta >= 0) || float.IsInfinity(delta)) delta = 0;
        delta *= TimeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry == null) continue;
            float d = delta * entry.TimeScale;
            if (entry.Delay > 0)
            {
                entry.Delay -= d;
                if (entry.Delay > 0) continue;
                d = -entry.Delay;
                entry.Delay = 0;
            }
            entry.TrackTime += d;
            bool switched = false;
            // Queued entries whose start time has come: the old one fires up to that time only.
            while (true)
            {
                var next = entry.Next;
                if (next == null || entry.TrackTime < next.Delay)
                {
                    Passed(entry);
                    break;
                }
                double over = entry.TimeScale > 0 ? (entry.TrackTime - next.Delay) / entry.TimeScale : 0;
                entry.TrackTime = next.Delay;
                Passed(entry, endsHere: true);
                entry.Next = null;
                entry.Replaced = true;
                entry.MixingFrom = null;
                next.Delay = 0;
                next.MixingFrom = entry;
                next.TrackTime = over * next.TimeScale;
                next.MixTime = (float)over;
                _tracks[i] = next;
                entry = next;
                switched = true;
            }
            // The entry being faded out keeps moving without events.
            if (entry.MixingFrom != null)
            {
                if (!switched && entry.MixDuration > 0 && entry.MixTime < entry.MixDuration)
                {
                    for (var f = entry.MixingFrom; f != null; f = f.MixingFrom) { f.TrackTime += delta * f.TimeScale; f.EventCursor = f.TrackTime; }
                    entry.MixTime += delta;
                }
                if (entry.MixDuration <= 0 || entry.MixTime >= entry.MixDuration) entry.MixingFrom = null;
            }
        }
        Dispatch();
    }

    /// <summary>
    /// Queues the events and completions between the entry's cursor and its track time. An entry that
    /// ends here (the next one takes over) does not begin another pass at that time.
    /// </summary>
    private void Passed(TrackEntry e, bool endsHere = false)
    {
        double cursor = e.EventCursor, now = e.TrackTime;
        if (now <= cursor) return;
        var keys = e.Animation.SkeletonEvents;
        double dur = e.Animation.Duration;
        if (!e.Loop || dur <= 0)
        {
            double end = Math.Min(now, dur);
            for (int k = 0; k < keys.Length; k++)
                if (keys[k].Time > cursor && keys[k].Time <= end) _queue.Add((e, keys[k]));
            if (cursor < dur && now >= dur) _queue.Add((e, null));
            e.EventCursor = now;
            return;
        }
        long first = cursor < 0 ? 0 : (long)Math.Floor(cursor / dur);
        long lastPass = (long)Math.Floor(now / dur);
        if (endsHere && lastPass * dur >= now) lastPass--;
        if (lastPass - first > MaxPassesPerUpdate) first = lastPass - MaxPassesPerUpdate;
        for (long p = first; p <= lastPass; p++)
        {
            double start = p * dur;
            for (int k = 0; k < keys.Length; k++)
            {
                double at = start + keys[k].Time;
                if (at > cursor && at <= now) _queue.Add((e, keys[k]));
            }
            double end = start + dur;
            if (end > cursor && end <= now) _queue.Add((e, null));
        }
        e.EventCursor = now;
    }

    private void Dispatch()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            for (int i = 0; i < _queue.Count; i++)
            {
                var (entry, ev) = _queue[i];
                try
                {
                    if (ev != null)
                    {
                        entry.RaiseEvent(ev);
                        Event?.Invoke(entry, ev);
                    }
                    else
                    {
                        entry.RaiseComplete();
                        Complete?.Invoke(entry);
                    }
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, ev != null ? "Skeleton event " + ev.Name : "Skeleton complete " + entry.Name);
                }
            }
        }
        finally
        {
            _queue.Clear();
            _dispatching = false;
        }
    }

    /// <summary>Poses the skeleton's bones and slots from the tracks (bones not keyed keep their setup values).</summary>
    public void Apply()
    {
        Skeleton.SetBonesToSetupPose();
        for (int i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry == null || entry.Delay > 0) continue;
            ApplyMixed(entry, 0);
            ApplyAttachments(entry);
        }
    }

    private void ApplyMixed(TrackEntry entry, int depth)
    {
        var from = entry.MixingFrom;
        if (from == null || entry.MixDuration <= 0 || entry.MixTime >= entry.MixDuration)
        {
            ApplyBones(entry);
            return;
        }
        float alpha = entry.MixTime / entry.MixDuration;
        var bones = Skeleton.Bones;
        while (_scratch.Count < (depth + 1) * 2) _scratch.Add(new BonePose[bones.Length]);
        var under = _scratch[depth * 2];
        var faded = _scratch[depth * 2 + 1];
        BonePose.Save(bones, under);
        ApplyMixed(from, depth + 1);
        BonePose.Save(bones, faded);
        BonePose.Restore(bones, under);
        ApplyBones(entry);
        for (int b = 0; b < bones.Length; b++)
        {
            var bone = bones[b];
            ref var f = ref faded[b];
            bone.X = f.X + (bone.X - f.X) * alpha;
            bone.Y = f.Y + (bone.Y - f.Y) * alpha;
            bone.Rotation = f.Rotation + (bone.Rotation - f.Rotation) * alpha;
            bone.ScaleX = f.ScaleX + (bone.ScaleX - f.ScaleX) * alpha;
            bone.ScaleY = f.ScaleY + (bone.ScaleY - f.ScaleY) * alpha;
        }
    }

    private void ApplyBones(TrackEntry entry)
    {
        float t = entry.AnimationTime;
        var bones = Skeleton.Bones;
        foreach (var tl in entry.Animation.BoneTimelines)
        {
            var bone = bones[tl.Bone];
            var setup = bone.Data;
            tl.Sample(t, out float a, out float b);
            switch (tl.Kind)
            {
                case BoneTimelineKind.Rotate: bone.Rotation = setup.Rotation + a; break;
                case BoneTimelineKind.Translate: bone.X = setup.X + a; bone.Y = setup.Y + b; break;
                default: bone.ScaleX = setup.ScaleX * a; bone.ScaleY = setup.ScaleY * b; break;
            }
        }
    }

    /// <summary>A slot takes an attachment key when the key in force changes, so attachments set by code stay until then.</summary>
    private void ApplyAttachments(TrackEntry entry)
    {
        float t = entry.AnimationTime;
        var timelines = entry.Animation.AttachmentTimelines;
        for (int i = 0; i < timelines.Length; i++)
        {
            var tl = timelines[i];
            int key = tl.KeyAt(t);
            if (key == entry.AttachmentKeys[i]) continue;
            entry.AttachmentKeys[i] = key;
            var slot = Skeleton.Slots[tl.Slot];
            var name = key < 0 ? slot.Data.AttachmentName : tl.Names[key];
            slot.Attachment = (Data.DefaultSkin.GetAttachment(slot.Data.Index, name))!;
        }
    }
}

internal struct BonePose
{
    public float X, Y, Rotation, ScaleX, ScaleY;

    public static void Save(Bone[] bones, BonePose[] into)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            into[i] = new BonePose { X = b.X, Y = b.Y, Rotation = b.Rotation, ScaleX = b.ScaleX, ScaleY = b.ScaleY };
        }
    }

    public static void Restore(Bone[] bones, BonePose[] from)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            ref var p = ref from[i];
            b.X = p.X; b.Y = p.Y; b.Rotation = p.Rotation; b.ScaleX = p.ScaleX; b.ScaleY = p.ScaleY;
        }
    }
}
