/*
 * Models tables as ordered rows of named values and converts them to JSON text and back. A row
 * keeps its members in the order Set was called, and Write emits them in that order, so the same
 * table gives the same text and can be compared with a file on disk. Money travels as a string of
 * whole digits, which Row.Money parses back to a double.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace DataBuilder;

// One table row: members in declaration order.
public sealed class Row : List<KeyValuePair<string, object>>
{
    /// <summary>
    /// Returns the row itself so that calls can be chained. A repeated name is appended, not
    /// replaced, and the indexer then finds the earlier value.
    /// </summary>
    public Row Set(string name, object value) { Add(new(name, value)); return this; }

    /// <summary>
    /// Scans from the start and throws when the name is absent.
    /// </summary>
    public object this[string name] => this.First(kv => kv.Key == name).Value;

    public int Int(string name) => Convert.ToInt32(this[name], CultureInfo.InvariantCulture);
    public float Float(string name) => Convert.ToSingle(this[name], CultureInfo.InvariantCulture);
    public string Str(string name) => (string)this[name];
    public double Money(string name) => double.Parse(Str(name), NumberStyles.Float, CultureInfo.InvariantCulture);
}

public sealed record Table(string Name, string ListKey, List<Row> Rows);

public static class Json
{
    /// <summary>
    /// Halves round to the even neighbour, so 2.5 gives "2". The "0" format avoids an exponent on
    /// large amounts.
    /// </summary>
    public static string Money(double v) => Math.Round(v).ToString("0", CultureInfo.InvariantCulture);

    static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(Table t)
    {
        using var ms = new MemoryStream();
        // The writer must be disposed before ms is read, because disposal flushes its buffered
        // output.
        using (var w = new Utf8JsonWriter(ms, Options))
        {
            w.WriteStartObject();
            w.WriteStartArray(t.ListKey);
            foreach (var row in t.Rows)
            {
                w.WriteStartObject();
                foreach (var (k, v) in row)
                {
                    switch (v)
                    {
                        case string s: w.WriteString(k, s); break;
                        case bool b: w.WriteBoolean(k, b); break;
                        case int i: w.WriteNumber(k, i); break;
                        // Going through decimal keeps the short form: 0.35f is written as 0.35,
                        // not as 0.3499999940395355.
                        case float f: w.WriteNumber(k, (double)(decimal)f); break;
                        case double d: w.WriteNumber(k, d); break;
                        default: throw new InvalidOperationException($"{t.Name}.{k}: unsupported value {v}");
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // Line endings are normalised so that the text is the same on each platform.
        return Encoding.UTF8.GetString(ms.ToArray()).Replace("\r\n", "\n") + "\n";
    }

    // Reads a generated table back (used by --check on the files on disk).
    public static List<Dictionary<string, JsonElement>> ReadRows(string text, string listKey)
    {
        using var doc = JsonDocument.Parse(text);
        var list = new List<Dictionary<string, JsonElement>>();
        foreach (var e in doc.RootElement.GetProperty(listKey).EnumerateArray())
        {
            var d = new Dictionary<string, JsonElement>();
            // Clone detaches the value from doc, which is disposed on return.
            foreach (var p in e.EnumerateObject()) d[p.Name] = p.Value.Clone();
            list.Add(d);
        }
        return list;
    }
}
