using KickPath.Platform.Physics;

namespace KickPath.Platform.Scene;

/// <summary>Physics notices. They arrive after the physics step that found them, before the next step's hooks.</summary>
public abstract partial class Component
{
    /// <summary>
    /// Runs after a physics step in which a collider on this object (or on a child collider of this object's rigid body)
    /// started touching another solid collider. The contact is seen from this side: its normals point toward this object.
    /// </summary>
    protected internal virtual void OnContactBegan(Contact contact)
    {
    }

    /// <summary>
    /// Runs after a physics step in which <paramref name="other"/> entered a trigger on this object, or a collider of this
    /// object entered the trigger <paramref name="other"/>.
    /// </summary>
    protected internal virtual void OnTriggerEntered(Collider other)
    {
    }

    /// <summary>
    /// Runs after a physics step in which the two stopped overlapping. Nothing is sent when either side was deactivated
    /// or destroyed instead.
    /// </summary>
    protected internal virtual void OnTriggerLeft(Collider other)
    {
    }
}
