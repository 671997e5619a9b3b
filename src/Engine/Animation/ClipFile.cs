/*
 * Turns JSON text into an AnimationClip by walking the parsed document strictly and feeding a
 * ClipBuilder created for that one call. Parse checks the header, then hands each element of
 * "curves" and "events", in file order, to Curve or Event, which check it and add it to the
 * builder. The small readers below them return a checked value or throw. A "where" text grows on
 * the way down, so a message ends up naming the source, the element and the key at fault. No state
 * is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Reads a clip file (docs/clips.md), the catalogue's kind "clip", into an <see cref="AnimationClip"/>.
/// A file that cannot be used throws <see cref="InvalidDataException"/> naming the problem and where it is.
/// </summary>
public static class ClipFile
{
    public const string Format = "tiny-shop-street-clip";
    public const int Version = 1;

    public static AnimationClip Parse(string json, string source = "clip")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json ?? ""); }
        catch (JsonException ex) { throw new InvalidDataException($"{source}: not valid JSON: {ex.Message}", ex); }
        // The elements read below are views into the document, so the clip must be built before
        // this block disposes it.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) Fail(source, "the file holds no clip object");
            Members(root, source, "format", "version", "name", "wrap", "length", "curves", "events");
            if (Str(root, "format", source) != Format) Fail(source, $"\"format\" must be \"{Format}\"");
            int version = (int)Num(root, "version", source);
            if (version != Version) Fail(source, $"version {version} is not supported (expected {Version})");
            var b = AnimationClip.Create(Str(root, "name", source));
            // TryGetProperty only tests presence here; Str reads the member again and rejects a
            // wrong type. Without "wrap" the builder stays at Once.
            if (root.TryGetProperty("wrap", out _)) b.Wrap(Wrap(Str(root, "wrap", source), source));
            // Without "length", Build takes the later of the last key and the last event: keys up
            // to 0.1 and an event at 0.25 give 0.25. The builder raises a negative length to 0.
            if (root.TryGetProperty("length", out _)) b.Length(Num(root, "length", source));

            if (root.TryGetProperty("curves", out var curves))
            {
                int i = 0;
                // Counting starts at 0, so a message about the first curve says "curve #0".
                foreach (var c in Array(curves, source + ": curves"))
                    Curve(b, c, $"{source}: curve #{i++}");
            }
            if (root.TryGetProperty("events", out var events))
            {
                int i = 0;
                foreach (var e in Array(events, source + ": events"))
                    Event(b, e, $"{source}: event #{i++}");
            }
            return b.Build();
        }
    }

    private static void Curve(ClipBuilder b, JsonElement c, string where)
    {
        if (c.ValueKind != JsonValueKind.Object) Fail(where, "must be an object");
        Members(c, where, "path", "property", "interpolation", "keys");
        string path = c.TryGetProperty("path", out _) ? Str(c, "path", where) : "";
        string property = Str(c, "property", where);
        // The builder keeps its interpolation for the curves added later and reads it when a curve
        // is added. So it is set for each curve, before the keys go in; otherwise a "stepped"
        // curve would pass its mode to a following one that names none.
        b.Interpolate(c.TryGetProperty("interpolation", out _) ? Interpolation(Str(c, "interpolation", where), where) : CurveInterpolation.Linear);
        if (!c.TryGetProperty("keys", out var keysElement)) Fail(where, "has no \"keys\"");
        var keys = Array(keysElement, where + ": keys");
        if (keys.Count == 0) Fail(where, "has no keys");
        // Also checks the key's shape, so it must run before Value: TryGetProperty throws
        // InvalidOperationException on anything but an object. The callers rely on tuple items
        // being evaluated left to right.
        float Time(JsonElement k, int n)
        {
            if (k.ValueKind != JsonValueKind.Object) Fail($"{where}: key #{n}", "must be an object");
            Members(k, $"{where}: key #{n}", "time", "value");
            return Num(k, "time", $"{where}: key #{n}");
        }
        JsonElement Value(JsonElement k, int n) =>
            k.TryGetProperty("value", out var v) ? v : throw Error($"{where}: key #{n}", "has no \"value\"");
        switch (property)
        {
            case "position":
            case "scale":
            {
                var ks = keys.Select((k, n) => (Time(k, n), Vector(Value(k, n), 3, $"{where}: key #{n}"))).ToArray();
                // Vector has already insisted on exactly three numbers, so indexes 0 to 2 exist.
                var vs = ks.Select(k => (k.Item1, new Vector3(k.Item2[0], k.Item2[1], k.Item2[2]))).ToArray();
                if (property == "position") b.Position(path, vs); else b.Scale(path, vs);
                break;
            }
            case "rotation":
            case "alpha":
            {
                var ks = keys.Select((k, n) => (Time(k, n), Number(Value(k, n), $"{where}: key #{n}: value"))).ToArray();
                if (property == "rotation") b.Rotation(path, ks); else b.Alpha(path, ks);
                break;
            }
            case "color":
            {
                var ks = keys.Select((k, n) =>
                {
                    float t = Time(k, n);
                    var v = Vector(Value(k, n), 4, $"{where}: key #{n}");
                    return (t, new Color(v[0], v[1], v[2], v[3]));
                }).ToArray();
                b.Color(path, ks);
                break;
            }
            // Reached before any single key is read, so an unknown property is reported ahead of a
            // malformed key.
            default:
                Fail(where, $"has an unknown property \"{property}\" (position, scale, rotation, color or alpha)");
                break;
        }
    }

    private static void Event(ClipBuilder b, JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) Fail(where, "must be an object");
        Members(e, where, "time", "method", "string", "int", "float");
        float time = Num(e, "time", where);
        string method = Str(e, "method", where);
        // Caught here because the builder would throw an ArgumentException that lacks the place in
        // the file.
        if (method.Length == 0) Fail(where, "has an empty \"method\"");
        // Presence alone counts: "string": null is an argument given, and Str then rejects it.
        bool s = e.TryGetProperty("string", out _), i = e.TryGetProperty("int", out _), f = e.TryGetProperty("float", out _);
        if ((s ? 1 : 0) + (i ? 1 : 0) + (f ? 1 : 0) > 1) Fail(where, "takes at most one of \"string\", \"int\" and \"float\"");
        if (s) b.Event(time, method, Str(e, "string", where));
        else if (i) b.Event(time, method, (int)Num(e, "int", where));
        else if (f) b.Event(time, method, Num(e, "float", where));
        else b.Event(time, method);
    }

    /// <summary>
    /// Names match by exact case. ClipWrapMode.Default has no name here, as the builder would turn
    /// it into Once.
    /// </summary>
    private static ClipWrapMode Wrap(string name, string where) => name switch
    {
        "once" => ClipWrapMode.Once,
        "loop" => ClipWrapMode.Loop,
        "pingpong" => ClipWrapMode.PingPong,
        _ => throw Error(where, $"has an unknown wrap \"{name}\" (once, loop or pingpong)"),
    };

    private static CurveInterpolation Interpolation(string name, string where) => name switch
    {
        "linear" => CurveInterpolation.Linear,
        "stepped" => CurveInterpolation.Stepped,
        "smooth" => CurveInterpolation.Smooth,
        _ => throw Error(where, $"has an unknown interpolation \"{name}\" (linear, stepped or smooth)"),
    };

    // A misspelt member would otherwise be dropped without a word.
    private static void Members(JsonElement o, string where, params string[] known)
    {
        // Callers check for an object first, since EnumerateObject throws
        // InvalidOperationException on other kinds. The comparison is case-sensitive, so "Time" is
        // refused where "time" is known.
        foreach (var p in o.EnumerateObject())
            if (!known.Contains(p.Name, StringComparer.Ordinal)) Fail(where, $"has an unknown member \"{p.Name}\"");
    }

    /// <summary>
    /// Hides System.Array inside this class. An empty array passes; Curve itself refuses an empty
    /// key list.
    /// </summary>
    private static List<JsonElement> Array(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Array) Fail(where, "must be an array");
        return e.EnumerateArray().ToList();
    }

    private static string Str(JsonElement o, string name, string where)
    {
        if (!o.TryGetProperty(name, out var v)) throw Error(where, $"has no \"{name}\"");
        if (v.ValueKind != JsonValueKind.String) throw Error(where, $"\"{name}\" must be a string");
        return v.GetString()!; // never null for a string value
    }

    private static float Num(JsonElement o, string name, string where)
    {
        if (!o.TryGetProperty(name, out var v)) throw Error(where, $"has no \"{name}\"");
        return Number(v, $"{where}: {name}");
    }

    private static float Number(JsonElement v, string where)
    {
        // The order matters: TryGetSingle throws on an element that is not a number. A number too
        // large for a float, such as 1e39, can come back as infinity, which the last test refuses.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
            throw Error(where, "must be a finite number");
        return f;
    }

    private static float[] Vector(JsonElement v, int count, string where)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw Error(where, $"\"value\" must be an array of {count.ToString(CultureInfo.InvariantCulture)} numbers");
        return v.EnumerateArray().Select(n => Number(n, where + ": value")).ToArray();
    }

    private static InvalidDataException Error(string where, string what) => new($"{where}: {what}");

    /// <summary>
    /// The compiler does not know that this never returns, so code that must yield a value uses
    /// "throw Error" instead, and the default case above still needs its break.
    /// </summary>
    private static void Fail(string where, string what) => throw Error(where, what);
}
