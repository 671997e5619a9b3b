#nullable enable

using System.Globalization;

namespace Game.Framework.Utils;

// Small collection, enumeration and colour helpers. Methods that pick at random take an optional
// generator and use the shared one when none is given.
public static partial class Util
{
    #region Enumerations and colours

    public static int GetEnumValuesCount<T>() where T : struct, Enum => Enum.GetNames<T>().Length;

    public static T ParseEnum<T>(string value) where T : struct, Enum => Enum.Parse<T>(value, ignoreCase: true);

    public static T GetEnumValueByIndex<T>(int index) where T : struct, Enum => Enum.GetValues<T>()[index];

    // "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA", with or without the "#"; alpha 1 when absent.
    // A text that cannot be read gives fully transparent black.
    public static GameColor HexToColor(string color)
    {
        if (color == null)
            return default;
        if (!color.Contains('#'))
            color = "#" + color;
        if (color[0] != '#')
            return default;

        string digits = color.Substring(1);
        if (digits.Length == 3 || digits.Length == 4)
            digits = string.Concat(digits.Select(c => new string(c, 2)));
        if (digits.Length != 6 && digits.Length != 8)
            return default;

        var channels = new float[4] { 0, 0, 0, 1 };
        for (int i = 0; i < digits.Length / 2; i++)
        {
            if (!byte.TryParse(digits.AsSpan(i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte channel))
                return default;
            channels[i] = channel / 255f;
        }
        return new GameColor(channels[0], channels[1], channels[2], channels[3]);
    }

    #endregion

    #region Lists

    public static void Add<T>(List<T> list, T item) => list.Add(item);

    // Adds the item only when the list does not hold it yet.
    public static bool AddNewItem<T>(List<T> list, T item)
    {
        if (list.Contains(item))
            return false;
        list.Add(item);
        return true;
    }

    public static bool InsertNewItem<T>(List<T> list, int index, T item)
    {
        if (list.Contains(item))
            return false;
        list.Insert(index, item);
        return true;
    }

    public static bool Remove<T>(List<T> list, T item) => list.Remove(item);

    public static bool RemoveLast<T>(List<T> list)
    {
        if (list.Count == 0)
            return false;
        list.RemoveAt(list.Count - 1);
        return true;
    }

    public static void Swap<T>(List<T> list, int indexA, int indexB) =>
        (list[indexA], list[indexB]) = (list[indexB], list[indexA]);

    public static void Sort<T>(List<T> list, Comparison<T> comparison) => list.Sort(comparison);

    public static bool IsHave<T>(List<T> list, T item) => list.Contains(item);

    public static T? GetLastItem<T>(List<T> list) => list.Count == 0 ? default : list[list.Count - 1];

    public static T? GetHalfItem<T>(List<T> list) => list.Count == 0 ? default : list[list.Count / 2];

    public static T? GetRandomItem<T>(List<T> list, Random? random = null) =>
        list.Count == 0 ? default : list[(random ?? Random.Shared).Next(list.Count)];

    // Removes and returns the item at index.
    public static T GetTakeItem<T>(List<T> list, int index)
    {
        T? item = list[index];
        list.RemoveAt(index);
        return item;
    }

    public static T? GetTakeLastItem<T>(List<T> list) => list.Count == 0 ? default : GetTakeItem(list, list.Count - 1);

    public static bool TryGetItem<T>(List<T> list, int index, out T item)
    {
        if (index >= 0 && index < list.Count)
        {
            item = list[index];
            return true;
        }
        item = default!;
        return false;
    }

    public static bool TryGetTakeLastItem<T>(List<T> list, out T item)
    {
        if (list.Count == 0)
        {
            item = default!;
            return false;
        }
        item = GetTakeItem(list, list.Count - 1);
        return true;
    }

    // Up to count items from distinct positions of the list, in list order.
    public static List<T> GetRandomPick<T>(List<T> list, int count, Random? random = null)
    {
        var result = new List<T>(Math.Clamp(count, 0, list.Count));
        GetRandomPickNonAlloc(list, count, result, random);
        return result;
    }

    // The same into a list the caller keeps; result is cleared first.
    public static void GetRandomPickNonAlloc<T>(List<T> list, int count, List<T> result, Random? random = null)
    {
        result.Clear();
        random ??= Random.Shared;
        int needed = Math.Clamp(count, 0, list.Count);
        for (int i = 0; i < list.Count && needed > 0; i++)
        {
            int remaining = list.Count - i;
            if (random.Next(remaining) < needed)
            {
                result.Add(list[i]);
                needed--;
            }
        }
    }

    #endregion

    #region Maps

    // Adds the pair only when the key is absent.
    public static bool Add<K, V>(IDictionary<K, V> dic, K key, V value) => dic.TryAdd(key, value);

    public static bool Remove<K, V>(IDictionary<K, V> dic, K key) => dic.Remove(key);

    // Removes the pair and hands out its value.
    public static bool TryTake<K, V>(IDictionary<K, V> dic, K? key, out V value)
    {
        if (!dic.TryGetValue(key!, out value!))
            return false;
        dic.Remove(key!);
        return true;
    }

    // Sets every key's value to value.
    public static void SetClearToValue<K, V>(IDictionary<K, V> dic, V value)
    {
        foreach (K key in dic.Keys.ToList())
            dic[key] = value;
    }

    // The value under key, or the empty value; nothing is added.
    public static V? GetValue<K, V>(IDictionary<K, V> dic, K key) => GetValue(dic, key, null, out _);

    // The value under key; when there is none, isGenerate is true and generateDel's result, when
    // a generator is given, is added under key and returned.
    public static V? GetValue<K, V>(IDictionary<K, V> dic, K key, Func<V>? generateDel, out bool isGenerate)
    {
        if (dic.TryGetValue(key, out V? value))
        {
            isGenerate = false;
            return value;
        }
        isGenerate = true;
        if (generateDel == null)
            return default;
        value = generateDel();
        dic.Add(key, value);
        return value;
    }

    // The values of the keys that are present, in the order of keys.
    public static List<V> GetValue<K, V>(IDictionary<K, V> dic, IEnumerable<K> keys)
    {
        var values = new List<V>();
        foreach (K key in keys)
        {
            if (dic.TryGetValue(key, out V? value))
                values.Add(value);
        }
        return values;
    }

    public static V? GetValue_Func<K, V>(IDictionary<K, V> dic, K key, Func<V> generateDel) =>
        GetValue(dic, key, generateDel, out _);

    // Removes the pair and returns its value, or the empty value when the key is absent.
    public static V? GetTakeValue<K, V>(IDictionary<K, V> dic, K key) => TryTake(dic, key, out V value) ? value : default;

    public static List<K> GetKeys<K, V>(IDictionary<K, V> dic) => dic.Keys.ToList();

    // Replaces the value only when the key is present.
    public static bool ReplaceValue<K, V>(IDictionary<K, V> dic, K key, V value)
    {
        if (!dic.ContainsKey(key))
            return false;
        dic[key] = value;
        return true;
    }

    public static bool IsHave<K, V>(IDictionary<K, V> dic, K key) => dic.ContainsKey(key);

    #endregion
}
