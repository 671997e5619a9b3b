/*
 * Saves and loads flat sets of named strings and times for one account at a time. Both public
 * calls resolve the path first through DocumentPath and hand its refusal back as a faulted task. A
 * save then serializes and measures before it returns, leaving only the disk write to Task.Run; a
 * load reads and parses inside Task.Run. Serialize and Parse are a pair, so a kind of value added
 * to one needs its counterpart in the other.
 */
#nullable enable

using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Platform;

namespace Game.Services.Local;

// The document store on the desktop: one JSON file per document, <cloud folder>/<collection>/<id>.json.
// Ids are checked against a strict pattern before they become file names; only the signed-in
// account's own document is read or written; a document larger than the cap, one that is not a
// regular file (a named pipe, a device) or not a JSON object is refused. Time stamps are kept as {"$timestamp": "<UTC, round-trip format>"}.
public sealed partial class LocalDocumentStore : IDocumentStore
{
    /// <summary>
    /// Applies in both directions: to the encoded text before a save and as the limit handed to the
    /// reader on a load.
    /// </summary>
    public const long MaxDocumentBytes = 8 * 1024 * 1024;
    private const string TimestampMember = "$timestamp";

    private readonly string _folder;
    /// <summary>
    /// Asked again on each request, so a change of account takes effect at the next call.
    /// </summary>
    private readonly Func<string?> _signedInUser;

    public LocalDocumentStore(string folder, Func<string?> signedInUser)
    {
        _folder = folder;
        _signedInUser = signedInUser;
    }

    /// <summary>
    /// Neither a dot nor a path separator can match, which keeps an id from naming a place outside
    /// its collection folder.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{16,64}$", RegexOptions.CultureInvariant)]
    private static partial Regex IdPattern();

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9]{0,63}$", RegexOptions.CultureInvariant)]
    private static partial Regex CollectionPattern();

    public static bool IsValidId(string id) => id != null && IdPattern().IsMatch(id);

    // The document's file, after the checks.
    private string DocumentPath(string collection, string documentId)
    {
        if (collection == null || !CollectionPattern().IsMatch(collection))
            throw new ArgumentException($"\"{collection}\" is not a collection name.");
        if (!IsValidId(documentId))
            throw new ArgumentException("The document id is not a valid account id.");
        // The id is known to be non-null here, so a null user (nobody signed in) is refused as
        // well. The comparison is ordinal: ids that differ only in case are different accounts.
        if (!string.Equals(_signedInUser?.Invoke(), documentId, StringComparison.Ordinal))
            throw new UnauthorizedAccessException("Only the signed-in account's own document can be used.");
        return Path.Combine(_folder, collection, documentId + ".json");
    }

    public Task SetDocumentAsync(string collection, string documentId, IReadOnlyDictionary<string, object> fields)
    {
        string path;
        try { path = DocumentPath(collection, documentId); }
        catch (Exception e) { return Task.FromException(e); }
        string json = Serialize(fields);
        // Measured before any disk work, so an oversized document leaves the earlier file as it
        // was.
        if (System.Text.Encoding.UTF8.GetByteCount(json) > MaxDocumentBytes)
            return Task.FromException(new InvalidDataException("The document is larger than the store takes."));
        return Task.Run(() =>
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllText(path, json);
        });
    }

    public Task<CloudDocument?> GetDocumentAsync(string collection, string documentId)
    {
        string path;
        try { path = DocumentPath(collection, documentId); }
        catch (Exception e) { return Task.FromException<CloudDocument?>(e); }
        return Task.Run(() =>
        {
            // No file yet is a normal answer, null; a file that is present but unusable faults the
            // task instead.
            if (SafeFile.KindOf(path) == FileKind.Missing) return null;
            return Parse(SafeFile.ReadAllText(path, MaxDocumentBytes));
        });
    }

    private static string Serialize(IReadOnlyDictionary<string, object> fields)
    {
        using var buffer = new MemoryStream();
        // The inner scope disposes the writer, which flushes its remaining output into the buffer
        // before the bytes are taken.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (name, value) in fields)
            {
                switch (value)
                {
                    case string s:
                        writer.WriteString(name, s);
                        break;
                    case DateTime t:
                        writer.WriteStartObject(name);
                        // Only Local times are converted; Unspecified ones keep their clock
                        // reading and are labelled UTC. At UTC+9, 15:00 Local is stored as 06:00Z,
                        // but 15:00 Unspecified as 15:00Z.
                        writer.WriteString(TimestampMember, DateTime.SpecifyKind(t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : t, DateTimeKind.Utc)
                            .ToString("o", CultureInfo.InvariantCulture));
                        writer.WriteEndObject();
                        break;
                    default:
                        // A null value ends here too, because no type pattern matches null.
                        throw new ArgumentException($"Field \"{name}\" has a kind the store does not keep.");
                }
            }
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static CloudDocument Parse(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new InvalidDataException("The cloud document is not JSON: " + e.Message, e); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("The cloud document is not a JSON object.");
            var fields = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                // Members of other kinds, such as numbers, arrays or objects without a readable
                // stamp, are skipped without an error. A repeated name keeps its last usable
                // value.
                if (member.Value.ValueKind == JsonValueKind.String) fields[member.Name] = member.Value.GetString()!;
                else if (member.Value.ValueKind == JsonValueKind.Object &&
                         member.Value.TryGetProperty(TimestampMember, out var stamp) && stamp.ValueKind == JsonValueKind.String &&
                         DateTime.TryParse(stamp.GetString(), CultureInfo.InvariantCulture,
                             DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc))
                    fields[member.Name] = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
            }
            return new CloudDocument(fields);
        }
    }
}
