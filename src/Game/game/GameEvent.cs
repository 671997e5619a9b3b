#nullable enable

using Engine.Diagnostics;

namespace Game.Logic;

// One of the game's events. Adding a handler that is already attached replaces it, so none runs
// twice and a subscriber needs no removal first; handlers run in the order added, each guarded so
// one failure does not stop the others (GameEvents.Raise).
public sealed class GameEvent<THandler> where THandler : Delegate
{
    private THandler? _handlers;

    public GameEvent(string name) => Name = name;

    // The name a failing handler is logged under.
    public string Name { get; }

    // The event's add accessor: a handler already attached is taken off before it is added again.
    public void Add(THandler handler)
    {
        _handlers = (THandler?)Delegate.Remove(_handlers, handler);
        _handlers = (THandler)Delegate.Combine(_handlers, handler);
    }

    public void Remove(THandler handler) => _handlers = (THandler?)Delegate.Remove(_handlers, handler);

    // The attached handlers in the order added; empty when none.
    public Delegate[] Handlers => _handlers?.GetInvocationList() ?? [];
}

// Raising an event, one form per number of arguments.
public static class GameEvents
{
    public static void Raise<T>(this GameEvent<Action<T>> e, T a)
    {
        foreach (var h in e.Handlers)
        {
            try { ((Action<T>)h)(a); }
            catch (Exception ex) { Log.Exception(ex, e.Name); }
        }
    }

    public static void Raise<T1, T2>(this GameEvent<Action<T1, T2>> e, T1 a, T2 b)
    {
        foreach (var h in e.Handlers)
        {
            try { ((Action<T1, T2>)h)(a, b); }
            catch (Exception ex) { Log.Exception(ex, e.Name); }
        }
    }

    public static void Raise<T1, T2, T3>(this GameEvent<Action<T1, T2, T3>> e, T1 a, T2 b, T3 c)
    {
        foreach (var h in e.Handlers)
        {
            try { ((Action<T1, T2, T3>)h)(a, b, c); }
            catch (Exception ex) { Log.Exception(ex, e.Name); }
        }
    }
}
