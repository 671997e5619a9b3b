/*
 * Runs one benchmark per process: Main picks it by the first argument and its return value becomes
 * the exit code. Program also holds the frame counts and the Report that the benches share.
 * HeadlessBench steps a host without a window and times it from outside, while RenderBench.Measure
 * hangs its timing on the callbacks of a real DesktopHost and prints once the window has closed.
 * Without a display, Measure starts the same program again with the same mode word on a virtual
 * screen, so that word must lead Main back to the same call.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Host;
using Engine.Platform;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Timing;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Bench;

/// <summary>
/// Prints frame times. "render": 2,000 sprites and 200 texts through the real renderer (under a
/// virtual screen when there is no display). "headless": 1,000 objects with a behaviour each.
/// "desktop": every figure of the desktop build in one run (see DesktopBench).
/// TSS_BENCH_FRAMES sets the measured frames (300; more for a profiler); TSS_BENCH_DUMP=FILE makes a
/// rendered bench write one frame's draw list to FILE and its picture to FILE.png. The first 600 frames
/// are not measured: by then the runtime has recompiled the hot code at its optimising tier.
/// </summary>
public static class Program
{
    private const int WarmUpFrames = 600;
    /// <summary>
    /// A value that is missing or not a whole number gives 300. Zero is accepted: the lists then
    /// stay empty and Report prints nothing for them.
    /// </summary>
    private static readonly int MeasuredFrames = int.TryParse(Environment.GetEnvironmentVariable("TSS_BENCH_FRAMES"), out var n) ? n : 300;

    public static int Main(string[] args)
    {
        // No argument prints the usage and returns 0; an unknown word prints it too but returns 2,
        // so a script notices a misspelt mode.
        var mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "render": return RenderBench.Run();
            case "headless": return HeadlessBench.Run();
            case "save": SaveBench.Run(); return 0;
            case "nav": return NavBench.Run();
            case "world-render": return WorldBench.RunRendered();
            case "world-replay": return args.Length > 1 ? WorldReplay.Child(args[1]) : 2;
            case "world": return WorldBench.Run();
            case "world-scale": return WorldBench.RunScaling();
            case "world-collect": return WorldBench.RunCollect();
            case "startup": return StartupBench.Run();
            case "desktop": return DesktopBench.Run();
            case "startup-child": return StartupBench.Child();
            case "startup-empty": return StartupBench.EmptyWindowChild();
            case "startup-window": return StartupBench.WindowChild();
            case "idle": return IdleBench.Run();
            // IdleBench starts this mode as a child process by its name, as MemoryBench does with
            // memory-atlases, so a renamed mode must be changed on both sides.
            case "idle-empty": return IdleBench.EmptyWindowChild();
            case "memory": return MemoryBench.Run();
            case "startup-ratio": return StartupRatioBench.Run();
            case "memory-atlases": return MemoryBench.AtlasWindowChild();
            case "economy": return EconomyBench.Run(args);
            default:
                Console.WriteLine("Usage: dotnet run -c Release --project bench -- render|headless|save|nav|startup|startup-ratio|idle|memory|economy|world|world-collect|world-render|world-scale|desktop");
                return mode.Length == 0 ? 0 : 2;
        }
    }

    /// <summary>
    /// Takes seconds in any order and leaves the list as it was, since the sorting is done on a
    /// copy in milliseconds. An empty list prints no line at all.
    /// </summary>
    internal static void Report(string what, List<double> seconds)
    {
        var ms = seconds.Select(s => s * 1000.0).OrderBy(v => v).ToArray();
        if (ms.Length == 0) return;
        // Nearest rank: the smallest sample that at least the share p of the samples do not
        // exceed. With 300 samples the median is index 149 and p95 is index 284. No values are
        // blended, so each figure is a time that was really measured.
        double Pct(double p) => ms[Math.Min(ms.Length - 1, (int)Math.Ceiling(p * ms.Length) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what,-34} median {Pct(0.5),7:0.000} ms   p95 {Pct(0.95),7:0.000} ms   ({ms.Length} frames)"));
    }

    internal static int Frames => WarmUpFrames + MeasuredFrames;
    internal static int MeasuredFrameCount => MeasuredFrames;
    internal static int WarmUpFrameCount => WarmUpFrames;
    /// <summary>
    /// Frames are numbered from 1: with the defaults, 1 to 600 are warm-up and 601 to 900 are
    /// measured. A loop that starts at 0 would lose one sample.
    /// </summary>
    internal static bool Measured(int frame) => frame > WarmUpFrames;
}

internal static class HeadlessBench
{
    private sealed class Wanderer : Behaviour
    {
        public float Speed, Phase;
        public override void OnUpdate()
        {
            // The phase advances by the engine's frame time, and the position and rotation are
            // both written anew, so all 1,000 transforms change in a step and none can rest on the
            // last frame's result.
            Phase += Speed * Time.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Cos(Phase) * 3f, MathF.Sin(Phase * 0.7f) * 5f, 0);
            Transform.LocalRotation = Phase * 10f;
        }
    }

    public static int Run()
    {
        var host = new HeadlessHost();
        var rng = new Random(7);
        new SceneObject("Main Camera").AddComponent<Camera>();
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject("Object" + i.ToString(CultureInfo.InvariantCulture));
            var w = o.AddComponent<Wanderer>();
            w.Speed = 0.5f + (float)rng.NextDouble();
            // Start angles spread over a full turn keep the objects from moving as one.
            w.Phase = (float)(rng.NextDouble() * Math.PI * 2);
        }
        var times = new List<double>();
        var watch = new Stopwatch();
        for (int f = 1; f <= Program.Frames; f++)
        {
            watch.Restart();
            host.Step();
            watch.Stop();
            if (Program.Measured(f)) times.Add(watch.Elapsed.TotalSeconds);
        }
        Console.WriteLine("headless: 1,000 objects with a behaviour each");
        Program.Report("frame", times);
        return 0;
    }
}

internal static class RenderBench
{
    private const string ChildVariable = "TSS_BENCH_UNDER_XVFB";
    private const string DumpVariable = "TSS_BENCH_DUMP";

    /// <summary>
    /// The scene is built in the start callback and counts as ready at once, so the warm-up begins
    /// with the first frame.
    /// </summary>
    public static int Run() => Measure("render", "render: 2,000 sprites and 200 texts", BuildScene, _ => true, null);

    /// <summary>
    /// Runs a scene through the real renderer and prints draw calls and frame times, measuring the
    /// frames after the scene is ready (and after the warm-up). Re-runs itself under Xvfb without a display.
    /// </summary>
    internal static int Measure(string mode, string title, Action<DesktopHost> onStart, Func<DesktopHost, bool> ready,
        Action<DesktopHost>? eachFrame, bool replayBaseline = false)
    {
        // The variable marks a process that was already started under Xvfb. If that one has no
        // display either, it gives up here; without the check it would start copies of itself
        // without end.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return Environment.GetEnvironmentVariable(ChildVariable) == null ? RunUnderXvfb(mode) : Fail("No display.");

        var engineFrames = new List<double>();
        var wholeFrames = new List<double>();
        var replayFrames = new List<double>();
        var drawCalls = new List<int>();
        var collect = new List<double>();
        var submit = new List<double>();
        var update = new List<double>();
        // Bytes the main thread allocates in a whole window frame, the library's own work included.
        var frameAllocated = new List<double>();
        long allocatedAfterLast = 0;
        // A static switch that outlives this run, so it is turned off again once the host has
        // finished.
        EngineHost.MeasurePhases = true;
        int quads = 0, texts = 0, readyFrames = 0, staticItems = 0, staticRedrawn = 0, textsCopied = 0, textRedraws = 0;
        var wall = Stopwatch.StartNew();
        // Negative means that no frame has ended yet, so there is no interval to take.
        double last = -1;
        // The baseline: once warmed up, the frame is recorded and, in every other block of frames, drawn
        // again by plain SpriteBatch calls in the same window, so both sides see the same machine load.
        const int Block = 20;
        WorldReplay.PlainReplay? replay = null;
        bool replaying = false;
        // With the baseline half of the measured frames go to the replay, so twice as many are
        // run: 600 + 2 × 300 = 1200 by default, against 900 without it.
        int total = Program.WarmUpFrameCount + (replayBaseline ? 2 : 1) * Program.MeasuredFrameCount;
        // The dump sits in the branch for frames the engine drew. By default it falls on frame
        // 750, or with the baseline on frame 900, the last of an engine block.
        int dumpAt = Program.WarmUpFrameCount + (replayBaseline ? Program.MeasuredFrameCount : Program.MeasuredFrameCount / 2);
        // Asked before a frame is counted. Frames 601 to 620 see 600 to 619 here and give block 0,
        // the engine's; 621 to 640 give block 1, the replay's.
        bool ReplayNext() => replay != null && (readyFrames - Program.WarmUpFrameCount) / Block % 2 == 1;
        var options = new DesktopOptions
        {
            Title = "Tiny Shop Street bench",
            Uncapped = true,
            Frames = 40000,
            DataFolder = Directory.CreateTempSubdirectory("tss-bench-").FullName,
            ReplaceFrame = h =>
            {
                // The answer is kept for AfterFrame, which must not ask again: it has raised
                // readyFrames by then, so at frame 620 the question would already be answered for
                // 621.
                replaying = ReplayNext();
                if (replaying) replay!.Draw();
                return replaying;
            },
            AfterFrame = h =>
            {
                // The allocation count and the clock are read first, so that the bookkeeping below
                // falls outside this frame's figures.
                long allocatedNow = GC.GetAllocatedBytesForCurrentThread();
                double now = wall.Elapsed.TotalSeconds;
                // The scene is asked until it first says it is ready; from then on frames count
                // even if it would say otherwise. The frame that turns ready is number 1.
                if (readyFrames > 0 || ready(h)) readyFrames++;
                if (readyFrames > 0) eachFrame?.Invoke(h);
                // True for a single frame, the last of the warm-up, so one recording serves all
                // replay blocks and exists before the first of them.
                if (replayBaseline && readyFrames == Program.WarmUpFrameCount)
                {
                    var lines = WorldReplay.Record(h.Renderer);
                    if (Environment.GetEnvironmentVariable("TSS_BENCH_RECORD") is { Length: > 0 } recordPath) File.WriteAllLines(recordPath, lines);
                    replay = new WorldReplay.PlainReplay(h.GraphicsDevice, lines);
                }
                // A block's first frame holds the other side's present: it counts for neither.
                bool firstOfBlock = replayBaseline && (readyFrames - Program.WarmUpFrameCount - 1) % Block == 0;
                // Frames 601 and 621 open their blocks and are dropped, so a block of 20 gives 19
                // intervals, and 300 replayed frames give 285.
                if (readyFrames > Program.WarmUpFrameCount && replaying)
                {
                    if (!firstOfBlock && last >= 0) replayFrames.Add(now - last);
                }
                else if (readyFrames > Program.WarmUpFrameCount)
                {
                    // This is the host's own time for the frame, not the gap between two
                    // callbacks, so a block's first frame can count here.
                    engineFrames.Add(h.LastFrameSeconds);
                    if (last >= 0 && !firstOfBlock)
                    {
                        wholeFrames.Add(now - last);
                        frameAllocated.Add(allocatedNow - allocatedAfterLast);
                    }
                    var s = h.Renderer.LastFrame;
                    drawCalls.Add(s.DrawCalls);
                    collect.Add(s.CollectSeconds);
                    // The last phase is left out because this sum is reported as the frame before
                    // drawing. A phase added to the host must therefore not go after it.
                    update.Add(EngineHost.PhaseSeconds.Take(EngineHost.PhaseSeconds.Length - 1).Sum());
                    submit.Add(s.SubmitSeconds);
                    // The plain counts are overwritten, so what is printed is the state of the
                    // last measured engine frame; the redrawn count below adds up over all of
                    // them.
                    quads = s.Quads;
                    texts = s.Texts;
                    staticItems = s.StaticItems;
                    textsCopied = h.Renderer.TextsCopied;
                    textRedraws = h.Renderer.TextRedraws;
                    if (s.StaticRedrawn) staticRedrawn++;
                    if (readyFrames == dumpAt && Environment.GetEnvironmentVariable(DumpVariable) is { Length: > 0 } dumpPath)
                        DumpFrame(h, dumpPath);
                }
                if (readyFrames >= total) Device.Current.Quit();
                // Kept in the warm-up and in replayed frames too, so the next interval starts at
                // the frame directly before it.
                last = now;
                // What this callback allocates is the bench's, not the frame's.
                allocatedAfterLast = GC.GetAllocatedBytesForCurrentThread();
            },
        };
        // TSS_BENCH_PLAIN=1 draws every item and glyph every frame and transforms every group (the street before its speed-ups).
        bool plain = Environment.GetEnvironmentVariable("TSS_BENCH_PLAIN") == "1";
        // Culling is a static setting and can be set before there is a host. The two caches belong
        // to the renderer, so they wait for the start callback, where they are set before the
        // scene is built.
        RenderCollector.CullGroups = !plain;
        options.OnStart = h =>
        {
            h.Renderer.CacheStaticScenery = !plain;
            h.Renderer.CacheTexts = !plain;
            onStart?.Invoke(h);
        };
        // Run blocks until the frame callback quits, and the window is gone before anything is
        // printed.
        using (var host = new DesktopHost(options)) host.Run();
        replay?.Dispose();
        EngineHost.MeasurePhases = false;

        // Sorted so that the middle element is the median draw count; the order of frames is lost,
        // but nothing below needs it.
        drawCalls.Sort();
        Console.WriteLine($"{title}{(plain ? " (TSS_BENCH_PLAIN: no static picture, no text pictures, no group culling)" : "")}, {DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight} window (LIBGL_ALWAYS_SOFTWARE={Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") ?? "unset"})");
        Console.WriteLine($"  draw calls per frame {(drawCalls.Count > 0 ? drawCalls[drawCalls.Count / 2] : 0)}, quads {quads}, texts {texts}; " +
            $"static scenery {staticItems} quads, redrawn in {staticRedrawn} of {drawCalls.Count} frames; " +
            $"texts copied from their pictures {textsCopied} of {texts}, {textRedraws} drawn into them in all");
        Program.Report("engine frame (update + draw calls)", engineFrames);
        Program.Report("whole frame (with present)", wholeFrames);
        Program.Report("  of it: the frame before drawing", update);
        Program.Report("  of it: draw list", collect);
        Program.Report("  of it: batching and draw calls", submit);
        if (frameAllocated.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  allocated on the main thread {frameAllocated.Average():0} bytes per frame (median {frameAllocated.OrderBy(v => v).ElementAt(frameAllocated.Count / 2):0}, {frameAllocated.Count} frames)"));
        if (DumpNote != null) Console.WriteLine(DumpNote);
        // Both lists must hold something: Median below would throw on an empty one.
        if (replayBaseline && replayFrames.Count > 0 && wholeFrames.Count > 0)
        {
            Program.Report("plain MonoGame replay, whole frame", replayFrames);
            // Takes the upper of the two middle values when the count is even, while Report takes
            // the lower. Of four samples this is the third and Report's the second, so the ratio
            // can differ slightly from that of the printed medians.
            double Median(List<double> v) => v.OrderBy(x => x).ElementAt(v.Count / 2);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  whole frame / plain replay of the same frame   {Median(wholeFrames) / Median(replayFrames):0.00}x   (target 1.00x or less; blocks of {Block} frames in turn, same window)"));
        }
        return 0;
    }

    /// <summary>Writes the frame's draw list (one item a line: kind, texture, source rectangle, clip, text, area in pixels, top-left corner) and a screenshot.</summary>
    private static void DumpFrame(DesktopHost h, string path)
    {
        var sb = new System.Text.StringBuilder();
        var list = h.Renderer.LastList;
        for (int i = 0; i < list.Count; i++)
        {
            ref var it = ref list[i];
            // Half the cross product of the diagonals is the area of a quad even when it is
            // rotated. For a 10 × 10 square the diagonals are (10, 10) and (10, -10), the product
            // is -200 and the area 100.
            var d1 = it.BottomRight - it.TopLeft; var d2 = it.TopRight - it.BottomLeft;
            float area = MathF.Abs(d1.X * d2.Y - d1.Y * d2.X) / 2;
            sb.Append(CultureInfo.InvariantCulture,
                $"{it.Kind}\t{it.Texture?.Name}\t{it.Source.X},{it.Source.Y},{it.Source.Width},{it.Source.Height}\t{it.HasClip}\t{it.Text}\t{area:F0}\t{it.TopLeft.X:F0},{it.TopLeft.Y:F0}\n");
        }
        File.WriteAllText(path, sb.ToString());
        h.Renderer.SaveScreenshot(path + ".png");

        // The same frame again without the static picture and the text pictures: the pixels must not change.
        var r = h.Renderer;
        // Three pictures of one frame: as configured, then without the scenery cache, then without
        // the text cache as well. Only one setting changes between neighbours, so each comparison
        // below blames one cache.
        var kept = r.RenderToPixels(out int w, out int hh);
        bool cachedScenery = r.CacheStaticScenery, cachedTexts = r.CacheTexts;
        r.CacheStaticScenery = false;
        var noScenery = r.RenderToPixels(out _, out _);
        r.CacheTexts = false;
        var plain = r.RenderToPixels(out _, out _);
        // Put back as found, or the rest of the measured frames would run without the caches.
        r.CacheStaticScenery = cachedScenery;
        r.CacheTexts = cachedTexts;
        static (int count, int most) Differ(XnaColor[] a, XnaColor[] b)
        {
            int count = 0, most = 0;
            for (int i = 0; i < a.Length; i++)
            {
                // Equality includes alpha, but the largest difference looks at red, green and blue
                // alone. A pixel that differs just in alpha is counted and adds 0 to the maximum.
                if (a[i] == b[i]) continue;
                count++;
                most = Math.Max(most, Math.Max(Math.Abs(a[i].R - b[i].R), Math.Max(Math.Abs(a[i].G - b[i].G), Math.Abs(a[i].B - b[i].B))));
            }
            return (count, most);
        }
        var (scenery, sceneryMost) = Differ(kept, noScenery);
        var (texts, textsMost) = Differ(noScenery, plain);
        DumpNote = $"  the frame dumped to {path}.png, of {w * hh} pixels: {scenery} differ without the static picture (by at most {sceneryMost} of 255), " +
                   $"{texts} without the text pictures (by at most {textsMost})";
    }

    /// <summary>
    /// Filled from inside the frame callback and printed by Measure after the timings; null means
    /// that no frame was dumped.
    /// </summary>
    private static string DumpNote = null!;

    private static int Fail(string why)
    {
        Console.Error.WriteLine(why);
        return 1;
    }

    /// <summary>
    /// Text and At have to be set straight after AddComponent, as BuildScene does, because Emit
    /// passes them on unchecked. Nothing alters them later, so a label asks for the same text in
    /// the same place each frame.
    /// </summary>
    private sealed class Label : Behaviour, IRenderUnit
    {
        public string Text = null!;
        public Vector2 At;
        public RenderSpace Space => RenderSpace.Screen;
        public int SortingLayer => 0;
        public int SortingOrder => 0;
        public bool ConsumesChildren => false;

        public void Emit(RenderContext context) => context.AddText(new DrawItem
        {
            Text = Text,
            FontSize = 18,
            FontStyle = 0,
            Position = At,
            Color = new Color(0.3f, 0.2f, 0.1f, 1f),
        });
    }

    private static void BuildScene(DesktopHost host)
    {
        // The texture is four cells of 64 pixels side by side, 256 × 64, with one tinted disc in
        // each.
        const int cell = 64;
        var px = new XnaColor[cell * 4 * cell];
        var tints = new[] { new XnaColor(242, 139, 130), new XnaColor(154, 212, 168), new XnaColor(246, 194, 107), new XnaColor(142, 197, 242) };
        for (int y = 0; y < cell; y++)
            for (int x = 0; x < cell * 4; x++)
            {
                // Measured from pixel centres, so the disc is symmetric: the offsets run from
                // -31.5 to 31.5.
                float dx = x % cell - cell / 2f + 0.5f, dy = y - cell / 2f + 0.5f;
                // Opaque up to 29 pixels from the centre, fading to nothing at 30. In the middle
                // rows column 1 is at distance 30.5 and stays clear, while column 2, at 29.5, gets
                // an alpha of about 126. The clear rim of two pixels keeps neighbouring discs
                // apart when the texture is filtered.
                float a = Math.Clamp(cell / 2f - 2f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                var t = tints[x / cell];
                px[y * cell * 4 + x] = new XnaColor(t.R, t.G, t.B, (byte)(a * 255));
            }
        var tex = host.Assets.CreateTexture("bench-atlas", cell * 4, cell, px);
        // All four sprites are cut from one texture, so changing sprite does not mean changing
        // texture.
        var sprites = Enumerable.Range(0, 4)
            .Select(i => new Sprite("s" + i, tex, new Rect(i * cell, 0, cell, cell), new Vector2(0.5f, 0.5f), default, 200))
            .ToArray();

        Scenes.Register("Bench", () =>
        {
            new SceneObject("Main Camera").AddComponent<Camera>();
            var rng = new Random(11);
            for (int i = 0; i < 2000; i++)
            {
                var o = new SceneObject("Sprite" + i.ToString(CultureInfo.InvariantCulture));
                o.Transform.LocalPosition = new Vector3((float)(rng.NextDouble() * 5.4 - 2.7), (float)(rng.NextDouble() * 9.6 - 4.8), 0);
                o.Transform.LocalRotation = (float)(rng.NextDouble() * 360);
                var r = o.AddComponent<SpriteRenderer>();
                // Sprite and sorting order repeat with periods 4 and 3, so all twelve combinations
                // occur.
                r.Sprite = sprites[i % 4];
                r.SortingOrder = i % 3;
            }
            for (int i = 0; i < 200; i++)
            {
                var l = new SceneObject("Label" + i.ToString(CultureInfo.InvariantCulture)).AddComponent<Label>();
                l.Text = "Coins " + (i * 137).ToString(CultureInfo.InvariantCulture);
                // Four columns 130 pixels apart and 50 rows 18.5 apart: label 199 stands in column
                // 3, row 49, at (400, 916.5). The multiplier makes each label's text different.
                l.At = new Vector2(10 + i % 4 * 130, 10 + i / 4 * 18.5f);
            }
        });
        Scenes.Load("Bench");
    }

    /// <summary>Starts an Xvfb of its own and runs this bench again on it.</summary>
    private static int RunUnderXvfb(string mode)
    {
        var xvfbPath = FindOnPath("Xvfb");
        if (xvfbPath == null) return Fail("No DISPLAY and no Xvfb: install xvfb or run under xvfb-run.");
        var xpsi = new ProcessStartInfo(xvfbPath) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 the server picks a free display number itself and writes it to its
        // standard output, so parallel runs do not fight over a fixed one.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) xpsi.ArgumentList.Add(a);
        using var xvfb = Process.Start(xpsi)!;
        // The error stream is redirected, so someone has to read it: a full pipe would stall the
        // server.
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        try
        {
            // Waits until the server has written its number, which also means that it accepts
            // connections. If it exits first, the line is null.
            var number = xvfb.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(number)) return Fail("Xvfb did not start.");

            var self = Environment.ProcessPath!;
            var psi = new ProcessStartInfo(self) { UseShellExecute = false };
            // When the program was started through the dotnet host, the process path is dotnet
            // itself, and the assembly has to come before the mode.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
            psi.ArgumentList.Add(mode);
            psi.Environment["DISPLAY"] = ":" + number.Trim();
            psi.Environment[ChildVariable] = "1";
            // Software drawing is a default: a value the caller has set is kept.
            if (!psi.Environment.ContainsKey("LIBGL_ALWAYS_SOFTWARE")) psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            // The child's output is not redirected, so its report appears on this console, and its
            // exit code is handed on as our own.
            using var child = Process.Start(psi)!;
            child.WaitForExit();
            return child.ExitCode;
        }
        finally
        {
            // Runs on every way out, a failed start included, so no server is left behind. Errors
            // are ignored because the server may already have ended.
            try { xvfb.Kill(); xvfb.WaitForExit(5000); } catch { }
        }
    }

    /// <summary>
    /// Returns the first match in PATH order, or null. Empty entries are dropped, since joined with
    /// the name they would point into the current folder.
    /// </summary>
    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
