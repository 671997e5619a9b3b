/*
 * Tests a picker that lays its items end to end on a line, each as long as its weight, and returns
 * the item under a drawn position. Explicit positions, a fixed random source and seeded sequences
 * make the draws repeatable. The other tests cover bad weights, duplicate and absent items, a
 * batch that fails midway, and the sum and normalised weights after changes. Exception texts are
 * compared in full, so rewording one in the picker breaks a test here.
 */
using Game.Framework;
using Game.Vocabulary;

namespace Game.Tests;

public class WeightRandomPickerTests
{
    /// <summary>
    /// The whole message is compared. ArgumentException appends the parameter name when it is given
    /// one, so the picker must throw with the text alone.
    /// </summary>
    private const string NotPositive = "가중치 값은 0보다 커야 합니다.";

    /// <summary>
    /// With weights 1 and 3, a covers 0 up to 1 and b covers 1 up to 4; many expected values below
    /// rest on this.
    /// </summary>
    private static WeightRandomPicker<string> AB()
    {
        var picker = new WeightRandomPicker<string>(1);
        picker.Add("a", 1);
        picker.Add("b", 3);
        return picker;
    }

    /// <summary>
    /// A boundary belongs to the later item, so 1.0 gives b. Positions off the line do not fail: -2
    /// gives the first item and 5 the last. The exact sum, 4.0, is the exception and is tested
    /// below.
    /// </summary>
    [Theory]
    [InlineData(0.5, "a")]
    [InlineData(0.0, "a")]
    [InlineData(-2.0, "a")]
    [InlineData(1.0, "b")]
    [InlineData(3.99, "b")]
    [InlineData(5.0, "b")]
    public void Pick_by_position_on_the_weight_line(double value, string expected)
    {
        Assert.Equal(expected, AB().GetRandomPick(value));
    }

    [Fact]
    public void Unreachable_draws_fail_with_their_message()
    {
        var sumExactly = Assert.Throws<InvalidOperationException>(() => AB().GetRandomPick(4.0));
        Assert.Equal("Unreachable - [Random Value : 4, Current Value : 4]", sumExactly.Message);

        // An empty picker has sum 0, so its draw of 0 equals the sum and fails in the same way as
        // 4.0 above.
        var empty = new WeightRandomPicker<string>(1);
        var fromEmpty = Assert.Throws<InvalidOperationException>(() => empty.GetRandomPick());
        Assert.Equal("Unreachable - [Random Value : 0, Current Value : 0]", fromEmpty.Message);
    }

    [Fact]
    public void Unreachable_message_uses_a_decimal_point_in_any_culture()
    {
        // German formatting would write 0,5. The scope is disposed when the method ends.
        using var _ = new CultureScope("de-DE");
        var picker = new WeightRandomPicker<string>(1);
        picker.Add("a", 0.5);
        var error = Assert.Throws<InvalidOperationException>(() => picker.GetRandomPick(0.5));
        Assert.Equal("Unreachable - [Random Value : 0.5, Current Value : 0.5]", error.Message);
    }

    /// <summary>
    /// NaN needs its own case: NaN &lt;= 0 is false, so a plain comparison would let it through and
    /// turn the sum into NaN.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    public void Weight_must_be_positive(double weight)
    {
        var picker = AB();
        var add = Assert.Throws<ArgumentException>(() => picker.Add("c", weight));
        var modify = Assert.Throws<ArgumentException>(() => picker.ModifyWeight("a", weight));

        Assert.Equal(NotPositive, add.Message);
        Assert.Equal(NotPositive, modify.Message);
        // A refused weight leaves no trace: still two items, sum 4, and no c.
        Assert.Equal(2, picker.GetTotalItemCount());
        Assert.Equal(4.0, picker.SumOfWeights);
        Assert.False(picker.IsCheckDuplicatedItem("c"));
    }

    [Fact]
    public void Presence_is_checked_before_the_weight()
    {
        var picker = AB();
        // Weight 0 is invalid too, so the message shows which check ran first. Changing or
        // removing an absent item throws InvalidOperationException, while reading its weight
        // throws KeyNotFoundException.
        Assert.Equal("이미 [a] 아이템이 존재합니다.", Assert.Throws<InvalidOperationException>(() => picker.Add("a", 0)).Message);
        Assert.Equal("[z] 아이템이 목록에 존재하지 않습니다.", Assert.Throws<InvalidOperationException>(() => picker.ModifyWeight("z", 0)).Message);
        Assert.Equal("[z] 아이템이 목록에 존재하지 않습니다.", Assert.Throws<InvalidOperationException>(() => picker.Remove("z")).Message);
        Assert.Throws<KeyNotFoundException>(() => picker.GetWeight("z"));
        Assert.Throws<KeyNotFoundException>(() => picker.GetNormalizedWeight("z"));

        var numbers = new WeightRandomPicker<int>(1);
        numbers.Add(3, 1);
        Assert.Equal("이미 [3] 아이템이 존재합니다.", Assert.Throws<InvalidOperationException>(() => numbers.Add(3, 2)).Message);
    }

