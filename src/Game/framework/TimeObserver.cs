#nullable enable

using Engine.Diagnostics;

namespace Game.Framework;

// An ordered list of callbacks. Two callbacks are the same subscriber when they compare equal (the
// same method on the same object).
public class TimeObserver<T> where T : Delegate
{
    protected readonly List<T> _subscriberList = new();

    // Bumped by every change, so a notice knows whether the list moved under it.
    private int _version;

    public int Count => _subscriberList.Count;

    // Appends the subscriber (insertId -1) or inserts it at insertId (0 = first); nothing when it is
    // already subscribed. A position past the end appends.
    public void AddSubscriber(T subscriber, int insertId = -1)
    {
        if (subscriber == null || _subscriberList.Contains(subscriber)) return;
        if (insertId < 0 || insertId >= _subscriberList.Count)
            _subscriberList.Add(subscriber);
        else
            _subscriberList.Insert(insertId, subscriber);
        _version++;
    }

    public bool RemoveSubscriber(T subscriber)
    {
        if (subscriber == null || !_subscriberList.Remove(subscriber)) return false;
        _version++;
        return true;
    }

    public bool IsExistSubscriber(T subscriber) => subscriber != null && _subscriberList.Contains(subscriber);

    public bool AllRemoveSubscriber()
    {
        if (_subscriberList.Count == 0) return false;
        _subscriberList.Clear();
        _version++;
        return true;
    }

    // Calls del for each subscriber, first to last, over the list as it stood when the walk began.
    public void AccessWholeSubscriber(Action<T> del)
    {
        if (del == null) return;
        foreach (var subscriber in _subscriberList.ToArray())
            del(subscriber);
    }

    // Calls the subscribers present when the notice began, last subscribed first. One removed during the
    // notice is not called any more; one added during it waits for the next notice. A subscriber that
    // throws is logged and the others still run. Returns whether there was any subscriber.
    protected bool NotifyEach(Action<T> call)
    {
        int n = _subscriberList.Count;
        if (n == 0) return false;
        var snapshot = _subscriberList.ToArray();
        int version = _version;
        for (int i = n - 1; i >= 0; i--)
        {
            var subscriber = snapshot[i];
            if (_version != version && !_subscriberList.Contains(subscriber)) continue;
            try { call(subscriber); }
            catch (Exception ex) { Log.Exception(ex, "Time observer subscriber"); }
        }
        return true;
    }
}

public class TimeObserverAction : TimeObserver<Action>
{
    public bool Notify() => NotifyEach(static s => s());
}

public class TimeObserverAction<T> : TimeObserver<Action<T>>
{
    public bool Notify(T t) => NotifyEach(s => s(t));
}

public class TimeObserverAction<T1, T2> : TimeObserver<Action<T1, T2>>
{
    public bool Notify(T1 t1, T2 t2) => NotifyEach(s => s(t1, t2));
}

public class TimeObserverAction<T1, T2, T3> : TimeObserver<Action<T1, T2, T3>>
{
    public bool Notify(T1 t1, T2 t2, T3 t3) => NotifyEach(s => s(t1, t2, t3));
}
