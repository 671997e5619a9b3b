/*
 * Turns the tab-separated source files into rows keyed by column name. ReadTsv does the parsing,
 * both for Texts, which merges the files under texts/ into one ordered list, and for the Tables
 * builders, which convert number cells with ParseInt. Malformed input throws instead of giving
 * partial rows.
 */
using System.Globalization;

namespace DataBuilder;

public sealed record Text(string Id, string Ko, string Jp, string En, string Pt, string Es, string File);

// Hand-written tables kept as tab-separated source files under sources/.
public static class Sources
{
    public static string Dir => Path.Combine(Paths.Root, "tools/DataBuilder/sources");

    /// <summary>
    /// Empty lines and lines starting with # are dropped first, and the first line left is the
    /// header, so a file without one throws. There is no quoting: a tab always splits cells, and a
    /// line break inside a cell is written as a backslash followed by n.
    /// </summary>
    public static List<Dictionary<string, string>> ReadTsv(string path)
    {
        var lines = File.ReadAllLines(path).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        var header = lines[0].Split('\t');
        var rows = new List<Dictionary<string, string>>();
        for (int n = 1; n < lines.Count; n++)
        {
            var cells = lines[n].Split('\t');
            if (cells.Length != header.Length)
                throw new InvalidDataException($"{Path.GetFileName(path)}: line '{lines[n]}' has {cells.Length} cells, expected {header.Length}");
            var d = new Dictionary<string, string>();
            for (int c = 0; c < header.Length; c++) d[header[c]] = cells[c].Replace("\\n", "\n");
            rows.Add(d);
        }
        return rows;
    }

    public static int ParseInt(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    // All text files, in file-name order, rows in file order. A repeated id is an error.
    public static List<Text> Texts()
    {
        var list = new List<Text>();
        var seen = new HashSet<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Dir, "texts"), "*.tsv").OrderBy(f => f, StringComparer.Ordinal))
        {
            foreach (var r in ReadTsv(file))
            {
                // The set spans all the files, so an id must be unique across them; Tables relies
                // on this when it keys its dictionary by id.
                if (!seen.Add(r["id"])) throw new InvalidDataException($"text id {r["id"]} appears twice ({Path.GetFileName(file)})");
                list.Add(new Text(r["id"], r["Ko"], r["Jp"], r["En"], r["Pt"], r["Es"], Path.GetFileName(file)));
            }
        }
        return list;
    }
}
