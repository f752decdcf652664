/*
 * Builds a road scene with one bus and 20 cars and measures what the physics costs while they
 * drive. Run installs the engine loop, builds scenery and vehicles between BeginBuild and
 * EndBuild, then steps the physics world directly and afterwards ticks whole loop frames for
 * comparison. Control acts as the driver and is called for all vehicles before each step or frame.
 * At the end the vehicles' positions and speeds decide the exit code, not the timings.
 */
using System.Diagnostics;
using System.Globalization;
using Lintas.Platform.Physics;

namespace Lintas.Bench;

/// <summary>
/// Physics cost of a driving scene: a 12 t bus on six wheels, 20 cars on four wheels, 500 static boxes and a few
/// trigger volumes on a mesh road, stepped at 50 Hz. Reports microseconds and bytes allocated per fixed step.
/// The figures count only if they are of driving: the run fails when any vehicle ends below the road, off its
/// wheels or standing still.
/// </summary>
public static class PhysicsBench
{
    public const string Name = "physics";

    private sealed class Vehicle
    {
        public required Rigidbody Body;
        public required WheelCollider[] Wheels;
        public float TargetSpeed, Torque;
        public Vector3 Start;
    }

    public static int Run(string[] args)
    {
        int steps = 5000;
        // A --steps value that is not a positive whole number is skipped and leaves the count as
        // it was; if the option is given twice, the later valid value wins.
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--steps" && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0) steps = n;

        var loop = EngineLoop.Install(new EngineOptions { Seed = 7 });
        var vehicles = new List<Vehicle>();
        // the world defers statics whose centre is far from every body; this road's centre is 1.5 km from the
        // vehicles standing on it, so the bench asks for everything within its length at once
        PhysicsWorld.Current.DeferDistance = 4000f;
        // Objects are created inside a build bracket, and the finally closes it even if the scene
        // code throws.
        loop.BeginBuild();
        try { Scenery(); Build(vehicles); }
        finally { loop.EndBuild(); }

        // the physics system alone, as the loop calls it each fixed step and frame
        var world = PhysicsWorld.Current;
        const int warmup = 200;
        // Allocated at full size before the loop, so storing a sample allocates nothing.
        var times = new double[steps];
        long allocated = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < warmup + steps; i++)
        {
            // Driving the vehicles happens before the byte counter and the stopwatch are read, so
            // its cost stays out of the per-step figures.
            for (int v = 0; v < vehicles.Count; v++) Control(vehicles[v]);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            world.FixedStep(0.02f);
            // The two per-frame calls fall inside the timed span, so a "fixed step" figure also
            // holds the frame work that goes with it.
            world.LateFrame(0.5f);
            world.EndFrame();
            sw.Stop();
            long after = GC.GetAllocatedBytesForCurrentThread();
            // Warm-up steps move the vehicles like the others but are not recorded; step 200 is
            // the first sample and goes to index 0.
            if (i < warmup) continue;
            times[i - warmup] = sw.Elapsed.TotalMicroseconds;
            allocated += after - before;
        }

