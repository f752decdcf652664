/*
 * Drives AI cars through physics scenes and measures how they follow a route, obey a brake zone,
 * stop for a car ahead and get free of a wall. A test builds its scene in one host.Build call,
 * with Ground as the surface and AiCar as the car, then steps the host at 0.02 s a frame. Where a
 * value matters along the way, a callback given to Run samples the car before each step and keeps
 * the extremes for the assertions. The limits are tolerances on a simulated run, so changing the
 * ground, the car or the step length can move the measured values.
 */
using Lintas.Platform.Physics;
using Lintas.Platform.Vehicles;
using Lintas.TestSupport;
using Xunit.Abstractions;
using static Lintas.Platform.Tests.Vehicles.KitVehicles;

namespace Lintas.Platform.Tests.Vehicles;

public class AiCarControllerTests
{
    private readonly ITestOutputHelper output;
    public AiCarControllerTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// The box is 1 m thick and centred at y -0.5, so its top face lies at y 0, the height of the
    /// route points. The default size reaches 200 m from the origin in each direction; tests that
    /// drive from z -200 to z 250 need 600, which reaches 300.
    /// </summary>
    private static void Ground(float size = 400f)
    {
        var g = new GameObject("ground") { layer = LayerMask.NameToLayer("Road") };
        g.transform.position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
    }

    /// <summary>
    /// Builds on Car, so the AI sits on the same object as the vehicle controller that it drives. A
    /// null rotation leaves the car facing +Z, and the route is added to the points list before the
    /// first frame runs.
    /// </summary>
    private static AiCarController AiCar(Vector3 at, Quaternion? rot, IEnumerable<Vector3> route, bool loop, float maxSpeed)
    {
        var car = Car(at, rot);
        var ai = car.gameObject.AddComponent<AiCarController>();
        ai.points.AddRange(route);
        ai.loop = loop;
        ai.maxSpeed = maxSpeed;
        return ai;
    }

    /// <summary>
    /// Gives the horizontal distance from p to the nearest segment of the path, ignoring height.
    /// Clamping t keeps the nearest point on the segment: for p (3, 0, 30) and the side from (0, 0,
    /// 0) to (0, 0, 60), t is 1800 / 3600 = 0.5 and the distance is 3. Neighbouring points must
    /// differ in X or Z, because the squared length is the divisor.
    /// </summary>
    private static float DistanceToPath(Vector3 p, IReadOnlyList<Vector3> path, bool loop)
    {
        float best = float.MaxValue;
        // Four points make four segments in a loop, where the modulo joins the last point to the
        // first, but three in an open route.
        int segs = loop ? path.Count : path.Count - 1;
        for (int i = 0; i < segs; i++)
        {
            var a = path[i]; var b = path[(i + 1) % path.Count];
            var ab = b - a; ab.Y = 0f;
            var ap = p - a; ap.Y = 0f;
            float t = Math.Clamp(Vector3.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, (ap - ab * t).Length());
        }
        return best;
    }

    [Fact]
    public void Route_SquareLoop_CarStaysWithinTwoMetresOfPath()
    {
        using var host = Host();
        Vector3[] square = [new(0, 0, 0), new(0, 0, 60), new(60, 0, 60), new(60, 0, 0)];
        var ai = host.Build(() => { Ground(); return AiCar(new Vector3(0f, 0.1f, 5f), null, square, true, 45f); });
        // The corner speed starts at 99 so that a car which never comes near the corner fails the
        // last assertion instead of passing unnoticed.
        float worst = 0f, top = 0f, cornerSpeed = 99f;
        int laps = 0, last = ai.currentWaypointIndex;
        Run(host, 60f, () =>
        {
            var p = ai.transform.position;
            worst = MathF.Max(worst, DistanceToPath(p, square, true));
            float v = ai.carController!.speed;
            top = MathF.Max(top, v);
            // Copying p.Y into the corner point cancels the height, so this is a 3 m circle on the
            // ground around the second waypoint.
            if ((p - new Vector3(0, p.Y, 60)).Length() < 3f) cornerSpeed = MathF.Min(cornerSpeed, v);
            // A lap is counted at the moment the target changes from waypoint 0 to 1, which is why
            // the previous index is kept from step to step. The loop is 240 m long and 60 s at 45
            // km/h covers 750 m, so two laps leave time for slow corners.
            if (ai.currentWaypointIndex == 1 && last == 0) laps++;
            last = ai.currentWaypointIndex;
        });
        output.WriteLine($"worst {worst:F2} m, top {top:F1} km/h, corner {cornerSpeed:F1} km/h, laps {laps}");
        Assert.True(worst < 2f, $"left the path by {worst:F2} m");
        Assert.True(laps >= 2, $"only {laps} laps");
        Assert.InRange(top, 35f, 48f);
        Assert.True(cornerSpeed < 25f, $"took the bend at {cornerSpeed:F1} km/h");
    }

