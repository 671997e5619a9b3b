/*
 * Checks the Util helpers for colours, enumerations, lists and maps, and the order of
 * PriorityQueue. Each collection is built inside its test, but the calls within a test share it:
 * several helpers remove or insert items, so an expected value often depends on the calls before
 * it.
 */
using Game.Framework.Utils;
using Game.Vocabulary;

namespace Game.Tests;

public class UtilCollectionTests
{
    /// <summary>
    /// A leading # is optional. Three or four digits are shorthand in which each digit is doubled,
    /// so the 8 in F008 becomes 0x88, an alpha of 136 / 255; without alpha digits the colour is
    /// opaque. A wrong length, letters beyond F, a # in the middle and null all give the default
    /// colour instead of an exception.
    /// </summary>
    public static TheoryData<string, GameColor> Colours => new()
    {
        { "FF000A", new GameColor(1f, 0f, 10 / 255f, 1f) },
        { "#FF000A", new GameColor(1f, 0f, 10 / 255f, 1f) },
        { "d5c6ba", new GameColor(0xd5 / 255f, 0xc6 / 255f, 0xba / 255f, 1f) },
        { "#fff", new GameColor(1f, 1f, 1f, 1f) },
        { "#F008", new GameColor(1f, 0f, 0f, 0x88 / 255f) },
        { "00000080", new GameColor(0f, 0f, 0f, 0x80 / 255f) },
        { "", default },
        { "12345", default },
        { "GGHHII", default },
        { "ab#cdef", default },
        { null, default },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void Colour_from_hexadecimal_text(string text, GameColor expected)
    {
        Assert.Equal(expected, Util.HexToColor(text));
    }

    [Fact]
    public void GetValue_adds_only_with_a_generator()
    {
        var map = new Dictionary<string, List<int>> { ["a"] = new() { 1 } };

        // Without a generator a missing key gives null and the map keeps its single entry.
        Assert.Null(Util.GetValue(map, "b"));
        Assert.Single(map);

        List<int> made = Util.GetValue(map, "b", () => new List<int> { 2 }, out bool isGenerate);
        Assert.True(isGenerate);
        Assert.Same(made, map["b"]);

        // The generator throws, so the call passes only if an existing key never invokes it.
        Assert.Same(map["a"], Util.GetValue(map, "a", () => throw new InvalidOperationException(), out isGenerate));
        Assert.False(isGenerate);
        // The flag tells that the key was missing, not that an entry was added: with a null
        // generator it is true, yet the map stays at two entries.
        Assert.Null(Util.GetValue(map, "c", null, out isGenerate));
        Assert.True(isGenerate);
        Assert.Equal(2, map.Count);
    }

    [Fact]
    public void Enumeration_helpers()
    {
        // The counts are fixed numbers, so adding or removing a member of either enumeration means
        // updating them here.
        Assert.Equal(10, Util.GetEnumValuesCount<Define.ECostumeEffectType>());
        Assert.Equal(8, Util.GetEnumValuesCount<Define.EGameAlertNotiType>());
        Assert.Equal(Define.EGameAlertNotiType.CopySuccessUserId, Util.GetEnumValueByIndex<Define.EGameAlertNotiType>(3));
        Assert.Equal(Define.EAdType.GroupCustomer, Util.ParseEnum<Define.EAdType>("GroupCustomer"));
    }

    [Fact]
    public void List_and_map_helpers()
    {
        var list = new List<int> { 1, 2, 3 };
        Assert.False(Util.AddNewItem(list, 2));
        Assert.True(Util.InsertNewItem(list, 0, 9));
        Assert.Equal(new[] { 9, 1, 2, 3 }, list);
        // For four items the half item is at index 4 / 2 = 2, which holds 2 in 9, 1, 2, 3.
        Assert.Equal(2, Util.GetHalfItem(list));
        // The take helpers remove what they return: 9 leaves 1, 2, 3, then the last item 3 leaves
        // 1, 2, so index 5 is out of range. An empty list gives the default value.
        Assert.Equal(9, Util.GetTakeItem(list, 0));
        Assert.True(Util.TryGetTakeLastItem(list, out int last));
        Assert.Equal(3, last);
        Assert.False(Util.TryGetItem(list, 5, out _));
        Assert.Equal(0, Util.GetLastItem(new List<int>()));

        var source = Enumerable.Range(0, 20).ToList();
        // The seed makes the pick repeatable. Picks are distinct and keep the source order, and
        // asking for 50 out of 20 gives all 20.
        var picked = Util.GetRandomPick(source, 5, new Random(3));
        Assert.Equal(5, picked.Distinct().Count());
        Assert.Equal(picked.OrderBy(x => x), picked);
        Assert.Equal(20, Util.GetRandomPick(source, 50, new Random(3)).Count);

        var map = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        Assert.False(Util.Add(map, "a", 5));
        Assert.False(Util.ReplaceValue(map, "z", 5));
        // Values come back in the order of the requested keys, and the unknown key z is skipped.
        Assert.Equal(new[] { 2, 1 }, Util.GetValue(map, new[] { "b", "z", "a" }));
        Assert.Equal(2, Util.GetTakeValue(map, "b"));
        Assert.False(Util.IsHave(map, "b"));
        Util.SetClearToValue(map, 0);
        Assert.Equal(0, map["a"]);
    }

    [Fact]
    public void Priority_queue_pops_the_largest_first()
    {
        var queue = new PriorityQueue<int>();
        // The values go in unsorted and 9 goes in twice, so the queue must order them and also
        // keep duplicates.
        foreach (int value in new[] { 5, 1, 9, 3, 9, 7, 2, 8 })
            queue.Push(value);

        var popped = new List<int>();
        while (queue.Count > 0)
            popped.Add(queue.Pop());

        Assert.Equal(new[] { 9, 9, 8, 7, 5, 3, 2, 1 }, popped);
        Assert.Throws<InvalidOperationException>(() => queue.Pop());
    }
}
