using System.Numerics;
using Engine.Core;

namespace Engine.SceneGraph;

/// <summary>
/// Position, rotation (degrees about the view axis) and scale of an object, relative to its parent,
/// plus the ordered list of children.
/// </summary>
public class Transform
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new();
    private Matrix3x2 _world = Matrix3x2.Identity;
    private float _worldZ;
    private bool _dirty = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    public Transform? Parent => _parent;
    public int ChildCount => ChildList.Count;
    public IReadOnlyList<Transform> Children => ChildList;
    public Transform GetChild(int index) => ChildList[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation about the view axis, in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_localScale.X, _localScale.Y) *
        Matrix3x2.CreateRotation(_localRotation * MathUtil.Deg2Rad) *
        Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y) *
        ExtraLocalMatrix();

    /// <summary>Rect transforms add their anchoring here (a pure translation).</summary>
    protected virtual Matrix3x2 ExtraLocalMatrix() => Matrix3x2.Identity;

    /// <summary>A transform placed absolutely whatever its parent and local values (a screen canvas root).</summary>
    protected virtual bool TryGetAbsoluteMatrix(out Matrix3x2 world)
    {
        world = default;
        return false;
    }

    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_dirty) Recompute();
            return _world;
        }
    }

    private void Recompute()
    {
        if (TryGetAbsoluteMatrix(out var absolute))
        {
            _world = absolute;
            _worldZ = _localPosition.Z;
        }
        else if (_parent == null)
        {
            _world = LocalMatrix;
            _worldZ = _localPosition.Z;
        }
        else
        {
            _world = LocalMatrix * _parent.WorldMatrix;
            _worldZ = _localPosition.Z + _parent.Position.Z;
        }
        _dirty = false;
    }

    /// <summary>
    /// Told when the world position may have changed (a spatial index that files the object by its
    /// place). One per transform; whoever registers it also clears it.
    /// </summary>
    internal ITransformWatcher? Watcher;

    protected internal void MarkDirty()
    {
        // A stale matrix has stale matrices below it (a child is recomputed only after its parent),
        // so a transform that is stale already has nothing more to mark.
        if (_dirty) return;
        _dirty = true;
        Watcher?.TransformMoved();
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MarkDirty();
        OnTransformChanged();
    }

    /// <summary>Runs when the world matrix goes stale: once, until the matrix is computed again.</summary>
    protected virtual void OnTransformChanged() { }

    /// <summary>World position. Z is the sum of the local z values and does not affect drawing.</summary>
    public Vector3 Position
    {
        get
        {
            var m = WorldMatrix;
            return new Vector3(m.M31, m.M32, _worldZ);
        }
        set
        {
            // The anchoring of a rect transform comes on top of its local position.
            var extra = ExtraLocalMatrix().Translation;
            if (_parent == null)
            {
                LocalPosition = new Vector3(value.X - extra.X, value.Y - extra.Y, value.Z);
                return;
            }
            Matrix3x2.Invert(_parent.WorldMatrix, out var inv);
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inv) - extra;
            LocalPosition = new Vector3(local.X, local.Y, value.Z - _parent.Position.Z);
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => _parent == null ? _localRotation : _localRotation + _parent.Rotation;
        set => LocalRotation = _parent == null ? value : value - _parent.Rotation;
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    public void Translate(Vector3 delta) => Position += delta;

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        if (_parent != null) _parent.ChildList.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);

        _parent = parent;
        if (parent != null)
        {
            parent.ChildList.Add(this);
            SceneObject.Scene = parent.SceneObject.Scene;
            SetSceneRecursive(parent.SceneObject.Scene);
        }
        else
        {
            var scene = SceneObject.Scene ?? Scenes.ActiveScene;
            SetSceneRecursive(scene);
            scene?.AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            if (parent == null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                var ps = parent.LossyScale;
                _localRotation = worldRot - parent.Rotation;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
                MarkDirty();
                Position = worldPos;
            }
        }
        MarkDirty();
        OnParentChanged();
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    protected virtual void OnParentChanged() { }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private void SetSceneRecursive(Scene scene)
    {
        SceneObject.Scene = scene;
        foreach (var c in ChildList) c.SetSceneRecursive(scene);
    }

    public int GetSiblingIndex() => _parent == null
        ? SceneObject.Scene?.Roots.IndexOf(SceneObject) ?? 0
        : _parent.ChildList.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = _parent?.ChildList;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent!.OnChildrenReordered();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    protected virtual void OnChildrenReordered() { }

    /// <summary>Finds a direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.ChildList)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree (not this object) for a name.</summary>
    public Transform? FindRecursive(string name)
    {
        foreach (var c in ChildList)
        {
            if (c.SceneObject.Name == name) return c;
            var found = c.FindRecursive(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
}
