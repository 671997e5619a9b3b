#nullable enable

using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.SceneGraph;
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
    private static Task s_running = null!;

    // Starts once per process. The host's own code (not known to the game) can be added.
    public static void Begin(string? assetsFolder, params Assembly[] alsoCompile)
    {
        if (s_running != null) return;
        // The engine, then the host's code (its first frame draws text), then the game's.
        var assemblies = new[] { typeof(SceneObject).Assembly }.Concat(alsoCompile).Append(typeof(StartupWarmUp).Assembly).Distinct().ToArray();
        var read = Task.Run(() => ReadTablesAndSave(assetsFolder));
        // One thread compiles the game's code in about half a second, which ends after the start
        // prompt; two taking methods from one list end about when the title's first frame is drawn.
        var methods = new Lazy<MethodBase[]>(() => assemblies.SelectMany(Methods).ToArray());
        int next = -1;
        // Code compiled ahead (a published build) has nothing to compile: the threads would only load
        // every type, in the main thread's way (a published start was ~20 ms slower with them).
        int threads = IsCompiledAhead(typeof(StartupWarmUp).Assembly) ? 0 : CompileThreads;
        var compile = Enumerable.Range(0, threads).Select(_ => Task.Factory.StartNew(() =>
        {
            NativeMethods.LowerThisThreadsPriority();
            var all = methods.Value;
            for (int i = Interlocked.Increment(ref next); i < all.Length; i = Interlocked.Increment(ref next))
            {
                try { RuntimeHelpers.PrepareMethod(all[i].MethodHandle); }
                catch (Exception) { /* a method that cannot be compiled alone is compiled at its first call */ }
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));
        s_running = Task.WhenAll(compile.Append(read));
    }

    /// <summary>The file in the data folder that lists what the last start-up compiled.</summary>
    public const string ProfileFileName = "startup.jitprofile";

    /// <summary>
    /// Records which methods this start-up compiles, in order, into the folder; from the next start on
    /// the runtime compiles them ahead on spare cores as this one reaches them (also the framework's and
    /// the window library's code, which the warm-up above does not know). Only the copy of the game that
    /// holds the save lock writes the file.
    /// </summary>
    public static void UseProfile(string folder)
    {
        if (string.IsNullOrEmpty(folder)) return;
        try
        {
            Directory.CreateDirectory(folder);
            if (!PrepareProfile(Path.Combine(folder, ProfileFileName))) return;
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile(ProfileFileName);
        }
        catch (Exception) { /* without it the first frames compile on the main thread as before */ }
    }

    /// <summary>Whether the assembly's file carries code compiled ahead (ReadyToRun).</summary>
    public static bool IsCompiledAhead(Assembly assembly)
    {
        try
        {
            if (string.IsNullOrEmpty(assembly.Location)) return false;
            using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(assembly.Location));
            return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        }
        catch (Exception) { return false; }
    }

    /// <summary>The largest start-up profile handed to the runtime; one start lists well under 1 MiB.</summary>
    public const long MaxProfileBytes = 16 * 1024 * 1024;

    // The runtime reads and writes the profile itself, without a cap and waiting on a named pipe for
    // good: anything but a missing file or a regular one under the cap is removed first (the profile
    // is only a cache). False when it could not be removed; this start then runs without one.
    public static bool PrepareProfile(string path)
    {
        var kind = SafeFile.KindOf(path);
        if (kind == FileKind.Missing) return true;
        long length = kind == FileKind.Regular ? new FileInfo(path).Length : 0;
        if (kind == FileKind.Regular && length <= MaxProfileBytes) return true;
        string what = kind == FileKind.Regular ? $"larger than {MaxProfileBytes / (1024 * 1024)} MiB ({length} bytes)"
            : SafeFile.Describe(kind) + ", not a regular file";
        try
        {
            // A link goes, not what it points to; a folder is left to its owner.
            if (kind != FileKind.Folder || new FileInfo(path).LinkTarget != null)
            {
                File.Delete(path);
                Log.Warning($"The start-up profile \"{path}\" is {what}; it is removed and a new one is written.");
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            what += $" and cannot be removed ({e.Message})";
        }
        Log.Warning($"The start-up profile \"{path}\" is {what}; this start runs without it.");
        return false;
    }

    private static readonly int CompileThreads = Environment.ProcessorCount >= 4 ? 2 : 1;

    private static void ReadTablesAndSave(string? assetsFolder)
    {
        if (!string.IsNullOrEmpty(assetsFolder))
        {
            try
            {
                var data = Path.Combine(assetsFolder, "data");
                new DataManager().Init(name =>
                {
                    var path = Path.Combine(data, name + ".json");
                    return SafeFile.KindOf(path) == FileKind.Regular ? SafeFile.ReadAllText(path, AssetCatalogue.MaxTextFileBytes) : null;
                });
            }
            catch (Exception) { /* the real load reports it */ }
        }
        try { SaveJson.Deserialize(SaveJson.Serialize(new GameSaveData()), out _); }
        catch (Exception) { /* the real load reports it */ }
    }

    // On a busy machine the warm-up must not take a core from the main thread: its threads run at a
    // lower priority (Linux: a nice value per thread), so they compile on idle cores only.
    private static class NativeMethods
    {
        [DllImport("libc", EntryPoint = "setpriority")]
        private static extern int SetPriority(int which, int who, int priority);

        [DllImport("libc", EntryPoint = "gettid")]
        private static extern int GetTid();

        public static void LowerThisThreadsPriority()
        {
            if (!OperatingSystem.IsLinux()) return;
            try { _ = SetPriority(0 /* PRIO_PROCESS: with a thread id, that thread */, GetTid(), 10); }
            catch (Exception) { /* without it the warm-up runs at the normal priority */ }
        }
    }

    private static IEnumerable<MethodBase> Methods(Assembly assembly)
    {
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                 BindingFlags.Static | BindingFlags.DeclaredOnly;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var type in types)
        {
            if (type.IsGenericTypeDefinition || type.IsInterface) continue;
            foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || m.IsConstructor && m.IsStatic) continue;
                yield return m;
            }
        }
    }
}
