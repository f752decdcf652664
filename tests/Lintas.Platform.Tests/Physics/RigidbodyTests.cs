/*
 * Simulates small scenes in a TestHost and checks how rigid bodies respond to forces, contacts,
 * layers, bad values, loss and interpolation. Each test builds its objects inside host.Build,
 * advances the host by frames or seconds, then compares poses, velocities and recorded callbacks
 * with values worked out from the scene. The later tests also measure allocation: they let the
 * engine warm up, take a baseline on the current thread, and confirm afterwards that the contacts
 * really took place.
 */
using Lintas.Platform.Physics;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N on 2 kg over 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² over 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void AddForce_Mode_ChangesVelocityAtTheNextStep(ForceMode mode, float expected)
    {
        using var host = new TestHost(frameTime: 0.02f);
        var rb = host.Build(() => Make.Mover("crate", Vector3.Zero, Vector3.Zero));
        rb.mass = 2f;
        host.Step();
        rb.AddForce(new Vector3(10f, 0, 0), mode);
        // The force is only stored here. It takes effect in the next physics step, so the velocity
        // still reads zero.
        Assert.Equal(0f, rb.velocity.X);
        host.Step();
        Assert.Equal(expected, rb.velocity.X, 4);
        host.Step();
        Assert.Equal(expected, rb.velocity.X, 4); // applied once, no hidden drag
    }

    [Fact]
    public void AddForceAtPosition_OffCentre_SpinsTheBody()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var rb = host.Build(() => Make.Mover("crate", Vector3.Zero, Vector3.Zero));
        host.Step();
        // The push along +Z acts 1 m to the +X side of the centre. The torque (1,0,0) × (0,0,1) is
        // (0,-1,0), hence the negative Y spin checked below.
        rb.AddForceAtPosition(new Vector3(0, 0, 1f), new Vector3(1f, 0, 0), ForceMode.Impulse);
        host.Step();
        Assert.Equal(1f, rb.velocity.Z, 4);
        Assert.True(rb.angularVelocity.Y < -0.1f, $"{rb.angularVelocity}");
        // The velocity at a point is the linear velocity plus spin × offset, with the offset taken
        // from the centre of mass.
        Assert.Equal(rb.velocity + Vector3.Cross(rb.angularVelocity, new Vector3(0, 0, 2f)), rb.GetPointVelocity(rb.worldCenterOfMass + new Vector3(0, 0, 2f)));
    }

    [Fact]
    public void FallingCrate_CollidesLandsAndSleepsWithZeroVelocity()
    {
        using var host = new TestHost();
        var (ground, crate, rb) = host.Build(() =>
        {
            var g = Make.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var c = new GameObject("crate");
            c.transform.position = new Vector3(0, 3, 0);
            c.AddComponent<BoxCollider>();
            var body = c.AddComponent<Rigidbody>();
            return (g.gameObject.AddComponent<Recorder>(), c.AddComponent<Recorder>(), body);
        });

        // The ground's top is at y = 0 and the crate is 1 m high, so it drops 2.5 m and rests with
        // its centre at 0.5. Five seconds leave time to land, settle and fall asleep.
        host.Advance(5f);

        // Exactly one entry on each side: neither settling nor falling asleep may report an exit
        // or a second hit.
        Assert.Equal(new[] { "hit:crate" }, ground.Events);
        Assert.Equal(new[] { "hit:ground" }, crate.Events);
        var c = crate.LastCollision!;
        Assert.True(c.contactCount > 0);
        Assert.True(c.GetContact(0).normal.Y > 0.9f, "normal points from the ground to the crate");
        // Positive although the crate was falling: seen from the crate, the relative velocity is
        // the ground's minus its own.
        Assert.True(c.relativeVelocity.Y > 5f, $"{c.relativeVelocity}");
        Assert.True(rb.IsSleeping());
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(0.5f, rb.position.Y, 1);

        // The change of velocity has to wake the sleeping body. At 8 m/s upwards it is still in
        // the air half a second later, so there is one exit and no new hit.
        rb.AddForce(Vector3.UnitY * 8f, ForceMode.VelocityChange);
        host.Advance(0.5f);
        Assert.Equal(new[] { "hit:crate", "unhit:crate" }, ground.Events);
    }

    [Fact]
    public void IgnoredLayers_FallThroughEachOther()
    {
        using var host = new TestHost();
        Lintas.Platform.Physics.Physics.IgnoreLayerCollision(8, 10);
        // Asked with the layers swapped, because the setting belongs to the pair and not to an
        // order.
        Assert.True(Lintas.Platform.Physics.Physics.GetIgnoreLayerCollision(10, 8));
        var rb = host.Build(() =>
        {
            Make.Box("road", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: 10);
            var c = new GameObject("ghost") { layer = 8 };
            c.transform.position = new Vector3(0, 1, 0);
            c.AddComponent<SphereCollider>();
            return c.AddComponent<Rigidbody>();
        });
        host.Advance(1f);
        // Had the road held the ball, its centre would have stayed above y = 0.
        Assert.True(rb.position.Y < -1f);
    }

    [Fact]
    public void CompoundBody_CentreOfMassFollowsItsColliders()
    {
        using var host = new TestHost();
        var rb = host.Build(() =>
        {
            var root = new GameObject("cart");
            // Two equal boxes at x = 1 and x = 3 balance at x = 2. The root has no collider of its
            // own, so the result comes from the children alone.
            foreach (var x in new[] { 1f, 3f })
            {
                var part = new GameObject("part");
                part.transform.SetParent(root.transform, false);
                part.transform.localPosition = new Vector3(x, 0, 0);
                part.AddComponent<BoxCollider>();
            }
            var body = root.AddComponent<Rigidbody>();
            body.useGravity = false;
            return body;
        });
        host.Step(2);
        Assert.Equal(new Vector3(2, 0, 0), rb.centerOfMass);
        // A centre set by hand replaces the computed one and must survive the following steps.
        rb.centerOfMass = new Vector3(0, -1, 0);
        Assert.Equal(new Vector3(0, -1, 0), rb.centerOfMass);
        host.Step(2);
        Assert.Equal(Vector3.Zero, rb.position); // the object's origin does not move when its centre of mass does
        Assert.Equal(new Vector3(0, -1, 0), rb.worldCenterOfMass);
    }

    [Fact]
    public void KinematicMovePosition_PushesADynamicBody()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var (pusher, box) = host.Build(() =>
        {
            var p = Make.Mover("pusher", Vector3.Zero, Vector3.Zero, size: 1f);
            p.isKinematic = true;
            var b = Make.Mover("box", new Vector3(1.2f, 0, 0), Vector3.Zero, size: 1f);
            return (p, b);
        });
        for (int i = 1; i <= 50; i++)
        {
            // Moving 0.04 m per 0.02 s step is a speed of 2 m/s, and fifty steps end at x = 2.
            pusher.MovePosition(new Vector3(i * 0.04f, 0, 0));
            host.Step();
        }
        Assert.Equal(2f, pusher.position.X, 3);
        // The pusher's front face ends at 2.5, so a box pushed ahead of it has its centre near 3
        // or beyond. A box that was passed through would still be at 1.2.
        Assert.True(box.position.X > 2.5f, $"box at {box.position.X}");
    }

    [Fact]
    public void LostBody_IsRestoredToItsLastRestingPoseAndReported()
    {
        using var host = new TestHost();
        var rb = host.Build(() => new GameObject("bus").AddComponent<Rigidbody>());
        // There is nothing below to land on, so the body falls from here until the world reports
        // it lost.
        rb.transform.position = new Vector3(0, -95f, 0);
        int lost = 0, worldLost = 0;
        rb.BodyLost += _ => lost++;
        PhysicsWorld.Current.BodyLost += _ => worldLost++;

        host.Advance(1.1f);

        Assert.Equal(1, lost);
        Assert.Equal(1, worldLost);
        // Under normal gravity, 1.1 s of free fall would leave it about 6 m lower at nearly 11
        // m/s. Being above -96 and slower than 3 m/s shows that both pose and velocity were reset.
        Assert.True(rb.position.Y > -96f, $"{rb.position}");
        Assert.True(rb.velocity.Y > -3f);
        Assert.Single(host.Warnings, w => w.Contains("lost"));
    }

    [Fact]
    public void Interpolation_DrawsBetweenStepsButLogicReadsThePhysicsPose()
    {
        // Frames are half as long as the 0.02 s physics step, so some frames are drawn with no new
        // step behind them.
        using var host = new TestHost(frameTime: 0.01f);
        var rb = host.Build(() => Make.Mover("car", Vector3.Zero, new Vector3(10, 0, 0)));
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        var drawn = new List<float>();
        host.Loop.Render = () => drawn.Add(rb.transform.position.X);
        host.Step(8);

        // The drawn position may stand still but must not jump back; the small tolerance absorbs
        // float rounding.
        for (int i = 1; i < drawn.Count; i++) Assert.True(drawn[i] > drawn[i - 1] - 1e-5f);
        // At 10 m/s the body covers 0.2 m per step, so step poses lie on multiples of 0.2 and any
        // other value was blended.
        Assert.Contains(drawn, x => MathF.Abs(x % 0.2f) > 0.01f); // drawn between step poses
        Assert.Equal(rb.position.X, rb.transform.position.X); // after the frame the true pose is back
        PhysicsWorld.GetDrawnPose(rb, out var p, out _);
        // Interpolation shows a pose between steps already taken, so it may lag behind the physics
        // pose but not run ahead of it.
        Assert.True(p.X <= rb.position.X);
    }

    [Fact]
    public void Instantiate_CopiesABodyThatSimulatesOnItsOwn()
    {
        using var host = new TestHost();
        var (template, copy) = host.Build(() =>
        {
            Make.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            var t = Make.Mover("crate", new Vector3(0, 2, 0), Vector3.Zero);
            // Gravity is switched on before the copy is made, so the copy must take over that
            // setting to fall.
            t.useGravity = true;
            var c = Object.Instantiate(t, new Vector3(5, 6, 0), Quaternion.Identity);
            return (t, c);
        });
        Assert.NotSame(template, copy);
        host.Advance(0.5f);
        // The ground has a collider but no Rigidbody, so only the two crates count.
        Assert.Equal(2, PhysicsWorld.Current.BodyCount);
        // The copy starts 4 m higher and both fall alike at first, so a gap above 2 m shows that
        // it kept its own pose.
        Assert.True(copy.position.Y > template.position.Y + 2f);
        host.Advance(3f);
        Assert.Equal(0.5f, copy.position.Y, 1);
        Assert.Equal(5f, copy.position.X, 2);
    }

    [Fact]
    public void BadInput_IsLoggedAndIgnored()
    {
        using var host = new TestHost();
        var rb = host.Build(() => Make.Mover("crate", Vector3.Zero, Vector3.One));
        // Each of the next four writes is refused as a whole and gives one warning, so the earlier
        // values stay: velocity one on each axis and the default mass of 1.
        rb.AddForce(new Vector3(float.NaN, 0, 0));
        rb.velocity = new Vector3(0, float.PositiveInfinity, 0);
        rb.mass = -1f;
        rb.MovePosition(new Vector3(float.NaN, 0, 0));
        host.Advance(0.1f);
        Assert.Equal(Vector3.One, rb.velocity);
        Assert.Equal(1f, rb.mass);
        Assert.Equal(4, host.Warnings.Count());
    }

    [Fact]
    public void FirstTouches_OfScenery_Cars_AndAPileUp_AllocateNothing()
    {
        using var host = new TestHost();
        var (cars, pile) = host.Build(() =>
        {
            // one pair meets early: the code paths and the world's own tables have run before the measured touches
            Make.Mover("warmA", new Vector3(0, 0, 40), new Vector3(4, 0, 0));
            Make.Mover("warmB", new Vector3(4, 0, 40), new Vector3(-4, 0, 0));
            // a wall and a kerb each first touched by a car, and two cars first touching each other
            Make.Box("wall", new Vector3(12, 0, 0), new Vector3(1, 4, 8));
            Make.Box("kerb", new Vector3(-12, 0, 10), new Vector3(1, 1, 8));
            var list = new List<Rigidbody>
            {
                Make.Mover("toWall", new Vector3(2, 0, 0), new Vector3(5, 0, 0)),
                Make.Mover("toKerb", new Vector3(-2, 0, 10), new Vector3(-5, 0, 0)),
                Make.Mover("carA", new Vector3(0, 0, 20), new Vector3(0, 0, 5)),
                Make.Mover("carB", new Vector3(0, 0, 36), new Vector3(0, 0, -5)),
            };
            // six cars closing on one spot: every one in a single group of touching bodies
            var heap = new List<Rigidbody>();
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 3f;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                heap.Add(Make.Mover("pile" + i, new Vector3(-30, 0, -30) + dir * 12f, -dir * 5f));
            }
            return (list, heap);
        });
        host.Advance(1.2f);
        Assert.All(cars, c => Assert.Equal(5f, c.velocity.Length(), 2)); // nothing touched yet
        long before = Lintas.TestSupport.AllocationCounter.Start();
        host.Advance(3f);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(cars, c => Assert.True(c.velocity.Length() < 4.9f, $"{c.name} never touched: {c.velocity}"));
        Assert.All(pile, c => Assert.True(c.velocity.Length() < 4.9f, $"{c.name} never touched: {c.velocity}"));
        Assert.Equal(0, used);
    }
    [Fact]
    public void ManyContactsBreakingInOneStep_AllocateNothing()
    {
        using var host = new TestHost();
        var boxes = host.Build(() =>
        {
            Make.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
            var list = new List<Rigidbody>();
            for (int i = 0; i < 48; i++)
            {
                var rb = Make.Mover("box" + i, new Vector3(i % 8 * 3f - 12f, 0.5f, i / 8 * 3f - 9f), Vector3.Zero);
                rb.useGravity = true;
                list.Add(rb);
            }
            return list;
        });
        host.Advance(1.5f); // all resting on the floor
        long before = Lintas.TestSupport.AllocationCounter.Start();
        // every box lifted clear at once: all their floor contacts break in one step
        foreach (var b in boxes) b.transform.position += new Vector3(0, 3f, 0);
        host.Advance(0.3f);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(boxes, b => Assert.True(b.transform.position.Y > 2f, $"{b.name} was not lifted: {b.transform.position}"));
        Assert.Equal(0, used);
    }

    /// <summary>Checks each collision inside its callback, keeping nothing of it.</summary>
    private sealed class BumpCheck : Behaviour
    {
        public Collider? expected;
        public float normalX;
        public int enters, exits, wrong;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            enters++;
            if (!ReferenceEquals(collision.collider, expected) || collision.contactCount == 0) { wrong++; return; }
            for (int i = 0; i < collision.contactCount; i++)
            {
                var p = collision.GetContact(i);
                // the normal points from the other body to this one, and the contact lies where the faces meet
                if (MathF.Sign(p.normal.X) != MathF.Sign(normalX) || MathF.Abs(p.normal.X) < 0.9f || MathF.Abs(p.point.X - 4.5f) > 0.1f) wrong++;
                if (!ReferenceEquals(p.otherCollider, expected) || ReferenceEquals(p.thisCollider, expected)) wrong++;
            }
        }

        protected internal override void OnCollisionExit(Collision collision)
        {
            exits++;
            if (!ReferenceEquals(collision.collider, expected) || collision.contactCount != 0) wrong++;
        }
    }

    [Fact]
    public void RepeatedBumps_IntoAListener_AllocateNothing_AndReportTheRightBodyAndContacts()
    {
        using var host = new TestHost();
        var (wall, car, rb) = host.Build(() =>
        {
            var w = Make.Box("wall", new Vector3(5, 0, 0), new Vector3(1, 4, 8));
            var m = Make.Mover("car", Vector3.Zero, Vector3.Zero);
            var wc = w.gameObject.AddComponent<BumpCheck>();
            var mc = m.gameObject.AddComponent<BumpCheck>();
            wc.expected = m.GetComponent<Collider>();
            wc.normalX = 1f;
            mc.expected = w;
            mc.normalX = -1f;
            return (wc, mc, m);
        });
        void Bump()
        {
            rb.position = Vector3.Zero;
            rb.rotation = Quaternion.Identity;
            rb.angularVelocity = Vector3.Zero;
            rb.velocity = new Vector3(6f, 0, 0);
            host.Advance(1.2f);
        }
        // the first bumps make the reports the later ones reuse
        Bump();
        Bump();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 8; i++) Bump();
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((10, 9, 0), (wall.enters, wall.exits, wall.wrong));
        Assert.Equal((10, 9, 0), (car.enters, car.exits, car.wrong));
        Assert.Equal(0, used);
    }
}
