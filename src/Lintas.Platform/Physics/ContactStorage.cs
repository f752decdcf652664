using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Jitter2.Dynamics;
using Lintas.Platform.Core;

namespace Lintas.Platform.Physics;

/// <summary>
/// Grows the solver's contact bookkeeping when a world or body is made (an event) rather than mid-drive. Jitter2
/// gives every body an empty contact set and connection list and the world an empty arbiter table, and each grows
/// the first time it holds more than ever before: a kerb, a wall or a road mesh first touched by a car, two cars
/// first touching, a new high of simultaneous contacts. Nothing in the library reserves them, so bodies get their
/// room here (the sets are cleared, never trimmed, so the room stays) and the arbiter table and pool are filled once
/// with contacts between two shapeless bodies and emptied before anything steps.
/// </summary>
internal static class ContactStorage
{
    /// <summary>Room for simultaneous contacts of a moving body (a pile-up in traffic stays below it).</summary>
    public const int MovingContacts = 17;
    /// <summary>Room for simultaneous contacts of a piece of scenery (driving reaches 3, a mesh road a few more).</summary>
    public const int StaticContacts = 7;
    /// <summary>Room for the moving bodies one moving body touches, and for a group of touching moving bodies.</summary>
    public const int MovingConnections = 8;
    /// <summary>Arbiters the world holds at once without its table or pool growing (driving peaks near 50; the pool grows to it).</summary>
    public const int WorldArbiters = 256;

    private static bool unavailable;

    /// <summary>Gives a new body room for its contacts (and, moving, for its connections and its island).</summary>
    public static void Reserve(RigidBody b, bool moving)
    {
        if (unavailable) return;
        try
        {
            Contacts(b).EnsureCapacity(moving ? MovingContacts : StaticContacts);
            if (!moving) return;
            var links = Connections(b);
            if (links.Capacity < MovingConnections) links.Capacity = MovingConnections;
            IslandBodies(b.Island).EnsureCapacity(MovingConnections);
        }
        catch (MissingFieldException e)
        {
            // another library version: contact sets then grow on first touch, as the library does by itself
            unavailable = true;
            Log.Warn($"Physics: contact storage cannot be reserved ({e.Message})");
        }
    }

    /// <summary>
    /// Runs a new, still empty world once with touching bodies far below any map, so the tables its step fills
    /// (sorted contacts, island ranges, the arbiter table, the island and arbiter pools) reach a size driving never
    /// does, then takes them out again. Call before anything of the game is in the world: no event or filter sees them.
    /// </summary>
    public static void Reserve(World world, float dt)
    {
        var temp = new List<RigidBody>(2 * WarmPairs + WarmChain);
        var below = new JVector(0f, -20000f, 0f);
        // pairs, each a group of its own, side by side
        for (int i = 0; i < WarmPairs; i++)
        {
            var at = below + new JVector(i % 16 * 10f, 0f, i / 16 * 10f);
            temp.Add(Box(world, at, true));
            temp.Add(Box(world, at + new JVector(0.9f, 0f, 0f), true));
        }
        // and one long chain of touching bodies: a big group
        for (int i = 0; i < WarmChain; i++) temp.Add(Box(world, below + new JVector(i * 0.9f, 0f, -20f), true));
        world.Step(dt, false);
        world.Step(dt, false);
        var a = Box(world, below + new JVector(0f, 0f, -40f), false);
        var b = Box(world, below + new JVector(0f, 0f, -50f), false);
        var made = new Arbiter[WorldArbiters];
        // ids of their own, which no shape ever gets
        var (first, _) = World.RequestId(2 * WorldArbiters);
        for (int i = 0; i < made.Length; i++)
            world.GetOrCreateArbiter(first + 2 * (ulong)i, first + 2 * (ulong)i + 1, a, b, out made[i]);
        for (int i = 0; i < made.Length; i++) world.Remove(made[i]);
        world.Remove(a);
        world.Remove(b);
        for (int i = 0; i < temp.Count; i++) world.Remove(temp[i]);
        int reserved = ReserveWorkLists(world) + ReserveWorkLists(world.DynamicTree);
        // another library version without them: its lists then grow on first use, as the library does by itself
        if (reserved == 0) Log.Warn("Physics: the step's working lists cannot be reserved (none found in this physics library)");
    }

    /// <summary>
    /// The step keeps working lists of its own (contacts broken this step, arbiters retired and handed out, moved
    /// proxies, islands going to sleep, ...) that keep their room between steps and grow the first time a step needs
    /// more: a step in which more contacts break at once than ever before grows one mid-drive (88 B). Each gets room
    /// for <see cref="WorldArbiters"/> entries here, once, when the world is made.
    /// </summary>
    private static int ReserveWorkLists(object owner)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        int reserved = 0;
        foreach (var field in owner.GetType().GetFields(flags))
        {
            var type = field.FieldType;
            if (!type.IsGenericType) continue;
            var kind = type.GetGenericTypeDefinition();
            var list = field.GetValue(owner);
            if (list is null) continue;
            if (kind == typeof(List<>))
            {
                var capacity = type.GetProperty("Capacity")!;
                if ((int)capacity.GetValue(list)! < WorldArbiters) capacity.SetValue(list, WorldArbiters);
            }
            else if (kind == typeof(Stack<>) || kind == typeof(Queue<>) || kind == typeof(HashSet<>))
                type.GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(list, [WorldArbiters]);
            else if (kind.Name == "SlimBag`1" && type.GetField("array", flags) is { } arrayField && arrayField.GetValue(list) is Array items)
            {
                if (items.Length >= WorldArbiters) continue;
                var room = Array.CreateInstance(items.GetType().GetElementType()!, WorldArbiters);
                Array.Copy(items, room, items.Length);
                arrayField.SetValue(list, room);
            }
            else continue;
            reserved++;
        }
        return reserved;
    }

    /// <summary>Touching pairs in the warm-up run (driving peaks near 20 touching pairs).</summary>
    private const int WarmPairs = 64;
    /// <summary>Bodies in the warm-up's one big group.</summary>
    private const int WarmChain = 16;

    private static RigidBody Box(World world, JVector at, bool moving)
    {
        var b = world.CreateRigidBody();
        b.AddShape(new BoxShape(1f));
        b.Position = at;
        b.AffectedByGravity = false;
        b.MotionType = moving ? MotionType.Dynamic : MotionType.Static;
        Reserve(b, moving);
        return b;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandBodies(Island island);
}
