/*
 * Collects the contact and trigger callbacks of its object in two lists that tests read after
 * stepping. Each callback adds an event with its kind, the other object's name and the current
 * step count; a contact is also kept whole. Nothing here clears the lists, so counts cover the
 * recorder's whole life.
 */
using KickPath.Platform.Physics;
using KickPath.Platform.Scene;

namespace KickPath.Platform.Tests.Physics;

/// <summary>Writes down every physics notice its object receives, with the physics step it came in.</summary>
internal sealed class NoticeRecorder : Component
{
    public List<Contact> Contacts { get; } = [];

    public List<(string Kind, string Other, long Step)> Events { get; } = [];

    public int Entered(string other) => Events.Count(e => e.Kind == "enter" && e.Other == other);

    public int Left(string other) => Events.Count(e => e.Kind == "leave" && e.Other == other);

    protected internal override void OnContactBegan(Contact contact)
    {
        Contacts.Add(contact);
        Events.Add(("contact", contact.OtherObject.Name, Scene.Physics.StepCount));
    }

    protected internal override void OnTriggerEntered(Collider other) =>
        Events.Add(("enter", other.Owner.Name, Scene.Physics.StepCount));

    protected internal override void OnTriggerLeft(Collider other) =>
        Events.Add(("leave", other.Owner.Name, Scene.Physics.StepCount));
}
