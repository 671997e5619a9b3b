/*
 * Collects the bones, slots, attachments, events and animations of one skeleton and turns them
 * into a JSON tree. Names are checked as calls arrive, so order matters: a parent bone before its
 * children, a bone before a slot on it, and slots, attachments and events before the animation
 * keys that use them. Animation hands out an Anim whose JSON object already hangs in the rig's
 * tree, so keys added later still reach the output. ToJson makes the checks that must wait until
 * everything is added and returns a deep copy.
 */
using System.Text.Json.Nodes;

namespace AssetBuilder;

/// <summary>Builds one skeleton file of our rig format (see docs/skeleton.md).</summary>
public sealed class Rig
{
    private readonly JsonArray _bones = new();
    private readonly JsonArray _slots = new();
    /// <summary>
    /// Maps a slot name to its attachments by name. Ordinal sorting keeps the slot order seen by
    /// Sprites independent of the order in which slots got their attachments.
    /// </summary>
    private readonly SortedDictionary<string, JsonObject> _skin = new(StringComparer.Ordinal);
    /// <summary>
    /// Slot names in the order added; ToJson writes the skin in this order, not in the sorted order
    /// of _skin.
    /// </summary>
    private readonly List<string> _slotOrder = new();
    private readonly JsonArray _events = new();
    private readonly JsonObject _animations = new();
    private readonly HashSet<string> _boneNames = new(StringComparer.Ordinal);
    private readonly HashSet<string> _eventNames = new(StringComparer.Ordinal);
    private readonly SpriteSet _sprites;

    public string Name { get; }

    /// <summary>
    /// The rig starts with a bone named root at the origin. Callers hang their bones on it and must
    /// not add it again, since Bone refuses a name it already has.
    /// </summary>
    public Rig(string name, SpriteSet sprites)
    {
        Name = name;
        _sprites = sprites;
        Bone("root", null, 0, 0);
    }

    /// <summary>
    /// Four decimals keep computed values short in the file: 0.1 + 0.2 is written as 0.3, without
    /// its binary tail.
    /// </summary>
    public static double R(double v) => Math.Round(v, 4);

    public Rig Bone(string name, string? parent, double x, double y, double rotation = 0, double scaleX = 1, double scaleY = 1)
    {
        // The parent is looked up before the new name is added, so a bone cannot be its own parent
        // and the bone array lists parents before children.
        if (parent != null && !_boneNames.Contains(parent)) throw new BuildException($"{Name}: bone parent {parent} unknown");
        if (!_boneNames.Add(name)) throw new BuildException($"{Name}: bone {name} twice");
        _bones.Add(new JsonObject
        {
            ["name"] = name, ["parent"] = parent, ["x"] = R(x), ["y"] = R(y), ["rotation"] = R(rotation),
            ["scaleX"] = R(scaleX), ["scaleY"] = R(scaleY),
        });
        return this;
    }

    public Rig Slot(string name, string bone, string? attachment)
    {
        if (!_boneNames.Contains(bone)) throw new BuildException($"{Name}: slot bone {bone} unknown");
        _slots.Add(new JsonObject { ["name"] = name, ["bone"] = bone, ["attachment"] = attachment });
        _slotOrder.Add(name);
        return this;
    }

    /// <summary>A region attachment showing a sprite at a size in skeleton units.</summary>
    public Rig Attach(string slot, string name, string sprite, double x, double y, double width, double height,
        double rotation = 0, double scaleX = 1, double scaleY = 1)
    {
        if (!_sprites.Has(sprite)) throw new BuildException($"{Name}: attachment {name} shows unknown sprite {sprite}");
        // The slot name is not checked here, so attachments may be added before their slot; ToJson
        // checks it.
        if (!_skin.TryGetValue(slot, out var atts)) _skin[slot] = atts = new JsonObject();
        // A second attachment of the same name in the same slot is ignored: the first one's sprite
        // and placement stay.
        if (atts.ContainsKey(name)) return this;
        atts[name] = new JsonObject
        {
            ["type"] = "region", ["sprite"] = sprite, ["x"] = R(x), ["y"] = R(y), ["rotation"] = R(rotation),
            ["scaleX"] = R(scaleX), ["scaleY"] = R(scaleY), ["width"] = R(width), ["height"] = R(height),
        };
        return this;
    }