    [Fact]
    public void Failing_pair_stops_a_batch_add_and_keeps_the_pairs_before_it()
    {
        var picker = new WeightRandomPicker<string>(1);
        // The batch is not undone: a is kept, b fails on weight 0, and c is never reached. That
        // leaves a sum of 1.0, and 0.9 falls on a.
        Assert.Throws<ArgumentException>(() => picker.Add(("a", 1.0), ("b", 0.0), ("c", 2.0)));

        Assert.Equal(1, picker.GetTotalItemCount());
        Assert.Equal(1.0, picker.SumOfWeights);
        Assert.Equal("a", picker.GetRandomPick(0.9));
    }

    [Fact]
    public void Changes_show_in_the_sum_and_normalised_weights()
    {
        var picker = AB();
        Assert.Equal(0.25, picker.GetNormalizedWeight("a"));
        // Both views are fetched before the changes and must follow them. With a at 5 the sum is
        // 8, so a becomes 5 / 8 = 0.625 and b 3 / 8 = 0.375.
        var normalised = picker.GetNormalizedItemDictReadonly();
        var weights = picker.GetItemDictReadonly();

        picker.ModifyWeight("a", 5);
        Assert.Equal(5.0, picker.GetWeight("a"));
        Assert.Equal(5.0, weights["a"]);
        Assert.Equal(0.625, picker.GetNormalizedWeight("a"));
        Assert.Equal(8.0, picker.SumOfWeights);
        Assert.Equal(0.375, normalised["b"]);

        // Re-adding must move a to the end, which swaps the ranges: b now covers 0 up to 3, so 0.5
        // gives b. A plain Dictionary may reuse the freed slot and list a first.
        picker.Remove("a");
        picker.Add("a", 1);
        Assert.Equal(new[] { "b", "a" }, weights.Keys);
        Assert.Equal("b", picker.GetRandomPick(0.5));
    }

    /// <summary>
    /// Returns one fixed value, which works as long as the picker draws through NextDouble.
    /// </summary>
    private sealed class FixedRandom(double value) : Random
    {
        public override double NextDouble() => value;
    }

    [Fact]
    public void Draw_scales_the_random_value_by_the_sum()
    {
        // 0.25 * 4 = 1.0 falls on the a|b boundary and picks the later item.
        var picker = new WeightRandomPicker<string>(new FixedRandom(0.25));
        picker.Add("a", 1);
        picker.Add("b", 3);
        Assert.Equal("b", picker.GetRandomPick());

        // 0.2499 * 4 = 0.9996, just below the boundary, so the earlier item wins.
        var low = new WeightRandomPicker<string>(new FixedRandom(0.2499));
        low.Add("a", 1);
        low.Add("b", 3);
        Assert.Equal("a", low.GetRandomPick());
    }

    /// <summary>
    /// The weights add up to 100, so each one reads as a percentage.
    /// </summary>
    private static WeightRandomPicker<string> Grades(int seed)
    {
        var picker = new WeightRandomPicker<string>(seed);
        picker.Add(Define.NORMAL_GRADE_KEY, 60);
        picker.Add(Define.RARE_GRADE_KEY, 30);
        picker.Add(Define.LEGEND_GRADE_KEY, 10);
        return picker;
    }

    [Fact]
    public void Same_seed_gives_the_same_draws_and_reseeding_restarts_them()
    {
        var first = Grades(42);
        var second = Grades(42);
        var a = Enumerable.Range(0, 200).Select(_ => first.GetRandomPick()).ToList();
        var b = Enumerable.Range(0, 200).Select(_ => second.GetRandomPick()).ToList();
        Assert.Equal(a, b);

        // 200 draws have been used by now, so matching the first 50 again shows that ReSeed goes
        // back to the start of the sequence.
        first.ReSeed(42);
        Assert.Equal(a.Take(50), Enumerable.Range(0, 50).Select(_ => first.GetRandomPick()));
    }

    [Fact]
    public void Draws_follow_the_weights()
    {
        // The fixed seed makes the result repeatable. At 100,000 draws the standard deviation of a
        // share is at most about 0.0016, so the 0.01 tolerance leaves ample room.
        var picker = Grades(12345);
        const int draws = 100_000;
        var counts = Enumerable.Range(0, draws).Select(_ => picker.GetRandomPick())
            .GroupBy(x => x).ToDictionary(g => g.Key, g => g.Count() / (double)draws);

        Assert.Equal(0.6, counts[Define.NORMAL_GRADE_KEY], 0.01);
        Assert.Equal(0.3, counts[Define.RARE_GRADE_KEY], 0.01);
        Assert.Equal(0.1, counts[Define.LEGEND_GRADE_KEY], 0.01);
    }
}
