/*
 * Runs the game for a fixed number of frames, has it write a screenshot and checks the size and
 * the pixels of that picture. Shoot does the shared work for the default and letterbox tests: it
 * builds the arguments, runs the game to its end and fails with the game's standard error if the
 * run or the picture is missing. CommandLineRunTests covers runs that must end before a window
 * opens, so they are judged by exit code and text alone.
 */
namespace Desktop.Tests;

/// <summary>Starts the real game under a (virtual) screen and checks the picture it writes.</summary>
[Collection("display")]
public sealed class SmokeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tss-smoke-" + Guid.NewGuid().ToString("N"));

    public SmokeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch { /* best effort */ }
    }

    /// <summary>
    /// The caller's arguments come after the common ones. The exit code is checked before the
    /// picture, so a crash is reported with its own output and not as a missing file.
    /// </summary>
    private (GameProcess.Result result, string png, string data) Shoot(params string[] extra)
    {
        var png = Path.Combine(_dir, "x.png");
        var data = Path.Combine(_dir, "data");
        var args = new List<string> { "--screenshot", png, "--frames", "30", "--data-dir", data };
        args.AddRange(extra);
        var result = GameProcess.Run(VirtualDisplay.Require(), args.ToArray());
        Assert.True(result.ExitCode == 0, $"The game exited with {result.ExitCode}.\n{result.StandardError}");
        Assert.True(File.Exists(png), "No screenshot was written.\n" + result.StandardError);
        return (result, png, data);
    }

    [DisplayFact]
    public void Default_window_renders_a_portrait_picture_and_logs_to_the_data_folder()
    {
        var (_, png, data) = Shoot();
        var image = PngImage.Load(png);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // Sampling each second pixel in both directions reads a quarter of the picture, which is
        // plenty for counting shades.
        var colours = new HashSet<uint>();
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
                colours.Add(image.Rgb(x, y));
        // Shapes and anti-aliased text give many shades; a blank or failed frame gives one or two.
        Assert.True(colours.Count > 16, $"Only {colours.Count} colours in the picture.");

        // The window is exactly 9:16, so no black bars at the edges.
        foreach (var (x, y) in new[] { (0, 0), (539, 0), (0, 959), (539, 959) })
            Assert.NotEqual(0u, image.Rgb(x, y));

        var log = Path.Combine(data, "log.txt");
        Assert.True(File.Exists(log), "No log.txt in the data folder.");
        // The picture is written once, however many frames run while the quit goes through.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(log), "Screenshot written"));
        Assert.DoesNotContain("[Error]", File.ReadAllText(log));
        // What this start compiled, for the next start to compile ahead.
        Assert.True(new FileInfo(Path.Combine(data, "startup.jitprofile")).Length > 0, "No start-up profile was written.");
    }

    [DisplayTheory]
    [InlineData(900, 700)]   // wide: bars left and right
    [InlineData(540, 1200)]  // tall: bars above and below
    public void Other_window_shapes_are_letterboxed_with_black_bars(int width, int height)
    {
        var (_, png, _) = Shoot("--width", width.ToString(), "--height", height.ToString());
        var image = PngImage.Load(png);
        Assert.Equal((width, height), (image.Width, image.Height));

        // Fits a 9:16 area into the window, by width first and by height if that is too tall. For
        // 900×700 the height would be 1600, so it becomes 700 with a width of 393.75 and bars of
        // 253.125 left and right. For 540×1200 the height is 960, with bars of 120 above and
        // below.
        float gw = width, gh = width * 16f / 9f;
        if (gh > height) { gh = height; gw = height * 9f / 16f; }
        float left = (width - gw) / 2, top = (height - gh) / 2;

        int barPixels = 0, litBarPixels = 0;
        for (int y = 0; y < height; y += 3)
        {
            for (int x = 0; x < width; x += 3)
            {
                // Edges can fall inside a pixel, as at 253.125, so one pixel on either side of the
                // border is left out of the count.
                bool outside = x < left - 1 || x > left + gw + 1 || y < top - 1 || y > top + gh + 1;
                if (!outside) continue;
                barPixels++;
                if (image.Rgb(x, y) != 0) litBarPixels++;
            }
        }
        // Without this, a wrong calculation that found no bar at all would pass the next check.
        Assert.True(barPixels > 0);
        Assert.Equal(0, litBarPixels);

        // Inside the game area the scene is drawn: its edges are not black.
        Assert.NotEqual(0u, image.Rgb((int)(left + 2), (int)(top + 2)));
        // Moves three pixels in from the far corner, so the sample is inside the area even after
        // the cast cuts off the fraction.
        Assert.NotEqual(0u, image.Rgb((int)(left + gw - 3), (int)(top + gh - 3)));
    }

    /// <summary>
    /// One and two frames are the shortest runs, so a window that is drawn whole only after some
    /// frames would fail.
    /// </summary>
    [DisplayTheory]
    [InlineData("1")]
    [InlineData("2")]
    public void A_screenshot_of_a_window_larger_than_the_screen_is_drawn_whole_from_the_first_frame(string frames)
    {
        // The virtual screen is 1280×1024: this window reaches past it.
        var png = Path.Combine(_dir, "big.png");
        var result = GameProcess.Run(VirtualDisplay.Require(), "--screenshot", png, "--frames", frames, "--width", "1500", "--height", "1200",
            "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(result.ExitCode == 0, $"The game exited with {result.ExitCode}.\n{result.StandardError}");
        var image = PngImage.Load(png);
        // The window is wider than 9:16, so the game area takes the full height of 1200 and a
        // width of 675, starting at x 412.5.
        float gw = 1200 * 9f / 16f, left = (1500 - gw) / 2;
        int inside = 0, black = 0;
        // Starts and stops two pixels inside the area, so a border pixel that blends with the
        // black bar is not counted.
        for (int y = 2; y < 1198; y += 4)
            for (int x = (int)left + 2; x < left + gw - 2; x += 4)
            {
                inside++;
                if (image.Rgb(x, y) == 0) black++;
            }
        // A single black sample fails the test, since any part of the window that was not drawn
        // would be black.
        Assert.True(black == 0, $"{black} of {inside} sampled pixels of the game area are black.");
    }
}

/// <summary>Runs of the executable that need no window.</summary>
public sealed class CommandLineRunTests
{
    /// <summary>
    /// Help exits with 0 and a wrong option or value with 2, while the test below expects 1 for a
    /// missing display, so a caller can tell them apart.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, 0, "--screenshot")]
    [InlineData(new[] { "--frobnicate" }, 2, "Unknown option")]
    [InlineData(new[] { "--width", "wide" }, 2, "--width needs")]
    public void The_executable_answers_without_opening_a_window(string[] args, int exitCode, string expected)
    {
        var r = GameProcess.Run(null, args);
        Assert.Equal(exitCode, r.ExitCode);
        // Both streams are joined, so the test does not depend on which of them carries the text.
        Assert.Contains(expected, r.StandardOutput + r.StandardError);
    }

    [Theory]
    [InlineData("")]
    [InlineData("--screenshot none.png")]
    public void Without_a_display_the_game_says_so_and_exits_with_an_error(string extra)
    {
        // RemoveEmptyEntries turns the empty string into no arguments at all; otherwise the game
        // would be given one empty argument.
        var args = extra.Split(' ', StringSplitOptions.RemoveEmptyEntries).Append("--data-dir").Append(Path.Combine(Path.GetTempPath(), "tss-nodisplay"));
        var r = GameProcess.Run(null, args.ToArray());
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("No display", r.StandardError);
        Assert.False(File.Exists("none.png"));
    }
}
