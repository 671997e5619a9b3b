#nullable enable

using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Game.Logic;

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameSaveData))]
internal sealed partial class SaveJsonContext : JsonSerializerContext
{
}

// The text form of a save: compact JSON, keys in field order, enumerations as numbers.
public static class SaveJson
{
    private static readonly JsonSerializerOptions s_write = new()
    {
        TypeInfoResolver = SaveJsonContext.Default,
        IncludeFields = true,
        // Quotes and backslashes inside LoadData are escaped as \" and \\; other text stays readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Reading accepts "NaN" and "Infinity" so that a save damaged that way keeps the rest of its
    // progress; the validator turns such numbers into 0.
    private static readonly JsonSerializerOptions s_read = new()
    {
        TypeInfoResolver = SaveJsonContext.Default,
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static string Serialize(GameSaveData data) => JsonSerializer.Serialize(data, s_write);

    // The record in the text, or null with the reason when the text is not a save. With a list for
    // mends, a field whose value has the wrong type (or does not fit its number type) is dropped so
    // that it takes its default, and the rest of the save is kept; each such field is noted there.
    public static GameSaveData? Deserialize(string text, out string? error, List<string>? mends = null)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the text is empty";
            return null;
        }
        if (text.Contains('\0'))
        {
            error = "the text holds zero bytes";
            return null;
        }
        GameSaveData? data = TryDeserialize(text, out error);
        if (data == null && error != null)
        {
            // Bare NaN or Infinity tokens (not JSON) are read as their quoted forms.
            string? quoted = QuoteBareNonFinite(text);
            if (quoted != null && TryDeserialize(quoted, out _) is { } mended)
            {
                error = null;
                return mended;
            }
            if (mends != null && DropWrongFields(quoted ?? text, mends) is { } kept)
            {
                error = null;
                return kept;
            }
        }
        return data;
    }

    // The most fields one save may lose this way before it counts as unreadable.
    public const int MAX_FIELD_MENDS = 64;

    private static GameSaveData? DropWrongFields(string text, List<string> mends)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
        if (root is not JsonObject) return null;
        var found = new List<string>();
        for (int i = 0; i < MAX_FIELD_MENDS; i++)
        {
            string? path;
            try
            {
                GameSaveData? data = JsonSerializer.Deserialize<GameSaveData>(root.ToJsonString(), s_read);
                if (data == null) return null;
                mends.AddRange(found);
                return data;
            }
            catch (JsonException e)
            {
                path = e.Path;
            }
            catch (NotSupportedException)
            {
                return null;
            }
            if (!TryRemove(root, path!, out string? what)) return null;
            found.Add($"{path?.TrimStart('$', '.')} {what}; it takes its default");
        }
        return null;
    }

    // Removes the value at a reader path ("$.A[2].B"); a list entry is taken out of its list.
    private static bool TryRemove(JsonNode root, string path, out string? what)
    {
        what = null;
        if (string.IsNullOrEmpty(path) || path == "$" || !path.StartsWith('$')) return false;
        var steps = new List<object>();
        int i = 1;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                int end = i + 1;
                while (end < path.Length && path[end] != '.' && path[end] != '[') end++;
                steps.Add(path[(i + 1)..end]);
                i = end;
            }
            else if (path[i] == '[' && i + 1 < path.Length && path[i + 1] == '\'')
            {
                int end = path.IndexOf("']", i + 2, StringComparison.Ordinal);
                if (end < 0) return false;
                steps.Add(path[(i + 2)..end]);
                i = end + 2;
            }
            else if (path[i] == '[')
            {
                int end = path.IndexOf(']', i);
                if (end < 0 || !int.TryParse(path.AsSpan(i + 1, end - i - 1), System.Globalization.NumberStyles.None,
                        System.Globalization.CultureInfo.InvariantCulture, out int n)) return false;
                steps.Add(n);
                i = end + 1;
            }
            else return false;
        }
        if (steps.Count == 0) return false;
        JsonNode? parent = root;
        for (int k = 0; k < steps.Count - 1; k++)
        {
            parent = steps[k] switch
            {
                string name when parent is JsonObject o && o.TryGetPropertyValue(name, out JsonNode? child) => child,
                int n when parent is JsonArray a && n < a.Count => a[n],
                _ => null,
            };
            if (parent == null) return false;
        }
        switch (steps[^1])
        {
            case string name when parent is JsonObject o && o.ContainsKey(name):
                what = "had a value of the wrong type (" + Describe(o[name]!) + ")";
                o.Remove(name);
                return true;
            case int n when parent is JsonArray a && n < a.Count:
                what = "held an entry of the wrong type (" + Describe(a[n]!) + ") that is dropped";
                a.RemoveAt(n);
                return true;
        }
        return false;
    }

    private static string Describe(JsonNode node)
    {
        if (node == null) return "null";
        string kind = node.GetValueKind().ToString().ToLowerInvariant();
        string shown = node.ToJsonString();
        if (shown.Length > 24) shown = shown[..24] + "...";
        return kind + " " + shown;
    }

    private static GameSaveData? TryDeserialize(string text, out string? error)
    {
        error = null;
        try
        {
            GameSaveData? data = JsonSerializer.Deserialize<GameSaveData>(text, s_read);
            if (data == null) error = "the text holds no save object";
            return data;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
        catch (NotSupportedException e)
        {
            error = e.Message;
            return null;
        }
    }

    // The text with NaN, Infinity and -Infinity outside strings put in quotes; null when it has none.
    private static string? QuoteBareNonFinite(string text)
    {
        var sb = new StringBuilder(text.Length + 16);
        bool inString = false, changed = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (inString)
            {
                sb.Append(c);
                if (c == '\\' && i + 1 < text.Length) sb.Append(text[++i]);
                else if (c == '"') inString = false;
                continue;
            }
            if (c == '"')
            {
                inString = true;
                sb.Append(c);
                continue;
            }
            string? token = Match(text, i, "-Infinity") ?? Match(text, i, "Infinity") ?? Match(text, i, "NaN");
            if (token != null)
            {
                sb.Append('"').Append(token).Append('"');
                i += token.Length - 1;
                changed = true;
                continue;
            }
            sb.Append(c);
        }
        return changed ? sb.ToString() : null;
    }

    private static string? Match(string text, int at, string token) =>
        string.CompareOrdinal(text, at, token, 0, token.Length) == 0 ? token : null;

    public static byte[] ToBytes(string text) => new UTF8Encoding(false).GetBytes(text);

    // Strict UTF-8: a file with broken bytes is not taken for a save.
    public static bool TryDecode(byte[] bytes, out string? text)
    {
        try
        {
            int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            text = new UTF8Encoding(false, true).GetString(bytes, start, bytes.Length - start);
            return true;
        }
        catch (DecoderFallbackException)
        {
            text = null;
            return false;
        }
    }
}