    [Fact]
    public void BrakeZone_SlowsCarInside_SpeedsUpAfter()
    {
        using var host = Host();
        var (ai, zone) = host.Build(() =>
        {
            Ground(600f);
            var z = new GameObject("zone");
            z.transform.position = new Vector3(0f, 1f, 150f);
            var box = z.AddComponent<BoxCollider>();
            // Centred at z 150 and 80 m long, the zone reaches from z 110 to z 190.
            box.size = new Vector3(8f, 3f, 80f);
            box.isTrigger = true;
            var bz = z.AddComponent<BrakeZone>();
            bz.targetSpeed = 20f;
            // Starting at z -200 gives the car about 300 m to pass 50 km/h before it meets the
            // zone.
            return (AiCar(new Vector3(0f, 0.1f, -200f), null, [new(0, 0, -200), new(0, 0, 250)], false, 60f), bz);
        });
        float before = 0f, insideMax = 0f, after = 0f;
        bool sawZone = false;
        Run(host, 45f, () =>
        {
            float z = ai.transform.position.Z, v = ai.carController!.speed;
            // The samples leave gaps around both ends of the zone: from 105 to 130 the car may
            // still be slowing down, and from 185 to 195 it is on its way out. Speeds there belong
            // to none of the three figures.
            if (z < 105f) before = MathF.Max(before, v);
            else if (z is > 130f and < 185f) { insideMax = MathF.Max(insideMax, v); sawZone |= ai.inBrakeZone; Assert.Equal(20f, ai.brakeZoneSpeedLimit); }
            else if (z > 195f) after = MathF.Max(after, v);
        });
        output.WriteLine($"before {before:F1}, inside {insideMax:F1}, after {after:F1}");
        Assert.True(sawZone);
        Assert.True(before > 50f);
        Assert.InRange(insideMax, 10f, 23f);
        Assert.True(after > 35f, $"only {after:F1} km/h after the zone");
        Assert.False(ai.inBrakeZone);
        Assert.Equal(0f, ai.brakeZoneSpeedLimit);
    }

    [Fact]
    public void BrakeZone_SwitchedOffWithCarInside_ReleasesIt()
    {
        using var host = Host();
        var (ai, zone) = host.Build(() =>
        {
            Ground();
            var z = new GameObject("red light");
            z.transform.position = new Vector3(0f, 1f, 10f);
            var box = z.AddComponent<BoxCollider>();
            // The box reaches from z -5 to z 25, so the car starts inside it and has to be held
            // without ever driving in.
            box.size = new Vector3(8f, 3f, 30f);
            box.isTrigger = true;
            var bz = z.AddComponent<BrakeZone>();
            bz.targetSpeed = 0f;
            return (AiCar(new Vector3(0f, 0.1f, 0f), null, [new(0, 0, 0), new(0, 0, 150)], false, 40f), bz);
        });
        host.Advance(5f);
        Assert.True(ai.inBrakeZone);
        Assert.True(ai.carController!.speed < 0.5f);
        Assert.Equal(1f, ai.carController.brakeInput);
        // The car is standing still and cannot leave the box, so its release has to come from the
        // zone being switched off.
        zone.gameObject.SetActive(false);
        host.Advance(5f);
        Assert.False(ai.inBrakeZone);
        Assert.True(ai.carController.speed > 15f);
    }

