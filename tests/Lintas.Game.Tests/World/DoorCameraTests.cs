/*
 * Drives the factory bus to a terminal and to a halte, and measures where the people at its door
 * stand in the door camera's view. StartInJakarta loads the game and waits for a placed bus; each
 * test then puts it on a lane short of the stop and lets the autopilot bring it in and open the
 * door. From then on a Watch samples the walkers while StepUntil polls its condition, and the
 * verdict is read from its Walkers table afterwards. The order matters: the samples count only
 * while the rig is on the door camera, so the camera index is asserted first.
 */
using Lintas.Game.Content;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Game.Traffic;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Physics;
using Lintas.Platform.Scenes;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.World;

/// <summary>
/// The door view on the real map with the factory bus on the autopilot: everyone who walks at the door (riders out at
/// the terminal, riders in at a halte, the conductor) keeps clear of the camera and is seen by it.
/// </summary>
public class DoorCameraTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);
    public void Dispose() => host.Dispose();

    /// <summary>Closest a walker's body may come to the door camera, metres.</summary>
    private const float Clearance = 1.5f;

    /// <summary>
    /// Takes the first component of the type with exactly this name, and throws with the name when
    /// there is none, so a renamed stop fails here and not later as a null.
    /// </summary>
    private static T Named<T>(string name) where T : Component
    {
        foreach (var c in Object.FindObjectsOfType<T>()) if (c.name == name) return c;
        throw new InvalidOperationException("no " + name);
    }

    /// <summary>
    /// One run for each body: false expects "PlayerBus SHD" and true "PlayerBus SDD", as
    /// StartInJakarta checks.
    /// </summary>
    public static TheoryData<bool> Bodies => new() { false, true };

    /// <summary>
    /// Loads the game scene and returns the bus once it is usable. Both waits are needed: the
    /// vehicle exists before it has been put at its spawn point, and the tests place it themselves
    /// afterwards, which a late spawn would undo.
    /// </summary>
    private Lintas.Platform.Vehicles.VehicleController StartInJakarta(bool sdd)
    {
        // Set before the scene loads, because the body is chosen by the time the vehicle appears;
        // the name check below proves the choice took.
        SaveManager.IsSDD = sdd;
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant.Vehicle is not null && SceneManager.GetSceneByName("Jakarta") is { isLoaded: true }, 60f), "Jakarta and the bus are there");
        var vehicle = BusElementAssistant.Vehicle!;
        // A height above -10 m is taken as the sign that the bus has been placed. The settings
        // must be applied as well before the test goes on.
        Assert.True(host.StepUntil(() => vehicle.transform.position.Y > -10f && UIManager.Instance is { SettingsApplied: true }, 20f), "the spawn point placed the bus");
        host.Advance(1f);
        Assert.Equal(sdd ? "PlayerBus SDD" : "PlayerBus SHD", vehicle.name);
        return vehicle;
    }

    /// <summary>Per walker: the closest its body came to the camera and whether its head was ever in the picture.</summary>
    private sealed class Watch(VehicleCamera rig)
    {
        public readonly Dictionary<Transform, (float Closest, bool Seen)> Walkers = new();

        public void Look(Transform walker)
        {
            // Samples from any other camera would say nothing about the door view, so they are
            // dropped; a walker never sampled is missing from the table.
            if (!walker.gameObject.activeInHierarchy || rig.CurrentIndex != BusElementAssistant.DoorCameraIndex) return;
            var cam = rig.transform;
            var feet = walker.position;
            // the body as a segment from the knees to the top of the head
            var lo = feet + new Vector3(0f, 0.4f, 0f);
            var hi = feet + new Vector3(0f, 1.8f, 0f);
            float d = SegmentDistance(cam.position, lo, hi);
            // Head position in the camera's own axes: Z is depth ahead, X and Y the offsets from
            // the line of sight.
            var head = cam.InverseTransformPoint(feet + new Vector3(0f, 1.55f, 0f));
            var cameraComp = rig.Camera!;
            // Half-height and half-width of the picture at one metre of depth, for a 16:9 screen.
            // With a 60 degree field tanV is 0.577 and tanH 1.026.
            float tanV = MathF.Tan(cameraComp.fieldOfView * 0.5f * MathF.PI / 180f), tanH = tanV * 16f / 9f;
            // The head must lie within the inner 90% of the picture. With a 60 degree field, a
            // head 3 m ahead may be 1.56 m above or below the centre and 2.77 m to either side.
            bool seen = head.Z > Clearance && MathF.Abs(head.Y) < head.Z * tanV * 0.9f && MathF.Abs(head.X) < head.Z * tanH * 0.9f;
            Walkers.TryGetValue(walker, out var was);
            // A missing key leaves a closest distance of 0 behind, which the minimum below would
            // keep for good; a new walker therefore starts from the largest float.
            if (!Walkers.ContainsKey(walker)) was = (float.MaxValue, false);
            Walkers[walker] = (MathF.Min(was.Closest, d), was.Seen || seen);
        }

        public string Describe() => string.Join(" | ", Walkers.Select(w => $"{w.Key.name} {w.Value.Closest:F2} m seen {w.Value.Seen}"));

        /// <summary>
        /// Projects the point on the line and clamps to the ends. For a camera 1 m aside and 2.5 m
        /// above the feet, t is 2.94 / 1.96 = 1.5, clamped to 1, so the distance is to the top of
        /// the head: 1.22 m.
        /// </summary>
        private static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
        {
            var ab = b - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector3.Distance(p, a + ab * t);
        }
    }

    /// <summary>The camera stands in the open and sees the steps and the kerb beside them past every wall, post and roof.</summary>
    private static void ClearOfScenery(VehicleCamera rig)
    {
        var cam = rig.transform.position;
        Assert.False(Physics.CheckSphere(cam, 0.3f, rig.obstructionMask, QueryTriggerInteraction.Ignore), "the door camera stands inside scenery");
        var foot = BusElementAssistant.Stair(0)!.transform.position;
        // The door is on the bus's left, so minus right points from the steps towards the kerb.
        var outward = -rig.target!.right;
        // Three sight lines: body height on the steps, just above the steps, and 2 m out on the
        // kerb.
        foreach (var p in new[] { foot + Vector3.UnitY * 1.2f, foot + Vector3.UnitY * 0.3f, foot + outward * 2f + Vector3.UnitY })
            Assert.False(Physics.Linecast(cam, p, out var hit, rig.obstructionMask, QueryTriggerInteraction.Ignore),
                $"the door view of the steps is blocked by {hit.collider?.name} at {hit.point}");
    }

    private static Transform? Conductor(BusElementAssistant bus) => bus.GetComponentInChildren<KernekBehaviour>()?.transform;

    [Theory]
    [MemberData(nameof(Bodies))]
    public void TerminalDropOff_RidersAndConductorKeepClearOfTheDoorCamera_AndAreSeen(bool sdd)
    {
        var vehicle = StartInJakarta(sdd);
        var bus = BusElementAssistant._Instance!;
        SaveManager.Start_Location = "Bandung";
        bus.totalDistance = 150f;
        for (int i = 0; i < 6; i++) BusElementAssistant.SpawnPassenger()!.SitOnBus();
        // Taken while the riders still sit under the bus in the hierarchy; the list keeps them
        // once they have left it.
        var riders = new List<PassengerBehaviour>(bus.GetComponentsInChildren<PassengerBehaviour>());
        var kernek = Conductor(bus);
        Assert.NotNull(kernek);

        var terminal = Named<TerminalBehaviour>("Terminal terminal-jkt");
        // Level direction of travel past the terminal. It serves both to step 150 m back and to
        // pick a lane running that way.
        var along = Vector3.Cross(terminal.forward, Vector3.UnitY);
        var lane = JakartaLanes.Nearest(terminal.transform.position - along * 150f, along);
        MapManager.Place(vehicle, lane.transform.position + new Vector3(0f, 0.3f, 0f), lane.transform.rotation);
        var pilot = BusAutopilot.Attach(vehicle)!;
        pilot.serveStops = true;
        Assert.True(host.StepUntil(() => BusElementAssistant.DoorOpen, 90f), "the bus stops in a bay and opens the door");
        var rig = bus.cam!;
        Assert.Equal(BusElementAssistant.DoorCameraIndex, rig.CurrentIndex);
        host.Advance(0.1f);
        ClearOfScenery(rig);

        var watch = new Watch(rig);
        // Used as the wait condition, so every check also takes a sample; the riders count as gone
        // when their objects are switched off.
        bool AllGone()
        {
            foreach (var p in riders) watch.Look(p.transform);
            watch.Look(kernek!);
            return riders.All(p => !p.gameObject.activeSelf);
        }
        Assert.True(host.StepUntil(AllGone, 60f), "everyone climbs out and walks away");
        // Riders plus the conductor. Without this count a walker who was never sampled would slip
        // past the loop below.
        Assert.True(watch.Walkers.Count == riders.Count + 1, watch.Describe());
        foreach (var (_, (closest, seen)) in watch.Walkers)
        {
            Assert.True(closest >= Clearance, "a walker came too close to the door camera: " + watch.Describe());
            Assert.True(seen, "a walker was never in the door view: " + watch.Describe());
        }
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void HalteBoarding_WaitingPeopleAndConductorKeepClearOfTheDoorCamera_AndAreSeen(bool sdd)
    {
        var vehicle = StartInJakarta(sdd);
        var bus = BusElementAssistant._Instance!;
        var kernek = Conductor(bus);
        Assert.NotNull(kernek);
        // onto the kerb lane 60 m before Halte Cawang, and let the autopilot serve it
        var halte = Named<HalteBehaviour>("Halte halte-jkt-3");
        var road = Vector3.Cross(halte.forward, halte.transform.forward);
        var lane = JakartaLanes.Nearest(halte.transform.position - road * 60f, road);
        MapManager.Place(vehicle, lane.transform.position + new Vector3(0f, 0.3f, 0f), lane.transform.rotation);
        var pilot = BusAutopilot.Attach(vehicle)!;
        pilot.serveStops = true;
        Assert.True(host.StepUntil(() => BusElementAssistant.DoorOpen, 60f), "the bus stops at the halte and opens the door");
        Assert.True(halte.isInside);
        var rig = bus.cam!;
        Assert.Equal(BusElementAssistant.DoorCameraIndex, rig.CurrentIndex);
        host.Advance(0.1f);
        ClearOfScenery(rig);
        // Drops empty and inactive entries and fixes the list now, so the same people are followed
        // until the door closes.
        var people = halte.spawnedNPC.Where(p => p && p.gameObject.activeSelf).ToList();
        Assert.NotEmpty(people);

        // one who refuses the ride stays under the shelter roof: only those who walk to the door must be seen
        var watch = new Watch(rig);
        // The conductor is expected in view from the start; waiting people join once isWalk is
        // seen set, and stay in the set after it clears.
        var walked = new HashSet<Transform> { kernek! };
        Assert.True(host.StepUntil(() =>
        {
            foreach (var p in people)
            {
                if (p.isWalk) walked.Add(p.transform);
                watch.Look(p.transform);
            }
            watch.Look(kernek!);
            return !BusElementAssistant.DoorOpen;
        }, 60f), "the door closes once they are aboard");
        Assert.True(walked.Count > 1, "somebody walked to the door");
        foreach (var (who, (closest, seen)) in watch.Walkers)
        {
            Assert.True(closest >= Clearance, "a walker came too close to the door camera: " + watch.Describe());
            // Distance is demanded of everyone sampled, visibility only of those who walked.
            Assert.True(seen || !walked.Contains(who), "a walker was never in the door view: " + watch.Describe());
        }
    }
}