        // whole frames of the loop (one fixed step each) for comparison
        const int frames = 500;
        // Holds the counter's starting value until the loop ends, then is overwritten with the
        // difference. Unlike the step loop above, this span includes the Control calls in both
        // time and bytes.
        long frameBytes = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < frames; i++)
        {
            for (int v = 0; v < vehicles.Count; v++) Control(vehicles[v]);
            loop.Tick(0.02f);
        }
        sw.Stop();
        frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameBytes;
        double frameUs = sw.Elapsed.TotalMicroseconds / frames;

        // Median and p99 are read by index, so the samples must be sorted first. With 5000 steps
        // they are entries 2500 and 4950.
        Array.Sort(times);
        double mean = times.Average();
        double median = times[steps / 2];
        double p99 = times[(int)(steps * 0.99)];
        // Relies on Build adding the bus before the cars.
        var bus = vehicles[0].Body;
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(ci, "physics: {0} bodies, {1} colliders, {2} wheels, {3} steps", world.BodyCount, world.ColliderCount,
            vehicles.Sum(v => v.Wheels.Length), steps));
        Console.WriteLine(string.Format(ci, "physics: per fixed step median {0:F1} us, mean {1:F1} us, p99 {2:F1} us", median, mean, p99));
        Console.WriteLine(string.Format(ci, "physics: allocated {0:F1} bytes per step ({1} bytes in total)", (double)allocated / steps, allocated));
        Console.WriteLine(string.Format(ci, "physics: whole loop frame with one fixed step {0:F1} us, {1:F1} bytes per frame", frameUs, (double)frameBytes / frames));
        Console.WriteLine(string.Format(ci, "physics: bus at z={0:F0} m, {1:F1} km/h", bus.position.Z, bus.velocity.Length() * 3.6f));
        int bad = 0;
        for (int v = 0; v < vehicles.Count; v++)
        {
            var veh = vehicles[v];
            var p = veh.Body.position;
            // Progress counts along +Z from the build position, the way the road runs, and covers
            // the warm-up and both measured loops.
            float moved = p.Z - veh.Start.Z, speed = veh.Body.velocity.Length();
            // An up vector with Y below 0.8 means a tilt of more than about 37 degrees. A vehicle
            // that covered 20 m but has since stopped still counts as standing still.
            bool below = p.Y < -0.3f, fallen = veh.Body.transform.up.Y < 0.8f, still = moved < 20f || speed < 1f;
            if (!below && !fallen && !still) continue;
            bad++;
            Console.Error.WriteLine(string.Format(ci, "physics: FAIL {0} {1} at ({2:F1}, {3:F2}, {4:F0}) moved {5:F0} m, {6:F1} m/s{7}{8}{9}", veh.Body.name, v,
                p.X, p.Y, p.Z, moved, speed, below ? ", below the road" : "", fallen ? ", off its wheels" : "", still ? ", standing still" : ""));
        }
        Console.WriteLine(string.Format(ci, "physics: {0} of {1} vehicles driving on the road", vehicles.Count - bad, vehicles.Count));
        loop.Shutdown();
        return bad == 0 ? 0 : 1;
    }

    private static void Control(Vehicle v)
    {
        // Speed along the vehicle's own nose: sliding sideways adds nothing, and rolling backwards
        // is negative and so gets full torque.
        float speed = Vector3.Dot(v.Body.velocity, v.Body.transform.forward);
        float torque = speed < v.TargetSpeed ? v.Torque : 0f;
        // The 2 m/s gap keeps drive and brake from alternating around the target. The bus, with a
        // target of 20, is driven below 20, coasts from 20 to 22 and brakes above 22.
        float brake = speed > v.TargetSpeed + 2f ? v.Torque : 0f;
        for (int i = 0; i < v.Wheels.Length; i++)
        {
            var w = v.Wheels[i];
            // Wheels 0 and 1 are the front pair because Build lists those mounts first. The rest
            // drive: four wheels on the bus, two on a car. The brake acts on all of them.
            w.motorTorque = i >= 2 ? torque : 0f;
            w.brakeTorque = brake;
        }
    }

    private static void Scenery()
    {
        Road(31f, 3200f);
        // The fixed seed gives the same building positions on every run, which keeps results
        // comparable.
        var random = new System.Random(3);
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("building");
            float side = i % 2 == 0 ? -1f : 1f;
            // Buildings alternate between the two sides, 22 to 52 m from the centre line, and run
            // from z = -50 to z = 2944 in steps of 6 m.
            go.transform.position = new Vector3(side * (22f + (float)random.NextDouble() * 30f), 4f, -50f + i * 6f);
            go.AddComponent<BoxCollider>().size = new Vector3(6f, 8f, 5f);
        }
        for (int i = 0; i < 20; i++)
        {
            var stop = new GameObject("stop");
            // The volumes span x from -12 to -8 and the bus starts at x = -9, so it drives through
            // them and trigger handling becomes part of the measured cost.
            stop.transform.position = new Vector3(-10f, 1.5f, 100f + i * 150f);
            var t = stop.AddComponent<BoxCollider>();
            t.isTrigger = true;
            t.size = new Vector3(4f, 3f, 20f);
        }
    }

    private static void Build(List<Vehicle> vehicles)
    {

        var bus = MakeVehicle("bus", new Vector3(-9f, 0.05f, 0f), 12000f, new Vector3(2.5f, 2.6f, 12f), 1.9f, 1.0f,
            [new(-1.05f, 0.55f, 4f), new(1.05f, 0.55f, 4f), new(-1.05f, 0.55f, -2.4f), new(1.05f, 0.55f, -2.4f), new(-1.05f, 0.55f, -3.8f), new(1.05f, 0.55f, -3.8f)],
            0.5f, 0.3f, new JointSpring(200000f, 20000f, 0.5f), 0.8f);
        bus.TargetSpeed = 20f;
        bus.Torque = 3000f;
        var sensor = new GameObject("door sensor");
        sensor.transform.SetParent(bus.Body.transform, false);
        sensor.transform.localPosition = new Vector3(-1.6f, 1.5f, 3f);
        // The sensor has a kinematic body of its own while being a child of the bus, so it is a
        // separate body that the physics has to carry along.
        sensor.AddComponent<Rigidbody>().isKinematic = true;
        var sc = sensor.AddComponent<BoxCollider>();
        sc.isTrigger = true;
        sc.size = new Vector3(1f, 2f, 2f);
        // Must stay the first entry, since Run reports vehicles[0] as the bus.
        vehicles.Add(bus);

        for (int i = 0; i < 20; i++)
        {
            int laneIndex = i % 4;
            // The four lanes lie at x = -3.5, 0, 3.5 and 7. Cars fill them in turn, 25 m apart
            // along the road from z = 30 to z = 505.
            float lane = laneIndex * 3.5f - 3.5f;
            var car = MakeVehicle("car", new Vector3(lane, 0.05f, 30f + i * 25f), 1200f, new Vector3(1.8f, 1.2f, 4.2f), 0.95f, 0.45f,
                [new(-0.8f, 0.34f, 1.35f), new(0.8f, 0.34f, 1.35f), new(-0.8f, 0.34f, -1.35f), new(0.8f, 0.34f, -1.35f)],
                0.32f, 0.2f, new JointSpring(35000f, 3500f, 0.5f), 0.35f);
            // Target speeds are 14, 16, 18 and 20 m/s by lane, so cars sharing a lane aim for the
            // same speed.
            car.TargetSpeed = 14f + laneIndex * 2f;
            car.Torque = 300f;
            vehicles.Add(car);
        }
    }

    /// <summary>
    /// Makes a root with one box and one body, plus a child object per wheel. Mounts and the box
    /// centre are relative to the root, whose origin is near road level.
    /// </summary>
    private static Vehicle MakeVehicle(string name, Vector3 position, float mass, Vector3 size, float boxY, float comY,
        Vector3[] mounts, float radius, float travel, JointSpring spring, float forcePoint)
    {
        var root = new GameObject(name);
        root.transform.position = position;
        var box = root.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vector3(0f, boxY, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.centerOfMass = new Vector3(0f, comY, 0f);
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        var wheels = new WheelCollider[mounts.Length];
        for (int i = 0; i < mounts.Length; i++)
        {
            var go = new GameObject("wheel");
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = mounts[i];
            var w = go.AddComponent<WheelCollider>();
            w.radius = radius;
            w.suspensionDistance = travel;
            w.suspensionSpring = spring;
            w.forceAppPointDistance = forcePoint;
            // Keeps the order of the mounts, which Control uses to tell front wheels from driven
            // ones.
            wheels[i] = w;
        }
        return new Vehicle { Body = rb, Wheels = wheels, Start = position };
    }

    /// <summary>
    /// Lays a flat grid of 3.5 m by 10 m cells, centred on x = 0 and starting at z = -100. Sizes
    /// are rounded up to whole cells: a width of 31 m becomes 9 cells or 31.5 m, and 3200 m becomes
    /// 320 cells.
    /// </summary>
    private static void Road(float width, float length)
    {
        int nx = (int)MathF.Ceiling(width / 3.5f), nz = (int)MathF.Ceiling(length / 10f);
        float x0 = -nx * 3.5f / 2f;
        var verts = new Vector3[(nx + 1) * (nz + 1)];
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
                verts[j * (nx + 1) + i] = new Vector3(x0 + i * 3.5f, 0f, -100f + j * 10f);
        var tris = new List<int>(nx * nz * 6);
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                // a and b are the near corners of a cell, c and d the ones a row further on. With
                // 9 cells across, the first cell has corners 0, 1, 10 and 11 and gives triangles
                // 0, 10, 1 and 1, 10, 11. Both wind the same way, so the whole road faces one
                // side.
                int a = j * (nx + 1) + i, b = a + 1, c = a + nx + 1, d = c + 1;
                tris.AddRange([a, c, b, b, c, d]);
            }
        new GameObject("road").AddComponent<MeshCollider>().SetMesh(verts, tris.ToArray());
    }
}
