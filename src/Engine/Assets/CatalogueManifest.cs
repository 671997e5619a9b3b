/*
 * Loads the JSON catalogue of atlases and assets into plain objects and refuses one that breaks
 * its rules. Load reads the text, Parse deserialises it, and Check then validates the entries in
 * file order, fills the two lookup dictionaries and sets each asset's Kind from its text.
 * TryGetAsset and TryGetAtlas answer from those dictionaries, so they find nothing on a manifest
 * that was not made through Parse. The first broken rule ends the load with a
 * CatalogueFormatException that names the entry.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Assets;

/// <summary>
/// Sprite is the zero value, so an unset Kind reads as Sprite. A new member also needs its JSON
/// name in TryParseKind, and Check will demand a file for it unless it gets a case of its own
/// there.
/// </summary>
public enum AssetKind
{
    Sprite,
    Text,
    Sound,
    Skeleton,
    Template,
    Font,
    /// <summary>An <see cref="AnimationClip"/> for a <see cref="ClipPlayer"/>, read from a clip file.</summary>
    Clip,
}

/// <summary>An atlas image that sprite regions point into.</summary>
public sealed class AtlasEntry
{
    [JsonPropertyName("name")] public string Name { get; set; } = null!;
    [JsonPropertyName("file")] public string File { get; set; } = null!;
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }
}

/// <summary>One named sprite of a sprite asset: a region of an atlas in pixels, origin top-left.</summary>
public sealed class SpriteEntry
{
    [JsonPropertyName("name")] public string Name { get; set; } = null!;
    [JsonPropertyName("atlas")] public string Atlas { get; set; } = null!;
    [JsonPropertyName("x")] public int X { get; set; }
    [JsonPropertyName("y")] public int Y { get; set; }
    [JsonPropertyName("w")] public int W { get; set; }
    [JsonPropertyName("h")] public int H { get; set; }
    /// <summary>
    /// Stays 0.5 when the JSON omits it. Check asks only for a finite number, so a pivot outside
    /// 0..1 is accepted.
    /// </summary>
    [JsonPropertyName("pivotX")] public float PivotX { get; set; } = 0.5f;
    [JsonPropertyName("pivotY")] public float PivotY { get; set; } = 0.5f;
    /// <summary>Nine-slice border: left, top, right, bottom, in pixels.</summary>
    [JsonPropertyName("border")] public float[] Border { get; set; } = null!;
    [JsonPropertyName("ppu")] public float Ppu { get; set; } = 100f;
}

public sealed class AssetEntry
{
    [JsonPropertyName("key")] public string Key { get; set; } = null!;
    /// <summary>
    /// The kind as spelt in the JSON, such as "sprite"; Check translates it into Kind.
    /// </summary>
    [JsonPropertyName("kind")] public string KindName { get; set; } = null!;
    /// <summary>
    /// Required for every kind but sprite and template, where Check does not look at it.
    /// </summary>
    [JsonPropertyName("file")] public string File { get; set; } = null!;
    [JsonPropertyName("labels")] public List<string> Labels { get; set; } = new();
    [JsonPropertyName("sprites")] public List<SpriteEntry> Sprites { get; set; } = new();

    /// <summary>
    /// Not read from JSON; it is meaningful only once Check has run.
    /// </summary>
    [JsonIgnore] public AssetKind Kind { get; internal set; }

    public bool HasLabel(string label) => Labels.Contains(label, StringComparer.Ordinal);

    /// <summary>
    /// Scans in file order and matches case exactly. Check refuses duplicate names within a sprite
    /// asset, so the first match there is the only one; null means no match.
    /// </summary>
    public SpriteEntry? FindSprite(string name)
    {
        foreach (var s in Sprites)
            if (s.Name == name) return s;
        return null;
    }
}

/// <summary>A catalogue file that cannot be used; the message names the problem and where it is.</summary>
public sealed class CatalogueFormatException : Exception
{
    public CatalogueFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>The contents of assets/catalogue.json: atlases and assets in file order.</summary>
public sealed class CatalogueManifest
{
    /// <summary>
    /// The version must match exactly. A catalogue without a version member reads as 0 and is
    /// refused.
    /// </summary>
    public const int SupportedVersion = 1;

    [JsonPropertyName("version")] public int Version { get; set; }
    [JsonPropertyName("atlases")] public List<AtlasEntry> Atlases { get; set; } = new();
    [JsonPropertyName("assets")] public List<AssetEntry> Assets { get; set; } = new();

    /// <summary>
    /// Both indexes hold the same objects as the lists. Check builds them once, so an entry added
    /// to a list later is not found by the lookups.
    /// </summary>
    private Dictionary<string, AssetEntry> _byKey = new(StringComparer.Ordinal);
    private Dictionary<string, AtlasEntry> _atlasByName = new(StringComparer.Ordinal);

    /// <summary>
    /// Dictionary throws on a null key, so null is looked up as the empty string, which Check
    /// refuses as a key, and gives false. On false the entry is null despite its type.
    /// </summary>
    public bool TryGetAsset(string key, out AssetEntry entry) => _byKey.TryGetValue(key ?? "", out entry!);

    public bool TryGetAtlas(string name, out AtlasEntry atlas) => _atlasByName.TryGetValue(name ?? "", out atlas!);

    /// <summary>
    /// Member names match by exact case, so "Key" written for "key" counts as unmapped and fails
    /// the load.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        AllowTrailingCommas = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        // A misspelt member would otherwise be dropped without a word.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static CatalogueManifest Load(string path)
    {
        string text;
        // Only IO and access errors are wrapped here; any other exception from the read reaches
        // the caller unchanged.
        try { text = Engine.Platform.SafeFile.ReadAllText(path, AssetCatalogue.MaxTextFileBytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new CatalogueFormatException($"{path}: cannot be read ({ex.Message})", ex);
        }
        return Parse(text, path);
    }

    /// <summary>Reads and checks a catalogue; <paramref name="source"/> names it in error messages.</summary>
    public static CatalogueManifest Parse(string json, string source = "catalogue.json")
    {
        CatalogueManifest? m;
        // Null text becomes the empty string, which is not valid JSON, and so ends in the same
        // exception as other malformed input.
        try { m = JsonSerializer.Deserialize<CatalogueManifest>(json ?? "", Options); }
        catch (JsonException ex)
        {
            throw new CatalogueFormatException($"{source}: not valid catalogue JSON: {ex.Message}", ex);
        }
        // The JSON literal null deserialises to a null object without an exception.
        if (m == null) throw new CatalogueFormatException($"{source}: the file holds no catalogue object.");
        m.Check(source);
        return m;
    }

    private void Check(string source)
    {
        // Always throws, so each check may rely on the ones before it. The compiler cannot see
        // that, hence the ! marks after the null tests.
        void Fail(string what) => throw new CatalogueFormatException($"{source}: {what}");

        if (Version != SupportedVersion) Fail($"version {Version} is not supported (expected {SupportedVersion}).");
        // An explicit null in the JSON overwrites the initial empty list, so it is replaced before
        // the loops; the same goes for Labels and Sprites below.
        Atlases ??= new();
        Assets ??= new();

        _atlasByName = new(StringComparer.Ordinal);
        for (int i = 0; i < Atlases.Count; i++)
        {
            var a = Atlases[i];
            if (a == null) Fail($"atlas #{i} is null.");
            if (string.IsNullOrEmpty(a!.Name)) Fail($"atlas #{i} has no name.");
            if (!_atlasByName.TryAdd(a.Name, a)) Fail($"atlas \"{a.Name}\" is listed twice.");
            CheckPath(a.File, $"atlas \"{a.Name}\"", Fail);
        }

        _byKey = new(StringComparer.Ordinal);
        for (int i = 0; i < Assets.Count; i++)
        {
            var e = Assets[i];
            if (e == null) Fail($"asset #{i} is null.");
            if (string.IsNullOrEmpty(e!.Key)) Fail($"asset #{i} has no key.");
            string where = $"asset \"{e.Key}\"";
            if (!_byKey.TryAdd(e.Key, e)) Fail($"{where} is listed twice.");
            if (e.Key.Contains('[') || e.Key.Contains(']')) Fail($"{where}: a key cannot contain '[' or ']'.");
            if (!TryParseKind(e.KindName, out var kind)) Fail($"{where} has an unknown kind \"{e.KindName}\".");
            e.Kind = kind;
            e.Labels ??= new();
            e.Sprites ??= new();
            if (e.Labels.Any(string.IsNullOrEmpty)) Fail($"{where} has an empty label.");

            switch (kind)
            {
                case AssetKind.Sprite:
                    if (e.Sprites.Count == 0) Fail($"{where} holds no sprites.");
                    var names = new HashSet<string>(StringComparer.Ordinal);
                    for (int s = 0; s < e.Sprites.Count; s++)
                    {
                        var sp = e.Sprites[s];
                        if (sp == null || string.IsNullOrEmpty(sp.Name)) Fail($"{where}: sprite #{s} has no name.");
                        if (!names.Add(sp!.Name)) Fail($"{where}: sprite \"{sp.Name}\" is listed twice.");
                        // Written as a negated comparison so that NaN fails too, as NaN > 0 is
                        // false; IsFinite then catches infinity.
                        if (!(sp.Ppu > 0) || !float.IsFinite(sp.Ppu))
                            Fail($"{where}: sprite \"{sp.Name}\" needs a ppu above zero.");
                        if (!float.IsFinite(sp.PivotX) || !float.IsFinite(sp.PivotY))
                            Fail($"{where}: sprite \"{sp.Name}\" has an invalid pivot.");
                        if (sp.Border != null && sp.Border.Length != 4)
                            Fail($"{where}: sprite \"{sp.Name}\" needs four border values (left, top, right, bottom).");
                    }
                    break;
                case AssetKind.Template:
                    break;
                // Text, sound, skeleton, font and clip assets each need a file of their own.
                default:
                    CheckPath(e.File, where, Fail);
                    break;
            }
        }
    }

    /// <summary>
    /// Judges the path by its text alone, without touching the disk. Backslashes count as
    /// separators on every platform, so "a\..\b" splits into "a", "..", "b" and is refused, while
    /// "a..b.png" passes because only a whole ".." part counts. The fail callback must throw, or a
    /// null file would reach Replace.
    /// </summary>
    private static void CheckPath(string file, string where, Action<string> fail)
    {
        if (string.IsNullOrWhiteSpace(file)) fail($"{where} has no file.");
        var parts = file.Replace('\\', '/').Split('/');
        if (Path.IsPathRooted(file) || file.StartsWith('/') || parts.Contains(".."))
            fail($"{where}: the file \"{file}\" must be a path inside the assets folder.");
    }

    /// <summary>
    /// Names match in lower case only. Null or an unknown name gives false and leaves kind at
    /// Sprite, so test the result before using it.
    /// </summary>
    public static bool TryParseKind(string name, out AssetKind kind)
    {
        switch (name)
        {
            case "sprite": kind = AssetKind.Sprite; return true;
            case "text": kind = AssetKind.Text; return true;
            case "sound": kind = AssetKind.Sound; return true;
            case "skeleton": kind = AssetKind.Skeleton; return true;
            case "template": kind = AssetKind.Template; return true;
            case "font": kind = AssetKind.Font; return true;
            case "clip": kind = AssetKind.Clip; return true;
            default: kind = default; return false;
        }
    }
}
