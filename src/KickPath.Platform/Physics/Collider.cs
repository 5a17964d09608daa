using System.Numerics;
using Jitter2.Collision.Shapes;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace KickPath.Platform.Physics;

/// <summary>
/// A solid shape (or a trigger volume) on a scene object. A collider belongs to the nearest rigid body on its object or
/// above it; without one it is a static part of the world that follows its object when code moves it. The shape takes
/// its object's scale. Size, centre and the trigger flag may change at any time; the shape is rebuilt before the next
/// physics step.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;
    private PhysicsMaterial? _material;

    /// <summary>True for a trigger volume: nothing bounces off it; it reports what enters and leaves it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The shape's centre in the object's own space (before its scale).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!PhysicsMath.IsFinite(value) || value == _center)
            {
                return;
            }

            _center = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Friction and bounciness of the surface; none uses the defaults.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value))
            {
                return;
            }

            if (_material is not null)
            {
                _material.Changed -= MaterialChanged;
            }

            _material = value;
            if (_material is not null && World is not null)
            {
                _material.Changed += MaterialChanged;
            }

            MaterialChanged();
        }
    }

    /// <summary>
    /// The surface's friction. Setting it gives this collider a material of its own (a shared material is left as it is).
    /// </summary>
    public float Friction
    {
        get => _material?.Friction ?? PhysicsMaterial.DefaultFriction;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                return;
            }

            Material = new PhysicsMaterial(value, Bounciness);
        }
    }

    /// <summary>
    /// The surface's bounciness, 0 to 1. Setting it gives this collider a material of its own (a shared material is left
    /// as it is).
    /// </summary>
    public float Bounciness
    {
        get => _material?.Bounciness ?? 0f;
        set
        {
            if (!float.IsFinite(value) || value is < 0f or > 1f)
            {
                return;
            }

            Material = new PhysicsMaterial(Friction, value);
        }
    }

    /// <summary>The rigid body this collider moves with, or none for a static collider.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    /// <summary>The world box around the shape (empty while the collider is not in a physics world).</summary>
    public Bounds WorldBounds
    {
        get
        {
            World?.EnsureStructure();
            if (Shapes.Count == 0)
            {
                return default;
            }

            var box = Shapes[0].WorldBoundingBox;
            var min = box.Min.ToV();
            var max = box.Max.ToV();
            for (int i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, b.Min.ToV());
                max = Vector3.Max(max, b.Max.ToV());
            }

            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>Unique within its world; used to key contact and trigger pairs.</summary>
    internal int Id { get; set; }

    internal PhysicsWorld? World { get; set; }

    /// <summary>The engine body of a static collider (each static collider has its own).</summary>
    internal JBody? StaticBody { get; set; }

    /// <summary>The engine shapes made for this collider (one, or one per triangle of a mesh).</summary>
    internal List<RigidBodyShape> Shapes { get; } = [];

    /// <summary>The object's layer changed: the shapes that keep it for the broad phase follow.</summary>
    internal void OwnerLayerChanged(int layer)
    {
        foreach (var s in Shapes)
        {
            if (s is OwnedSphereShape owned && owned.Collider == this)
            {
                owned.Layer = layer;
            }
        }
    }

    /// <summary>The transform version and scale the shape was last placed with.</summary>
    internal int SyncedVersion { get; set; } = -1;

    internal Vector3 BuiltScale { get; set; }

    /// <summary>Pose relative to the owning body's frame when the shapes were built (child colliders of a body).</summary>
    internal Vector3 BuiltLocalPosition { get; set; }

    internal Quaternion BuiltLocalRotation { get; set; } = Quaternion.Identity;

    internal bool ShapeDirty { get; set; }

    /// <summary>The layer the shapes were last paired in the broad phase with.</summary>
    internal int PairedLayer { get; set; }

    /// <summary>Whether the collider can be swept when its body moves far in one step (convex shapes only).</summary>
    internal virtual bool IsConvex => true;

    /// <summary>True when what the shape is made from changed on its own (a mesh that was edited).</summary>
    internal virtual bool SourceChanged() => false;

    /// <summary>
    /// Sizes the built shapes for <paramref name="scale"/> where they stand, keeping them (and the contacts they are in);
    /// false when this collider's shapes cannot be resized so and must be built again.
    /// </summary>
    internal virtual bool TryResize(Vector3 scale) => false;

    /// <summary>
    /// Makes the engine shapes for this collider, placed at <paramref name="translation"/> and <paramref name="rotation"/>
    /// in the frame of the engine body that carries them, with the object's world scale.
    /// </summary>
    internal abstract void BuildShapes(Vector3 translation, Quaternion rotation, Vector3 scale, List<RigidBodyShape> output);

    /// <summary>Wraps a centred convex shape so it sits at its place in the body's frame.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 translation, Quaternion rotation)
    {
        bool turned = !Rotations.ApproximatelyEqual(rotation, Quaternion.Identity);
        if (!turned && translation.LengthSquared() < 1e-12f)
        {
            return shape;
        }

        var jq = rotation.ToJ();
        var m = turned ? Jitter2.LinearMath.JMatrix.CreateFromQuaternion(jq) : Jitter2.LinearMath.JMatrix.Identity;
        return new TransformedShape(shape, translation.ToJ(), m);
    }

    /// <summary>Tells the physics world the shape must be rebuilt before the next step.</summary>
    protected void MarkShapeChanged()
    {
        ShapeDirty = true;
        World?.ColliderChanged(this);
    }

    /// <summary>Sets a size of the shape in metres; a value that is not positive and finite, or unchanged, is refused.</summary>
    protected void SetSize(ref float field, float value)
    {
        if (!float.IsFinite(value) || value <= 0f || value == field)
        {
            return;
        }

        field = value;
        MarkShapeChanged();
    }

    protected internal override void OnEnabled()
    {
        var world = Scene.PhysicsOrNull;
        if (world is null)
        {
            return;
        }

        if (_material is not null)
        {
            _material.Changed -= MaterialChanged;
            _material.Changed += MaterialChanged;
        }

        world.AddCollider(this);
    }

    protected internal override void OnDisabled()
    {
        if (_material is not null)
        {
            _material.Changed -= MaterialChanged;
        }

        World?.RemoveCollider(this);
    }

    /// <summary>
    /// The largest extent of a shape in the world, metres. Content numbers are bounded, but a large scale on a large
    /// collider multiplies out past what the engine's tree accepts, and then every step would fail.
    /// </summary>
    public const float MaxExtent = 10_000f;

    /// <summary>The larger of two sizes, kept positive, finite and within <see cref="MaxExtent"/> (content may give odd values).</summary>
    protected static float Positive(float value, float minimum) =>
        float.IsFinite(value) ? Math.Clamp(MathF.Abs(value), minimum, MaxExtent) : minimum;

    private void MaterialChanged() => World?.MaterialChanged(this);
}
