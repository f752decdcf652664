using Lintas.Game.Core;
using Lintas.Platform.Animation;
using Lintas.Platform.Physics;
using Lintas.Platform.Rendering;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Bus;

/// <summary>Holds a floating body at a set forward speed, so the bus's controller reports exactly that speed.</summary>
internal sealed class Cruise : MonoBehaviour
{
    /// <summary>
    /// In km/h; divided by 3.6 for the body's m/s, so 60 becomes about 16.67.
    /// </summary>
    public float kmh;
    public Rigidbody? body;

    protected override void FixedUpdate()
    {
        // Set anew on each physics step, so braking or drag cannot wear the speed down during a
        // long run. At 0 it holds the bus still along with any sideways or vertical motion.
        if (body is not null) body.velocity = body.transform.forward * (kmh / 3.6f);
    }
}

/// <summary>A passenger stand-in that records when it was told to leave.</summary>
internal sealed class FakePassenger : MonoBehaviour, IBusPassenger
{
    /// <summary>
    /// Game time of leaving; -1 means not told to leave yet, a value the clock does not reach.
    /// </summary>
    public float leftAt = -1f;

    public void GetOffBus() => leftAt = Time.time;

    public void SitOnBus()
    {
        var seat = BusElementAssistant.Chair();
        // With no seat free the passenger stays where it is, unparented. Otherwise it takes the
        // seat as parent without keeping its world position, so it moves to the seat.
        if (seat is not null) transform.SetParent(seat, false);
    }
}

/// <summary>A minimal player bus: a gravity-free box body with a vehicle controller, a seat set, a four-view camera and a door animator.</summary>
internal sealed class BusRig
{
    public required BusElementAssistant Bus { get; init; }
    public required VehicleController Vehicle { get; init; }
    public required Cruise Cruise { get; init; }
    public required VehicleCamera Camera { get; init; }
    public required IntereriorChair Seats { get; init; }

    /// <summary>
    /// The whole bus is put together inside one host.Build call. The wire callback runs last, after
    /// the defaults are set, so a test can add parts or override what was set here.
    /// </summary>
    public static BusRig Make(TestHost host, int seats = 40, Action<BusElementAssistant>? wire = null) => host.Build(() =>
    {
        var root = new GameObject("bus") { tag = "Player" };
        root.AddComponent<BoxCollider>().size = new Vector3(2.5f, 3f, 12f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 12000f;
        // Without gravity the body needs no ground, and Cruise alone decides its motion.
        rb.useGravity = false;
        var vc = root.AddComponent<VehicleController>();
        vc.body = rb;
        vc.engineSound = "";
        var cruise = root.AddComponent<Cruise>();
        cruise.body = rb;
        var seatRoot = new GameObject("Seats");
        seatRoot.transform.SetParent(root.transform, false);
        var chairs = seatRoot.AddComponent<IntereriorChair>();
        for (int i = 0; i < seats; i++)
        {
            var s = new GameObject("Seat_" + i);
            s.transform.SetParent(seatRoot.transform, false);
            chairs.chairs.Add(s.transform);
        }
        var camGo = new GameObject("camera");
        var cam = camGo.AddComponent<VehicleCamera>();
        // Four views, because opening the door switches to index 3. Index 1 is the cabin, the
        // others chase the bus.
        for (int i = 0; i < 4; i++)
            cam.views.Add(new VehicleCameraView { name = "v" + i, mode = i == 1 ? VehicleCameraMode.Cabin : VehicleCameraMode.Chase });
        cam.target = root.transform;
        var doorGo = new GameObject("Door");
        doorGo.transform.SetParent(root.transform, false);
        var door = doorGo.AddComponent<Animator>();
        door.AddState("Closed", new AnimationClip("Closed", 0.1f));
        door.AddState("Door", new AnimationClip("Door", 1f));
        door.AddParameter("speed", AnimatorParameterType.Float);
        var bus = root.AddComponent<BusElementAssistant>();
        bus.cam = cam;
        bus.doorAnim = door;
        bus.bonusDistance = 10;
        wire?.Invoke(bus);
        return new BusRig { Bus = bus, Vehicle = vc, Cruise = cruise, Camera = cam, Seats = chairs };
    });

    /// <summary>
    /// Takes n seats with nobody in them; the bus counts a passenger for each seat handed out.
    /// Fails the test if the body has fewer than n to give.
    /// </summary>
    public void Seat(int n)
    {
        for (int i = 0; i < n; i++) Assert.NotNull(BusElementAssistant.Chair());
    }
}
