/*
 * Puts something other than a regular file, or one over the size cap, where an image, a sound and
 * a font are expected, and checks that each reader gives up promptly. The readers refuse in
 * different ways: the texture decode throws, the sound calls return a length of zero, and the font
 * library logs a warning and stays empty. `Within` wraps each call, so a reader that waits fails
 * the test.
 */
using Engine.Assets;
using Engine.Desktop;
using Engine.Diagnostics;
using Engine.Platform;
using Tests.Shared;
using static Tests.Shared.OddFiles;

namespace Desktop.Tests;

// The desktop's image, sound and font readers take only regular files under the cap; anything else
// is refused at once instead of being waited on or read without end.
public sealed class DesktopFileTests : IDisposable
{
    private readonly OddFiles _files = new();

    public void Dispose() => _files.Dispose();

    public static IEnumerable<object[]> Kinds => Cases;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Images_sounds_and_fonts_that_are_not_files_are_refused_without_waiting(OddFiles.Kind kind)
    {
        string image = _files.MakeIn(kind, "atlas.png", AssetCatalogue.MaxBinaryFileBytes);
        string sound = _files.MakeIn(kind, "Coin_SFX.wav", AssetCatalogue.MaxBinaryFileBytes);
        string font = _files.MakeIn(kind, "Round.ttf", AssetCatalogue.MaxBinaryFileBytes);
        // Without audio the sound load still has to come back with a length, so no sound device is
        // needed.
        var decoder = new DesktopAssetDecoder(null, audioAvailable: false);

        var refused = Within(() => Record.Exception(() => decoder.DecodeTexture(image)), "the image decode");
        Assert.Contains(Words(kind), Assert.IsType<RefusedFileException>(refused).Message);
        Assert.Equal(0f, Within(() => DesktopAssetDecoder.WavLength(sound), "the sound header"));
        Assert.Equal(0f, Within(() => decoder.LoadSound("Coin_SFX", sound), "the sound load").Length);

        // The capture must start before the library is built, because the warnings are logged
        // while it loads.
        using var log = new LogCapture();
        var set = new FontSet();
        set.Regular.Add(font);
        set.Bold.Add(font);
        using var fonts = Within(() => new FontLibrary(set), "the font load");
        Assert.False(fonts.HasFonts);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(font, StringComparison.Ordinal) &&
                                          e.Message.Contains(Words(kind), StringComparison.Ordinal));
    }
}
