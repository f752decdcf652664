using Lintas.Platform.Core;

namespace Lintas.Platform.Physics;

/// <summary>
/// What OnCollisionEnter/Exit receive: the other collider and the contacts seen from the receiver. The physics world
/// lends it for the callback only and reuses it (and its contact array) once the step's callbacks have run: keep
/// what you need from it, or a <see cref="Copy"/>.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider? collider;
    public GameObject? gameObject => collider?.gameObject;
    public Transform? transform => collider is null ? null : (collider.attachedRigidbody?.transform ?? collider.transform);
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
    /// <summary>Velocity of the other body relative to the receiver at the moment the contact began or ended.</summary>
    public Vector3 relativeVelocity;
    /// <summary>Contacts at the step the collision began; empty on exit.</summary>
    public ContactPoint[] contacts = [];
    public int contactCount => contacts.Length;
    public ContactPoint GetContact(int index) => contacts[index];

    /// <summary>Sum of the normal impulses of the contacts, in N·s.</summary>
    public Vector3 impulse;

    /// <summary>A collision of one's own with the same values, to keep past the callback.</summary>
    public Collision Copy() => new() { collider = collider, relativeVelocity = relativeVelocity, contacts = (ContactPoint[])contacts.Clone(), impulse = impulse };
}
