using System.Reflection;

namespace Game;

// Calls members of features that are built in parallel with the start-up code (map, spawner,
// tutorial, HUD layers) by name, so that a missing member is a warning instead of a build break.
// Replace a call with a direct one once the member exists.
public static class LateBound
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public;

    // Calls target.method(args); false when there is no target or no such method.
    public static bool Call(object target, string method, params object[] args) => TryCall(target, method, out _, args);

    public static bool TryCall(object target, string method, out object result, params object[] args)
    {
        result = null;
        if (target == null || target is Engine.Component { IsDestroyed: true }) return false;
        var types = args.Select(a => a?.GetType() ?? typeof(object)).ToArray();
        var m = target.GetType().GetMethod(method, Flags, null, types, null);
        if (m == null) return false;
        try
        {
            result = m.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        return true;
    }

    // Reads a property or field; false when there is none.
    public static bool TryGet(object target, string member, out object value)
    {
        value = null;
        if (target == null) return false;
        var t = target.GetType();
        var p = t.GetProperty(member, Flags);
        if (p != null && p.CanRead) { value = p.GetValue(target); return true; }
        var f = t.GetField(member, Flags);
        if (f != null) { value = f.GetValue(target); return true; }
        return false;
    }

    public static bool TrySet(object target, string member, object value)
    {
        if (target == null) return false;
        var t = target.GetType();
        var p = t.GetProperty(member, Flags);
        if (p != null && p.CanWrite && (value == null || p.PropertyType.IsInstanceOfType(value))) { p.SetValue(target, value); return true; }
        var f = t.GetField(member, Flags);
        if (f != null && (value == null || f.FieldType.IsInstanceOfType(value))) { f.SetValue(target, value); return true; }
        return false;
    }

    // A type of the game by its name, or null.
    public static Type GameType(string name) => typeof(LateBound).Assembly.GetType("Game." + name);
}
