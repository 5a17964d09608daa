using System.Numerics;
using KickPath.Platform.Mathematics;

namespace KickPath.Platform.Scene;

/// <summary>
/// Where a scene object is: a position, rotation and scale relative to its parent, and the world pose they give.
/// World values are cached and recomputed only after something above them moved.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Matrix4x4 _worldInverse = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty;
    private bool _inverseDirty;

    internal Transform(SceneObject owner)
    {
        Object = owner;
    }

    /// <summary>The scene object this transform places.</summary>
    public SceneObject Object { get; }

    /// <summary>The parent, or none for a root object.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The children in their sibling order.</summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>The top-most ancestor (this transform for a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    /// <summary>Bumped every time this transform or one above it moves; renderers and physics use it to skip work.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (StoreLocalPosition(value))
            {
                MarkDirty();
            }
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (StoreLocalRotation(value))
            {
                MarkDirty();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!IsFinite(value))
            {
                return;
            }

            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return _world.Translation;
        }
        set
        {
            if (StorePosition(value))
            {
                MarkDirty();
            }
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            if (StoreRotation(value))
            {
                MarkDirty();
            }
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>World scale as the product of the scales above (exact for unrotated or uniform scales).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>Local-to-world matrix (row vectors: world = local × matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    /// <summary>World-to-local matrix.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(_world, out _worldInverse))
                {
                    // A zero scale has no inverse; undo what can be undone.
                    _worldInverse = Matrix4x4.CreateTranslation(-_world.Translation) *
                                    Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(_worldRotation));
                }

                _inverseDirty = false;
            }

            return _worldInverse;
        }
    }

    /// <summary>World forward (+z). Setting it turns the object to face that way; a zero or broken direction is refused.</summary>
    public Vector3 Forward
    {
        get => Rotation.Rotate(Vector3.UnitZ);
        set
        {
            if (IsDirection(value))
            {
                Rotation = Rotations.LookRotation(value);
            }
        }
    }

    /// <summary>World up (+y). Setting it turns the object the shortest way; a zero or broken direction is refused.</summary>
    public Vector3 Up
    {
        get => Rotation.Rotate(Vector3.UnitY);
        set
        {
            if (IsDirection(value))
            {
                Rotation = Rotations.FromToRotation(Vector3.UnitY, value);
            }
        }
    }

    /// <summary>World right (+x). Setting it turns the object the shortest way; a zero or broken direction is refused.</summary>
    public Vector3 Right
    {
        get => Rotation.Rotate(Vector3.UnitX);
        set
        {
            if (IsDirection(value))
            {
                Rotation = Rotations.FromToRotation(Vector3.UnitX, value);
            }
        }
    }

    /// <summary>A local point to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>A world point to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>A local direction to world space: rotation only, length kept.</summary>
    public Vector3 TransformDirection(Vector3 local) => Rotation.Rotate(local);

    /// <summary>A world direction to local space: rotation only, length kept.</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Quaternion.Inverse(Rotation).Rotate(world);

    /// <summary>A local vector to world space: rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>A world vector to local space: rotation and scale, no translation.</summary>
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    /// <summary>Turns so that forward points at <paramref name="target"/>, up leaning toward <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Moves by a vector, in world space or in this transform's own axes.</summary>
    public void Translate(Vector3 delta, bool inLocalAxes = false) =>
        Position += inLocalAxes ? TransformDirection(delta) : delta;

    /// <summary>Turns by Euler angles in degrees about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldAxes = false)
    {
        var q = Rotations.FromEuler(eulerDegrees);
        if (inWorldAxes)
        {
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * q;
        }
    }

    /// <summary>
    /// Sets world position and rotation together, each as its own setter would (a value refused there is refused here
    /// and leaves its part as it was), marking the subtree changed once: the physics writes every moving body's pose
    /// this way after each step, and marking it twice walked each copy's subtree twice.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        bool placed = StorePosition(position);
        if (StoreRotation(rotation) | placed)
        {
            MarkDirty();
        }
    }

    // The setters' checks and stores, without marking the subtree changed: true when the value was taken.
    private bool StoreLocalPosition(Vector3 local)
    {
        if (!IsFinite(local))
        {
            return false;
        }

        _localPosition = local;
        return true;
    }

    private bool StoreLocalRotation(Quaternion local)
    {
        if (!IsFinite(local) || local.LengthSquared() < 1e-12f)
        {
            return false;
        }

        _localRotation = Quaternion.Normalize(local);
        return true;
    }

    private bool StorePosition(Vector3 world) =>
        IsFinite(world) && StoreLocalPosition(Parent is null ? world : Parent.InverseTransformPoint(world));

    private bool StoreRotation(Quaternion world) =>
        IsFinite(world) && world.LengthSquared() >= 1e-12f &&
        StoreLocalRotation(Parent is null ? world : Quaternion.Inverse(Parent.Rotation) * Quaternion.Normalize(world));

    public Transform GetChild(int index) => _children[index];

    /// <summary>The first direct child with this name, or none.</summary>
    public Transform? FindChild(string name)
    {
        foreach (var c in _children)
        {
            if (c.Object.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The first transform with this name below this one, depth first (children before their siblings' children), or none.</summary>
    public Transform? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (string.Equals(c.Object.Name, name, StringComparison.Ordinal))
            {
                return c;
            }

            var found = c.FindDescendant(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The index of this transform among its parent's children (among the roots for a root).</summary>
    public int SiblingIndex => Parent is null ? Object.Scene.RootIndexOf(Object) : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            Object.Scene.MoveRoot(Object, index);
            return;
        }

        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>True when <paramref name="ancestor"/> is this transform or one above it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (none makes it a root). With <paramref name="keepWorldPose"/>
    /// the world pose stays where it was; otherwise the local values stay. A parent inside this transform's own subtree
    /// or in another scene is refused.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null && (parent.IsChildOf(this) || parent.Object.Scene != Object.Scene))
        {
            throw new InvalidOperationException(
                $"'{Object.Name}' cannot be placed under '{parent.Object.Name}': it would be its own ancestor or leave its scene.");
        }

        if (parent is not null && parent.Object.IsDestroyed)
        {
            // A destroyed object is out of the scene: a child placed under it would be lost, neither shown nor destroyed.
            throw new InvalidOperationException($"'{Object.Name}' cannot be placed under '{parent.Object.Name}': it is destroyed.");
        }

        if (Object.IsDestroyed)
        {
            return;
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = Object.ActiveInHierarchy;

        if (Parent is null)
        {
            Object.Scene.RemoveRoot(Object);
        }
        else
        {
            Parent._children.Remove(this);
        }

        Parent = parent;
        if (parent is null)
        {
            Object.Scene.AddRoot(Object);
        }
        else
        {
            parent._children.Add(this);
        }

        if (keepWorldPose)
        {
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent is null ? Vector3.One : parent.LossyScale;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }

        MarkDirty();
        Object.HierarchyChanged(wasActive);
    }

    /// <summary>Detaches from a parent without any hooks; used when a whole subtree is being destroyed.</summary>
    internal void DetachForDestruction()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else
        {
            Object.Scene.RemoveRoot(Object);
        }
    }

    private void MarkDirty()
    {
        Version++;
        if (_dirty)
        {
            // A dirty transform's subtree is already dirty, but versions still move.
            foreach (var c in _children)
            {
                c.BumpVersions();
            }

            return;
        }

        _dirty = true;
        _inverseDirty = true;
        foreach (var c in _children)
        {
            c.MarkDirty();
        }
    }

    private void BumpVersions()
    {
        Version++;
        foreach (var c in _children)
        {
            c.BumpVersions();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _dirty = false;
        _inverseDirty = true;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static bool IsDirection(Vector3 v) => IsFinite(v) && v.LengthSquared() > 1e-12f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
