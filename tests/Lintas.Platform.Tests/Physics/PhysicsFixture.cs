/*
 * Supplies the physics tests with a component that records contact callbacks and with helpers that
 * build boxes and moving bodies. Recorder keeps one string per callback in the order received, so
 * a test can compare the whole history or count one entry. The Make helpers create live objects
 * and are meant to be called inside a host's Build.
 */
using Lintas.Platform.Physics;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Physics;

/// <summary>Counts trigger and collision callbacks by the other object's name.</summary>
public sealed class Recorder : Behaviour
{
    public readonly List<string> Events = new();
    /// <summary>A copy of the last collision entered: the one passed is reused after the callback.</summary>
    public Collision? LastCollision;

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.name);
    protected internal override void OnCollisionEnter(Collision collision) { Events.Add("hit:" + collision.collider!.name); LastCollision = collision.Copy(); }
    protected internal override void OnCollisionExit(Collision collision) => Events.Add("unhit:" + collision.collider!.name);

    public int Count(string e) => Events.Count(x => x == e);
}

internal static class Make
{
    public static void Build(this TestHost host, Action build) => host.Build(() => { build(); return 0; });

    /// <summary>
    /// The component added is a BoxCollider whatever T is, so T must be BoxCollider or one of its
    /// base types; another collider type compiles but fails at the cast.
    /// </summary>
    public static T Box<T>(string name, Vector3 pos, Vector3 size, bool trigger = false, int layer = 0) where T : Collider
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return (T)(Collider)box;
    }

    public static BoxCollider Box(string name, Vector3 pos, Vector3 size, bool trigger = false, int layer = 0) => Box<BoxCollider>(name, pos, size, trigger, layer);

    /// <summary>A gravity-free body moving at constant velocity.</summary>
    public static Rigidbody Mover(string name, Vector3 pos, Vector3 velocity, float size = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.AddComponent<BoxCollider>().size = new Vector3(size);
        var rb = go.AddComponent<Rigidbody>();
        // With gravity and angular drag off, a change in motion in a test comes from a contact or
        // from the test itself.
        rb.useGravity = false;
        rb.angularDrag = 0f;
        rb.velocity = velocity;
        return rb;
    }
}
