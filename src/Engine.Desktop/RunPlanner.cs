namespace Engine.Desktop;

/// <summary>
/// Plans the draw calls of a frame: quads come in draw order, each with a key (what one call can
/// share: texture and scissor) and the pixel bounds it may touch; quads of one key are drawn as one
/// run. A quad joins the latest run of its key when it overlaps none of the quads filed after that
/// run began, so the quads it now passes touch other pixels and blending order, which only matters
/// where quads overlap, is kept. Bounds compare inclusively (touching counts as overlapping).
/// </summary>
public sealed class RunPlanner<TKey> where TKey : IEquatable<TKey>
{
    // How far back a quad looks for a run to join: runs, and quads tested one by one.
    public const int LookBackRuns = 48;
    public const int LookBackQuads = 384;

    private struct Bounds
    {
        public float MinX, MinY, MaxX, MaxY;
        public readonly bool IsEmpty => MaxX < MinX || MaxY < MinY;
        public readonly bool Overlaps(in Bounds o) =>
            MinX <= o.MaxX && o.MinX <= MaxX && MinY <= o.MaxY && o.MinY <= MaxY;
        public static readonly Bounds Empty = new() { MinX = 1, MaxX = 0, MinY = 1, MaxY = 0 };
    }

    private struct Run
    {
        public TKey Key;
        public Bounds Bounds;
        public int First, Last, Count;
    }

    private readonly int _maxPerRun;
    private Bounds[] _bounds = new Bounds[256];
    private int[] _next = new int[256];
    private Run[] _runs = new Run[64];
    private int _quads, _runCount;

    /// <param name="maxPerRun">Quads one run may hold (one draw call's limit).</param>
    public RunPlanner(int maxPerRun = int.MaxValue) => _maxPerRun = Math.Max(1, maxPerRun);

    public int QuadCount => _quads;
    public int RunCount => _runCount;
    public TKey RunKey(int run) => _runs[run].Key;
    public int RunLength(int run) => _runs[run].Count;
    /// <summary>The run's first quad (its index in adding order), or -1.</summary>
    public int FirstQuad(int run) => _runs[run].First;
    /// <summary>The quad after this one in its run, or -1.</summary>
    public int NextQuad(int quad) => _next[quad];

    public void Clear()
    {
        _quads = 0;
        _runCount = 0;
    }

    /// <summary>Files the next quad; bounds with max below min touch no pixel. Returns its run.</summary>
    public int Add(TKey key, float minX, float minY, float maxX, float maxY)
    {
        var b = new Bounds { MinX = minX, MinY = minY, MaxX = maxX, MaxY = maxY };
        if (b.IsEmpty || float.IsNaN(minX) || float.IsNaN(minY) || float.IsNaN(maxX) || float.IsNaN(maxY))
            b = b.IsEmpty ? Bounds.Empty : new Bounds { MinX = float.NegativeInfinity, MinY = float.NegativeInfinity, MaxX = float.PositiveInfinity, MaxY = float.PositiveInfinity };
        if (_quads == _bounds.Length)
        {
            Array.Resize(ref _bounds, _bounds.Length * 2);
            Array.Resize(ref _next, _next.Length * 2);
        }
        int q = _quads++;
        _bounds[q] = b;
        _next[q] = -1;

        int r = FindRun(key, b);
        if (r < 0)
        {
            if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
            r = _runCount++;
            _runs[r] = new Run { Key = key, Bounds = Bounds.Empty, First = -1, Last = -1 };
        }
        ref var run = ref _runs[r];
        if (run.Last >= 0) _next[run.Last] = q; else run.First = q;
        run.Last = q;
        run.Count++;
        if (!b.IsEmpty)
        {
            if (run.Bounds.IsEmpty) run.Bounds = b;
            else
            {
                run.Bounds.MinX = MathF.Min(run.Bounds.MinX, b.MinX);
                run.Bounds.MinY = MathF.Min(run.Bounds.MinY, b.MinY);
                run.Bounds.MaxX = MathF.Max(run.Bounds.MaxX, b.MaxX);
                run.Bounds.MaxY = MathF.Max(run.Bounds.MaxY, b.MaxY);
            }
        }
        return r;
    }

    private int FindRun(TKey key, in Bounds b)
    {
        int tested = 0;
        for (int r = _runCount - 1; r >= 0 && r >= _runCount - LookBackRuns; r--)
        {
            ref var run = ref _runs[r];
            if (run.Count < _maxPerRun && run.Key.Equals(key)) return r;
            if (b.IsEmpty || run.Bounds.IsEmpty || !run.Bounds.Overlaps(b)) continue;
            for (int i = run.First; i >= 0; i = _next[i])
            {
                if (++tested > LookBackQuads) return -1;
                if (_bounds[i].Overlaps(b)) return -1;
            }
        }
        return -1;
    }
}
