using System.Numerics;
using Engine.Diagnostics;

namespace Engine.Skeletons;

/// <summary>A bone of a posed skeleton: its local pose (set by the animations) and its world matrix.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone parent) { Data = data; Parent = parent; SetToSetupPose(); }

    public BoneData Data { get; }
    public Bone Parent { get; }
    public string Name => Data.Name;

    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; }
    public float ScaleY { get; set; }

    /// <summary>Bone space to the object's space (the skeleton's own scale included, the object's transform not).</summary>
    public Matrix3x2 SkeletonMatrix { get; internal set; } = Matrix3x2.Identity;

    /// <summary>The bone's origin in the object's space.</summary>
    public Vector2 SkeletonPosition => new(SkeletonMatrix.M31, SkeletonMatrix.M32);

    public void SetToSetupPose()
    {
        X = Data.X; Y = Data.Y; Rotation = Data.Rotation; ScaleX = Data.ScaleX; ScaleY = Data.ScaleY;
    }

    public override string ToString() => Name;
}

/// <summary>A slot of a posed skeleton and the attachment it shows now.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone, Skeleton skeleton) { Data = data; Bone = bone; Skeleton = skeleton; }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public Skeleton Skeleton { get; }
    public string Name => Data.Name;

    /// <summary>The attachment shown, or null for an empty slot.</summary>
    public RegionAttachment? Attachment { get; set; }

    public void SetToSetupPose() => Attachment = (Skeleton.Data.DefaultSkin.GetAttachment(Data.Index, Data.AttachmentName))!;

    public override string ToString() => Name;
}

/// <summary>
/// One posed instance of a rig: bones with their current local pose, slots with their current
/// attachments, and an overall scale (x = −1 mirrors the rig; the art faces left at 1).
/// </summary>
public sealed class Skeleton
{
    private readonly Dictionary<string, Slot> _slotByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Bone> _boneByName = new(StringComparer.Ordinal);

    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        Bones = new Bone[data.Bones.Count];
        for (int i = 0; i < Bones.Length; i++)
        {
            var bd = data.Bones[i];
            Bones[i] = new Bone(bd, (bd.Parent == null ? null : Bones[bd.Parent.Index])!);
            _boneByName[bd.Name] = Bones[i];
        }
        Slots = new Slot[data.Slots.Count];
        for (int i = 0; i < Slots.Length; i++)
        {
            var sd = data.Slots[i];
            Slots[i] = new Slot(sd, Bones[sd.Bone.Index], this);
            _slotByName[sd.Name] = Slots[i];
        }
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    /// <summary>Parent-first order.</summary>
    public Bone[] Bones { get; }
    /// <summary>Draw order, back to front.</summary>
    public Slot[] Slots { get; }

    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    public Bone RootBone => Bones[0];

    public Bone? FindBone(string name) => name != null && _boneByName.TryGetValue(name, out var b) ? b : null;
    public Slot? FindSlot(string name) => name != null && _slotByName.TryGetValue(name, out var s) ? s : null;

    /// <summary>The attachment of the skin under the slot, or null when there is none by that name.</summary>
    public RegionAttachment? GetAttachment(string slotName, string attachmentName)
    {
        var slot = FindSlot(slotName);
        return slot == null ? null : Data.DefaultSkin.GetAttachment(slot.Data.Index, attachmentName);
    }

    /// <summary>
    /// Shows the named attachment of the skin in the slot, or empties it for a null name. An unknown slot or
    /// attachment name leaves the slot as it was, logs a warning and gives false.
    /// </summary>
    public bool SetAttachment(string slotName, string attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot == null)
        {
            Log.Warning($"Skeleton \"{Data.Name}\": no slot \"{slotName}\".");
            return false;
        }
        if (attachmentName == null)
        {
            slot.Attachment = null;
            return true;
        }
        var a = Data.DefaultSkin.GetAttachment(slot.Data.Index, attachmentName);
        if (a == null)
        {
            Log.Warning($"Skeleton \"{Data.Name}\": slot \"{slotName}\" has no attachment \"{attachmentName}\".");
            return false;
        }
        slot.Attachment = a;
        return true;
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in Bones) b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var s in Slots) s.SetToSetupPose();
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    /// <summary>Recomputes every bone's matrix from the local poses, root first, with the skeleton's scale.</summary>
    public void UpdateWorldTransform()
    {
        var rootScale = Matrix3x2.CreateScale(ScaleX, ScaleY);
        for (int i = 0; i < Bones.Length; i++)
        {
            var b = Bones[i];
            var local = SkeletonMath.Local(b.X, b.Y, b.Rotation, b.ScaleX, b.ScaleY);
            b.SkeletonMatrix = local * (b.Parent == null ? rootScale : b.Parent.SkeletonMatrix);
        }
    }
}
