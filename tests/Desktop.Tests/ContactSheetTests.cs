/*
 * Tests the contact sheet pages from two sides: by running the built game as a child process and
 * judging its exit code, output, log and picture, and by calling the layout code directly on a
 * manifest. The picture test needs a display, reads the screenshot back with PngImage and writes
 * below a temporary folder of its own. The page list and the refusals run without a display, and
 * the layout tests use either the game's own catalogue or a tiny one built inline as JSON.
 */
using Engine.Assets;
using Engine.Desktop;
using Game.Desktop;

namespace Desktop.Tests;

/// <summary>The contact sheet run of the executable, under the virtual screen like the smoke test.</summary>
[Collection("display")]
public sealed class ContactSheetRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each data row, so every row gets its own folder and can't
    /// read a log.txt left by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tss-sheet-" + Guid.NewGuid().ToString("N"));

    public ContactSheetRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch { /* best effort */ }
    }

    [DisplayTheory]
    [InlineData("rigs", 90, "Contact sheet rigs: 13 rigs laid out.")]
    [InlineData("sprites-1", 60, "Contact sheet sprites-1: ")]
    public void A_page_is_built_from_its_loads_and_written_as_a_picture(string page, int frames, string logLine)
    {
        var png = Path.Combine(_dir, page + ".png");
        var data = Path.Combine(_dir, "data");
        // The data folder lies inside the temporary one, so the log read below comes from this run
        // alone.
        var result = GameProcess.Run(VirtualDisplay.Require(),
            "--contact-sheet", page, "--screenshot", png, "--frames", frames.ToString(), "--data-dir", data);
        Assert.True(result.ExitCode == 0, $"The game exited with {result.ExitCode}.\n{result.StandardError}");
        Assert.True(File.Exists(png), "No screenshot was written.\n" + result.StandardError);

        var image = PngImage.Load(png);
        var colours = new HashSet<uint>();
        // Every second pixel in both directions is enough to tell shades apart and reads about a
        // quarter of the picture.
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
                colours.Add(image.Rgb(x, y));
        // Sprites and captions give many shades; an empty sheet is its background alone.
        Assert.True(colours.Count > 16, $"Only {colours.Count} colours in the picture.");

        // Built before the picture was taken, and no load failed.
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains(logLine, log);
        // This relies on the Contains check before it: a missing log line has index -1, which
        // would count as earlier. A missing "Screenshot written" gives -1 too and fails here.
        Assert.True(log.IndexOf(logLine, StringComparison.Ordinal) < log.IndexOf("Screenshot written", StringComparison.Ordinal));
        Assert.DoesNotContain("[Error]", log);
    }
}

/// <summary>Runs and layouts that need no window.</summary>
public sealed class ContactSheetPageTests
{
    private static CatalogueManifest GameCatalogue()
    {
        var assets = DesktopPaths.FindAssetsFolder(AppContext.BaseDirectory);
        Assert.NotNull(assets);
        return CatalogueManifest.Load(Path.Combine(assets, AssetCatalogue.ManifestFileName));
    }

    [Fact]
    public void List_prints_every_page_and_an_unknown_page_is_refused()
    {
        var list = GameProcess.Run(null, "--contact-sheet", "list");
        Assert.Equal(0, list.ExitCode);
        // Trimming takes off a carriage return, so the comparison also holds where lines end in CR
        // LF.
        var pages = list.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(ContactSheet.PageNames(GameCatalogue()), pages);
        Assert.Equal("sprites-1", pages[0]);
        Assert.Equal("rigs", pages[^1]);

        // Sprite pages count from 1 and "rigs" takes one entry, so with 5 entries the last sprite
        // page is sprites-4 and sprites-5 is one too far. The other names check that zero, a
        // leading zero and wrong case are refused.
        foreach (var bad in new[] { "sprites-0", "sprites-" + pages.Length, "sprites-01", "Rigs" })
        {
            var r = GameProcess.Run(null, "--contact-sheet", bad);
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("No contact sheet page", r.StandardError);
        }
        // The option without a page name ends with the same exit code as an unknown page.
        Assert.Equal(2, GameProcess.Run(null, "--contact-sheet").ExitCode);
    }

    [Fact]
    public void Every_sprite_of_the_catalogue_is_on_exactly_one_page_inside_the_grid()
    {
        var manifest = GameCatalogue();
        var expected = manifest.Assets.Where(e => e.Kind == AssetKind.Sprite)
            .SelectMany(e => e.Sprites.Select(s => e.Key + "[" + s.Name + "]")).ToList();
        var pages = ContactSheet.SpritePages(manifest);
        // Comparing ordered lists catches a missing sprite, a repeated one and a changed order at
        // once.
        Assert.Equal(expected, pages.SelectMany(p => p.Select(c => c.Request)).ToList());
        foreach (var page in pages)
        {
            var taken = new HashSet<(int, int)>();
            foreach (var c in page)
            {
                Assert.InRange(c.Row, 0, ContactSheet.RowsPerPage - 1);
                // Column + Span is the column just past the cell, so it may equal ColumnsPerPage
                // but not exceed it.
                Assert.InRange(c.Column + c.Span, 1, ContactSheet.ColumnsPerPage);
                // Add returns false for a square that is already taken, so two cells sharing any
                // column of a row fail here.
                for (int k = 0; k < c.Span; k++) Assert.True(taken.Add((c.Row, c.Column + k)), c.Name + " overlaps another cell.");
            }
        }
    }

    [Fact]
    public void A_nine_slice_sprite_that_does_not_fit_the_row_starts_the_next_one()
    {
        string Sprite(string name, int border) =>
            $$"""{ "key": "{{name}}.sprite", "kind": "sprite", "sprites": [ { "name": "{{name}}", "atlas": "a", "x": 0, "y": 0, "w": 8, "h": 8, "border": [{{border}}, 0, 0, 0] } ] }""";
        int cols = ContactSheet.ColumnsPerPage;
        // The plain sprites leave one free column in row 0. The sliced cell takes two, so it moves
        // to row 1, column 0, and the sprite after it lands in column 2.
        var sprites = Enumerable.Range(0, cols - 1).Select(i => Sprite("Plain" + i, 0)).Append(Sprite("Sliced", 2)).Append(Sprite("After", 0));
        var manifest = CatalogueManifest.Parse($$"""
            { "version": 1, "atlases": [ { "name": "a", "file": "a.png", "width": 8, "height": 8 } ],
              "assets": [ {{string.Join(",", sprites)}} ] }
            """);
        var cells = Assert.Single(ContactSheet.SpritePages(manifest));
        var sliced = cells.Single(c => c.Name == "Sliced");
        Assert.Equal((true, 1, 0), (sliced.Sliced, sliced.Row, sliced.Column));
        var after = cells.Single(c => c.Name == "After");
        Assert.Equal((1, 2), (after.Row, after.Column));
    }
}
