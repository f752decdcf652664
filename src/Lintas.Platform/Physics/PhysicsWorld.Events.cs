using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Lintas.Platform.Core;

namespace Lintas.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The key is stored rather than recomputed: for a trigger pair it may be built from a body's
    /// id, so it stays valid when A or B is replaced by another collider of that body.
    /// </summary>
    private readonly record struct Pair(Collider A, Collider B, ulong Key);

    /// <summary>
    /// Only changes have a kind; a pair that merely persists from one step to the next queues
    /// nothing.
    /// </summary>
    private enum EventKind { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    /// <summary>
    /// ForA is what A's side receives, so it describes B, and ForB the reverse. Both are null for
    /// trigger events, and one is null for a collision when that side has no listener.
    /// </summary>
    private readonly record struct PhysicsEvent(EventKind Kind, Collider A, Collider B, Collision? ForA, Collision? ForB);

    private HashSet<ulong> triggerNow = new(256), triggerPrev = new(256);
    private List<Pair> triggerNowList = new(256), triggerPrevList = new(256);
    /// <summary>Each live trigger pair as it entered, so the collider reported stays the same until the exit.</summary>
    private readonly Dictionary<ulong, Pair> triggerHeld = new(256);
    // touching collider pairs: room for far more than a street full of traffic, so a new high never grows them
    private HashSet<ulong> contactNow = new(256), contactPrev = new(256);
    private List<Pair> contactNowList = new(256), contactPrevList = new(256);
    private readonly List<IDynamicTreeProxy> candidates = new(64);
    private readonly List<PhysicsEvent> events = new(16);
    // collision reports are lent to the callbacks of one step and taken back once they have all run; a few are
    // made with the world (about 2 KB), so the first bumps of a drive allocate nothing either. Contact arrays are
    // kept by length (1 to 4 contacts).
    private const int ReportsReady = 8;
    private readonly Stack<Collision> freeCollisions = Ready(ReportsReady, () => new Collision());
    private readonly List<Collision> lentCollisions = new(16);
    private readonly Stack<ContactPoint[]>[] freeContacts =
        [new(0), Ready(ReportsReady, () => new ContactPoint[1]), Ready(ReportsReady, () => new ContactPoint[2]),
         Ready(ReportsReady, () => new ContactPoint[3]), Ready(ReportsReady, () => new ContactPoint[4])];

    private static Stack<T> Ready<T>(int count, Func<T> make)
    {
        var s = new Stack<T>(count * 2);
        for (int i = 0; i < count; i++) s.Push(make());
        return s;
    }

    /// <summary>
    /// Uses collider ids, so two colliders of one body touching the same ground are two contact
    /// pairs.
    /// </summary>
    private static ulong KeyOf(Collider a, Collider b) => KeyOf(a.id, b.id);

    /// <summary>
    /// Puts the smaller id in the high 32 bits, so order does not matter: (7, 3) and (3, 7) both
    /// give 3 &lt;&lt; 32 | 7. Bodies and colliders draw ids from the same counter, so a body's id
    /// does not clash with a collider's.
    /// </summary>
    private static ulong KeyOf(int a, int b)
    {
        uint x = (uint)a, y = (uint)b;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    /// <summary>
    /// Who takes part in a trigger pair: a trigger volume stands for itself, a solid collider of a body for its whole
    /// body (a bus of several colliders enters a zone once), a solid collider without a body for itself.
    /// </summary>
    private static int TriggerSide(Collider c) => !c.isTrigger && c.body is { } rb ? rb.id : c.id;

    /// <summary>
    /// Finds trigger overlaps from every collider of a non-static body (sleeping ones included) and queues enter/exit,
    /// one pair per trigger and body (see <see cref="TriggerSide"/>); the collider reported is the first of the body found inside.
    /// </summary>
    private void UpdateTriggers()
    {
        (triggerNow, triggerPrev) = (triggerPrev, triggerNow);
        (triggerNowList, triggerPrevList) = (triggerPrevList, triggerNowList);
        // After the swap these hold the pairs of two steps ago; clearing keeps their capacity for
        // reuse.
        triggerNow.Clear();
        triggerNowList.Clear();
        var tree = world.DynamicTree;
        for (int i = 0; i < bodies.Count; i++)
        {
            var list = bodies[i].colliders;
            for (int k = 0; k < list.Count; k++)
            {
                var c = list[k];
                // The merged box below starts from shapes[0], so a collider without shapes has to
                // be skipped first.
                if (c.shapes.Count == 0) continue;
                var box = c.shapes[0].WorldBoundingBox;
                // One box around all the shapes means one tree query per collider; the looser fit
                // is corrected by the exact test in Overlaps.
                for (int s = 1; s < c.shapes.Count; s++) box = JBoundingBox.CreateMerged(box, c.shapes[s].WorldBoundingBox);
                candidates.Clear();
                tree.Query(candidates, box);
                for (int j = 0; j < candidates.Count; j++)
                {
                    var proxy = candidates[j];
                    var other = ShapeOwner.Of(proxy);
                    // The tree returns shapes, so the collider finds its own here, as well as
                    // proxies with no owner or with one no longer registered.
                    if (other is null || ReferenceEquals(other, c) || !other.registered) continue;
                    // At least one side must be a trigger; two solid colliders are left to
                    // UpdateCollisions.
                    if (!c.isTrigger && !other.isTrigger) continue;
                    if (other.body is not null && ReferenceEquals(other.body, c.body)) continue;
                    if (!LayersCollide(c.gameObject.layer, other.gameObject.layer)) continue;
                    ulong key = KeyOf(TriggerSide(c), TriggerSide(other));
                    // The same key comes up again through another shape, another collider of the
                    // body, or from the other side when both have bodies. Checking here saves the
                    // costlier exact test.
                    if (triggerNow.Contains(key)) continue;
                    // A miss leaves the key out of the set, so another shape or collider of the
                    // same body can still establish the pair.
                    if (!Overlaps(c, (RigidBodyShape)proxy)) continue;
                    triggerNow.Add(key);
                    // A continuing pair takes its stored colliders, even if a different collider
                    // of the body was found first this time. If a bus enters by its front and only
                    // its rear is still inside, the front stays the one reported.
                    if (!triggerPrev.Contains(key) || !triggerHeld.TryGetValue(key, out var pair))
                    {
                        pair = new Pair(c, other, key);
                        triggerHeld[key] = pair;
                    }
                    triggerNowList.Add(pair);
                }
            }
        }
        // Enters are queued before exits, so moving straight from one zone into another reports
        // the new zone first.
        for (int i = 0; i < triggerNowList.Count; i++)
        {
            var p = triggerNowList[i];
            if (!triggerPrev.Contains(p.Key)) events.Add(new PhysicsEvent(EventKind.TriggerEnter, p.A, p.B, null, null));
        }
        for (int i = 0; i < triggerPrevList.Count; i++)
        {
            var p = triggerPrevList[i];
            if (triggerNow.Contains(p.Key)) continue;
            events.Add(new PhysicsEvent(EventKind.TriggerExit, p.A, p.B, null, null));
            // Forgetting the pair lets a later entry record whichever collider is found first
            // then.
            triggerHeld.Remove(p.Key);
        }
    }

    /// <summary>
    /// Exact test of each shape of the collider against one candidate shape, stopping at the first
    /// overlap. Shapes not attached to a body have no pose to test with and count as not
    /// overlapping.
    /// </summary>
    private static bool Overlaps(Collider c, RigidBodyShape other)
    {
        var ob = other.RigidBody;
        if (ob is null) return false;
        ref var od = ref ob.Data;
        for (int s = 0; s < c.shapes.Count; s++)
        {
            var mine = c.shapes[s];
            var mb = mine.RigidBody;
            if (mb is null) continue;
            ref var md = ref mb.Data;
            // The candidate met the merged box, perhaps not this shape's own box; the cheap check
            // avoids a needless narrow phase call.
            if (JBoundingBox.Disjoint(mine.WorldBoundingBox, other.WorldBoundingBox)) continue;
            if (NarrowPhase.Overlap(mine, other, md.Orientation, od.Orientation, md.Position, od.Position)) return true;
        }
        return false;
    }

    /// <summary>Touching collider pairs from the solver's contacts (asleep ones too), compared with the last step.</summary>
    private void UpdateCollisions()
    {
        (contactNow, contactPrev) = (contactPrev, contactNow);
        (contactNowList, contactPrevList) = (contactPrevList, contactNowList);
        contactNow.Clear();
        contactNowList.Clear();
        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!byShapeId.TryGetValue(cd.Key.Key1, out var a) || !byShapeId.TryGetValue(cd.Key.Key2, out var b)) continue;
            if (ReferenceEquals(a, b)) continue;
            ulong key = KeyOf(a, b);
            if (!contactNow.Add(key)) continue;
            contactNowList.Add(new Pair(a, b, key));
            if (contactPrev.Contains(key)) continue;
            bool aListens = Listens(a, HookSet.OnCollisionEnter), bListens = Listens(b, HookSet.OnCollisionEnter);
            if (!aListens && !bListens) continue;
            MakeCollisions(ref cd, a, b, aListens, bListens, out var forA, out var forB);
            events.Add(new PhysicsEvent(EventKind.CollisionEnter, a, b, forA, forB));
        }
        for (int i = 0; i < contactPrevList.Count; i++)
        {
            var p = contactPrevList[i];
            if (contactNow.Contains(p.Key)) continue;
            bool aListens = Listens(p.A, HookSet.OnCollisionExit), bListens = Listens(p.B, HookSet.OnCollisionExit);
            if (!aListens && !bListens) continue;
            var va = VelocityOf(p.A);
            var vb = VelocityOf(p.B);
            var forA = aListens ? Lend(p.B, vb - va, [], Vector3.Zero) : null;
            var forB = bListens ? Lend(p.A, va - vb, [], Vector3.Zero) : null;
            events.Add(new PhysicsEvent(EventKind.CollisionExit, p.A, p.B, forA, forB));
        }
    }

    /// <summary>
    /// A collider without a body, or whose body has no Jitter body at the moment, counts as
    /// standing still.
    /// </summary>
    private static Vector3 VelocityOf(Collider c) => c.body?.body is { } b ? (Vector3)b.Velocity : Vector3.Zero;

    private void MakeCollisions(ref ContactData cd, Collider a, Collider b, bool forA, bool forB, out Collision? ca, out Collision? cb)
    {
        // Jitter's contact normal points from the first body towards the second
        var b1 = cd.Body1.Data;
        var b2 = cd.Body2.Data;
        int n = 0;
        for (int k = 0; k < 4; k++) if ((cd.UsageMask & (1u << k)) != 0) n++;
        var pa = forA ? LendContacts(n) : null;
        var pb = forB ? LendContacts(n) : null;
        int idx = 0;
        Vector3 impulse = Vector3.Zero;
        for (int k = 0; k < 4; k++)
        {
            if ((cd.UsageMask & (1u << k)) == 0) continue;
            ref var c = ref Contact(ref cd, k);
            var point = (Vector3)b1.Position + (Vector3)c.RelativePosition1;
            var normal = (Vector3)c.Normal;
            impulse += normal * c.Impulse;
            float sep = -Vector3.Dot((Vector3)c.RelativePosition1 - (Vector3)c.RelativePosition2 + (Vector3)b1.Position - (Vector3)b2.Position, normal);
            if (pa is not null) pa[idx] = new ContactPoint { point = point, normal = -normal, separation = sep, thisCollider = a, otherCollider = b };
            if (pb is not null) pb[idx] = new ContactPoint { point = point, normal = normal, separation = sep, thisCollider = b, otherCollider = a };
            idx++;
        }
        // velocities as the bodies came into the step, before the contact resolved them
        Vector3 v1 = a.body?.stepVelocity ?? Vector3.Zero, v2 = b.body?.stepVelocity ?? Vector3.Zero;
        ca = pa is null ? null : Lend(b, v2 - v1, pa, -impulse);
        cb = pb is null ? null : Lend(a, v1 - v2, pb, impulse);
    }

    private Collision Lend(Collider other, Vector3 relativeVelocity, ContactPoint[] contacts, Vector3 impulse)
    {
        var c = freeCollisions.Count > 0 ? freeCollisions.Pop() : new Collision();
        c.collider = other;
        c.relativeVelocity = relativeVelocity;
        c.contacts = contacts;
        c.impulse = impulse;
        lentCollisions.Add(c);
        return c;
    }

    private ContactPoint[] LendContacts(int n)
    {
        if (n <= 0) return [];
        var free = freeContacts[Math.Min(n, 4)];
        return free.Count > 0 ? free.Pop() : new ContactPoint[n];
    }

    /// <summary>Takes back every report lent this step, cleared so it holds on to no collider.</summary>
    private void TakeBackCollisions()
    {
        for (int i = 0; i < lentCollisions.Count; i++)
        {
            var c = lentCollisions[i];
            var pts = c.contacts;
            if (pts.Length is > 0 and <= 4)
            {
                Array.Clear(pts);
                freeContacts[pts.Length].Push(pts);
            }
            c.collider = null;
            c.contacts = [];
            c.relativeVelocity = Vector3.Zero;
            c.impulse = Vector3.Zero;
            freeCollisions.Push(c);
        }
        lentCollisions.Clear();
    }

    /// <summary>
    /// Returns a reference to the slot inside the entry, so nothing is copied. k must be 0 to 3;
    /// anything else falls to the last slot.
    /// </summary>
    private static ref ContactData.Contact Contact(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>Whether any enabled behaviour on the collider's object (or its body's object) overrides the hook.</summary>
    private static bool Listens(Collider c, HookSet hook)
    {
        if (HasHook(c.gameObject, hook)) return true;
        var rb = c.body;
        // Skips the second search when the body sits on the collider's own object, which was just
        // searched.
        return rb is not null && !ReferenceEquals(rb.gameObject, c.gameObject) && HasHook(rb.gameObject, hook);
    }

    private static bool HasHook(GameObject go, HookSet hook)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && b.effective && (b.hooks & hook) != 0) return true;
        return false;
    }

    /// <summary>
    /// Forgets a leaving collider's pairs without raising exits. A trigger pair it held for its body
    /// (<paramref name="body"/>, the body it belonged to) passes to another solid collider of that body, so the body
    /// stays inside and sees neither an exit nor a second enter.
    /// </summary>
    private void DropPairs(Collider c, Rigidbody? body)
    {
        // Only a solid collider can have an heir, since a trigger volume's pairs are its own. With
        // a null body, as when parking, there is none either and the pairs are simply dropped.
        var heir = c.isTrigger ? null : HeirOf(c, body);
        // every held pair is in one of the two trigger lists
        DropFrom(triggerNow, triggerNowList, c, heir, triggerHeld);
        DropFrom(triggerPrev, triggerPrevList, c, heir, triggerHeld);
        // Contact pairs are keyed by the collider's own id, so they cannot pass to another
        // collider and are removed.
        DropFrom(contactNow, contactNowList, c, null, null);
        DropFrom(contactPrev, contactPrevList, c, null, null);
        // Runs backwards because RemoveAt shifts the entries behind it. Queued trigger events move
        // to the heir like the pairs; collision events go with the collider.
        for (int i = events.Count - 1; i >= 0; i--)
        {
            var e = events[i];
            if (!ReferenceEquals(e.A, c) && !ReferenceEquals(e.B, c)) continue;
            if (heir is not null && e.Kind is EventKind.TriggerEnter or EventKind.TriggerExit)
                events[i] = ReferenceEquals(e.A, c) ? e with { A = heir } : e with { B = heir };
            else events.RemoveAt(i);
        }
    }

    private static Collider? HeirOf(Collider c, Rigidbody? body)
    {
        if (body is null) return null;
        // one on the same object first, so the body's listeners keep hearing from the object they heard from
        Collider? any = null;
        var list = body.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            // The leaving collider may still be in the body's list, so it is excluded by
            // reference.
            if (ReferenceEquals(o, c) || !o.registered || o.isTrigger) continue;
            if (ReferenceEquals(o.gameObject, c.gameObject)) return o;
            any ??= o;
        }
        return any;
    }

    /// <summary>
    /// Removes or hands over c's pairs in one set and its matching list. With an heir the set is
    /// left alone, because the key holds the body's id and stays the same.
    /// </summary>
    private static void DropFrom(HashSet<ulong> set, List<Pair> list, Collider c, Collider? heir, Dictionary<ulong, Pair>? held)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var p = list[i];
            bool a = ReferenceEquals(p.A, c);
            if (!a && !ReferenceEquals(p.B, c)) continue;
            // a solid collider's trigger pairs are its body's: they pass on
            if (heir is not null)
            {
                list[i] = a ? p with { A = heir } : p with { B = heir };
                // The stored pair must change too, or the next UpdateTriggers would bring the
                // departed collider back from it.
                if (held is not null) held[p.Key] = list[i];
                continue;
            }
            set.Remove(p.Key);
            list.RemoveAt(i);
            held?.Remove(p.Key);
        }
    }

    private void DispatchEvents()
    {
        // callbacks may add or remove colliders: events for a collider that left are dropped as it leaves
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                    Deliver(e.A, e.B, HookSet.OnTriggerEnter, null);
                    if (e.B.registered && e.A.registered) Deliver(e.B, e.A, HookSet.OnTriggerEnter, null);
                    break;
                case EventKind.TriggerExit:
                    Deliver(e.A, e.B, HookSet.OnTriggerExit, null);
                    if (e.B.registered && e.A.registered) Deliver(e.B, e.A, HookSet.OnTriggerExit, null);
                    break;
                case EventKind.CollisionEnter:
                    if (e.ForA is not null) Deliver(e.A, e.B, HookSet.OnCollisionEnter, e.ForA);
                    if (e.ForB is not null && e.B.registered && e.A.registered) Deliver(e.B, e.A, HookSet.OnCollisionEnter, e.ForB);
                    break;
                case EventKind.CollisionExit:
                    if (e.ForA is not null) Deliver(e.A, e.B, HookSet.OnCollisionExit, e.ForA);
                    if (e.ForB is not null && e.B.registered && e.A.registered) Deliver(e.B, e.A, HookSet.OnCollisionExit, e.ForB);
                    break;
            }
        }
        events.Clear();
        TakeBackCollisions();
    }

    /// <summary>
    /// Tells the collider's own object first, then its body's object if that is a different one, so
    /// a script on a vehicle's root hears about its child colliders.
    /// </summary>
    private static void Deliver(Collider self, Collider other, HookSet hook, Collision? collision)
    {
        var go = self.gameObject;
        DeliverTo(go, other, hook, collision);
        var rb = self.body;
        if (rb is not null && !ReferenceEquals(rb.gameObject, go) && self.registered && other.registered)
            DeliverTo(rb.gameObject, other, hook, collision);
    }

    private static void DeliverTo(GameObject go, Collider other, HookSet hook, Collision? collision)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            // The hooks mask limits calls to behaviours that take this hook, and effective is read
            // just before each call, so one switched off by an earlier callback is passed over.
            if (list[i] is not Behaviour b || !b.effective || (b.hooks & hook) == 0) continue;
            try
            {
                switch (hook)
                {
                    case HookSet.OnTriggerEnter: b.OnTriggerEnter(other); break;
                    case HookSet.OnTriggerExit: b.OnTriggerExit(other); break;
                    // Collision events are delivered only with a non-null report, which is what
                    // the null-forgiving mark relies on.
                    case HookSet.OnCollisionEnter: b.OnCollisionEnter(collision!); break;
                    case HookSet.OnCollisionExit: b.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception e) { EngineLoop.LogHookFailure(b, hook.ToString(), e); }
            // Once a callback has removed the other collider, the remaining behaviours on this
            // object are not told about it.
            if (!other.registered) return;
        }
    }
}
