/*
 * Keeps a log of the contact hooks sent to its object, so that tests can compare order and names
 * as plain text. Collision enters also store their contact data in a second list, in the same
 * order. CollisionStay is not recorded, so a resting contact stays a single line.
 */
using Platform;

namespace Tests.PhysicsLayer;

/// <summary>Writes every contact hook it receives as a line ("TriggerEnter Ball").</summary>
public sealed class ContactRecorder : Behaviour
{
    public readonly List<string> events = new();
    public readonly List<(string other, int contacts, System.Numerics.Vector3 normal, System.Numerics.Vector3 relativeVelocity)> collisions = new();

    protected override void OnCollisionEnter(Collision collision)
    {
        events.Add("CollisionEnter " + collision.gameObject.name);
        // GetContact(0) is read only if a contact exists; otherwise the normal is stored as zero.
        collisions.Add((collision.gameObject.name, collision.contactCount,
            collision.contactCount > 0 ? collision.GetContact(0).normal : default, collision.relativeVelocity));
    }

    protected override void OnCollisionExit(Collision collision) => events.Add("CollisionExit " + collision.gameObject.name);
    protected override void OnTriggerEnter(Collider other) => events.Add("TriggerEnter " + other.gameObject.name);
    protected override void OnTriggerStay(Collider other) => events.Add("TriggerStay " + other.gameObject.name);
    protected override void OnTriggerExit(Collider other) => events.Add("TriggerExit " + other.gameObject.name);

    /// <summary>The events with runs of the same line collapsed ("TriggerStay Ball" once for many steps).</summary>
    public List<string> Collapsed()
    {
        // Only neighbouring repeats merge: enter, stay, stay, exit gives three lines, but a later
        // second enter is kept. The raw list is left untouched.
        var r = new List<string>();
        foreach (var e in events) if (r.Count == 0 || r[^1] != e) r.Add(e);
        return r;
    }
}
