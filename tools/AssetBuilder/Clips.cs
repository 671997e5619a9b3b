using System.Text.Json;
using System.Text.Json.Nodes;

namespace AssetBuilder;

/// <summary>
/// The clips that clip players load from the catalogue, written in the clip format of docs/clips.md.
/// </summary>
public static class Clips
{
    public const string Format = "tiny-shop-street-clip";

    /// <summary>Catalogue key → the clip's JSON.</summary>
    public static SortedDictionary<string, JsonObject> Build() => new(StringComparer.Ordinal)
    {
        ["NpcSelectAni"] = NpcSelectAni(),
    };

    // A staff member's stand when it is tapped: a quick squash, a stretch and a small settle. The
    // stand ("NpcSprite", 2.88 units tall, pivot in the middle) is moved down as it squashes so its
    // base stays on the floor while the hop lifts the whole staff member.
    private static JsonObject NpcSelectAni()
    {
        const float halfHeight = 1.44f;
        (float time, float sx, float sy)[] poses =
        {
            (0f, 1f, 1f),
            (0.06f, 1.14f, 0.84f),
            (0.15f, 0.9f, 1.12f),
            (0.23f, 1.05f, 0.96f),
            (0.32f, 1f, 1f),
        };
        var scale = new JsonArray();
        var position = new JsonArray();
        foreach (var (t, sx, sy) in poses)
        {
            scale.Add(Key(t, sx, sy, 1f));
            position.Add(Key(t, 0f, -(1f - sy) * halfHeight, 0f));
        }
        return new JsonObject
        {
            ["format"] = Format,
            ["version"] = 1,
            ["name"] = "NpcSelectAni",
            ["wrap"] = "once",
            ["curves"] = new JsonArray(
                Curve("NpcSprite", "scale", scale),
                Curve("NpcSprite", "position", position)),
        };
    }

    private static JsonObject Curve(string path, string property, JsonArray keys) => new()
    {
        ["path"] = path, ["property"] = property, ["interpolation"] = "smooth", ["keys"] = keys,
    };

    private static JsonObject Key(float time, float x, float y, float z) => new()
    {
        ["time"] = N(time), ["value"] = new JsonArray(N(x), N(y), N(z)),
    };

    // Four decimals, and no "-0".
    private static double N(float v) => Rig.R(v) + 0.0;

    public static IEnumerable<string> Keys => Build().Keys;

    public static byte[] ToBytes(JsonObject clip) =>
        Program.Utf8(clip.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
}
