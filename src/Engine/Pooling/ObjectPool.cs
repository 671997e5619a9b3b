/*
 * Hands out reusable items last in, first out, creating one only when none is free. Get pops from
 * a stack and Release pushes back, while a set mirrors the stack so a repeated return is found
 * without a scan. CountAll rises on creation and drops when a full pool discards a returned item.
 */
namespace Engine.Pooling;

/// <summary>
/// A pool of reusable items with create, take, return and discard actions, an optional check against
/// returning an item twice, a starting capacity and a maximum of kept items.
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    private readonly Stack<T> _free;
    private readonly HashSet<T> _freeSet;
    private readonly Func<T> _create;
    private readonly Action<T> _onGet, _onRelease, _onDestroy;
    private readonly bool _collectionCheck;
    private readonly int _maxSize;

    public ObjectPool(Func<T> create, Action<T>? onGet = null, Action<T>? onRelease = null, Action<T>? onDestroy = null,
        bool collectionCheck = true, int defaultCapacity = 10, int maxSize = 10000)
    {
        if (maxSize <= 0) throw new ArgumentException("The maximum size must be above zero.", nameof(maxSize));
        _create = create ?? throw new ArgumentNullException(nameof(create));
        _onGet = onGet!; _onRelease = onRelease!; _onDestroy = onDestroy!;
        _collectionCheck = collectionCheck;
        _maxSize = maxSize;
        _free = new Stack<T>(defaultCapacity);
        // Compares by reference, so distinct items that are Equals can both be free.
        _freeSet = new HashSet<T>(ReferenceEqualityComparer.Instance as IEqualityComparer<T>);
    }

    public int CountAll { get; private set; }
    public int CountInactive => _free.Count;
    public int CountActive => CountAll - CountInactive;

    public T Get()
    {
        T item;
        if (_free.Count > 0)
        {
            item = _free.Pop();
            _freeSet.Remove(item);
        }
        else
        {
            item = _create();
            CountAll++;
        }
        _onGet?.Invoke(item);
        return item;
    }

    public void Release(T item)
    {
        // Checked before the callback, so a rejected return changes nothing.
        if (_collectionCheck && _freeSet.Contains(item))
            throw new InvalidOperationException("Trying to release an object that has already been released to the pool.");
        _onRelease?.Invoke(item);
        if (_free.Count < _maxSize)
        {
            _free.Push(item);
            _freeSet.Add(item);
        }
        else
        {
            // With a maximum of 2 and three items out, the third return lands here and CountAll
            // goes from 3 to 2.
            CountAll--;
            _onDestroy?.Invoke(item);
        }
    }

    public void Clear()
    {
        while (_free.Count > 0) _onDestroy?.Invoke(_free.Pop());
        // Popping bypasses the set; leftover entries would make a checked Release of those items
        // throw.
        _freeSet.Clear();
        CountAll = 0;
    }
}
