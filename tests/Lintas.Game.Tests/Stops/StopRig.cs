using Lintas.Game.Content;
using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Game.Traffic;
using Lintas.Platform.Physics;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Stops;

/// <summary>
/// The real player bus (its body, seats, stair points and conductor from the bus builder) floating still at the
/// origin facing +Z, a bus stop beside its door on the kerb side with standing spots, and pooled passenger templates.
/// </summary>
internal sealed class StopRig
{
    public required BusElementAssistant Bus { get; init; }
    public required HalteBehaviour Halte { get; init; }
    public required GameObject DoorButton { get; init; }
    public required List<PassengerBehaviour> Templates { get; init; }

    public Collider BusBody => Bus.GetComponent<Collider>()!;
    public IntereriorChair Seats => Bus.chairs!;
    public Vector3 Door => BusElementAssistant.Stair(0)!.transform.position;

    public static StopRig Make(TestHost host, int spots = 6, int maxNPC = 6, Action<GameObject>? bus = null) => host.Build(() =>
    {
        var templates = People(3);

        var go = new GameObject("bus") { layer = LayerMask.NameToLayer("Player") };
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = true;
        go.AddComponent<BoxCollider>().size = new Vector3(2.5f, 3f, 12f);
        go.AddComponent<VehicleController>().engineSound = "";
        bus?.Invoke(go);
        var b = PlayerBusBuilder.Build(go)!;
        var button = new GameObject("door button");
        button.SetActive(false);
        b.doorButton = button;

        // the stop stands on the kerb left of the door, its -Y (the reference direction) towards the bus's right
        float doorZ = b.stair[0]!.transform.position.Z;
        var halteGo = new GameObject("Halte test");
        halteGo.transform.SetPositionAndRotation(new Vector3(-3.5f, 0f, doorZ), Quaternion.LookRotation(Vector3.UnitY, -Vector3.UnitX));
        var halte = halteGo.AddComponent<HalteBehaviour>();
        halte.map = "TestMap";
        halte.maxNPC = maxNPC;
        for (int i = 0; i < spots; i++)
        {
            var spot = new GameObject("SpawnPoint_" + i);
            spot.transform.SetParent(halteGo.transform, false);
            spot.transform.position = new Vector3(i < 3 ? -3.2f : -4.4f, 0.15f, doorZ - 2f + (i % 3) * 2f);
            var h = spot.AddComponent<HumanSpawnPoint>();
            h.defaultAnimation = i % 3 == 2 ? 1 : 0;
            halte.spawnPoint.Add(h);
        }
        return new StopRig { Bus = b, Halte = halte, DoorButton = button, Templates = templates };
    });

    /// <summary>A traffic population holding <paramref name="count"/> passenger templates (pooled when it first runs); call inside a build.</summary>
    public static List<PassengerBehaviour> People(int count)
    {
        var holder = new GameObject("templates");
        holder.SetActive(false);
        var templates = PassengerBuilder.Templates(holder.transform, count);
        new GameObject("Game Managers").AddComponent<AIManager>().passengers.AddRange(templates);
        return templates;
    }

    /// <summary>Puts passengers at the first <paramref name="n"/> spots, invited by the stop's door event (none refuses).</summary>
    public List<PassengerBehaviour> Wait(int n)
    {
        var list = new List<PassengerBehaviour>();
        for (int i = 0; i < n; i++)
        {
            var spot = Halte.spawnPoint[i];
            var p = Templates[i % Templates.Count].Spawn(spot.transform.position, Halte.forwardQ)!;
            p.isRandom = false;
            p.stop = Halte;
            Halte.spawnedNPC.Add(p);
            Halte.OnBusStop.AddListener(p.GetOnBus);
            list.Add(p);
        }
        return list;
    }

    /// <summary>The bus stands in the stop's zone; the stop offers the door, which is opened.</summary>
    public void StopAndOpen()
    {
        Halte.TriggerEnter(BusBody);
        Assert.True(DoorButton.activeSelf, "the stop offers the door");
        BusElementAssistant.ToggleDoor();
        Assert.True(BusElementAssistant.DoorOpen);
    }

    public int Seated => Seats.GetComponentsInChildren<PassengerBehaviour>().Length;
}
