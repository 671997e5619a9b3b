/*
 * Turns rig JSON into one SkeletonData, which skeletons then use as their shared template.
 * TryFromAsset calls FromAsset, which parses under a lock and keeps the result per asset object;
 * Parse opens the JSON and Read fills the new instance. Read takes bones, slots, skins, events and
 * animations in that order, because later sections look up names that earlier ones defined. Names
 * become list indexes on the way, so a pose can reach its bones and slots by array position.
 * Faults found in the rig surface as SkeletonFormatException, and a rig that fails part way is
 * never handed out.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine.Assets;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Skeletons;

/// <summary>A rig file that cannot be used; the message names the rig and the fault.</summary>
public sealed class SkeletonFormatException : Exception
{
    /// <summary>
    /// The inner exception is set when a JSON or value-reading error caused the fault, so the
    /// source error stays reachable behind the rig's own message.
    /// </summary>
    public SkeletonFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>A bone's setup transform, local to its parent: translate, then rotate (degrees, CCW), then scale.</summary>
public sealed class BoneData
{
    /// <summary>
    /// The index must equal the bone's position in SkeletonData.Bones, since Skeleton finds a
    /// bone's parent and a slot's bone by indexing its own array with it.
    /// </summary>
    internal BoneData(int index, string name, BoneData parent) { Index = index; Name = name; Parent = parent; }
    public int Index { get; }
    public string Name { get; } = null!;
    /// <summary>Null for the root.</summary>
    public BoneData Parent { get; }
    /// <summary>
    /// The setters run only while the rig is read. Skeletons share this object and copy these
    /// values into their own Bone, so a later change would reach all of them at their next reset to
    /// the setup pose.
    /// </summary>
    public float X { get; internal set; }
    public float Y { get; internal set; }
    public float Rotation { get; internal set; }
    public float ScaleX { get; internal set; } = 1f;
    public float ScaleY { get; internal set; } = 1f;
}

/// <summary>A slot in draw order (back to front) on a bone, with the attachment it shows in the setup pose.</summary>
public sealed class SlotData
{
    /// <summary>
    /// The attachment is kept as a name because slots are read before skins; Read checks it against
    /// the default skin once that is known.
    /// </summary>
    internal SlotData(int index, string name, BoneData bone, string attachment)
    {
        Index = index; Name = name; Bone = bone; AttachmentName = attachment;
    }
    /// <summary>
    /// Position in SkeletonData.Slots, and also the slot half of a skin's lookup key.
    /// </summary>
    public int Index { get; }
    public string Name { get; } = null!;
    public BoneData Bone { get; }
    /// <summary>The setup attachment; null when the slot starts empty.</summary>
    public string AttachmentName { get; }
}

/// <summary>
/// A sprite drawn as a Width × Height rectangle centred on its own transform in the bone's space
/// (translate, rotate, scale). The image's top edge maps to +y.
/// </summary>
public sealed class RegionAttachment
{
    internal RegionAttachment(string slot, string name, string sprite) { SlotName = slot; Name = name; SpriteKey = sprite; }
    public string SlotName { get; }
    public string Name { get; } = null!;
    /// <summary>The sprite key as the rig writes it (the catalogue holds it under key + ".sprite").</summary>
    public string SpriteKey { get; }
    /// <summary>
    /// LocalMatrix is worked out from these five values once, during reading. Setting one of them
    /// afterwards does not move the drawn quad unless the matrix is computed again.
    /// </summary>
    public float X { get; internal set; }
    public float Y { get; internal set; }
    public float Rotation { get; internal set; }
    public float ScaleX { get; internal set; } = 1f;
    public float ScaleY { get; internal set; } = 1f;
    /// <summary>
    /// Size in bone units before the attachment's own scale, 0 when the rig gives none. A width of
    /// 2 and a height of 4 span (-1, -2) to (1, 2) around the attachment's origin.
    /// </summary>
    public float Width { get; internal set; }
    public float Height { get; internal set; }

    /// <summary>The attachment's transform within its bone.</summary>
    public Matrix3x2 LocalMatrix { get; internal set; } = Matrix3x2.Identity;

    public override string ToString() => SlotName + "/" + Name;
}

/// <summary>A named set of attachments: slot name → attachment name → attachment.</summary>
public sealed class Skin
{
    /// <summary>
    /// The slot index is part of the key, so two slots can each have an attachment of the same name
    /// without clashing.
    /// </summary>
    private readonly Dictionary<(int slot, string name), RegionAttachment> _attachments = new();

    internal Skin(string name) => Name = name;
    public string Name { get; } = null!;

    /// <summary>
    /// A second attachment with the same slot and name replaces the first.
    /// </summary>
    internal void Add(int slot, RegionAttachment a) => _attachments[(slot, a.Name)] = a;

    /// <summary>
    /// The match is case-sensitive. A null name gives null, which is how a slot without a setup
    /// attachment comes out empty.
    /// </summary>
    public RegionAttachment? GetAttachment(int slotIndex, string name) =>
        name != null && _attachments.TryGetValue((slotIndex, name), out var a) ? a : null;

    /// <summary>Every attachment name under one slot.</summary>
    public IEnumerable<string> AttachmentNames(int slotIndex)
    {
        // Runs lazily and walks the keys of the whole skin, not just this slot's, so the cost
        // grows with the skin. The order is the dictionary's and should not be relied on.
        foreach (var k in _attachments.Keys)
            if (k.slot == slotIndex) yield return k.name;
    }
}

/// <summary>An event an animation may fire, with its default values.</summary>
public sealed class EventData
{
    internal EventData(string name) => Name = name;
    public string Name { get; } = null!;
    /// <summary>
    /// These values are defaults: ReadAnimation copies them into a SkeletonEvent when the
    /// animation's key does not give its own.
    /// </summary>
    public int Int { get; internal set; }
    public float Float { get; internal set; }
    public string String { get; internal set; } = "";
}

/// <summary>
/// A parsed rig: bones in parent-first order, slots in draw order, the default skin, the event
/// definitions and the animations. Immutable once read and shared by every skeleton made from it.
/// </summary>
public sealed class SkeletonData
{
    /// <summary>
    /// Compared with the file's "format" text exactly, case included.
    /// </summary>
    public const string Format = "tiny-shop-street-rig";

    /// <summary>
    /// The maps serve lookups by name and the lists below keep file order; both hold the same
    /// objects, so an entry must be added to both. Ordinal comparison makes names case-sensitive.
    /// </summary>
    private readonly Dictionary<string, BoneData> _boneByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SlotData> _slotByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EventData> _eventByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkeletonAnimationData> _animByName = new(StringComparer.Ordinal);
    /// <summary>
    /// An entry's place in this list is its Index, so bones and slots may only be appended, never
    /// reordered or removed.
    /// </summary>
    private readonly List<BoneData> _bones = new();
    private readonly List<SlotData> _slots = new();
    private readonly List<Skin> _skins = new();
    private readonly List<SkeletonAnimationData> _animations = new();

    /// <summary>
    /// Private, so that an instance can only come from Parse, which returns it after Read has
    /// finished its checks.
    /// </summary>
    private SkeletonData() { }

    public string Name { get; private set; } = null!;
    public IReadOnlyList<BoneData> Bones => _bones;
    public IReadOnlyList<SlotData> Slots => _slots;
    /// <summary>
    /// Never empty after reading: a rig without skins gets the empty default skin as its only
    /// entry.
    /// </summary>
    public IReadOnlyList<Skin> Skins => _skins;
    /// <summary>The skin named "default" (or the first one).</summary>
    public Skin DefaultSkin { get; private set; } = null!;
    public IReadOnlyCollection<EventData> Events => _eventByName.Values;
    public IReadOnlyList<SkeletonAnimationData> Animations => _animations;

    /// <summary>
    /// Accepts null and answers null, and Read leans on this: a missing name in the JSON ends in
    /// the same error as an unknown one.
    /// </summary>
    public BoneData? FindBone(string name) => name != null && _boneByName.TryGetValue(name, out var b) ? b : null;
    public SlotData? FindSlot(string name) => name != null && _slotByName.TryGetValue(name, out var s) ? s : null;
    public EventData? FindEvent(string name) => name != null && _eventByName.TryGetValue(name, out var e) ? e : null;
    public SkeletonAnimationData? FindAnimation(string name) => name != null && _animByName.TryGetValue(name, out var a) ? a : null;

    /// <summary>
    /// Keys are compared by reference and held weakly. A reloaded asset is a new object and is
    /// parsed again, and an entry does not keep its asset alive.
    /// </summary>
    private static readonly ConditionalWeakTable<SkeletonAssetText, SkeletonData> Parsed = new();

    /// <summary>Reads a catalogue skeleton asset; the same asset object is read only once. Throws on a bad file.</summary>
    public static SkeletonData FromAsset(SkeletonAssetText asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        // The lock is held through the parse, so two threads asking for the same asset get one
        // shared rig. The price is that a request for another asset waits as well.
        lock (Parsed)
        {
            if (Parsed.TryGetValue(asset, out var data)) return data;
            // A failed parse throws before anything is stored, so a bad asset is read again, and
            // throws again, on the next call.
            data = Parse(asset.Json, asset.Key);
            Parsed.AddOrUpdate(asset, data);
            return data;
        }
    }

    /// <summary>Like <see cref="FromAsset"/>, but logs an error line and gives false for a bad file.</summary>
    public static bool TryFromAsset(SkeletonAssetText asset, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SkeletonData? data)
    {
        data = null;
        if (asset == null) { Log.Error("Skeleton: no skeleton asset given."); return false; }
        try
        {
            // Only SkeletonFormatException is turned into false; any other exception goes on to
            // the caller.
            data = FromAsset(asset);
            return true;
        }
        catch (SkeletonFormatException ex)
        {
            Log.Error(ex.Message);
            return false;
        }
    }

    /// <summary>Reads rig JSON. Throws <see cref="SkeletonFormatException"/> when it cannot be used.</summary>
    public static SkeletonData Parse(string json, string? sourceName = null)
    {
        // Names the rig in error messages and also becomes its Name when the JSON has none.
        string where = sourceName ?? "rig";
        if (string.IsNullOrWhiteSpace(json)) throw new SkeletonFormatException($"Skeleton \"{where}\": the file is empty.");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException ex) { throw new SkeletonFormatException($"Skeleton \"{where}\": not JSON ({ex.Message}).", ex); }
        // The elements read from the document are valid only until it is disposed, so Read must
        // finish with them here and keep plain strings and numbers.
        using (doc)
        {
            try
            {
                var data = new SkeletonData();
                data.Read(doc.RootElement, where);
                return data;
            }
            catch (SkeletonFormatException) { throw; }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException or KeyNotFoundException)
            {
                // JsonElement throws InvalidOperationException when a value is of the wrong kind,
                // such as a number where a bone's timelines should be an object, and Num throws
                // FormatException. Wrapping them lets callers handle a single exception type.
                throw new SkeletonFormatException($"Skeleton \"{where}\": {ex.Message}", ex);
            }
        }
    }

    private void Read(JsonElement root, string where)
    {
        // Builds the exception without throwing it, so it can stand after "?? throw" and be passed
        // on to ReadAnimation.
        SkeletonFormatException Bad(string what) => new($"Skeleton \"{where}\": {what}");
        if (root.ValueKind != JsonValueKind.Object) throw Bad("the file is not an object.");
        // A file with no "format", or one that is not text, is accepted; only a different text is
        // refused.
        if (root.TryGetProperty("format", out var fmt) && fmt.ValueKind == JsonValueKind.String && fmt.GetString() != Format)
            throw Bad($"unknown format \"{fmt.GetString()}\".");
        // A missing version counts as 1. Anything above 1 is refused, so 2 and 1.5 both fail.
        if (Num(root, "version", 1) > 1) throw Bad($"version {Num(root, "version", 1)} is newer than this reader (1).");
        Name = Str(root, "name") ?? where;

        foreach (var b in Arr(root, "bones", where))
        {
            var name = Str(b, "name") ?? throw Bad("a bone has no name.");
            if (_boneByName.ContainsKey(name)) throw Bad($"bone \"{name}\" appears twice.");
            var parentName = Str(b, "parent");
            BoneData? parent = null;
            // Only bones already read are in the map, so a parent has a lower index than its
            // child, and a bone cannot name itself. Skeleton depends on this: its constructor and
            // UpdateWorldTransform use the parent's entry before reaching the child.
            if (parentName != null && !_boneByName.TryGetValue(parentName, out parent))
                throw Bad($"bone \"{name}\" names parent \"{parentName}\" before it is defined.");
            // Since an unknown parent has already thrown, a null here means none was named. This
            // keeps the rig to one root, at index 0, which Skeleton.RootBone returns.
            if (parent == null && _bones.Count > 0) throw Bad($"bone \"{name}\" has no parent; only the first bone may be the root.");
            var bone = new BoneData(_bones.Count, name, parent!)
            {
                X = Num(b, "x", 0), Y = Num(b, "y", 0), Rotation = Num(b, "rotation", 0),
                ScaleX = Num(b, "scaleX", 1), ScaleY = Num(b, "scaleY", 1),
            };
            _bones.Add(bone);
            _boneByName[name] = bone;
        }
        if (_bones.Count == 0) throw Bad("it has no bones.");

        foreach (var s in Arr(root, "slots", where))
        {
            var name = Str(s, "name") ?? throw Bad("a slot has no name.");
            if (_slotByName.ContainsKey(name)) throw Bad($"slot \"{name}\" appears twice.");
            var boneName = Str(s, "bone");
            var bone = FindBone(boneName!) ?? throw Bad($"slot \"{name}\" names unknown bone \"{boneName}\".");
            var slot = new SlotData(_slots.Count, name, bone, (Str(s, "attachment"))!);
            _slots.Add(slot);
            _slotByName[name] = slot;
        }

        // Skins, events and animations are optional: a section that is missing or of another kind
        // is skipped, whereas bones and slots must be lists.
        if (root.TryGetProperty("skins", out var skins) && skins.ValueKind == JsonValueKind.Array)
        {
            foreach (var sk in skins.EnumerateArray())
            {
                // A skin without a name is called "default", which makes it a candidate for
                // DefaultSkin below.
                var skin = new Skin(Str(sk, "name") ?? "default");
                if (sk.TryGetProperty("attachments", out var bySlot) && bySlot.ValueKind == JsonValueKind.Object)
                {
                    foreach (var slotProp in bySlot.EnumerateObject())
                    {
                        var slot = FindSlot(slotProp.Name) ?? throw Bad($"skin \"{skin.Name}\" names unknown slot \"{slotProp.Name}\".");
                        if (slotProp.Value.ValueKind != JsonValueKind.Object) throw Bad($"skin slot \"{slotProp.Name}\" is not an object.");
                        foreach (var ap in slotProp.Value.EnumerateObject())
                        {
                            var a = ap.Value;
                            var type = Str(a, "type") ?? "region";
                            if (type != "region") throw Bad($"attachment \"{slot.Name}/{ap.Name}\" has unknown type \"{type}\".");
                            var sprite = Str(a, "sprite") ?? throw Bad($"attachment \"{slot.Name}/{ap.Name}\" names no sprite.");
                            var att = new RegionAttachment(slot.Name, ap.Name, sprite)
                            {
                                X = Num(a, "x", 0), Y = Num(a, "y", 0), Rotation = Num(a, "rotation", 0),
                                ScaleX = Num(a, "scaleX", 1), ScaleY = Num(a, "scaleY", 1),
                                Width = Num(a, "width", 0), Height = Num(a, "height", 0),
                            };
                            // Computed after the initializer because it needs the final values;
                            // drawing then multiplies this matrix by the bone's without building
                            // it again.
                            att.LocalMatrix = SkeletonMath.Local(att.X, att.Y, att.Rotation, att.ScaleX, att.ScaleY);
                            skin.Add(slot.Index, att);
                        }
                    }
                }
                _skins.Add(skin);
            }
        }
        // Prefers the first skin named "default", then the first skin of the file, then an empty
        // one, so DefaultSkin is never null after reading.
        DefaultSkin = _skins.FirstOrDefault(s => s.Name == "default") ?? _skins.FirstOrDefault() ?? new Skin("default");
        if (_skins.Count == 0) _skins.Add(DefaultSkin);
        // Must wait for DefaultSkin. Without this check a misspelt setup attachment would go
        // unnoticed, as Slot.SetToSetupPose would simply leave the slot empty.
        foreach (var slot in _slots)
            if (slot.AttachmentName != null && DefaultSkin.GetAttachment(slot.Index, slot.AttachmentName) == null)
                throw Bad($"slot \"{slot.Name}\" starts with unknown attachment \"{slot.AttachmentName}\".");

        if (root.TryGetProperty("events", out var events) && events.ValueKind == JsonValueKind.Array)
        {
            foreach (var e in events.EnumerateArray())
            {
                var name = Str(e, "name") ?? throw Bad("an event has no name.");
                // A repeated event name replaces the earlier definition. The cast to int drops the
                // fraction, so 2.9 becomes 2.
                _eventByName[name] = new EventData(name)
                {
                    Int = (int)Num(e, "int", 0), Float = Num(e, "float", 0), String = Str(e, "string") ?? "",
                };
            }
        }

        if (root.TryGetProperty("animations", out var anims) && anims.ValueKind == JsonValueKind.Object)
        {
            foreach (var ap in anims.EnumerateObject())
            {
                // Comes last because the keys are checked against the bones, slots, events and
                // default skin read above.
                var anim = ReadAnimation(ap.Name, ap.Value, Bad);
                _animations.Add(anim);
                _animByName[anim.Name] = anim;
            }
        }
    }

    private SkeletonAnimationData ReadAnimation(string name, JsonElement a, Func<string, SkeletonFormatException> bad)
    {
        if (a.ValueKind != JsonValueKind.Object) throw bad($"animation \"{name}\" is not an object.");
        float duration = Num(a, "duration", 0);
        // Written as a negated comparison so that NaN fails along with negative values. A duration
        // of 0, also the result when none is given, is allowed; it is not derived from the last
        // key's time.
        if (!(duration >= 0) || float.IsInfinity(duration)) throw bad($"animation \"{name}\" has duration {duration}.");
        var boneTimelines = new List<BoneTimeline>();
        var slotTimelines = new List<AttachmentTimeline>();
        var events = new List<SkeletonEvent>();

        if (a.TryGetProperty("bones", out var bones) && bones.ValueKind == JsonValueKind.Object)
        {
            foreach (var bp in bones.EnumerateObject())
            {
                var bone = FindBone(bp.Name) ?? throw bad($"animation \"{name}\" moves unknown bone \"{bp.Name}\".");
                foreach (var tp in bp.Value.EnumerateObject())
                {
                    var kind = tp.Name switch
                    {
                        "rotate" => BoneTimelineKind.Rotate,
                        "translate" => BoneTimelineKind.Translate,
                        "scale" => BoneTimelineKind.Scale,
                        _ => throw bad($"animation \"{name}\", bone \"{bp.Name}\": unknown timeline \"{tp.Name}\"."),
                    };
                    if (tp.Value.ValueKind != JsonValueKind.Array) throw bad($"animation \"{name}\", bone \"{bp.Name}\": \"{tp.Name}\" is not a list.");
                    int n = tp.Value.GetArrayLength();
                    // An empty list must not become a timeline, because BoneTimeline.Sample reads
                    // the first key without checking the length.
                    if (n == 0) continue;
                    var tl = new BoneTimeline(bone.Index, kind, n);
                    int i = 0;
                    // Starts below any number so that the first key may have any time, negative
                    // ones included.
                    float last = float.NegativeInfinity;
                    foreach (var k in tp.Value.EnumerateArray())
                    {
                        float t = Num(k, "time", 0);
                        // Search is a binary search and needs ascending times. Equal times pass
                        // and make a jump: with keys at 0, 1, 1 and 2, sampling at 1 finds the
                        // second of the pair.
                        if (t < last) throw bad($"animation \"{name}\", bone \"{bp.Name}\", {tp.Name}: keys out of time order.");
                        last = t;
                        tl.Times[i] = t;
                        if (kind == BoneTimelineKind.Rotate) { tl.A[i] = Num(k, "angle", 0); tl.B[i] = 0; }
                        else
                        {
                            // An axis left out reads as 1 for scale and 0 for translate, so a key
                            // with only x = 2 gives (2, 1) or (2, 0).
                            float d = kind == BoneTimelineKind.Scale ? 1 : 0;
                            tl.A[i] = Num(k, "x", d);
                            tl.B[i] = Num(k, "y", d);
                        }
                        var curve = Str(k, "curve") ?? "linear";
                        // The curve covers the stretch from this key to the next, so on the last
                        // key it has no effect.
                        tl.Stepped[i] = curve switch
                        {
                            "linear" => false,
                            "stepped" => true,
                            _ => throw bad($"animation \"{name}\", bone \"{bp.Name}\": unknown curve \"{curve}\"."),
                        };
                        i++;
                    }
                    boneTimelines.Add(tl);
                }
            }
        }

        if (a.TryGetProperty("slots", out var slots) && slots.ValueKind == JsonValueKind.Object)
        {
            foreach (var sp in slots.EnumerateObject())
            {
                var slot = FindSlot(sp.Name) ?? throw bad($"animation \"{name}\" names unknown slot \"{sp.Name}\".");
                if (!sp.Value.TryGetProperty("attachment", out var keys) || keys.ValueKind != JsonValueKind.Array) continue;
                int n = keys.GetArrayLength();
                // As with bones, KeyAt reads the first time unchecked, so a timeline needs at
                // least one key.
                if (n == 0) continue;
                var tl = new AttachmentTimeline(slot.Index, n);
                int i = 0;
                float last = float.NegativeInfinity;
                foreach (var k in keys.EnumerateArray())
                {
                    float t = Num(k, "time", 0);
                    if (t < last) throw bad($"animation \"{name}\", slot \"{sp.Name}\": keys out of time order.");
                    last = t;
                    // A name that is missing, null or not text gives null, which makes the key
                    // hide the slot.
                    var att = Str(k, "name");
                    // Checked against the default skin because that is where Skeleton looks
                    // attachments up; a name found only in another skin is refused.
                    if (att != null && DefaultSkin.GetAttachment(slot.Index, att) == null)
                        throw bad($"animation \"{name}\", slot \"{sp.Name}\": unknown attachment \"{att}\".");
                    tl.Times[i] = t;
                    tl.Names[i] = att!;
                    i++;
                }
                slotTimelines.Add(tl);
            }
        }

        if (a.TryGetProperty("events", out var evs) && evs.ValueKind == JsonValueKind.Array)
        {
            foreach (var k in evs.EnumerateArray())
            {
                var evName = Str(k, "name");
                var def = FindEvent(evName!) ?? throw bad($"animation \"{name}\" fires unknown event \"{evName}\".");
                // A value on the key wins over the definition's, even when it is 0. With a default
                // int of 5, a key without "int" carries 5 and a key with "int": 0 carries 0.
                events.Add(new SkeletonEvent(
                    Num(k, "time", 0), def,
                    k.TryGetProperty("int", out _) ? (int)Num(k, "int", 0) : def.Int,
                    k.TryGetProperty("float", out _) ? Num(k, "float", 0) : def.Float,
                    Str(k, "string") ?? def.String));
            }
            // Event keys, unlike timeline keys, may stand in any order in the file; the sort is
            // what gives Events its promised order.
            events = events.OrderBy(e => e.Time).ToList(); // stable: equal times keep the file's order
        }
        return new SkeletonAnimationData(name, duration, boneTimelines.ToArray(), slotTimelines.ToArray(), events.ToArray());
    }

    private static IEnumerable<JsonElement> Arr(JsonElement o, string name, string where)
    {
        // This is a plain method, not an iterator, so a missing list throws at the call itself. An
        // empty list passes, and Read then rejects it for bones but not for slots.
        if (!o.TryGetProperty(name, out var a) || a.ValueKind != JsonValueKind.Array)
            throw new SkeletonFormatException($"Skeleton \"{where}\": \"{name}\" is missing or not a list.");
        return a.EnumerateArray();
    }

    /// <summary>
    /// Never throws: a missing property and one of the wrong kind both give null, and the caller
    /// decides whether that means a default or an error.
    /// </summary>
    private static string? Str(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static float Num(JsonElement o, string name, float fallback)
    {
        // A missing or null value takes the fallback, but unlike Str a value of another kind is an
        // error.
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"\"{name}\" is not a number.");
        float f = (float)v.GetDouble();
        // The narrowing to float can overflow: 1e39 is a valid double but becomes infinity here.
        // Refusing it keeps NaN and infinity out of the poses and key times.
        if (!float.IsFinite(f)) throw new FormatException($"\"{name}\" is out of range.");
        return f;
    }
}

/// <summary>
/// Builds the local matrix for both bones and attachments, so they share one transform order. For
/// example, position (10, 0), rotation 90 and scale (2, 1) take the point (1, 0) to (2, 0), then
/// (0, 2), then (10, 2). Swapping the factors would let the scale or rotation act on the
/// translation too.
/// </summary>
internal static class SkeletonMath
{
    /// <summary>Scale, then rotate (degrees), then translate; row vectors, so child * parent.</summary>
    public static Matrix3x2 Local(float x, float y, float rotation, float sx, float sy) =>
        Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateRotation(rotation * MathUtil.Deg2Rad) * Matrix3x2.CreateTranslation(x, y);
}
