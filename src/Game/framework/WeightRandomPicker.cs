/*
 * Keeps a list of weighted items and draws from it by laying the weights end to end on a line and
 * finding the item under a random position. Add, Remove and ModifyWeight change only the raw
 * weights and set isDirty. The sum and the normalized weights are rebuilt together by
 * CalculateSumIfDirty the next time a reader needs them, so several changes in a row cost one
 * pass. A new method that changes the raw weights must set isDirty too, or draws go on using the
 * old sum.
 */
#nullable enable

using System.Collections.ObjectModel;
using System.Globalization;

namespace Game.Framework;

// A weighted random choice among distinct items: an item is drawn with probability weight / sum.
// Items keep the order in which they were added; that order decides the draw.
public class WeightRandomPicker<T> where T : notnull
{
    private Random _random;
    private readonly OrderedDictionary<T, double> _itemWeightDict = new();
    private readonly OrderedDictionary<T, double> _normalizedItemWeightDict = new();
    /// <summary>
    /// Starts true so that the first read computes the sum. While it is true, _sumOfWeights and
    /// _normalizedItemWeightDict may be out of date and must not be read directly.
    /// </summary>
    private bool isDirty = true;
    private double _sumOfWeights;

    public WeightRandomPicker()
    {
        _random = new Random();
    }

    public WeightRandomPicker(int randomSeed)
    {
        _random = new Random(randomSeed);
    }

    // Draws from the given generator instead of one of its own.
    public WeightRandomPicker(Random random)
    {
        _random = random ?? throw new ArgumentNullException(nameof(random));
    }

    public double SumOfWeights
    {
        get
        {
            CalculateSumIfDirty();
            return _sumOfWeights;
        }
    }

    public void Add(T item, double weight)
    {
        CheckDuplicatedItem(item);
        CheckValidWeight(weight);
        _itemWeightDict.Add(item, weight);
        isDirty = true;
    }

    // Adds the pairs in order; a failing pair stops the call and the pairs before it stay added.
    public void Add(params (T item, double weight)[] pairs)
    {
        // Earlier pairs are already in the dictionary when a later one is checked, so an item
        // repeated within one call fails like one added before.
        try
        {
            foreach ((T item, double weight) in pairs)
            {
                CheckDuplicatedItem(item);
                CheckValidWeight(weight);
                _itemWeightDict.Add(item, weight);
            }
        }
        finally
        {
            // In a finally block because a failing pair leaves the earlier ones added, and the sum
            // has to include them.
            isDirty = true;
        }
    }

    public void Remove(T item)
    {
        // An absent item throws here, where a plain dictionary Remove would just return false.
        CheckNotExistedItem(item);
        _itemWeightDict.Remove(item);
        isDirty = true;
    }

    public void ModifyWeight(T item, double weight)
    {
        CheckNotExistedItem(item);
        CheckValidWeight(weight);
        // Setting an existing key keeps its place in the order, whereas removing and adding the
        // item again would move it to the end and change which draws hit it.
        _itemWeightDict[item] = weight;
        isDirty = true;
    }

    public void ReSeed(int seed)
    {
        // Replaces the generator; one passed to the constructor is left untouched and no longer
        // used.
        _random = new Random(seed);
    }

    public T GetRandomPick()
    {
        // NextDouble is at least 0 and below 1, so the scaled position stays below the sum. With a
        // sum of 4, 0.5 becomes position 2.
        double randomValue = _random.NextDouble();
        CalculateSumIfDirty();
        return GetRandomPick(randomValue * _sumOfWeights);
    }

    // The item at position randomValue on the weight line; a value on the boundary between two
    // items picks the later one.
    public T GetRandomPick(double randomValue)
    {
        CalculateSumIfDirty();

        double value = Math.Max(randomValue, 0.0);
        // A position past the end is pulled back just inside the last item: with weights 1 and 3,
        // position 9 becomes 3.99999999.
        if (value > _sumOfWeights)
            value = _sumOfWeights - 0.00000001;

        // Running total of the weights so far. With A = 1 and B = 3, position 0.5 is below 1 and
        // gives A; position 1 is not, so the total grows to 4 and gives B.
        double current = 0.0;
        foreach (KeyValuePair<T, double> pair in _itemWeightDict)
        {
            current += pair.Value;
            if (value < current)
                return pair.Key;
        }

        // An empty picker ends here, since the loop has no item to return.
        throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
            "Unreachable - [Random Value : {0}, Current Value : {1}]", value, current));
    }

    public double GetWeight(T item)
    {
        if (!_itemWeightDict.TryGetValue(item, out double weight))
            throw new KeyNotFoundException(NotExistedMessage(item));
        return weight;
    }

    public double GetNormalizedWeight(T item)
    {
        CalculateSumIfDirty();
        if (!_normalizedItemWeightDict.TryGetValue(item, out double weight))
            throw new KeyNotFoundException(NotExistedMessage(item));
        return weight;
    }

    // Follows later changes.
    public ReadOnlyDictionary<T, double> GetItemDictReadonly() => new(_itemWeightDict);

    public ReadOnlyDictionary<T, double> GetNormalizedItemDictReadonly()
    {
        CalculateSumIfDirty();
        // Wraps the live dictionary. A view kept by the caller shows later changes only after some
        // call has recalculated the weights.
        return new ReadOnlyDictionary<T, double>(_normalizedItemWeightDict);
    }

    public int GetTotalItemCount() => _itemWeightDict.Count;

    public bool IsCheckDuplicatedItem(T item) => _itemWeightDict.ContainsKey(item);

    public void CheckDuplicatedItem(T item)
    {
        if (_itemWeightDict.ContainsKey(item))
            throw new InvalidOperationException(FormattableString.Invariant($"이미 [{item}] 아이템이 존재합니다."));
    }

    /// <summary>
    /// Throws when the item is absent, the reverse of CheckDuplicatedItem.
    /// </summary>
    public void CheckNotExistedItem(T item)
    {
        if (!_itemWeightDict.ContainsKey(item))
            throw new InvalidOperationException(NotExistedMessage(item));
    }

    public void CheckValidWeight(double weight)
    {
        // Written so that NaN fails too.
        if (!(weight > 0))
            throw new ArgumentException("가중치 값은 0보다 커야 합니다.");
    }

    private static string NotExistedMessage(T item) =>
        FormattableString.Invariant($"[{item}] 아이템이 목록에 존재하지 않습니다.");

    private void CalculateSumIfDirty()
    {
        if (!isDirty)
            return;
        isDirty = false;

        _sumOfWeights = 0;
        foreach (double weight in _itemWeightDict.Values)
            _sumOfWeights += weight;

        // Rebuilt from nothing so that removed items disappear and the order matches the raw
        // weights. Weights 1 and 3 become 0.25 and 0.75.
        _normalizedItemWeightDict.Clear();
        foreach (KeyValuePair<T, double> pair in _itemWeightDict)
            _normalizedItemWeightDict.Add(pair.Key, pair.Value / _sumOfWeights);
    }
}
