using System.Globalization;
using System.Text;

namespace Engine.Diagnostics;

/// <summary>
/// Makes text from outside the game (a server's answer, a file, a setting) safe to log or show:
/// every character that does not print (controls such as ESC and BEL, line breaks, direction and
/// zero-width marks, lone surrogates) is written as an escape, so it cannot drive a terminal,
/// forge a log line or hide what the text says.
/// </summary>
public static class TextSafety
{
    public static string Escape(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        int i = 0;
        while (i < text.Length && Prints(text, i)) i += char.IsSurrogatePair(text, i) ? 2 : 1;
        if (i == text.Length) return text;

        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        while (i < text.Length)
        {
            if (Prints(text, i))
            {
                int n = char.IsSurrogatePair(text, i) ? 2 : 1;
                sb.Append(text, i, n);
                i += n;
                continue;
            }
            char c = text[i++];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture)); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Escape, then cut to at most maxLength characters (with "..." when cut).</summary>
    public static string Shorten(string text, int maxLength)
    {
        string safe = Escape(text);
        return safe.Length <= maxLength ? safe : safe[..maxLength] + "...";
    }

    /// <summary>Escapes every non-printing character but line breaks (for whole log lines, whose stack traces span lines).</summary>
    public static string EscapeKeepingLines(string text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('\n') < 0) return Escape(text);
        var parts = text.Split('\n');
        for (int k = 0; k < parts.Length; k++)
        {
            string part = parts[k];
            if (part.EndsWith('\r')) part = part[..^1];
            parts[k] = Escape(part);
        }
        return string.Join('\n', parts);
    }

    private static bool Prints(string text, int i)
    {
        char c = text[i];
        if (char.IsSurrogate(c)) return char.IsSurrogatePair(text, i);
        switch (CharUnicodeInfo.GetUnicodeCategory(c))
        {
            case UnicodeCategory.Control:
            case UnicodeCategory.Format:
            case UnicodeCategory.LineSeparator:
            case UnicodeCategory.ParagraphSeparator:
            case UnicodeCategory.OtherNotAssigned:
            case UnicodeCategory.PrivateUse:
                return false;
            default:
                return true;
        }
    }
}
