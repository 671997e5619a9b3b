using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game;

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

    // The record in the text, or null with the reason when the text is not a save.
    public static GameSaveData Deserialize(string text, out string error)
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
        GameSaveData data = TryDeserialize(text, out error);
        if (data == null && error != null)
        {
            // Bare NaN or Infinity tokens (not JSON) are read as their quoted forms.
            string quoted = QuoteBareNonFinite(text);
            if (quoted != null && TryDeserialize(quoted, out _) is { } mended)
            {
                error = null;
                return mended;
            }
        }
        return data;
    }

    private static GameSaveData TryDeserialize(string text, out string error)
    {
        error = null;
        try
        {
            GameSaveData data = JsonSerializer.Deserialize<GameSaveData>(text, s_read);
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
    private static string QuoteBareNonFinite(string text)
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
            string token = Match(text, i, "-Infinity") ?? Match(text, i, "Infinity") ?? Match(text, i, "NaN");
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

    private static string Match(string text, int at, string token) =>
        string.CompareOrdinal(text, at, token, 0, token.Length) == 0 ? token : null;

    public static byte[] ToBytes(string text) => new UTF8Encoding(false).GetBytes(text);

    // Strict UTF-8: a file with broken bytes is not taken for a save.
    public static bool TryDecode(byte[] bytes, out string text)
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
