using Engine.Core;
using Engine.Desktop;
using Engine.Rendering;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Desktop.Tests;

public sealed class TextPictureTests
{
    [Fact]
    public void Packed_rectangles_never_overlap_and_a_full_picture_says_so()
    {
        var packer = new ShelfPacker(100, gap: 1);
        var placed = new List<XnaRectangle>();
        var rng = new Random(5);
        while (packer.TryAllocate(rng.Next(5, 40), rng.Next(5, 30), out var r)) placed.Add(r);
        Assert.True(placed.Count > 8, $"Only {placed.Count} rectangles fit.");
        foreach (var r in placed) Assert.True(new XnaRectangle(0, 0, 100, 100).Contains(r), $"{r} leaves the picture.");
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
                Assert.False(placed[i].Intersects(placed[j]), $"{placed[i]} overlaps {placed[j]}.");

        // Too big for the picture at all, and room again once cleared.
        Assert.False(packer.TryAllocate(101, 1, out _));
        packer.Clear();
        Assert.True(packer.IsEmpty);
        Assert.True(packer.TryAllocate(100, 100, out var whole));
        Assert.Equal(new XnaRectangle(0, 0, 100, 100), whole);
        Assert.False(packer.TryAllocate(1, 1, out _));
    }

    public static TheoryData<string, float, float, float, float, bool> Texts => new()
    {
        // what, rotation, fill alpha, outline alpha, outline width, kept as a picture
        { "plain", 0f, 1f, 0f, 0f, true },
        { "outlined", 0f, 1f, 1f, 3f, true },
        { "outline only", 0f, 0f, 1f, 2f, true },
        { "turned", 10f, 1f, 1f, 2f, false },
        // Overlapping passes of a see-through colour add up: only drawn glyph by glyph is it right.
        { "fading fill", 0f, 0.5f, 0f, 0f, false },
        { "fading outline", 0f, 1f, 0.5f, 2f, false },
        { "invisible", 0f, 0f, 0f, 0f, false },
        // An outline colour without a width is no outline.
        { "unused outline colour", 0f, 1f, 0.5f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Only_unturned_opaque_texts_are_kept_as_pictures(string what, float rotation, float fill, float outline, float width, bool kept)
    {
        var item = new DrawItem
        {
            Kind = DrawKind.Text,
            Text = what,
            FontSize = 20,
            Rotation = rotation,
            Color = new Color(0.2f, 0.3f, 0.4f, fill),
            OutlineColor = new Color(1f, 1f, 1f, outline),
            OutlineWidth = width,
        };
        Assert.Equal(kept, TextPictures.Cacheable(ref item));
    }
}
