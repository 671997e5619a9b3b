using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Game.Framework.Data;
using Game.Logic;

namespace Game.Framework;

// Start-up work that only warms the runtime, on worker threads while the window opens and the
// atlases decode: the engine's and the game's methods are compiled ahead of their first call, and
// the data tables and a save are read once so the serializer knows their types. Without it the main
// thread waits for the compiler through the first frames and the managers' start. It reads files
// only; nothing it makes is kept, and a failure here is silent (the real load reports its own errors).
public static class StartupWarmUp
{
    private static Task s_running;

    // Starts once per process. The host's own assembly (not known to the game) can be added.
    public static void Begin(string assetsFolder, params Assembly[] alsoCompile)
    {
        if (s_running != null) return;
        var assemblies = new[] { typeof(SceneObject).Assembly, typeof(StartupWarmUp).Assembly }.Concat(alsoCompile).Distinct().ToArray();
        var compile = Task.Run(() => { foreach (var a in assemblies) Compile(a); });
        var read = Task.Run(() => ReadTablesAndSave(assetsFolder));
        s_running = Task.WhenAll(compile, read);
    }

    private static void ReadTablesAndSave(string assetsFolder)
    {
        if (!string.IsNullOrEmpty(assetsFolder))
        {
            try
            {
                var data = Path.Combine(assetsFolder, "data");
                new DataManager().Init(name =>
                {
                    var path = Path.Combine(data, name + ".json");
                    return File.Exists(path) ? File.ReadAllText(path) : null;
                });
            }
            catch (Exception) { /* the real load reports it */ }
        }
        try { SaveJson.Deserialize(SaveJson.Serialize(new GameSaveData()), out _); }
        catch (Exception) { /* the real load reports it */ }
    }

    private static void Compile(Assembly assembly)
    {
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                 BindingFlags.Static | BindingFlags.DeclaredOnly;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray(); }
        foreach (var type in types)
        {
            if (type.IsGenericTypeDefinition || type.IsInterface) continue;
            foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || m.IsConstructor && m.IsStatic) continue;
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception) { /* a method that cannot be compiled alone is compiled at its first call */ }
            }
        }
    }
}
