/*
 * Decodes a PNG file into a flat byte array and reads single pixels from it by position.
 */
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>A screenshot read for the smoke tests, as RGBA.</summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, rows from the top.</summary>
    public byte[] Pixels { get; }

    private PngImage(int w, int h, byte[] px) { Width = w; Height = h; Pixels = px; }

    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        get
        {
            // Four bytes a pixel: at width 10, pixel (2, 1) starts at byte 48.
            int i = (y * Width + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }

    /// <summary>
    /// Drops alpha and packs the rest, so (255, 128, 0) becomes 0xFF8000.
    /// </summary>
    public uint Rgb(int x, int y)
    {
        var (r, g, b, _) = this[x, y];
        return (uint)(r << 16 | g << 8 | b);
    }

    public static PngImage Load(string path)
    {
        // Asking for four channels converts other layouts, which the indexer relies on.
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new PngImage(image.Width, image.Height, image.Data);
    }
}
