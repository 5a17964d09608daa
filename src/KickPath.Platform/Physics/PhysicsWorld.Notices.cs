/*
 * Drains the notices queued during a step and calls the component hooks for them. DeliverNotices
 * ages the swept-contact keys, snapshots the queue and walks it once per kind. DeliverContact and
 * DeliverTrigger pick the receiving objects, and Send and SendTrigger call the hooks. A hook can
 * change the world, so membership and enabled state are checked again right before use, and an
 * exception from one hook is reported without stopping the others.
 */
using KickPath.Platform.Scene;

namespace KickPath.Platform.Physics;

/// <summary>
/// Handing the step's notices to components: contacts first, then trigger entries, then trigger exits, each in the order
/// the step found them. Every enabled component on the collider's object hears it, and on the body's object when that is
/// another object. A collider that left the world in the meantime (its object deactivated by an earlier notice) hears
/// nothing more.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Reused between calls to avoid a new list. It is walked as a span, so it must not grow or
    /// shrink while hooks run; new notices go to _notices.
    /// </summary>
    private readonly List<Notice> _delivering = [];

    private void DeliverNotices()
    {
        // Keeps swept keys for one more call, so OnBeginCollide stays quiet when the engine finds
        // the same contact a step later. This runs before the early return below, so keys expire
        // even when nothing is queued.
        _sweptContactsLastStep.Clear();
        foreach (long key in _sweptContacts)
        {
            _sweptContactsLastStep.Add(key);
        }

        _sweptContacts.Clear();
        if (_notices.Count == 0)
        {
            return;
        }

        // Hooks may cause new notices (a body added and stepped again is next step's business): deliver a snapshot.
        _delivering.Clear();
        _delivering.AddRange(_notices);
        _notices.Clear();
        // The pass number is cast to NoticeKind, so a new kind needs a higher bound here and a
        // case below.
        for (int pass = 0; pass < 3; pass++)
        {
            var kind = (NoticeKind)pass;
            foreach (ref readonly var n in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_delivering))
            {
                if (n.Kind != kind)
                {
                    continue;
                }

                switch (kind)
                {
                    case NoticeKind.ContactBegan:
                        DeliverContact(n);
                        break;
                    case NoticeKind.TriggerEntered:
                    case NoticeKind.TriggerLeft:
                        DeliverTrigger(kind, n.A, n.B);
                        DeliverTrigger(kind, n.B, n.A);
                        break;
                    default:
                        break;
                }
            }
        }

        _delivering.Clear();
    }

    private void DeliverContact(in Notice n)
    {
        if (!InWorld(n.A) || !InWorld(n.B))
        {
            return;
        }

        var forA = new Contact(n.A, n.B, n.RelativeVelocity, n.Points, n.PointCount);
        // B sees the contact from the other side: a normal of (0, 1, 0) toward A becomes (0, -1,
        // 0), and the relative velocity changes sign too.
        var mirrored = n.Points;
        for (int i = 0; i < n.PointCount; i++)
        {
            var p = mirrored[i];
            mirrored[i] = p with { Normal = -p.Normal };
        }

        var forB = new Contact(n.B, n.A, -n.RelativeVelocity, mirrored, n.PointCount);
        SendContact(n.A, forA);
        // A's hooks may have disabled or removed either collider, so B is told only if both
        // remain.
        if (InWorld(n.A) && InWorld(n.B))
        {
            SendContact(n.B, forB);
        }
    }

    private void SendContact(Collider receiver, in Contact contact)
    {
        var own = receiver.Owner;
        Send(own, contact);
        var bodyObject = receiver.AttachedBody?.Owner;
        if (bodyObject is not null && bodyObject != own)
        {
            Send(bodyObject, contact);
        }
    }

    private void Send(SceneObject target, in Contact contact)
    {
        var comps = target.Components;
        int count = comps.Count;
        // The starting count keeps components added by a hook from hearing this contact; the live
        // count keeps the index in range if a hook removes some.
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                c.OnContactBegan(contact);
            }
            catch (Exception ex)
            {
                Scene.ReportFault(c, "contact began", ex);
            }
        }
    }

    private void DeliverTrigger(NoticeKind kind, Collider receiver, Collider other)
    {
        if (!InWorld(receiver) || !InWorld(other))
        {
            return;
        }

        var own = receiver.Owner;
        SendTrigger(own, kind, other);
        var bodyObject = receiver.AttachedBody?.Owner;
        if (bodyObject is not null && bodyObject != own)
        {
            SendTrigger(bodyObject, kind, other);
        }
    }

    private void SendTrigger(SceneObject target, NoticeKind kind, Collider other)
    {
        var comps = target.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (kind == NoticeKind.TriggerEntered)
                {
                    c.OnTriggerEntered(other);
                }
                else
                {
                    c.OnTriggerLeft(other);
                }
            }
            catch (Exception ex)
            {
                Scene.ReportFault(c, kind == NoticeKind.TriggerEntered ? "trigger entered" : "trigger left", ex);
            }
        }
    }

    /// <summary>
    /// Tests for this very world, so a collider that has moved to another one no longer counts.
    /// </summary>
    private bool InWorld(Collider c) => c.World == this && c.IsActiveAndEnabled;
}
