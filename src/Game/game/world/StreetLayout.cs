#nullable enable

using Engine.Core;

namespace Game.World;

// The street's geometry in world units: four shops side by side, each one portrait screen wide at the
// default zoom, centred on x = 0.
public static class StreetLayout
{
    public const float ShopWidth = 13.5f;

    public static float ShopX(int i) => (i - 1.5f) * ShopWidth;

    // The ground the map covers: wide enough that the camera, held inside its box, shows nothing else
    // at the widest zoom. The camera keeps its view inside it.
    public static readonly Rect MapBounds = new(-40.96f, -27.72f, 81.92f, 64f);

    // Across, the street's art ends one lawn tile past the first and the last shop: the camera shows no
    // more of the lawn beside them (a panel over a staff member by the wall still fits).
    public const float LawnBesideShops = 2.56f;

    public static Rect StreetBounds =>
        new(ShopX(0) - ShopWidth / 2 - LawnBesideShops, MapBounds.Y, 4 * ShopWidth + 2 * LawnBesideShops, MapBounds.Height);
}
