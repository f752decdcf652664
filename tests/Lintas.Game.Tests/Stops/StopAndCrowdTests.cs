/*
 * Checks what reacts to the player's bus: a stop that fills with waiting passengers, a crowd that
 * pays a point for a telolet, and AI buses that answer one. A test builds a StopRig on its own
 * TestHost, steps the host so the new components run, then calls the behaviour directly and reads
 * active flags, static counters or recorded sounds. The constructor puts a recorder into the
 * static SoundLibrary.Current, which is how played sounds can be inspected. Totals on
 * BusElementAssistant are static too and are compared with absolute numbers, so they must stand at
 * zero when a test begins.
 */
using Lintas.Game.Core;
using Lintas.Game.Stops;
using Lintas.Game.Traffic;
using Lintas.Platform.Audio;
using Lintas.TestSupport;
using Lintas.TestSupport.Audio;

namespace Lintas.Game.Tests.Stops;

public class StopAndCrowdTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly RecordingSoundLibrary sound = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so the recorder starts empty; field initialisers
    /// run first, so the host already exists when the static is replaced.
    /// </summary>
    public StopAndCrowdTests() => SoundLibrary.Current = sound;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Populate_TwoToFivePassengersOnDistinctSpots_FacingTheRoadWithJitterOnPlainSpots()
    {
        var rig = StopRig.Make(host);
        host.Step();
        var halte = rig.Halte;
        var sizes = new HashSet<int>();
        // The group size is random, and the test needs to see each of 2, 3, 4 and 5. If they were
        // equally likely, 60 rounds would miss one about once in eight million runs (4 x 0.75^60).
        for (int round = 0; round < 60; round++)
        {
            halte.Populate();
            int n = halte.spawnedNPC.Count;
            sizes.Add(n);
            Assert.InRange(n, 2, 5);
            var used = new HashSet<Vector3>();
            foreach (var p in halte.spawnedNPC)
            {
                Assert.True(p.gameObject.activeSelf);
                // A passenger is matched to its spot by position. The rig's spots are at least 1.2
                // m apart, so the tiny tolerance can match only one, and Find gives null for a
                // passenger standing anywhere else.
                var spot = halte.spawnPoint.Find(s => Vector3.Distance(s.transform.position, p.transform.position) < 1e-4f)!;
                Assert.NotNull(spot);
                Assert.True(used.Add(spot.transform.position), "one passenger per spot");
                // The angle is unsigned, so a turn to either side counts alike. In the rig, spots
                // 2 and 5 have their own idle and must show no jitter; the others may turn up to
                // 45 degrees, with a little room for rounding.
                float angle = Quaternion.Angle(p.transform.rotation, halte.forwardQ);
                if (spot.defaultAnimation != 0) Assert.True(angle < 0.01f, $"a spot with its own idle faces the road exactly ({angle})");
                else Assert.InRange(angle, 0f, 45.01f);
                Assert.Equal(spot.defaultAnimation == 0 ? "Idle" : "Wait", p.anim!.anim!.GetCurrentAnimatorStateInfo(0).name);
            }
        }
        Assert.Equal(new HashSet<int> { 2, 3, 4, 5 }, sizes);
        // the reference direction points from the kerb to the road, the bus's right
        Assert.True(TriggerCheckSpeed.IsRightSide(Vector3.UnitZ, halte.forward));
    }

    [Fact]
    public void Populate_AfterTwoOfFourBoarded_ReturnsTheOtherTwoAndLeavesTheRiders()
    {
        var rig = StopRig.Make(host);
        host.Step();
        // The rig has three templates, so the fourth passenger comes from the first one again.
        // That is why the pool counts below are summed over the templates.
        var waiting = rig.Wait(4);
        waiting[0].SitOnBus();
        waiting[1].SitOnBus();
        // Counted after two have boarded, so that the recycling alone can change the sum.
        int idle = 0;
        foreach (var t in rig.Templates) idle += t.Count();
        rig.Halte.RecycleNPC();
        Assert.True(waiting[0].gameObject.activeSelf && waiting[1].gameObject.activeSelf);
        Assert.False(waiting[2].gameObject.activeSelf || waiting[3].gameObject.activeSelf);
        int after = 0;
        foreach (var t in rig.Templates) after += t.Count();
        Assert.Equal(idle + 2, after);
        Assert.Equal(2, BusElementAssistant.TotalPassenger);
    }

    [Fact]
    public void Stop_LeavingWithItsTown_ReturnsItsWaitingGroup()
    {
        var rig = StopRig.Make(host);
        host.Step();
        var waiting = rig.Wait(3);
        waiting[0].SitOnBus();
        // Switching the object off is the only trigger here; the stop must return its group by
        // itself, without a call to RecycleNPC.
        rig.Halte.gameObject.SetActive(false);
        Assert.True(waiting[0].gameObject.activeSelf);
        Assert.False(waiting[1].gameObject.activeSelf || waiting[2].gameObject.activeSelf);
    }

    [Fact]
    public void Stop_WrongWay_OffersNoDoor()
    {
        var rig = StopRig.Make(host);
        host.Step();
        // Turned half round, the bus has its right side towards -X, while the stop's reference
        // direction still points to +X. The trigger is then called by hand, so no physics contact
        // is needed.
        rig.Bus.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        rig.Halte.TriggerEnter(rig.BusBody);
        Assert.False(rig.DoorButton.activeSelf);
        Assert.Contains(host.Logs, l => l.Message == "wrong side");
    }

    /// <summary>
    /// One spot cannot hold the smallest group of two, so nobody may appear; three spots with a
    /// maximum of six may hold two at most.
    /// </summary>
    [Theory]
    [InlineData(1, 6, 0)]
    [InlineData(3, 6, 2)]
    public void Stop_WithTooFewSpots_LogsOnceNamingMapAndStop_AndKeepsWithinThem(int spots, int maxNPC, int expectedMax)
    {
        var rig = StopRig.Make(host, spots, maxNPC);
        host.Step();
        // Checked before the test calls Populate, so the warning has to come from the stop's own
        // start-up.
        Assert.Single(host.Warnings, w => w.Contains("Halte test") && w.Contains("TestMap"));
        for (int i = 0; i < 10; i++)
        {
            rig.Halte.Populate();
            Assert.InRange(rig.Halte.spawnedNPC.Count, 0, expectedMax);
        }
    }

    /// <summary>
    /// With two spots and a maximum of two, the smallest and largest group are the same, so the
    /// size must not vary and no warning is due.
    /// </summary>
    [Fact]
    public void Stop_WithTwoSpotsAndMaxTwo_AlwaysHoldsTwo()
    {
        var rig = StopRig.Make(host, 2, 2);
        host.Step();
        Assert.DoesNotContain(host.Warnings, w => w.Contains("Halte test"));
        for (int i = 0; i < 5; i++)
        {
            rig.Halte.Populate();
            Assert.Equal(2, rig.Halte.spawnedNPC.Count);
        }
    }

    /// <summary>
    /// Builds a crowd whose turning part is a child of the root, with the looping chant on that
    /// child. References are assigned inside the build, before the step that first runs the
    /// component.
    /// </summary>
    private TeloletGroup Crowd()
    {
        var g = host.Build(() =>
        {
            var go = new GameObject("crowd");
            var group = new GameObject("Group");
            group.transform.SetParent(go.transform, false);
            var t = go.AddComponent<TeloletGroup>();
            t.group = group.transform;
            var chant = group.AddComponent<AudioSource>();
            chant.clip = "Chant";
            chant.loop = true;
            t.audio = chant;
            return t;
        });
        host.Step();
        return g;
    }

    [Fact]
    public void Telolet_TwoInARowAtACallingCrowd_GiveOnePointAndOneCheer()
    {
        var rig = StopRig.Make(host);
        host.Step();
        var crowd = Crowd();
        crowd.Activate();
        Assert.True(crowd.audio!.isPlaying);
        // The first telolet pays and ends the call, so the second finds the crowd inactive and
        // adds neither a point nor a cheer.
        rig.Bus.Telolet1On();
        rig.Bus.Telolet2On();
        Assert.Equal(1, BusElementAssistant.TeloletCount);
        Assert.NotNull(Assert.Single(sound.Played, s => s.Name == TeloletGroup.CheerSound).Position); // cheered from where the children stand
        Assert.False(crowd.isActive);
        Assert.False(crowd.audio.isPlaying);
    }

    [Fact]
    public void Telolet_BeforeTheCrowdCallsOrAfterBoo_GivesNothing_ThenCallingCrowdStillPays()
    {
        var rig = StopRig.Make(host);
        host.Step();
        var crowd = Crowd();
        // Neither this telolet nor the one after Boo may use up the crowd's single payment: the
        // count is still 0 before the next Activate and 1 after it.
        rig.Bus.Telolet1On();
        crowd.Activate();
        crowd.Boo();
        rig.Bus.Telolet1On();
        Assert.Equal(0, BusElementAssistant.TeloletCount);
        crowd.Activate();
        rig.Bus.Telolet1On();
        Assert.Equal(1, BusElementAssistant.TeloletCount);
        // enabled again (its town streamed back in), the group can pay once more
        crowd.gameObject.SetActive(false);
        crowd.gameObject.SetActive(true);
        crowd.Activate();
        rig.Bus.Telolet1On();
        Assert.Equal(2, BusElementAssistant.TeloletCount);
    }

    [Fact]
    public void Telolet_GroupTurnsToTheBus()
    {
        var rig = StopRig.Make(host);
        host.Step();
        var crowd = Crowd();
        // The bus stands at the origin, so from x = 10 the way to it is -X. Only the child turns;
        // the root must keep its rotation.
        crowd.transform.position = new Vector3(10f, 0f, 0f);
        host.Step();
        Assert.True(Vector3.Distance(crowd.group!.forward, -Vector3.UnitX) < 1e-3f);
        Assert.Equal(Quaternion.Identity, crowd.transform.rotation);
    }

    [Fact]
    public void AITelolet_AnswersASecondLater_WithAnyClipButTheLast_OverlappingAnswersToo()
    {
        var rig = StopRig.Make(host);
        host.Step();
        var ai = host.Build(() =>
        {
            var go = new GameObject("ai bus");
            var t = go.AddComponent<AITelolet>();
            t.audio = go.AddComponent<AudioSource>();
            t.telolet = ["Telolet-3", "Telolet-5", "Telolet-8"];
            return t;
        });
        host.Step();
        // Before CanTelolet(true) the AI bus is not listening, so even two seconds, well past the
        // one-second delay, bring no answer.
        rig.Bus.Telolet1On();
        host.Advance(2f);
        Assert.DoesNotContain(sound.Played, s => s.Name is "Telolet-3" or "Telolet-5");

        ai.CanTelolet(true);
        var answers = new HashSet<string>();
        // Each round sounds twice at once and looks at 0.9 s and 1.1 s, either side of the delay.
        // Two answers are expected, so the second request must not cancel the first.
        for (int i = 0; i < 40; i++)
        {
            sound.ClearRecords();
            rig.Bus.Telolet1On();
            rig.Bus.Telolet1On();
            host.Advance(0.9f);
            Assert.DoesNotContain(sound.Played, s => s.Name is "Telolet-3" or "Telolet-5" or "Telolet-8");
            host.Advance(0.2f);
            var heard = sound.Played.Where(s => s.Name is "Telolet-3" or "Telolet-5" or "Telolet-8").ToList();
            Assert.Equal(2, heard.Count);
            foreach (var h in heard) answers.Add(h.Name);
        }
        // Telolet-8 was counted among the sounds heard, so its absence here shows that the last
        // clip was never picked.
        Assert.Equal(new HashSet<string> { "Telolet-3", "Telolet-5" }, answers);
        ai.CanTelolet(false);
        sound.ClearRecords();
        rig.Bus.Telolet1On();
        host.Advance(2f);
        Assert.DoesNotContain(sound.Played, s => s.Name is "Telolet-3" or "Telolet-5");

        // a bus coming near and going away again, as on the road, allocates nothing
        long b0 = Lintas.TestSupport.AllocationCounter.Start();
        // Both calls have already run above, so first-use costs are not measured. The byte
        // difference is worked out before the assert itself can allocate.
        for (int i = 0; i < 10; i++) { ai.CanTelolet(true); ai.CanTelolet(false); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - b0);
    }

    [Fact]
    public void AIBus_FromTheTrafficTemplate_AnswersOnceWhileNear_NotWhenFar()
    {
        var rig = StopRig.Make(host);
        host.Step();
        // The inactive holder keeps the template asleep; the copy has no parent, so it is active
        // and starts running at x = 30.
        var bus = host.Build(() =>
        {
            var holder = new GameObject("templates");
            holder.SetActive(false);
            var template = Lintas.Game.Content.Vehicles.TrafficTemplates.Bus(holder.transform, 0);
            return Object.Instantiate(template, new Vector3(30f, 0f, 0f), Quaternion.Identity);
        });
        host.Step();
        var check = bus.GetComponentInChildren<CheckDistance>()!;
        var answer = bus.GetComponent<AITelolet>()!;
        // each count includes the player's own telolet
        int Answers() => sound.Played.Count(p => p.Name.StartsWith("Telolet-", StringComparison.Ordinal)) - 1;
        // Repeated near events must not subscribe the bus again, or one telolet would bring three
        // answers.
        for (int i = 0; i < 3; i++) check.OnNear.Invoke(); // found near at three checks in a row
        sound.ClearRecords();
        rig.Bus.Telolet1On();
        host.Advance(1.2f);
        Assert.Equal(1, Answers());
        Assert.NotEqual(answer.telolet[^1], answer.audio!.clip);
        // the answer is heard from the other bus, the player's own telolet from the seat
        var heard = sound.Played.Where(p => p.Name.StartsWith("Telolet-", StringComparison.Ordinal)).ToList();
        // The player's telolet sounds at once and the answer a second later, so the records are in
        // that order.
        Assert.Null(heard[0].Position);
        Assert.True(heard[1].Position is { } at && at.X == 30f && at.Z == 0f, $"answer heard at {heard[1].Position}");

        // A single far event has to undo all three near events.
        check.OnFar.Invoke();
        sound.ClearRecords();
        rig.Bus.Telolet1On();
        host.Advance(1.2f);
        Assert.Equal(0, Answers());

    }
}