    /// <summary>An attachment sized from its sprite's pixels at the character art density.</summary>
    public Rig AttachSprite(string slot, string name, string sprite, double x, double y, double scale = 1, double rotation = 0)
    {
        // Pixels become skeleton units: at scale 1, a sprite ArtPpu pixels wide is one unit wide.
        // The scale goes into width and height, while the attachment's scaleX and scaleY stay 1.
        var img = _sprites.Sprites[sprite].Image.Bitmap;
        return Attach(slot, name, sprite, x, y, img.Width / ArtCharacters.ArtPpu * scale, img.Height / ArtCharacters.ArtPpu * scale, rotation);
    }

    public Rig Event(string name, int intValue = 0, string stringValue = "")
    {
        // Declaring an event again adds nothing and keeps the first values, so shared helpers and
        // callers may both declare it.
        if (_eventNames.Add(name))
            _events.Add(new JsonObject { ["name"] = name, ["int"] = intValue, ["string"] = stringValue });
        return this;
    }

    /// <summary>
    /// The JSON object is stored while it still has no keys, and the caller fills it through the
    /// returned Anim. Using a name twice replaces the earlier animation.
    /// </summary>
    public Anim Animation(string name, double duration)
    {
        var a = new Anim(this, name, duration);
        _animations[name] = a.Json;
        return a;
    }

    /// <summary>
    /// A JsonNode can have only one parent, so the rig's nodes are cloned, not moved, into the
    /// result. This also lets the method run more than once.
    /// </summary>
    public JsonObject ToJson()
    {
        var skinAtts = new JsonObject();
        foreach (var slot in _slotOrder)
            if (_skin.TryGetValue(slot, out var atts)) skinAtts[slot] = atts.DeepClone();
        // Without this check, attachments under a misspelt slot name would silently drop out of
        // the skin, because the loop above visits known slots only.
        foreach (var (slot, atts) in _skin)
            if (!_slotOrder.Contains(slot)) throw new BuildException($"{Name}: attachments for unknown slot {slot}");
        // Every default attachment must exist.
        foreach (var s in _slots)
        {
            // A null default means the slot starts empty, and it passes.
            var att = s!["attachment"]?.GetValue<string>();
            if (att != null && !(_skin.TryGetValue(s["name"]!.GetValue<string>(), out var a) && a.ContainsKey(att)))
                throw new BuildException($"{Name}: slot {s["name"]} default attachment {att} missing");
        }
        return new JsonObject
        {
            ["format"] = "tiny-shop-street-rig", ["version"] = 1, ["name"] = Name,
            ["bones"] = _bones.DeepClone(), ["slots"] = _slots.DeepClone(),
            ["skins"] = new JsonArray(new JsonObject { ["name"] = "default", ["attachments"] = skinAtts }),
            ["events"] = _events.DeepClone(), ["animations"] = _animations.DeepClone(),
        };
    }

    public bool HasBone(string b) => _boneNames.Contains(b);
    public bool HasSlot(string s) => _slotOrder.Contains(s);
    public bool HasEvent(string e) => _eventNames.Contains(e);

    public IEnumerable<string> Sprites() =>
        _skin.Values.SelectMany(a => a.Select(p => p.Value!["sprite"]!.GetValue<string>())).Distinct();

    public bool HasAttachmentNamed(string name) => _skin.Values.Any(a => a.ContainsKey(name));

    public bool HasAttachment(string slot, string name) => _skin.TryGetValue(slot, out var a) && a.ContainsKey(name);

    public sealed class Anim
    {
        private readonly Rig _rig;
        private readonly JsonObject _bones = new();
        private readonly JsonObject _slots = new();
        private readonly JsonArray _events = new();
        public JsonObject Json { get; }
        public double Duration { get; }

