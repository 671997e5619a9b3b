/*
 * Tests the small parts of the desktop host that work without a window: command line parsing,
 * conversions of coordinates, pitch and colour, log rotation, crash files and WAV lengths. Most
 * tests pass values straight to static methods and compare exact results. A few touch state shared
 * by the whole process, such as an environment variable, Device.Current or the Log, and put it
 * back or dispose it at the end. File tests work in a temporary folder made for each test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Diagnostics;
using Engine.Platform;
using Game.Desktop;

namespace Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Defaults_are_a_portrait_window_in_the_user_data_folder()
    {
        // No arguments is a valid start, and Frames stays 0 unless a count or a screenshot is
        // asked for.
        var c = CommandLine.Parse(Array.Empty<string>());
        Assert.Null(c.Error);
        Assert.Equal((540, 960), (c.Options.Width, c.Options.Height));
        Assert.EndsWith("tiny-shop-street", c.Options.DataFolder);
        Assert.Equal(0, c.Options.Frames);
        Assert.Null(c.Options.ScreenshotPath);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Values may follow as the next argument or after an equals sign, and both forms can be
        // mixed in one call.
        var c = CommandLine.Parse(new[] { "--width", "900", "--height=700", "--frames", "30", "--screenshot=/tmp/a.png", "--data-dir", "/tmp/d" });
        Assert.Null(c.Error);
        Assert.Equal((900, 700, 30), (c.Options.Width, c.Options.Height, c.Options.Frames));
        Assert.Equal("/tmp/a.png", c.Options.ScreenshotPath);
        Assert.Equal("/tmp/d", c.Options.DataFolder);
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_takes_the_first_frame()
    {
        var c = CommandLine.Parse(new[] { "--screenshot", "/tmp/a.png" });
        Assert.Equal(1, c.Options.Frames);
    }

    /// <summary>
    /// Numbers must be plain positive whole numbers: zero, a sign, an exponent and a comma are
    /// refused. So are a missing or empty value and an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--width")]
    [InlineData("--width", "0")]
    [InlineData("--width", "-540")]
    [InlineData("--height", "1e3")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "3,5")]
    [InlineData("--screenshot", "")]
    [InlineData("--data-dir=")]
    [InlineData("--fullscreen")]
    public void Bad_options_are_refused(params string[] args) =>
        Assert.NotNull(CommandLine.Parse(args).Error);

    [Fact]
    public void The_data_folder_follows_XDG_DATA_HOME()
    {
        // The variable belongs to the whole process, so the old value, possibly null, is restored
        // even when an assertion fails.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/xdg");
            Assert.Equal("/srv/xdg/tiny-shop-street", DesktopPaths.DefaultDataFolder());
            // A relative path is ignored and the folder under the home directory is used instead.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/path");
            Assert.EndsWith(Path.Combine(".local", "share", "tiny-shop-street"), DesktopPaths.DefaultDataFolder());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}

public sealed class ConversionTests
{
    /// <summary>
    /// Window y runs down and screen y runs up, and the result is in back buffer pixels. In the
    /// last row the scale is 2, so x is 100 * 2 = 200 and y is 1920 - 200 * 2 = 1520.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 540, 960, 540, 960, 0f, 960f)]        // top-left of the window
    [InlineData(540f, 960f, 540, 960, 540, 960, 540f, 0f)]    // bottom-right
    [InlineData(100f, 200f, 540, 960, 1080, 1920, 200f, 1520f)] // back buffer twice the window (HiDPI)
    public void Window_positions_become_screen_points_with_y_up(float wx, float wy, int cw, int ch, int bw, int bh, float sx, float sy) =>
        Assert.Equal(new Vector2(sx, sy), DesktopInput.ToScreenPoint(wx, wy, cw, ch, bw, bh));

    /// <summary>
    /// The result is the base-2 logarithm of the factor, held between -1 and 1: 1.5 gives about
    /// 0.585. Zero, negative numbers and NaN have no usable logarithm and end at -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(1.5f, 0.5849625f)]
    [InlineData(8f, 1f)]       // beyond an octave: clamped
    [InlineData(0f, -1f)]
    [InlineData(-2f, -1f)]
    [InlineData(float.NaN, -1f)]
    public void Pitch_factors_map_to_octaves(float pitch, float expected) =>
        Assert.Equal(expected, DesktopAudioBackend.ToMonoGamePitch(pitch), 4);

    /// <summary>
    /// The area keeps the 540:960 shape and is centred. At 900 x 700 the height limits it: the
    /// width is 700 * 540 / 960 = 393.75, so 394, and the left bar is (900 - 393.75) / 2, so 253.
    /// At 540 x 1200 the width limits it and leaves 120 above and below.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(900, 700, 253, 0, 394, 700)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    public void The_game_area_is_letterboxed_in_window_pixels(int w, int h, int x, int y, int gw, int gh)
    {
        // ScreenSize is shared through Device.Current, so it is put back for the tests that
        // follow.
        var old = Device.Current.ScreenSize;
        try
        {
            Device.Current.ScreenSize = new Vector2(w, h);
            var r = DesktopRenderer.GameAreaPixels(h);
            Assert.Equal((x, y, gw, gh), (r.X, r.Y, r.Width, r.Height));
        }
        finally { Device.Current.ScreenSize = old; }
    }

    [Fact]
    public void Clip_rectangles_are_cut_to_the_game_area_and_empty_when_outside()
    {
        var area = new Microsoft.Xna.Framework.Rectangle(253, 0, 394, 700);
        var inside = DesktopRenderer.Clip(area, new Rect(300.4f, 10.6f, 50f, 20f));
        // Edges are rounded outwards so that no partly covered pixel is lost: 300.4 to 350.4
        // becomes 300 to 351, which is 51 wide, and 10.6 to 30.6 becomes 10 to 31, which is 21
        // high.
        Assert.Equal((300, 10, 51, 21), (inside.X, inside.Y, inside.Width, inside.Height));
        var cut = DesktopRenderer.Clip(area, new Rect(0, 0, 300, 800));
        // The left edge moves from 0 to 253 while the right one stays at 300, leaving a width of
        // 47.
        Assert.Equal((253, 0, 47, 700), (cut.X, cut.Y, cut.Width, cut.Height));
        Assert.True(DesktopRenderer.Clip(area, new Rect(0, 0, 100, 100)).IsEmpty);
    }

    [Fact]
    public void Colours_are_premultiplied_for_blending()
    {
        var c = DesktopRenderer.Premultiplied(new Color(1f, 0.5f, 0f, 0.5f));
        // Each colour channel is multiplied by alpha, then scaled to bytes and rounded: red is 0.5
        // * 255 = 127.5, so 128, and green is 0.25 * 255 = 63.75, so 64.
        Assert.Equal((128, 64, 0, 128), (c.R, c.G, c.B, c.A));
        var clamped = DesktopRenderer.Premultiplied(new Color(2f, -1f, 1f, 1.5f));
        // Values outside 0 to 1 are clamped, so they can't wrap around when turned into bytes.
        Assert.Equal((255, 0, 255, 255), (clamped.R, clamped.G, clamped.B, clamped.A));
        var p = DesktopAssetDecoder.Premultiply(new Microsoft.Xna.Framework.Color(255, 100, 0, 51));
        // The byte version works the same way: alpha 51 is a fifth of 255, so 255 becomes 51 and
        // 100 becomes 20.
        Assert.Equal((51, 20, 0, 51), (p.R, p.G, p.B, p.A));
    }
}

public sealed class DataFolderFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tss-files-" + Guid.NewGuid().ToString("N"));

    public DataFolderFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch { }
    }

    private string P(string name) => Path.Combine(_dir, name);

    [Fact]
    public void Starting_the_log_moves_older_logs_down_and_drops_the_oldest()
    {
        // The higher the number in the name, the older the run; each file should move up by one,
        // and the text in log.3.txt should vanish.
        File.WriteAllText(P("log.txt"), "run 3");
        File.WriteAllText(P("log.1.txt"), "run 2");
        File.WriteAllText(P("log.2.txt"), "run 1");
        File.WriteAllText(P("log.3.txt"), "run 0");

        // Disposing the log before the asserts ends its hold on the file and makes sure the line
        // can be read back.
        using (DesktopLog.Start(_dir, toStandardError: false)) Log.Info("run 4 says hello");

        Assert.Contains("run 4 says hello", File.ReadAllText(P("log.txt")));
        Assert.Equal("run 3", File.ReadAllText(P("log.1.txt")));
        Assert.Equal("run 2", File.ReadAllText(P("log.2.txt")));
        Assert.Equal("run 1", File.ReadAllText(P("log.3.txt")));
        Assert.False(File.Exists(P("log.4.txt")));
    }

    [Fact]
    public void A_stopped_log_receives_no_more_lines()
    {
        var log = DesktopLog.Start(_dir, toStandardError: false);
        Log.Warning("before");
        log.Dispose();
        // Logging after Dispose must not throw either; the line just doesn't reach this file.
        Log.Warning("after");
        var text = File.ReadAllText(P("log.txt"));
        Assert.Contains("[Warning] before", text);
        Assert.DoesNotContain("after", text);
    }

    [Fact]
    public void A_crash_file_holds_the_exception_and_its_stack()
    {
        Exception thrown;
        // The exception has to be really thrown, because one that is only constructed has no stack
        // trace to find in the file.
        try { throw new InvalidOperationException("the oven caught fire"); }
        catch (Exception ex) { thrown = ex; }
        // The folder doesn't exist yet, so Write has to create it.
        var path = CrashFile.Write(Path.Combine(_dir, "new-folder"), thrown);
        Assert.NotNull(path);
        var text = File.ReadAllText(path);
        Assert.Contains("the oven caught fire", text);
        Assert.Contains(nameof(A_crash_file_holds_the_exception_and_its_stack), text);
    }

    [Theory]
    [InlineData(8000, 1, 16, 8000, 1.0f)]
    [InlineData(44100, 2, 16, 11025, 0.25f)]
    public void Wav_length_comes_from_the_header(int rate, int channels, int bits, int frames, float seconds)
    {
        var path = P("clip.wav");
        // A block is one sample for every channel. For the stereo row it is 2 * 16 / 8 = 4 bytes,
        // so 11025 frames make 44100 bytes, and at 176400 bytes a second that lasts 0.25 s.
        int block = channels * bits / 8, dataSize = frames * block;
        using (var w = new BinaryWriter(File.Create(path)))
        {
            w.Write("RIFF"u8.ToArray()); w.Write(36 + 8 + dataSize); w.Write("WAVE"u8.ToArray());
            // The length says 3 but the chunk body takes 4 bytes, so a reader that steps by the
            // bare length lands one byte early and misses "fmt ".
            w.Write("LIST"u8.ToArray()); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); // odd chunk with its pad byte
            w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)channels);
            w.Write(rate); w.Write(rate * block); w.Write((short)block); w.Write((short)bits);
            w.Write("data"u8.ToArray()); w.Write(dataSize); w.Write(new byte[dataSize]);
        }
        Assert.Equal(seconds, DesktopAssetDecoder.WavLength(path), 3);
        File.WriteAllText(path, "not a wav");
        // A file that isn't a WAV gives length 0 rather than an exception.
        Assert.Equal(0f, DesktopAssetDecoder.WavLength(path));
    }
}
