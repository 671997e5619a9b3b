using SkiaSharp;

namespace AssetBuilder;

/// <summary>One picture to pack. Several sprite names may share one picture (same region).</summary>
public sealed class SpriteImage
{
    /// <summary>
    /// Breaks ties in the packing order, so unique Ids make the layout independent of input order.
    /// </summary>
    public required string Id { get; init; }
    public required SKBitmap Bitmap { get; init; }
    /// <summary>Pictures with the same group are packed together, before the others.</summary>
    public string Group { get; set; } = "";
    /// <summary>
    /// Set by Packer.Pack: the top-left pixel of the picture itself, inside its padding, and the
    /// index into the returned list.
    /// </summary>
    public int X, Y, Atlas;
}

/// <summary>A named sprite as the catalogue lists it.</summary>
public sealed record SpriteDef(string Name, SpriteImage Image, float PivotX = 0.5f, float PivotY = 0.5f,
    int[]? Border = null);

/// <summary>
/// Skyline packer for atlases 2048 wide. An atlas is 2048 high unless its pictures fill less: then it is
/// cut to the smallest power of two that holds them (the last atlas is often half empty). Pictures are
/// padded and their edges extruded.
/// </summary>
public static class Packer
{
    public const int Size = 2048;
    /// <summary>
    /// Applied on each side, so neighbouring pictures are at least 4 pixels apart.
    /// </summary>
    public const int Pad = 2;

    public static List<SKBitmap> Pack(IReadOnlyList<SpriteImage> images)
    {
        var order = images
            .OrderBy(i => i.Group.Length == 0 ? 1 : 0).ThenBy(i => i.Group, StringComparer.Ordinal)
            .ThenByDescending(i => i.Bitmap.Height).ThenByDescending(i => i.Bitmap.Width)
            .ThenBy(i => i.Id, StringComparer.Ordinal).ToList();
        var skylines = new List<List<(int X, int Y, int W)>>();
        string? group = null;
        int first = 0;
        foreach (var img in order)
        {
            // A group may share the last atlas of the group before it, never older ones.
            if (img.Group != group) { group = img.Group; first = Math.Max(0, skylines.Count - 1); }
            int w = img.Bitmap.Width + Pad * 2, h = img.Bitmap.Height + Pad * 2;
            if (w > Size || h > Size) throw new BuildException($"{img.Id} is larger than an atlas.");
            bool placed = false;
            for (int a = first; a < skylines.Count && !placed; a++)
            {
                if (!TryPlace(skylines[a], w, h, out img.X, out img.Y)) continue;
                img.Atlas = a;
                placed = true;
            }
            if (!placed)
            {
                var sky = new List<(int, int, int)> { (0, 0, Size) };
                skylines.Add(sky);
                if (!TryPlace(sky, w, h, out img.X, out img.Y)) throw new BuildException("packing failed");
                img.Atlas = skylines.Count - 1;
            }
            img.X += Pad; img.Y += Pad;
        }
        var atlases = new List<SKBitmap>();
        for (int a = 0; a < skylines.Count; a++)
        {
            var atlas = P.NewBitmap(Size, HeightFor(skylines[a].Max(s => s.Y)));
            foreach (var img in order.Where(i => i.Atlas == a)) Blit(atlas, img);
            atlases.Add(atlas);
        }
        return atlases;
    }

    /// <summary>The height of an atlas whose pictures reach down to <paramref name="used"/> pixels.</summary>
    public static int HeightFor(int used)
    {
        int height = 64;
        while (height < used && height < Size) height *= 2;
        return height;
    }

    private static bool TryPlace(List<(int X, int Y, int W)> sky, int w, int h, out int bx, out int by)
    {
        int best = -1, bestY = int.MaxValue, bestX = 0;
        for (int i = 0; i < sky.Count; i++)
        {
            int x = sky[i].X;
            // Segments are sorted by X, so later ones would overrun the right edge too.
            if (x + w > Size) break;
            int y = 0, covered = 0, j = i;
            while (covered < w && j < sky.Count)
            {
                // The box rests on the highest segment beneath it; any gap under it is lost.
                y = Math.Max(y, sky[j].Y);
                covered += sky[j].W;
                j++;
            }
            if (covered < w || y + h > Size) continue;
            // The strict comparison keeps the leftmost of equally high places.
            if (y < bestY) { bestY = y; best = i; bestX = x; }
        }
        bx = bestX; by = bestY;
        if (best < 0) return false;
        // Raise the skyline over [bestX, bestX + w).
        var result = new List<(int X, int Y, int W)>();
        // Cuts the box's span out of the old segments. A 100 × 50 box on an empty atlas leaves
        // (100, 0, 1948) and adds (0, 50, 100).
        foreach (var seg in sky)
        {
            int s0 = seg.X, s1 = seg.X + seg.W;
            if (s1 <= bestX || s0 >= bestX + w) { result.Add(seg); continue; }
            if (s0 < bestX) result.Add((s0, seg.Y, bestX - s0));
            if (s1 > bestX + w) result.Add((bestX + w, seg.Y, s1 - bestX - w));
        }
        result.Add((bestX, bestY + h, w));
        result.Sort((p, q) => p.X.CompareTo(q.X));
        // Merge neighbours of equal height.
        sky.Clear();
        foreach (var seg in result)
        {
            // A second 100 × 50 box lands at X 100, and both tops merge into (0, 50, 200).
            if (sky.Count > 0 && sky[^1].Y == seg.Y && sky[^1].X + sky[^1].W == seg.X)
                sky[^1] = (sky[^1].X, seg.Y, sky[^1].W + seg.W);
            else sky.Add(seg);
        }
        return true;
    }

    /// <summary>Copies the picture in and repeats its outermost pixels into the padding.</summary>
    private static void Blit(SKBitmap atlas, SpriteImage img)
    {
        var src = img.Bitmap;
        if (src.ColorType != SKColorType.Rgba8888) throw new BuildException($"{img.Id}: unexpected pixel format");
        // One uint is one whole pixel, which is why the format is checked first. The indexing
        // below relies on rows without gaps.
        var s = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(src.GetPixelSpan());
        var d = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(atlas.GetPixelSpan());
        int w = src.Width, h = src.Height;
        for (int y = -Pad; y < h + Pad; y++)
        {
            int sy = Math.Clamp(y, 0, h - 1);
            int row = (img.Y + y) * Size + img.X;
            // Clamping makes positions outside the picture read its nearest edge pixel, so
            // sampling slightly past the edge finds the picture's own colour.
            for (int x = -Pad; x < w + Pad; x++)
                d[row + x] = s[sy * w + Math.Clamp(x, 0, w - 1)];
        }
    }
}