        public Anim(Rig rig, string name, double duration)
        {
            _rig = rig;
            Duration = duration;
            Json = new JsonObject { ["duration"] = R(duration), ["bones"] = _bones, ["slots"] = _slots, ["events"] = _events };
        }

        /// <summary>
        /// Finds or creates the bone's object, so its rotate, translate and scale timelines sit
        /// side by side under one name.
        /// </summary>
        private JsonObject BoneTimelines(string bone)
        {
            if (!_rig.HasBone(bone)) throw new BuildException($"{_rig.Name}: timeline for unknown bone {bone}");
            if (_bones[bone] is JsonObject o) return o;
            var n = new JsonObject();
            _bones[bone] = n;
            return n;
        }

        /// <summary>Rotation keys (degrees, added to the setup rotation): pairs of time and angle.</summary>
        public Anim Rotate(string bone, params double[] timeAngle) => Keys(bone, "rotate", timeAngle, 2, false);

        public Anim RotateStepped(string bone, params double[] timeAngle) => Keys(bone, "rotate", timeAngle, 2, true);

        /// <summary>Translation keys (units, added to the setup position): triples of time, x, y.</summary>
        public Anim Translate(string bone, params double[] txy) => Keys(bone, "translate", txy, 3, false);

        /// <summary>Scale keys (multiplying the setup scale): triples of time, x, y.</summary>
        public Anim Scale(string bone, params double[] txy) => Keys(bone, "scale", txy, 3, false);

        /// <summary>
        /// Cuts the flat list into keys of stride numbers, time first: with stride 3, the values 0,
        /// 1, 1, 0.5, 2, 2 give keys at 0 and 0.5. A second call for the same bone and kind
        /// replaces the first, so one call must carry the whole timeline.
        /// </summary>
        private Anim Keys(string bone, string kind, double[] v, int stride, bool stepped)
        {
            if (v.Length % stride != 0) throw new BuildException($"{_rig.Name}: bad {kind} keys for {bone}");
            var arr = new JsonArray();
            for (int i = 0; i < v.Length; i += stride)
            {
                // The tolerance admits times computed from the duration, such as 3 * q, that
                // rounding may push a hair past the end.
                if (v[i] < 0 || v[i] > Duration + 1e-9) throw new BuildException($"{_rig.Name}: key time {v[i]} outside the animation");
                var k = new JsonObject { ["time"] = R(v[i]) };
                if (stride == 2) k["angle"] = R(v[i + 1]);
                else { k["x"] = R(v[i + 1]); k["y"] = R(v[i + 2]); }
                k["curve"] = stepped ? "stepped" : "linear";
                arr.Add(k);
            }
            BoneTimelines(bone)[kind] = arr;
            return this;
        }

        /// <summary>Attachment keys: pairs of time and attachment name (null hides the slot).</summary>
        public Anim Attachment(string slot, params (double Time, string? Name)[] keys)
        {
            if (!_rig.HasSlot(slot)) throw new BuildException($"{_rig.Name}: attachment timeline for unknown slot {slot}");
            var arr = new JsonArray();
            foreach (var (t, n) in keys)
            {
                // The lookup is per slot: a name attached only to some other slot is refused.
                if (n != null && !_rig.HasAttachment(slot, n)) throw new BuildException($"{_rig.Name}: unknown attachment {n}");
                arr.Add(new JsonObject { ["time"] = R(t), ["name"] = n });
            }
            _slots[slot] = new JsonObject { ["attachment"] = arr };
            return this;
        }

        /// <summary>
        /// The values written are the ones passed here. Those given to Event are not read, so
        /// omitted arguments write 0 and an empty string.
        /// </summary>
        public Anim Fire(double time, string name, int intValue = 0, string stringValue = "")
        {
            if (!_rig.HasEvent(name)) throw new BuildException($"{_rig.Name}: unknown event {name}");
            _events.Add(new JsonObject { ["time"] = R(time), ["name"] = name, ["int"] = intValue, ["string"] = stringValue });
            return this;
        }
    }
}