    [Fact]
    public void Sensor_StoppedCarAhead_BrakesAndStopsShortOfIt()
    {
        using var host = Host();
        var (ai, blocker) = host.Build(() =>
        {
            Ground(600f);
            var b = Car(new Vector3(0f, 0.1f, 120f));
            b.gameObject.name = "stopped";
            return (AiCar(new Vector3(0f, 0.1f, -100f), null, [new(0, 0, -100), new(0, 0, 250)], false, 60f), b);
        });
        blocker.isAIControlled = true;
        // Set once, the full brake stays on for the whole run and keeps the blocker in place.
        blocker.SetInputs(0f, 1f, 0f);
        float top = 0f;
        Run(host, 30f, () => top = MathF.Max(top, ai.carController!.speed));
        // Positions are measured at the middle of each car, so two half lengths of 2.1 m are taken
        // off to get the gap between bumpers. Centres 10 m apart would give 5.8 m.
        float gap = blocker.transform.position.Z - ai.transform.position.Z - 4.2f;
        output.WriteLine($"top {top:F1} km/h, gap {gap:F2} m");
        Assert.True(top > 50f);
        Assert.True(ai.obstacleAhead);
        Assert.True(ai.carController!.speed < 0.5f);
        Assert.InRange(gap, 0.5f, 8f);
        Assert.True(blocker.transform.position.Z > 119.8f, "the stopped car was pushed");
        // Waiting behind a stopped car must not count as being stuck, or the car would begin its
        // recovery.
        Assert.False(ai.isStuck);
    }

    [Fact]
    public void Recovery_StuckAgainstUnseenWall_ReversesThenDrivesOn()
    {
        using var host = Host();
        var ai = host.Build(() =>
        {
            Ground();
            var wall = new GameObject("wall");
            // The near face is at z 3.35 and the car's nose at z 2.1, which leaves 1.25 m. The
            // wall ends at x 3, so the route at x 7 runs clear of it.
            wall.transform.position = new Vector3(0f, 1f, 3.6f);
            wall.AddComponent<BoxCollider>().size = new Vector3(6f, 2f, 0.5f);
            // the route turns off to the right, too sharply to make before the wall
            var a = AiCar(new Vector3(0f, 0.1f, 0f), null, [new(7, 0, 3), new(7, 0, 120)], false, 30f);
            a.obstacleLayers = LayerMask.GetMask("Vehicle"); // the wall is not seen
            return a;
        });
        bool reversed = false, stuckSeen = false;
        float passed = -1f, t = 0f;
        Run(host, 40f, () =>
        {
            t += 0.02f;
            stuckSeen |= ai.isStuck;
            if (ai.isStuck && ai.carController!.signedSpeed < -2f) reversed = true;
            // Only the first crossing is stored. If the car never gets past, the value stays -1
            // and fails the range check below, whose lower bound of 3 s also rules out a car that
            // slipped by without being held up.
            if (passed < 0f && ai.transform.position.Z > 15f) passed = t;
        });
        output.WriteLine($"stuck {stuckSeen}, reversed {reversed}, past the wall at {passed:F1} s");
        Assert.True(stuckSeen && reversed);
        Assert.InRange(passed, 3f, 40f);
        Assert.False(ai.isStuck);
        Assert.Equal(1, ai.carController!.direction);
        Assert.True(ai.routeFinished);
        Assert.InRange(ai.transform.position.Z, 116f, 121f); // stopped at the end of the route
    }

    [Fact]
    public void Recovery_CannotReverse_StaysPut()
    {
        using var host = Host();
        var ai = host.Build(() =>
        {
            Ground();
            var wall = new GameObject("wall");
            wall.transform.position = new Vector3(0f, 1f, 10f);
            wall.AddComponent<BoxCollider>().size = new Vector3(10f, 2f, 0.5f);
            var a = AiCar(new Vector3(0f, 0.1f, 0f), null, [new(0, 0, 0), new(0, 0, 100)], false, 30f);
            a.obstacleLayers = LayerMask.GetMask("Vehicle");
            a.canReverse = false;
            return a;
        });
        // Checking the direction before every step catches even a brief change into reverse, which
        // a check at the end could miss.
        Run(host, 15f, () => Assert.Equal(1, ai.carController!.direction));
        Assert.False(ai.isStuck);
    }
}
