using Engine.Desktop;

namespace Desktop.Tests;

public sealed class OccludersTests
{
    // Occluders as x0,y0,x1,y1; then the quad asked about.
    [Theory]
    [InlineData("0,0,100,100", "10,10,90,90", true)]
    [InlineData("0,0,100,100", "0,0,100,100", true)]      // the same tile exactly
    [InlineData("0,0,100,100", "50,50,101,90", false)]    // sticks out by a pixel
    [InlineData("0,0,50,100 50,0,100,100", "40,10,60,90", false)] // two occluders side by side: neither alone holds it
    [InlineData("0,0,100,100 200,0,300,100", "210,10,290,90", true)]
    [InlineData("", "10,10,20,20", false)]
    [InlineData("0,0,100,100", "60,60,40,40", false)]     // an empty quad is never called covered
    [InlineData("20,20,20,80", "20,30,20,40", false)]     // a line paints nothing, so it is not kept
    public void A_quad_is_covered_only_inside_one_opaque_rectangle(string occluders, string quad, bool covered)
    {
        static float[] Nums(string s) => s.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var o = new Occluders();
        foreach (var r in occluders.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Nums)) o.Add(r[0], r[1], r[2], r[3]);
        var q = Nums(quad);
        Assert.Equal(covered, o.Cover(q[0], q[1], q[2], q[3]));
    }

    [Fact]
    public void Only_the_first_occluders_are_kept()
    {
        var o = new Occluders();
        for (int i = 0; i < Occluders.Max + 10; i++) o.Add(i * 10, 0, i * 10 + 10, 10);
        Assert.Equal(Occluders.Max, o.Count);
        Assert.True(o.Cover(0, 0, 10, 10));
        Assert.False(o.Cover((Occluders.Max + 5) * 10, 0, (Occluders.Max + 5) * 10 + 10, 10));
    }
}
