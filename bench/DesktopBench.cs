/*
 * Runs the desktop measurements one after another and turns each result into a Row for the closing
 * table. The window figures come as objects from the Measure methods of other benches, and so do
 * the scaling rows, while the disk, rendered-crowd and save figures are picked by regular
 * expression out of a child's printed text. Rewording a line that those modes print therefore
 * breaks the matching pattern here. A part that reports no figure adds a failed row and the run
 * goes on to the next.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// "desktop": every figure of the desktop build in one run, each against the baseline it is measured
/// with: idle CPU (focused, unfocused, minimised) against an empty window, resident memory against a
/// window holding the atlases, start-up against an empty window, save writes a minute on a busy
/// street, the cost per customer from 100 to 1600 customers, the rendered 1600-customer frame against
/// a plain replay of it, and a save's serialise and write. Each part runs in processes of its own
/// (the windowed ones on $DISPLAY, or on a virtual screen of their own), and a table at the end puts
/// the figures beside their targets. TSS_BENCH_REPEATS sets the runs per scaling row (3).
/// </summary>
public static class DesktopBench
{
    /// <summary>
    /// One line of the table, with its texts already formatted. Met is null where there is nothing
    /// to judge, which prints as "-"; false prints as "NO".
    /// </summary>
    private sealed record Row(string Figure, string Value, string Baseline, string Target, bool? Met);

    /// <summary>
    /// A missed target shows in the table alone: the exit code is 0 whatever the rows say.
    /// </summary>
    public static int Run()
    {
        var wall = Stopwatch.StartNew();
        Console.WriteLine("desktop: every figure of the desktop build, each against its baseline in this run");
        Console.WriteLine($"  {Environment.ProcessorCount} cores, DISPLAY={Environment.GetEnvironmentVariable("DISPLAY") ?? "unset (windowed parts start a virtual screen)"}, " +
                          $"LIBGL_ALWAYS_SOFTWARE={Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") ?? "unset"}");
        var rows = new List<Row>();

        rows.AddRange(WindowFigures());

        rows.Add(DiskWrites());
        // CrowdScaling is an iterator, so its measuring happens while AddRange enumerates it, and
        // is over before the rendered crowd starts.
        rows.AddRange(CrowdScaling());
        rows.Add(RenderedCrowd());
        rows.AddRange(SaveWrite());

        Console.WriteLine();
        Console.WriteLine("desktop: the figures against their targets");
        // The header and the rows below share the column widths 44, 22, 26 and 16, so a change to
        // one needs the same change in the other.
        Console.WriteLine($"  {"figure",-44} {"value",-22} {"baseline",-26} {"target",-16} met");
        foreach (var r in rows)
            Console.WriteLine($"  {r.Figure,-44} {r.Value,-22} {r.Baseline,-26} {r.Target,-16} {(r.Met is bool met ? (met ? "yes" : "NO") : "-")}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  (the whole run took {wall.Elapsed.TotalMinutes:0.0} min)"));
        return 0;
    }

    // The window's own figures: idle CPU, memory and start-up, each printed as its own mode prints it.
    private static List<Row> WindowFigures()
    {
        var rows = new List<Row>();
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // Without a display, a single row with no verdict stands for all three window parts, and
        // the headless parts still run.
        if (string.IsNullOrEmpty(display))
        {
            Console.WriteLine();
            Console.WriteLine("desktop: idle CPU, memory and start-up need DISPLAY (a virtual screen will do)");
            rows.Add(new Row("idle CPU, memory, start-up", "needs DISPLAY", "-", "-", null));
            return rows;
        }
        string Ratio(double v) => F(v, "0.00") + "x";

        Console.WriteLine();
        Console.WriteLine("desktop: idle CPU (bench mode \"idle\")");
        var idle = IdleBench.Measure(display, Console.WriteLine);
        // A null result becomes a failed row, so the table shows the gap and the memory and
        // start-up parts still get their turn.
        if (idle == null) rows.Add(new Row("idle CPU", "failed", "-", "-", false));
        else
        {
            IdleBench.Print(idle);
            string empty = F(idle.EmptyWindowCores, "0.000") + " cores, 60 Hz";
            // The verdict compares with the constant of IdleBench, but the target text is written
            // out here, so both must change together. The memory row below builds its text from
            // the constant instead.
            rows.Add(new Row("idle on the street, focused", Ratio(idle.Focused), empty, "2x or less", idle.Focused <= IdleBench.FocusedTarget));
            rows.Add(new Row("idle on the street, unfocused", Ratio(idle.Unfocused), empty, "1x or less", idle.Unfocused <= IdleBench.UnfocusedTarget));
            rows.Add(new Row("idle on the street, minimised", Ratio(idle.Minimised), empty, "0.2x or less", idle.Minimised <= IdleBench.MinimisedTarget));
            rows.Add(new Row("memory on the street, fresh save", F(idle.StreetResidentMB, "0") + " MB", "-",
                F(IdleBench.StreetBudgetMB, "0") + " MB or less", idle.StreetResidentMB <= IdleBench.StreetBudgetMB));
        }

        Console.WriteLine();
        Console.WriteLine("desktop: resident memory (bench mode \"memory\")");
        var memory = MemoryBench.Measure(display, Console.WriteLine);
        if (memory == null) rows.Add(new Row("resident memory", "failed", "-", "-", false));
        else
        {
            MemoryBench.Print(memory);
            // The value cell holds the megabytes and, in brackets, the ratio that is judged: a
            // ratio of 1.10 prints as "1.10x" and is compared with MemoryBench.Target.
            rows.Add(new Row("memory 2 s after the start prompt", F(memory.GameSettledMB, "0") + " MB (" + Ratio(memory.Ratio) + ")",
                F(memory.AtlasWindowMB, "0") + " MB, atlas window", "1.15x or less", memory.Ratio <= MemoryBench.Target));
        }

        Console.WriteLine();
        Console.WriteLine("desktop: start-up, published and Release (bench mode \"startup-ratio\")");
        var start = StartupRatioBench.Measure(display, Console.WriteLine);
        if (start == null) rows.Add(new Row("start-up", "failed", "-", "-", false));
        else
        {
            StartupRatioBench.Print(start);
            string empty = F(start.EmptyFirstFrame, "0.000") + " s, empty window";
            // Both start-up rows share the empty window's first frame as their baseline, but the
            // published build has a tighter target than the Release build.
            rows.Add(new Row("start prompt, published, first start", Ratio(start.PublishedRatio), empty, "2x or less", start.PublishedRatio <= StartupRatioBench.PublishedTarget));
            rows.Add(new Row("start prompt, Release, first start", Ratio(start.ReleaseRatio), empty, "2.5x or less", start.ReleaseRatio <= StartupRatioBench.ReleaseTarget));
        }
        return rows;
    }

    private static Row DiskWrites()
    {
        Console.WriteLine();
        Console.WriteLine("desktop: save writes a minute, the headless street with 100 customers, one minute of play after the warm-up");
        // 3600 frames make the minute of play announced above, at 60 frames a second, so the
        // printed rate covers one full minute.
        var output = WorldBench.RunSelf("world", ("TSS_BENCH_FRAMES", "3600"), ("TSS_BENCH_CUSTOMERS", "100"));
        // The text in the brackets may vary, as [^)]* takes whatever stands there. The words
        // before it must stay as the "world" mode prints them.
        var m = Regex.Match(output, @"save writes a minute \(measured frames[^)]*\)\s+([0-9.]+)");
        if (!m.Success) return Failed("save writes a minute", output);
        // Parsed with the invariant culture because the pattern accepts a point as the decimal
        // sign, whatever the machine's locale.
        double perMinute = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {perMinute:0.0} writes a minute"));
        // The limit itself passes: 12 writes meet the target and 12.1 do not.
        return new Row("save writes a minute (busy street)", F(perMinute, "0.0"), "-", "12 or fewer", perMinute <= 12);
    }

    private static IEnumerable<Row> CrowdScaling()
    {
        Console.WriteLine();
        Console.WriteLine("desktop: cost per customer, the headless street from 100 to 1600 customers");
        var rows = WorldBench.MeasureScaling(Knob("TSS_BENCH_REPEATS", 3));
        WorldBench.PrintScaling(rows);
        // The first row is the base of the comparison, so MeasureScaling has to return at least
        // one row, with the smallest crowd first.
        var first = rows[0];
        foreach (var r in rows.Skip(1))
        {
            // With 2.00 us a customer at 100 and 2.50 us at 1600, the ratio is 1.25. A value near
            // 1 means the cost grows in step with the crowd.
            double ratio = r.PerCustomerUs / first.PerCustomerUs;
            yield return new Row($"cost per customer at {r.Customers}", $"{F(r.PerCustomerUs, "0.00")} us ({F(ratio, "0.00")}x)",
                $"{F(first.PerCustomerUs, "0.00")} us at {first.Customers}", $"{WorldBench.ScaleTarget:0.0}x or less",
                double.IsNaN(ratio) ? null : ratio <= WorldBench.ScaleTarget);
        }
    }

    private static Row RenderedCrowd()
    {
        Console.WriteLine();
        Console.WriteLine("desktop: the rendered street with 1600 customers against a plain replay of its frame (bench mode \"world-render\")");
        // The exit code is dropped: the run counts as good when its ratio line can be found in the
        // output.
        var (_, output) = BenchProcesses.RunMode("world-render", ("TSS_BENCH_CUSTOMERS", "1600"));
        // Lines from the ALSA sound library are left out of the echo. The patterns below still
        // search the whole output.
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            if (!line.StartsWith("ALSA", StringComparison.Ordinal)) Console.WriteLine("  " + line.TrimEnd());
        var whole = Regex.Match(output, @"whole frame \(with present\)\s+median\s+([0-9.]+) ms");
        var replay = Regex.Match(output, @"plain MonoGame replay, whole frame\s+median\s+([0-9.]+) ms");
        var ratio = Regex.Match(output, @"whole frame / plain replay of the same frame\s+([0-9.]+)x");
        // The ratio alone decides whether there is a figure. The other two matches fill in the
        // cells, and one that is missing leaves its number blank.
        if (!ratio.Success) return Failed("1600-customer frame / its replay", output);
        double r = double.Parse(ratio.Groups[1].Value, CultureInfo.InvariantCulture);
        return new Row("1600-customer frame / its replay", $"{whole.Groups[1].Value} ms ({r:0.00}x)",
            $"replay {replay.Groups[1].Value} ms", "1.2x or less", r <= 1.2);
    }

    private static IEnumerable<Row> SaveWrite()
    {
        Console.WriteLine();
        Console.WriteLine("desktop: a late game's save, serialised and written (bench mode \"save\")");
        var (_, output) = BenchProcesses.RunMode("save");
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries)) Console.WriteLine("  " + line.TrimEnd());
        var serialise = Regex.Match(output, @"save: serialise: median ([0-9.]+) ms");
        // The plus sign is escaped because it is part of the printed label. The first group is the
        // median, which is judged, and the second the 95th percentile, which is just shown.
        var write = Regex.Match(output, @"save: serialise\+write: median ([0-9.]+) ms, p95 ([0-9.]+) ms");
        var reached = Regex.Match(output, @"save: ([0-9]+) of ([0-9]+) serialise\+write rounds reached the disk");
        // Both lines are required, since a fast median says little if the rounds did not reach the
        // disk.
        if (!write.Success || !reached.Success) return new[] { Failed("save serialise+write", output) };
        double median = double.Parse(write.Groups[1].Value, CultureInfo.InvariantCulture);
        // The two counts are compared as text, so "50 of 50" passes and "49 of 50" does not.
        bool allWritten = reached.Groups[1].Value == reached.Groups[2].Value;
        return new[]
        {
            new Row("save serialise+write (median)", $"{median:0.000} ms (p95 {write.Groups[2].Value})", $"serialise alone {serialise.Groups[1].Value} ms", "under 2 ms", median < 2),
            new Row("save rounds that reached the disk", $"{reached.Groups[1].Value} of {reached.Groups[2].Value}", "-", "every one", allWritten),
        };
    }

    /// <summary>
    /// Prints the last ten non-empty lines of the run, where an error usually stands, and gives a
    /// row that counts as a missed target.
    /// </summary>
    private static Row Failed(string figure, string output)
    {
        Console.WriteLine("  no figure; the run printed:");
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(10)) Console.WriteLine("    " + line.TrimEnd());
        return new Row(figure, "no figure", "-", "-", false);
    }

    /// <summary>
    /// Accepts whole numbers above zero. An unset variable, "0", "-2" or "abc" gives the fallback.
    /// </summary>
    private static int Knob(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;

    /// <summary>
    /// NaN stands for a figure that was not measured and prints as "-", like the other empty cells.
    /// </summary>
    private static string F(double v, string format) => double.IsNaN(v) ? "-" : v.ToString(format, CultureInfo.InvariantCulture);
}
