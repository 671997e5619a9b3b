namespace Engine.Skeletons;

internal enum BoneTimelineKind { Rotate, Translate, Scale }

/// <summary>Keys of one bone property: rotate (A = angle), translate or scale (A = x, B = y).</summary>
internal sealed class BoneTimeline
{
    public readonly int Bone;
    public readonly BoneTimelineKind Kind;
    public readonly float[] Times, A, B;
    /// <summary>Per key: hold the value until the next key.</summary>
    public readonly bool[] Stepped;

    public BoneTimeline(int bone, BoneTimelineKind kind, int count)
    {
        Bone = bone; Kind = kind;
        Times = new float[count]; A = new float[count]; B = new float[count]; Stepped = new bool[count];
    }

    /// <summary>The value at time t: the first key's before it, the last key's after it.</summary>
    public void Sample(float t, out float a, out float b)
    {
        var times = Times;
        int n = times.Length;
        if (t <= times[0]) { a = A[0]; b = B[0]; return; }
        if (t >= times[n - 1]) { a = A[n - 1]; b = B[n - 1]; return; }
        int i = Search(times, t);
        if (Stepped[i]) { a = A[i]; b = B[i]; return; }
        float span = times[i + 1] - times[i];
        float f = span <= 0 ? 1f : (t - times[i]) / span;
        a = A[i] + (A[i + 1] - A[i]) * f;
        b = B[i] + (B[i + 1] - B[i]) * f;
    }

    /// <summary>The last key whose time is at or before t (t lies inside the keys).</summary>
    internal static int Search(float[] times, float t)
    {
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        return lo;
    }
}

/// <summary>From each key's time on, the slot shows the key's attachment (null hides it).</summary>
internal sealed class AttachmentTimeline
{
    public readonly int Slot;
    public readonly float[] Times;
    public readonly string[] Names;

    public AttachmentTimeline(int slot, int count) { Slot = slot; Times = new float[count]; Names = new string[count]; }

    /// <summary>The key in force at t, or -1 before the first key.</summary>
    public int KeyAt(float t)
    {
        if (t < Times[0]) return -1;
        if (t >= Times[^1]) return Times.Length - 1;
        return BoneTimeline.Search(Times, t);
    }
}

/// <summary>An event of an animation: when it fires and the values it carries.</summary>
public sealed class SkeletonEvent
{
    internal SkeletonEvent(float time, EventData data, int i, float f, string s) { Time = time; Data = data; Int = i; Float = f; String = s; }
    public float Time { get; }
    public EventData Data { get; }
    public string Name => Data.Name;
    public int Int { get; }
    public float Float { get; }
    public string String { get; }
}

/// <summary>One animation of a rig: bone and attachment timelines and event keys over a duration in seconds.</summary>
public sealed class SkeletonAnimationData
{
    internal SkeletonAnimationData(string name, float duration, BoneTimeline[] bones, AttachmentTimeline[] slots, SkeletonEvent[] events)
    {
        Name = name; Duration = duration; BoneTimelines = bones; AttachmentTimelines = slots; SkeletonEvents = events;
    }

    public string Name { get; }
    public float Duration { get; }
    internal BoneTimeline[] BoneTimelines { get; }
    internal AttachmentTimeline[] AttachmentTimelines { get; }
    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<SkeletonEvent> Events => SkeletonEvents;
    internal SkeletonEvent[] SkeletonEvents { get; }

    public override string ToString() => Name;
}
